/*
 * Builds the reward offer cards and the boost button, and connects each to the controller that
 * runs it. Every public method fills the given slot, adds the controller component, stores the
 * widgets it will update in the controller's fields and routes the button's click to it. Offer
 * draws the card shared by the experience and sacs offers, and Icon draws the reward picture for
 * both the cards and the flying icons. Measurements come from the slot's SizeDelta, so a slot
 * needs its real size there before it is passed in.
 */
using System.Numerics;
using Gunfray.Engine;
using static Gunfray.Menus.MenuKit;
using static Gunfray.Shell.HudWidgets;

namespace Gunfray.Menus;

/// <summary>The rewarded offers' cards and the boost indicator, each filling the slot the showing screen gives it.</summary>
public static class BonusWidgets
{
    static readonly Rgba OfferPlate = new(0.16f, 0.36f, 0.62f, 0.95f);
    const float Gap = 20f;

    /// <summary>The experience and sacs offers, side by side in a wide slot, else one above the other; the icons fly over <paramref name="flyLayer"/>.</summary>
    public static ExpSacRewardedUIController ExpSacOffers(UiRect slot, UiRect flyLayer, UiRect topBarSac, UiRect topBarBullet)
    {
        var box = Fill(slot, "ExpSacOffers");
        var c = box.SceneObject.AddComponent<ExpSacRewardedUIController>();
        var size = slot.SizeDelta;
        // Side by side needs a slot at least twice as wide as it is high. A slot of 800 x 130
        // gives two cards of 390 x 130; one of 400 x 300 stacks them, each 400 wide and 130 high,
        // since (300 - 20) / 2 = 140 is capped at 130.
        bool wide = size.X >= 2 * size.Y;
        var card = wide ? new Vector2((size.X - Gap) / 2, Math.Min(size.Y, 130)) : new Vector2(size.X, Math.Min((size.Y - Gap) / 2, 130));
        // The out arguments write the text and button directly into the controller, so it has to
        // exist before the cards, and the click listeners can be added only after them.
        var exp = Offer(box, "ExpOffer", wide ? Left : TopCentre, card, ExpIcon, "Home.FreeExp", out c.expTimer, out c.expButt);
        var sac = Offer(box, "SacOffer", wide ? Right : BottomCentre, card, SacIcon, "Home.FreeSacs", out c.sacTimer, out c.sacButt);
        c.expPanel = exp.SceneObject;
        c.sacPanel = sac.SceneObject;
        c.expButt.onClick.AddListener(c.ShowExpRewarded);
        c.sacButt.onClick.AddListener(c.ShowSacRewarded);
        // These are functions that dress an object passed to them, not ready-made objects, so each
        // call adds a fresh rect and icon to its own object.
        c.bulletIconTemplate = o => Flyer(o, ExpIcon);
        c.sacIconTemplate = o => Flyer(o, SacIcon);
        c.flyLayer = flyLayer;
        c.topBarSac = topBarSac;
        c.topBarBullet = topBarBullet;
        return c;
    }

    /// <summary>A sacs offer card of <typeparamref name="T"/> (the map or the customization offer).</summary>
    public static T SacOffer<T>(UiRect slot) where T : TimedSacOfferController, new()
    {
        // The controller sits on the holder and the card is a child, so switching the panel off
        // leaves the controller's own object active.
        var holder = Fill(slot, typeof(T).Name);
        var card = Offer(holder, "Offer", Centre, new Vector2(slot.SizeDelta.X, Math.Min(slot.SizeDelta.Y, 130)), SacIcon, "Home.FreeSacs", out var amount, out var button);
        var c = holder.SceneObject.AddComponent<T>();
        c.panel = card.SceneObject;
        c.sacs = amount;
        button.onClick.AddListener(c.OnClick);
        return c;
    }

