/*
 * Shows the accessibility preferences and writes each change straight back to them.
 * AccessibilityBuilder lays out the window, fills the panel's public widget fields and wires the
 * arrows and switches to the panel's handlers. Each handler hands a small edit to Change, which
 * applies it to the engine's Accessibility object, commits it and redraws through Show. The panel
 * keeps no copy of the settings, so what it displays is read from that object each time.
 */
using System.Numerics;
using Gunfray.Core;
using Gunfray.Engine;
using Gunfray.State;
using static Gunfray.Menus.MenuKit;
using static Gunfray.Menus.PanelKit;
using static Gunfray.Shell.HudWidgets;

namespace Gunfray.Menus;

/// <summary>
/// The accessibility section of the settings: a colour palette for colour-blind players (with swatches of
/// its health, low health and armour), larger text and fewer flashes. Kept in the preferences; a match
/// takes the palette as it starts, text grows at once.
/// </summary>
public sealed class AccessibilityPanel : SettingsSection
{
    Localization Localization => GameManager.LocalizationOf(Engine);

    /// <summary>
    /// The builder assigns these after creating the panel; Show needs the text and both toggles to
    /// be set, while an empty swatch array simply paints nothing.
    /// </summary>
    public UiText visionText = null!;
    public UiImage[] swatches = [];
    public UiToggle largeTextToggle = null!, reduceFlashesToggle = null!;


    Accessibility Access => Accessibility.Of(Engine);

    protected internal override void OnEnable() => Show();

    /// <summary>
    /// Copies the stored settings into the widgets. The toggles are set without notifying, because
    /// their listeners lead to Change, which calls Show again and would commit once more.
    /// </summary>
    void Show()
    {
        var a = Access;
        visionText.Text = Localization.GetString("Access." + a.Vision);
        var p = a.Palette;
        // The order has to match the captions in the builder, as swatches are paired with colours
        // by index; a fourth swatch would run past the end of this array.
        Rgba[] colours = [p.Health, p.HealthLow, p.Armor];
        for (int i = 0; i < swatches.Length; i++) swatches[i].Color = colours[i];
        largeTextToggle.SetIsOnWithoutNotify(a.LargeText);
        reduceFlashesToggle.SetIsOnWithoutNotify(a.ReduceFlashes);
    }

    /// <summary>
    /// The edit comes first so that Commit sees the new value, and Show runs last so that the
    /// swatches and label reflect it.
    /// </summary>
    void Change(Action<Accessibility> change)
    {
        var a = Access;
        change(a);
        a.Commit(Engine);
        Show();
        Engine.Log.Info($"Accessibility: {a.Vision}, larger text {(a.LargeText ? "on" : "off")}, reduce flashes {(a.ReduceFlashes ? "on" : "off")}");
    }

    /// <summary>
    /// Adding 4 before the remainder keeps a step back from going negative: from 0 a step of -1
    /// gives 3, and from 3 a step of 1 gives 8 % 4 = 0. The 4 has to equal the number of palettes.
    /// </summary>
    public void StepVision(int direction) => Change(a => a.Vision = (ColourVision)(((int)a.Vision + direction + 4) % 4));

    public void OnLargeText(bool on) => Change(a => a.LargeText = on);

    public void OnReduceFlashes(bool on) => Change(a => a.ReduceFlashes = on);
}

/// <summary>Lays out the accessibility section: the palette with its swatches, then the two switches.</summary>
public static class AccessibilityBuilder
{
    static readonly Vector2 WindowSize = new(1100, 640);
    const float RowWidth = 980;

    public static AccessibilityPanel Build(Scene scene, SettingsSections owner)
    {
        var p = Panel<AccessibilityPanel>(scene, "Access", WindowSize, "Access.Title", out var window, out _);
        p.owner = owner;
        var vision = Row(window, "Vision", new Vector2(60, -150), RowWidth, "Access.Colours", 520);
        var prev = Glyph(vision, "Prev", Left, new Vector2(32, 0), 64, "<", Plate, () => p.StepVision(-1));
        prev.FocusFirst = true;
        Glyph(vision, "Next", Right, new Vector2(-32, 0), 64, ">", Plate, () => p.StepVision(1));
        // Starts blank; Show writes the palette's localized name here.
        p.visionText = Text(Node(vision, "Value", Centre, Centre, Vector2.Zero, new Vector2(380, 60)), "", 34, Rgba.White, bold: true);
        p.visionText.AutoSize = true;
        var strip = Node(window, "Swatches", TopLeft, TopLeft, new Vector2(60, -250), new Vector2(RowWidth, 60));
        p.swatches = new UiImage[3];
        string[] captions = ["Access.Health", "Access.LowHealth", "Access.Armor"];
        for (int i = 0; i < 3; i++)
        {
            // Cells are 310 wide and 330 apart, leaving gaps of 20; the third ends at 660 + 310 =
            // 970, just inside the 980 row.
            var cell = Node(strip, "Swatch" + i, TopLeft, TopLeft, new Vector2(i * 330, 0), new Vector2(310, 60));
            p.swatches[i] = Image(Node(cell, "Colour", Left, Left, new Vector2(0, 0), new Vector2(90, 44)), Rounded, Rgba.White);
            Label(Node(cell, "Caption", Left, Left, new Vector2(104, 0), new Vector2(206, 50)), captions[i], 28, Soft, UiAlignment.MiddleLeft);
        }
        p.largeTextToggle = Switch(Row(window, "LargeText", new Vector2(60, -340), RowWidth, "Access.LargeText", 130));
        p.largeTextToggle.onValueChanged.AddListener(p.OnLargeText);
        p.reduceFlashesToggle = Switch(Row(window, "ReduceFlashes", new Vector2(60, -450), RowWidth, "Access.ReduceFlashes", 130));
        p.reduceFlashesToggle.onValueChanged.AddListener(p.OnReduceFlashes);
        return p;
    }
}
