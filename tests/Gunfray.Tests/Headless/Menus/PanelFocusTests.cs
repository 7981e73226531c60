using Gunfray.Engine;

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
}