    /// <summary>The boost button: its clock and the time left show while the boost runs.</summary>
    public static BoostRewardedTimer Boost(UiRect slot, out UiButton button)
    {
        var node = Fill(slot, "Boost");
        float h = slot.SizeDelta.Y;
        Image(node, Rounded, new Rgba(0.55f, 0.2f, 0.62f, 0.95f), raycast: true);
        button = node.SceneObject.AddComponent<UiButton>();
        var t = node.SceneObject.AddComponent<BoostRewardedTimer>();
        var badge = Node(node, "Badge", Left, Left, new Vector2(8, 0), new Vector2(h - 16, h - 16));
        Image(badge, Circle, Gold);
        Text(Fill(badge, "x2"), "x2", h * 0.36f, new Rgba(0.3f, 0.1f, 0.3f), bold: true);
        // Text starts just right of the badge and stops 10 short of the edge. In a slot of 300 x
        // 100 the badge is 84 wide, x is 104 and w is 186; the time then gives up 44 of that to
        // the clock, leaving 142.
        float x = h + 4, w = slot.SizeDelta.X - x - 10;
        Label(Node(node, "Caption", TopLeft, TopLeft, new Vector2(x, -4), new Vector2(w, h * 0.48f)), "Home.Boost", h * 0.26f, Rgba.White, UiAlignment.MiddleLeft, bold: true);
        t.icon = Image(node, "Clock", BottomLeft, BottomLeft, new Vector2(x, 6), new Vector2(h * 0.38f, h * 0.38f), ClockIcon, Rgba.White);
        t.timerText = Text(node, "Time", BottomLeft, BottomLeft, new Vector2(x + h * 0.44f, 4), new Vector2(w - h * 0.44f, h * 0.44f), "", h * 0.32f, Gold, UiAlignment.MiddleLeft, bold: true);
        button.onClick.AddListener(t.OnClick);
        return t;
    }

    const string SacIcon = "icon/sac";
    /// <summary>
    /// Not a picture id like the sacs icon: Icon compares against this value and draws a lettered
    /// disc instead.
    /// </summary>
    const string ExpIcon = "xp";

    /// <summary>An offer card: its reward's icon, the amount, the caption and a play sign for the video.</summary>
    static UiRect Offer(UiRect parent, string name, Vector2 anchor, Vector2 size, string icon, string key, out UiText amount, out UiButton button)
    {
        // Everything scales with the card's height. At 390 x 130 the icon is 93.6 wide, the text
        // begins at 117.6 and the amount is 207.4 wide. The 65 kept free on the right holds the
        // play sign, which takes 52 plus its margin of 10. The caption may run wider because it
        // lies below the sign.
        float h = size.Y;
        var card = Node(parent, name, anchor, anchor, Vector2.Zero, size);
        Image(card, Rounded, OfferPlate, raycast: true);
        button = card.SceneObject.AddComponent<UiButton>();
        Icon(Node(card, "Icon", Left, Left, new Vector2(12, 0), new Vector2(h * 0.72f, h * 0.72f)), icon);
        float x = h * 0.72f + 24, w = size.X - x - h * 0.5f;
        amount = Text(card, "Amount", TopLeft, TopLeft, new Vector2(x, -6), new Vector2(w, h * 0.5f), "", h * 0.38f, Gold, UiAlignment.MiddleLeft, bold: true);
        Label(Node(card, "Caption", BottomLeft, BottomLeft, new Vector2(x, 6), new Vector2(size.X - x - 20, h * 0.4f)), key, h * 0.24f, Rgba.White, UiAlignment.MiddleLeft, bold: true);
        var play = Node(card, "Video", TopRight, TopRight, new Vector2(-10, -10), new Vector2(h * 0.4f, h * 0.4f));
        Image(play, Circle, Rgba.White.WithAlpha(0.9f));
        Text(Fill(play, "Sign"), ">", h * 0.26f, OfferPlate, bold: true);
        return card;
    }

    /// <summary>
    /// The letters are sized from the node's SizeDelta, so that has to be set before this is
    /// called.
    /// </summary>
    static void Icon(UiRect node, string icon)
    {
        if (icon != ExpIcon)
        {
            Image(node, icon, Gold);
            return;
        }
        Image(node, Circle, new Rgba(0.35f, 0.8f, 1f));
        Text(Fill(node, "XP"), "XP", node.SizeDelta.Y * 0.42f, new Rgba(0.05f, 0.15f, 0.3f), bold: true);
    }

    /// <summary>
    /// Turns a bare object into a 64 x 64 icon; the size is set before Icon because the experience
    /// letters depend on it (64 * 0.42, about 27).
    /// </summary>
    static void Flyer(SceneObject o, string icon)
    {
        o.Name = "Flying " + icon;
        var r = o.AddComponent<UiRect>();
        r.SizeDelta = new Vector2(64, 64);
        Icon(r, icon);
    }
}
