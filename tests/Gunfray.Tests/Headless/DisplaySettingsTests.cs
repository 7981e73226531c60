/*
 * Checks that display settings survive a round trip through the preferences and that the settings
 * panel changes, stores and announces them. The panel works on the same DisplaySettings object
 * that DisplaySettings.Of returns for the engine, so the test steps the panel and reads the result
 * from that object. Listeners such as the window learn of a change through its Changed event.
 */
using Gunfray.Engine;
using Gunfray.Menus;

namespace Gunfray.Tests.Headless;

/// <summary>The display settings as the preferences keep them, and the settings' display section that changes them.</summary>
public class DisplaySettingsTests
{
    [Fact]
    public void The_settings_come_back_from_the_preferences_and_a_stored_value_out_of_range_reads_as_the_default()
    {
        using var h = new Harness();
        var p = h.Engine.Preferences;
        var d = new DisplaySettings { Mode = WindowMode.Borderless, VSync = false, FrameCap = 144, InterfaceScale = 130, FrameTimes = true, Width = 1000, Height = 700, X = 10, Y = 20 };
        d.Save(p);
        var back = DisplaySettings.Load(p);
        Assert.Equal((WindowMode.Borderless, false, 144, 130, true, 1000, 700, 10, 20),
            (back.Mode, back.VSync, back.FrameCap, back.InterfaceScale, back.FrameTimes, back.Width, back.Height, back.X, back.Y));

        // Only the width is spoiled, yet the height is expected at its default too, so a stored
        // size is accepted or dropped as a pair.
        foreach (var (key, bad) in new[] { ("mode", 7), ("frameCap", 75), ("interfaceScale", 300), ("width", 5) })
            p.SetInt("display." + key, bad);
        var fallen = DisplaySettings.Load(p);
        var defaults = new DisplaySettings();
        Assert.Equal((defaults.Mode, defaults.FrameCap, defaults.InterfaceScale, defaults.Width, defaults.Height),
            (fallen.Mode, fallen.FrameCap, fallen.InterfaceScale, fallen.Width, fallen.Height));
    }

    [Fact]
    public void The_display_section_steps_through_the_modes_caps_and_scales_keeps_them_and_tells_the_window()
    {
        using var h = new Harness();
        h.Load(scene => SettingsBuilder.Build(scene));
        var panel = h.Scene.FindObjectOfType<DisplaySettingsPanel>(includeInactive: true)!;
        panel.OpenThis();
        h.Step();
        var d = DisplaySettings.Of(h.Engine);
        int told = 0;
        // Subscribed after the panel has opened, so filling in its controls is not counted.
        d.Changed += () => told++;

        panel.StepMode(1);
        Assert.Equal(WindowMode.Fullscreen, d.Mode);
        panel.StepMode(-1);
        panel.StepMode(-1);
        Assert.Equal(WindowMode.Borderless, d.Mode);
        panel.StepFrameCap(-1);
        Assert.Equal(30, d.FrameCap);
        panel.StepFrameCap(-1);
        Assert.Equal(0, d.FrameCap);
        for (int i = 0; i < 10; i++) panel.StepScale(1);
        Assert.Equal(DisplaySettings.MaxInterfaceScale, d.InterfaceScale);
        Assert.Equal("150 %", panel.scaleText.Text);
        panel.vsyncToggle.IsOn = false;
        Assert.False(d.VSync);
        // One call for each change made above: 3 mode steps, 2 frame cap steps, 10 scale steps and
        // 1 toggle make 16.
        Assert.Equal(16, told);
        Assert.Equal((int)WindowMode.Borderless, h.Engine.Preferences.GetInt("display.mode"));
        // The fallback of 1 makes a missing entry fail, so the 0 must really have been stored.
        Assert.Equal(0, h.Engine.Preferences.GetInt("display.vsync", 1));
    }
}
