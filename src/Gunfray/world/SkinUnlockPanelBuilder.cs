/*
 * Builds the level-up offer as a tree of canvas, full-size screen and card, with the texts,
 * picture, price and button on the card. Build hands the SkinUnlockPanel component the widgets it
 * fills later and the clip it plays on closing. The tree is returned switched off; when the panel
 * switches it on, the card's opening pulse starts by itself.
 */
using System.Numerics;
using Gunfray.Engine;
using Gunfray.Shell;
using static Gunfray.Shell.HudWidgets;

namespace Gunfray.World;

/// <summary>
/// Lays out the level-up offer on its own canvas: a dimmed screen, a card with the headline, the skin's
/// picture in a halo, its price in sacs, a line on how to buy it, and the continue button.
/// </summary>
public static class SkinUnlockPanelBuilder
{
    static readonly Vector2 TopCentre = new(0.5f, 1), Centre = new(0.5f, 0.5f), BottomCentre = new(0.5f, 0), Left = new(0, 0.5f), Right = new(1, 0.5f);

    public static SkinUnlockPanel Build(Scene scene, int sortOrder)
    {
        var canvas = Canvas.CreateScaledCanvas(scene, "SkinUnlock", sortOrder, new Vector2(980, 940));
        var screen = Fill(canvas.Rect!, "SkinUnlockPanel");
        Image(screen, null, new Rgba(0.01f, 0.02f, 0.05f, 0.7f), raycast: true);
        var card = Node(screen, "Card", Centre, Centre, Vector2.Zero, new Vector2(900, 860));
        Image(card, Rounded, PopUpManagerBuilder.Window, raycast: true);
        // Sits on the screen object, not the card, so switching the panel off hides the dimming
        // and the card together.
        var panel = screen.SceneObject.AddComponent<SkinUnlockPanel>();

        Label(Node(card, "Title", TopCentre, TopCentre, new Vector2(0, -30), new Vector2(800, 90)), "Skins.Unlocked", 58, Gold, bold: true);
        // Offsets run down from the card's top edge: the halo starts at 140 and is 380 tall, so it
        // ends at 520, and the price row starts at 540.
        var halo = Node(card, "Halo", TopCentre, TopCentre, new Vector2(0, -140), new Vector2(380, 380));
        Image(halo, Circle, Gold.WithAlpha(0.18f));
        panel.skinRender = Image(Fill(halo, "Render", 20f), null, Rgba.White);
        panel.skinRender.PreserveAspect = true;

        var price = Node(card, "Price", TopCentre, TopCentre, new Vector2(0, -540), new Vector2(320, 96));
        Image(price, Rounded, PopUpManagerBuilder.Inset);
        Image(price, "Icon", Left, Left, new Vector2(24, 0), new Vector2(66, 66), "icon/sac", Gold);
        panel.sacs = Text(price, "Value", Right, Right, new Vector2(-28, 0), new Vector2(200, 84), "0", 56, Gold, UiAlignment.MiddleRight, bold: true);
        var desc = Label(Node(card, "Desc", TopCentre, TopCentre, new Vector2(0, -648), new Vector2(800, 80)), "Skins.UnlockDesc", 30, Soft);
        desc.Wrap = true;

        var button = Node(card, "Continue", BottomCentre, BottomCentre, new Vector2(0, 36), new Vector2(400, 104));
        panel.myButt = Button(button, "Skins.Continue", 42, PopUpManagerBuilder.Accept, Rgba.White);

        panel.myAnim = card.SceneObject.AddComponent<ClipAnimation>();
        var t = card.Transform;
        panel.myAnim.AddClip(SkinUnlockPanel.CloseClip, 1f / PopUpManager.CloseSpeed, k =>
        {
            // A k of 0.25 gives a scale of 0.75. At the end the scale returns to one, so the card
            // is not left at size zero.
            float s = 1f - k;
            t.LocalScale = k >= 1f ? Vector3.One : new Vector3(s, s, 1f);
        });
        var open = card.SceneObject.AddComponent<ClipAnimation>();
        HudAnimations.AddPulse(open, card.Transform, 0.85f, 0.3f);
        card.SceneObject.AddComponent<PlayOnEnable>().clip = open;

        // IsShown reads this flag, so the offer must start switched off.
        screen.SceneObject.SetActive(false);
        return panel;
    }
}
