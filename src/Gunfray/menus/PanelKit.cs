using System.Numerics;
using Gunfray.Engine;
using Gunfray.Shell;
using static Gunfray.Shell.HudWidgets;
using static Gunfray.Menus.MenuKit;

namespace Gunfray.Menus;

/// <summary>The leaderboard and settings panels' pieces: a panel on its own canvas, labelled rows, switches, a slider with a knob.</summary>
public static class PanelKit
{
    public static readonly Rgba Inset = new(1f, 1f, 1f, 0.06f);
    public static readonly Rgba Plate = new(0.2f, 0.26f, 0.42f);
    public static readonly Rgba Accept = new(0.2f, 0.7f, 0.3f);
    public static readonly Rgba SwitchOff = new(0.3f, 0.33f, 0.42f);

    /// <summary>Sort order of the menu panels: over the HUD and home screens, under the pop-ups.</summary>
    public const int SortOrder = 80;

    /// <summary>
    /// A panel on its own canvas, so it opens over any scene: a dim backdrop that keeps presses from the
    /// screen behind, a card with a title and a close button in its top right corner. Hidden until opened.
    /// </summary>
    public static T Panel<T>(Scene scene, string name, Vector2 size, string titleKey, out UiRect window, out UiButton close) where T : MenuPanel, new()
    {
        var canvas = Canvas.CreateScaledCanvas(scene, name, SortOrder, size + new Vector2(80, 80));
        T panel = null!;
        var (screen, card) = MenuKit.Modal(canvas.Rect!, name + "Panel", size, () => panel.ClosePanel());
        window = card;
        Label(Node(card, "Title", TopCentre, TopCentre, new Vector2(0, -22), new Vector2(size.X - 360, 86)), titleKey, 64, Rgba.White, bold: true);
        Image(card, "Accent", TopCentre, TopCentre, new Vector2(0, -114), new Vector2(size.X - 120, 3), null, Gold.WithAlpha(0.6f));
        panel = screen.AddComponent<T>();
        panel.anim = screen.GetComponent<ClipAnimation>()!;
        close = MenuKit.Glyph(card, "Close", TopRight, new Vector2(-70, -68), 86, "X", Danger, panel.ClosePanel);
        return panel;
    }

    /// <summary>A labelled row: the caption on the left, the control's node on the right (returned).</summary>
    public static UiRect Row(UiRect parent, string name, Vector2 topLeft, float width, string key, float controlWidth)
    {
        var row = Node(parent, name, TopLeft, TopLeft, topLeft, new Vector2(width, 84));
        Image(row, Rounded, Inset);
        Label(Node(row, "Caption", Left, Left, new Vector2(28, 0), new Vector2(width - controlWidth - 70, 70)), key, 38, Soft, UiAlignment.MiddleLeft);
        return Node(row, "Control", Right, Right, new Vector2(-20, 0), new Vector2(controlWidth, 64));
    }

    /// <summary>An on/off switch: a grey track with its knob on the left, covered by a green one with the knob on the right while on.</summary>
    public static UiToggle Switch(UiRect node)
    {
        Image(node, Rounded, SwitchOff, raycast: true);
        Image(node, "Knob", Left, Left, new Vector2(6, 0), new Vector2(52, 52), Circle, Rgba.White);
        var on = Fill(node, "On");
        Image(on, Rounded, Accept);
        Image(on, "Knob", Right, Right, new Vector2(-6, 0), new Vector2(52, 52), Circle, Rgba.White);
        var t = node.SceneObject.AddComponent<UiToggle>();
        t.Checkmark = on.SceneObject;
        return t;
    }

    /// <summary>A horizontal slider: a track, a gold fill and a knob that follows the value.</summary>
    public static UiSlider Slider(UiRect node)
    {
        Image(node, null, Rgba.Clear, raycast: true);
        var track = Node(node, "Track", Left, Left, Vector2.Zero, new Vector2(node.SizeDelta.X, 16));
        Image(track, Rounded, Track);
        var fill = Image(Fill(track, "Fill"), Rounded, Gold);
        fill.FillMethod = UiFillMethod.Horizontal;
        var knob = Node(node, "Knob", Left, Centre, Vector2.Zero, new Vector2(48, 48));
        Image(knob, Circle, Rgba.White);
        var s = node.SceneObject.AddComponent<UiSlider>();
        s.Fill = fill;
        void Place(float _)
        {
            knob.AnchorMin = new Vector2(s.NormalizedValue, 0.5f);
            knob.AnchorMax = knob.AnchorMin;
        }
        // Code sets the value without a notice too: the knob follows it every frame.
        node.SceneObject.AddComponent<SliderKnob>().Set(s, Place);
        return s;
    }
}
