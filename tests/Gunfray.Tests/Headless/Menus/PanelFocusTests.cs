using Gunfray.Engine;
using Gunfray.Menus;

namespace Gunfray.Tests.Headless.Menus;

public sealed class PanelFocusTests
{
    [Fact]
    public void Keys_open_a_panel_move_inside_it_and_escape_goes_back_to_the_screen_below()
    {
        using var w = new PanelWorld();
        w.Keys(Key.Down, Key.Enter);
        Assert.True(w.Leaderboard.SceneObject.ActiveSelf);
        w.Keys(Key.Escape);
        w.H.StepSeconds(0.3f);
        Assert.False(w.Leaderboard.SceneObject.ActiveSelf);
        Assert.Same(w.OpenLeaderboard, w.HomeFocus.Focused);
        w.Keys(Key.Down);
        Assert.Same(w.OpenSettings, w.HomeFocus.Focused);
        w.Keys(Key.Enter);
        Assert.Same(w.OpenSettings, w.HomeFocus.Focused);
        Assert.True(w.Settings.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_keyboard_reaches_every_setting_and_the_side_keys_change_the_language_and_the_volume()
    {
        using var w = new PanelWorld();
        var s = w.GM.GetSettings();
        s.SetSelectedLanguage(0);
        s.SetVolume(0.5f);
        w.Keys(Key.Right, Key.Right, Key.Enter);
        Assert.True(w.Settings.SceneObject.ActiveSelf);
        var focus = w.Settings.GetComponent<PanelFocus>()!;
        // The keyboard was in use: the panel shows its focus at once, on the volume.
        Assert.Same(w.Settings.volumeSlider, focus.Focused);
        w.Keys(Key.Right);
        Assert.Equal(0.6f, s.GetVolume(), 3);
        w.Keys(Key.Down, Key.Enter);
        Assert.True(s.GetMuteSFX());
        w.Keys(Key.Down, Key.Down, Key.Down, Key.Down, Key.Right);
        Assert.Equal(1, s.GetSelectedLanguage());
        w.Keys(Key.Left, Key.Left);
        Assert.Equal(1, s.GetSelectedLanguage());
        Saves.Forget(w.GM);
        w.Keys(Key.Escape);
        w.H.StepSeconds(0.3f);
        Assert.False(w.Settings.SceneObject.ActiveSelf);
        Assert.Equal(1, Saves.Since(w.GM));
    }

    [Fact]
    public void A_pop_up_takes_the_keys_from_the_panels_under_it_enter_accepting_and_escape_closing_it()
    {
        using var w = new PanelWorld();
        w.Keys(Key.Down);
        var pm = Gunfray.Shell.PopUpManager.Instance;
        int accepted = 0, closed = 0;
        pm.PromptPopUp("T", "D", () => accepted++, () => closed++);
        w.Keys(Key.Enter);
        Assert.False(w.Leaderboard.SceneObject.ActiveSelf);
        Assert.Equal((1, 0), (accepted, closed));
        w.H.StepSeconds(0.4f);
        Assert.False(pm.overlayCanvas.Enabled);
        pm.PromptPopUp("T", "D", () => accepted++, () => closed++);
        w.Keys(Key.Escape);
        w.H.StepSeconds(0.4f);
        Assert.Equal((1, 1), (accepted, closed));
        Assert.False(pm.overlayCanvas.Enabled);
        Assert.False(w.H.Engine.QuitRequested);
    }
}
