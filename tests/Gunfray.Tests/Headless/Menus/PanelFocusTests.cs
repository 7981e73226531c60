/*
 * Sends key presses to a PanelWorld and checks where the focus goes and which panel or pop-up
 * closes. Each press runs a frame, and the longer steps after opening or closing let the clips
 * play before the state is read. The last test puts a pop-up over the settings panel, where the
 * keys must act on the pop-up and leave the panel open.
 */
using Gunfray.Engine;
using Gunfray.Menus;

namespace Gunfray.Tests.Headless.Menus;

/// <summary>The leaderboard and settings panels with the keyboard: the focus stays inside an open panel, Escape closes it.</summary>
public sealed class PanelFocusTests
{
    /// <summary>
    /// Walks up the parents from the component, so the root itself counts as inside; running out of
    /// parents means outside.
    /// </summary>
    static bool Under(Component c, SceneObject root)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
            if (t.SceneObject == root) return true;
        return false;
    }

    [Fact]
    public void Keys_open_a_panel_keep_the_focus_inside_it_and_escape_goes_back_to_the_screen_below()
    {
        using var w = new PanelWorld();
        w.H.Engine.Ui.Navigation.SetFocus(w.OpenLeaderboard);
        w.Keys(Key.Enter);
        w.H.StepSeconds(0.3f);
        Assert.True(w.Leaderboard.SceneObject.ActiveSelf);
        // Takes turns between down and right, three presses each, so the focus is pushed towards
        // two sides of the panel.
        for (int i = 0; i < 6; i++)
        {
            w.Keys(i % 2 == 0 ? Key.Down : Key.Right);
            Assert.True(Under(w.Focused!, w.Leaderboard.SceneObject), $"the focus left the panel: {w.Focused?.Name}");
        }
        w.Keys(Key.Escape);
        w.H.StepSeconds(0.3f);
        Assert.False(w.Leaderboard.SceneObject.ActiveSelf);
        // Opening the second panel from its own button shows that the screen below works again
        // after Escape.
        w.H.Engine.Ui.Navigation.SetFocus(w.OpenSettings);
        w.Keys(Key.Enter);
        w.H.StepSeconds(0.3f);
        Assert.True(w.Settings.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_keyboard_reaches_the_language_and_the_volume_and_closing_saves_the_change()
    {
        using var w = new PanelWorld();
        var s = w.GM.GetSettings();
        // Known starting values: half volume leaves room for a step up, and language 0 makes the
        // next one 1.
        s.SetSelectedLanguage(0);
        s.SetVolume(0.5f);
        w.Settings.OpenThis();
        w.H.StepSeconds(0.3f);
        var nav = w.H.Engine.Ui.Navigation;
        nav.SetFocus(w.Settings.volumeSlider);
        w.Keys(Key.Right);
        Assert.True(s.GetVolume() > 0.5f);
        // Down the rows to the language's next button, and press it.
        var next = w.Settings.SceneObject.GetComponentsInChildren<UiButton>().Single(b => b.Name == "Next");
        // Up to five presses down, then up to three to the right, ending as soon as the button has
        // the focus. The limit makes an unreachable button fail the check below instead of looping
        // forever.
        for (int i = 0; i < 8 && nav.Focused != next; i++) w.Keys(i < 5 ? Key.Down : Key.Right);
        Assert.Same(next, nav.Focused);
        // Saves count from here, so the 1 at the end covers both the language press and the
        // closing.
        Saves.Forget(w.GM);
        w.Keys(Key.Enter);
        Assert.Equal(1, s.GetSelectedLanguage());
        w.Keys(Key.Escape);
        w.H.StepSeconds(0.3f);
        Assert.False(w.Settings.SceneObject.ActiveSelf);
        Assert.Equal(1, Saves.Since(w.GM));
    }

    [Fact]
    public void Over_a_panel_escape_closes_the_pop_up_first_and_enter_presses_its_focused_button()
    {
        using var w = new PanelWorld();
        w.Settings.OpenThis();
        w.H.StepSeconds(0.3f);
        var pm = Gunfray.Shell.PopUpManager.Require(w.H.Engine);
        // Both counters run across the two pop-ups. Which button Down reaches is left open, so
        // only their sum is checked: one callback in total.
        int accepted = 0, closed = 0;
        pm.PromptPopUp("T", "D", () => accepted++, () => closed++);
        w.Keys(Key.Escape);
        w.H.StepSeconds(0.4f);
        Assert.False(pm.overlayCanvas.Enabled);
        Assert.True(w.Settings.SceneObject.ActiveSelf);
        pm.PromptPopUp("T", "D", () => accepted++, () => closed++);
        w.Keys(Key.Down);
        Assert.True(Under(w.Focused!, pm.popUp), "the focus is not on the pop-up");
        w.Keys(Key.Enter);
        w.H.StepSeconds(0.4f);
        Assert.Equal(1, accepted + closed);
        Assert.True(w.Settings.SceneObject.ActiveSelf);
    }
}
