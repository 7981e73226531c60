/*
 * Plays whole demo matches without a window and checks that they end and can be repeated. Play
 * gives each run a fresh engine, so nothing carries over from one run to the next. The last test
 * steps the frames itself, because it must feed input before each one, and compares its kills with
 * those of a run from Play.
 */
using System.Numerics;
using Gunfray.Core;
using Gunfray.Dev;
using Gunfray.Desktop.Input;
using Gunfray.Engine;
using Gunfray.Match;

namespace Gunfray.Tests.Headless;

public class HeadlessMatchTests(Xunit.Abstractions.ITestOutputHelper output)
{
    static HeadlessMatchResult Play(GAME_MODE mode, ulong seed)
    {
        using var h = new Harness(seed);
        MatchArena.Register(h.Engine);
        return HeadlessMatch.Run(h.Engine, MatchArena.Name, mode, demo: true);
    }

    [Theory]
    [InlineData(GAME_MODE.ROYALE)]
    [InlineData(GAME_MODE.ALL)]
    public void A_demo_match_ends_and_the_same_seed_plays_it_the_same_way(GAME_MODE mode)
    {
        var a = Play(mode, 7);
        output.WriteLine(a.Line());
        Assert.True(a.Finished, a.Line());
        Assert.Equal(a.Line(), Play(mode, 7).Line());
    }

    /// <summary>
    /// The window feeds the keyboard's sticks before every frame; with nobody at the keys they are idle.
    /// The pilot's own sticks must survive that, so the match goes as it does without a window.
    /// </summary>
    [Fact]
    public void The_window_feeding_idle_sticks_leaves_the_demo_pilot_in_charge()
    {
        var headless = Play(GAME_MODE.ROYALE, 7);
        using var h = new Harness(7);
        MatchArena.Register(h.Engine);
        {
            HeadlessMatch.Prepare(h.Engine, MatchArena.Name, GAME_MODE.ROYALE, demo: true);
            bool ended = false;
            void End() => ended = true;
            // Subscribed before the scene loads, so the end of the match cannot be missed.
            MatchController.EventsOf(h.Engine).onMatchEnd += End;
            try
            {
                var scene = h.Engine.Scenes.LoadSceneNow(MatchArena.Name)!;
                var player = scene.FindObjectOfType<Player>(includeInactive: true)!;
                // The frame limit stops a match that never ends from hanging the test; the
                // assertion after the loop then reports it.
                for (int frame = 0; !ended && frame < HeadlessMatch.DefaultFrameLimit; frame++)
                {
                    // Feeding comes before the step, so every frame starts with idle sticks.
                    DesktopInput.FeedSticks(h.Input, Vector2.Zero, Vector2.Zero, false, false);
                    h.Step();
                }
                Assert.True(ended, "the match did not end");
                Assert.Equal(headless.Kills, player.GetEnemiesEliminated());
                // Without kills the comparison above could hold at 0 = 0 even with an idle pilot.
                Assert.True(headless.Kills > 0, headless.Line());
            }
            finally
            {
                MatchController.EventsOf(h.Engine).onMatchEnd -= End;
            }
        }
    }
}
