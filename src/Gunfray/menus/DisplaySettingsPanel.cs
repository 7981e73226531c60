/*
 * Shows the display settings and changes them through a panel whose widgets DisplaySettingsBuilder
 * creates and wires. Each arrow or switch calls a public method of DisplaySettingsPanel, which
 * passes a small edit to Change; that applies it, commits it and redraws the rows. The panel keeps
 * no copy of the values: Show reads them from DisplaySettings each time, also when the panel is
 * enabled.
 */
using System.Globalization;
using System.Numerics;
using Gunfray.Core;
using Gunfray.Engine;
using Gunfray.State;
using static Gunfray.Menus.MenuKit;
using static Gunfray.Menus.PanelKit;
using static Gunfray.Shell.HudWidgets;

namespace Gunfray.Menus;

/// <summary>
/// The display section of the settings: windowed, fullscreen or borderless, vertical sync, the frame cap,
/// the match HUD's scale and the frame-time read-out. Each change is kept in the preferences and applied
/// by the window at once.
/// </summary>
public sealed class DisplaySettingsPanel : SettingsSection
{
    Localization Localization => GameManager.LocalizationOf(Engine);

    public UiText modeText = null!, capText = null!, scaleText = null!;
    public UiToggle vsyncToggle = null!, frameTimesToggle = null!;


    DisplaySettings Display => DisplaySettings.Of(Engine);

    protected internal override void OnEnable() => Show();

    void Show()
    {
        var d = Display;
        // The mode's enum name is part of the text key, so renaming a mode means renaming its key
        // too.
        modeText.Text = Localization.GetString("Display." + d.Mode);
        // A cap of 0 stands for no limit.
        capText.Text = d.FrameCap == 0 ? Localization.GetString("Display.Unlimited") : d.FrameCap.ToString(CultureInfo.InvariantCulture);
        scaleText.Text = d.InterfaceScale.ToString(CultureInfo.InvariantCulture) + " %";
        // Set without notifying, since a notification would run OnVSync, and so Change and Show
        // again, for a value that did not come from the player.
        vsyncToggle.SetIsOnWithoutNotify(d.VSync);
        frameTimesToggle.SetIsOnWithoutNotify(d.FrameTimes);
    }

    /// <summary>
    /// The edit must come before Commit, and Show after it, so that the rows display the values as
    /// they ended up, clamped or wrapped.
    /// </summary>
    void Change(Action<DisplaySettings> change)
    {
        var d = Display;
        change(d);
        d.Commit(Engine.Preferences);
        Show();
        Engine.Log.Info($"Display: {d.Mode}, vsync {(d.VSync ? "on" : "off")}, cap {d.FrameCap}, interface {d.InterfaceScale} %, frame times {(d.FrameTimes ? "on" : "off")}");
    }

    /// <summary>
    /// Wraps at both ends. Adding 3 keeps the remainder from going negative: from mode 0 a step of
    /// -1 gives (0 - 1 + 3) % 3 = 2. It relies on three modes numbered 0 to 2.
    /// </summary>
    public void StepMode(int direction) => Change(d => d.Mode = (WindowMode)(((int)d.Mode + direction + 3) % 3));

    public void StepFrameCap(int direction) => Change(d => d.FrameCap = d.NextFrameCap(direction));

    /// <summary>
    /// At either limit a further step leaves the scale where it is.
    /// </summary>
    public void StepScale(int direction) => Change(d => d.InterfaceScale = Math.Clamp(d.InterfaceScale + direction * DisplaySettings.InterfaceScaleStep,
        DisplaySettings.MinInterfaceScale, DisplaySettings.MaxInterfaceScale));

    public void OnVSync(bool on) => Change(d => d.VSync = on);

    public void OnFrameTimes(bool on) => Change(d => d.FrameTimes = on);
}

/// <summary>Lays out the display section: one row a setting, arrows either side of a value or a switch.</summary>
public static class DisplaySettingsBuilder
{
    static readonly Vector2 WindowSize = new(1100, 760);
    /// <summary>
    /// With the rows starting at 60, this leaves an equal 60 at the right of the 1100 wide window.
    /// </summary>
    const float RowWidth = 980;

    public static DisplaySettingsPanel Build(Scene scene, SettingsSections owner)
    {
        var p = Panel<DisplaySettingsPanel>(scene, "Display", WindowSize, "Display.Title", out var window, out _);
        p.owner = owner;
        float y = -150;
        // Moves y down after each row, so the order of the calls below is the order on screen:
        // -150, -260, -370, -480, -590.
        UiRect NextRow(string name, string key, float controlWidth)
        {
            var control = Row(window, name, new Vector2(60, y), RowWidth, key, controlWidth);
            y -= 110;
            return control;
        }
        // The arrows are named after their row, so the log's focus and layout lines tell them apart.
        UiText Stepper(string name, string key, Action<int> step, bool first = false)
        {
            var row = NextRow(name, key, 420);
            var prev = Glyph(row, "Prev" + name, Left, new Vector2(32, 0), 64, "<", Plate, () => step(-1));
            prev.FocusFirst = first;
            Glyph(row, "Next" + name, Right, new Vector2(-32, 0), 64, ">", Plate, () => step(1));
            var t = Text(Node(row, "Value", Centre, Centre, Vector2.Zero, new Vector2(300, 60)), "", 34, Rgba.White, bold: true);
            t.AutoSize = true;
            return t;
        }
        p.modeText = Stepper("Mode", "Display.Mode", p.StepMode, first: true);
        p.vsyncToggle = Switch(NextRow("VSync", "Display.VSync", 130));
        p.vsyncToggle.onValueChanged.AddListener(p.OnVSync);
        p.capText = Stepper("FrameCap", "Display.FrameCap", p.StepFrameCap);
        p.scaleText = Stepper("Scale", "Display.InterfaceScale", p.StepScale);
        p.frameTimesToggle = Switch(NextRow("FrameTimes", "Display.FrameTimes", 130));
        p.frameTimesToggle.onValueChanged.AddListener(p.OnFrameTimes);
        return p;
    }
}
