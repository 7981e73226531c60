/*
 * Follows a match from creation to its end panel and checks the order and timing of each step in
 * both game modes. Make builds the world, a player, a bot and a RecordingHud that stands in for
 * the real HUD; the HUD and the match events write to one list, so calls and events can be
 * compared in a single order. Each entry holds game time, real time and time scale, because the
 * endings run in slow motion and the two clocks drift apart.
 */
using System.Numerics;
using Gunfray.Core;
using Gunfray.Engine;
using Gunfray.Match;

namespace Gunfray.Tests.Headless.Match;

public class MatchFlowTests
{
    /// <summary>A HUD that writes down what the match flow asked of it, with the game and real time and the time scale.</summary>
    sealed class RecordingHud : Component, IMatchHud
    {
        public readonly List<(string What, double Game, double Real, float Scale)> Calls = new();

        public void Note(string what) => Calls.Add((what, Time.Time, Time.RealTimeSinceStartup, Time.TimeScale));

        /// <summary>
        /// Single throws when the entry is missing or appears twice, so each lookup also asserts
        /// that the step happened exactly once.
        /// </summary>
        public (string What, double Game, double Real, float Scale) At(string what) => Calls.Single(c => c.What == what);

        public void StartCountdown() => Note("countdown");
        public void StartAllVsAllCountdown(float time) => Note("clock " + time);
        public void FillEndMatchPanel() => Note("fill");
        public void ShowRoyaleVictoryPanel() => Note("victory");
        public void ShowEndMatchPanel() => Note("panel");
    }

    sealed record Match(MatchWorld W, RecordingHud Hud, MatchController Controller, Player P, Character Bot) : IDisposable
    {
        public void Dispose() => W.Dispose();
    }

    static Match Make(GAME_MODE mode)
    {
        var w = new MatchWorld(mode);
        var p = w.Add<Player>("P", Vector3.Zero);
        var bot = w.AddCharacter("Bot", new Vector3(20, 0, 20));
        var hud = w.Scene.CreateObject("Hud").AddComponent<RecordingHud>();
        // Subscribed before the controller exists, so none of its events can be missed.
        MatchController.EventsOf(w.Engine).onMatchStarted += () => hud.Note("started");
        MatchController.EventsOf(w.Engine).onMatchEnd += () => hud.Note("ended");
        MatchController? controller = null;
        w.Scene.Instantiate(o =>
        {
            controller = o.AddComponent<MatchController>();
            // Assigned while the object is being built, so the controller has this HUD from the
            // start and does not fall back to the silent one.
            controller.uiController = hud;
        });
        return new Match(w, hud, controller!, p, bot);
    }

    [Fact]
    public void All_vs_all_runs_countdown_then_120_seconds_then_a_slow_ending_of_real_seconds()
    {
        using var m = Make(GAME_MODE.ALL);
        double created = m.W.Engine.Time.Time;
        // Covers the whole match: 1 second of waiting, 3 of countdown, 120 of play and 1.5 of
        // ending make 125.5.
        m.W.H.StepSeconds(126f);

        string[] order = ["countdown", "started", "clock 120", "fill", "ended", "panel"];
        Assert.Equal(order, m.Hud.Calls.Select(c => c.What));
        var h = m.Hud;
        Assert.Equal(1.0, h.At("countdown").Game - created, 1);
        Assert.Equal(3.0, h.At("started").Game - h.At("countdown").Game, 3);
        Assert.Equal(120.0, h.At("ended").Game - h.At("started").Game, 3);
        Assert.Equal(1.5, h.At("panel").Real - h.At("ended").Real, 3);
        // The characters stop before the slow motion starts; the 1.5 real seconds are 0.75 of game time.
        Assert.Equal(1f, h.At("ended").Scale);
        Assert.Equal(0.75, h.At("panel").Game - h.At("ended").Game, 2);
        Assert.Equal(1f, h.At("panel").Scale);
        Assert.Equal(1f, m.W.H.TimeScale);
        Assert.False(m.P.IsGameStarted());
        Assert.False(m.Bot.IsGameStarted());
    }

    [Fact]
    public void Nobody_acts_during_the_countdown()
    {
        using var m = Make(GAME_MODE.ALL);
        // Play begins 1 + 3 = 4 seconds after creation, so the two checks fall at 3.9 and 4.1.
        m.W.H.StepSeconds(3.9f);
        Assert.False(m.P.IsGameStarted());
        m.W.H.StepSeconds(0.2f);
        Assert.True(m.P.IsGameStarted() && m.Bot.IsGameStarted());
    }

    [Fact]
    public void A_killed_royale_player_ends_the_match_in_slow_motion_until_its_object_is_gone()
    {
        using var m = Make(GAME_MODE.ROYALE);
        m.W.H.StepSeconds(5f);
        Assert.DoesNotContain(m.Hud.Calls, c => c.What.StartsWith("clock", StringComparison.Ordinal));

        m.P.SubstractLife(500f, m.Bot);
        Assert.Equal(0.5f, m.W.H.TimeScale);
        Assert.Equal("fill", m.Hud.Calls[^1].What);
        double died = m.W.Engine.Time.RealTimeSinceStartup;
        // The stepped seconds are real ones. At half speed the dead player's object lasts 3 game
        // seconds, which is 6 real ones, so 5.9 falls just before its removal and 6.1 just after.
        m.W.H.StepSeconds(5.9f);
        Assert.True(m.Bot.IsGameStarted());
        Assert.True(m.P.SceneObject.ActiveSelf);
        m.W.H.StepSeconds(0.2f);

        // Here the panel comes before the end event, the reverse of the other endings: the
        // remaining characters fight on until the player's object is gone.
        Assert.Equal(["countdown", "started", "fill", "panel", "ended"], m.Hud.Calls.Select(c => c.What));
        Assert.Equal(6.0, m.Hud.At("panel").Real - died, 1);
        Assert.Equal(1f, m.Hud.At("panel").Scale);
        Assert.False(m.Bot.IsGameStarted());
    }

    [Fact]
    public void A_royale_won_shows_the_victory_at_once_and_the_panel_after_a_second_and_a_half()
    {
        using var m = Make(GAME_MODE.ROYALE);
        m.W.H.StepSeconds(5f);
        m.Controller.EndMatch();
        // No frame is stepped after EndMatch, so all three entries must come from within that one
        // call.
        Assert.Equal(["countdown", "started", "fill", "victory", "ended"], m.Hud.Calls.Select(c => c.What));
        m.W.H.StepSeconds(1.5f);
        Assert.Equal("panel", m.Hud.Calls[^1].What);
        Assert.Equal(1.5, m.Hud.At("panel").Real - m.Hud.At("victory").Real, 3);
    }

    [Fact]
    public void A_second_end_in_one_match_is_ignored()
    {
        using var m = Make(GAME_MODE.ROYALE);
        m.W.H.StepSeconds(5f);
        m.P.SubstractLife(500f, m.Bot);
        // The player's death has already begun the ending, so this call must not add a victory or
        // a second panel. The 8 seconds below outlast the 6 of the slow ending.
        m.Controller.EndMatch();
        m.W.H.StepSeconds(8f);
        Assert.Equal(1, m.Hud.Calls.Count(c => c.What == "fill"));
        Assert.Equal(1, m.Hud.Calls.Count(c => c.What == "panel"));
        Assert.DoesNotContain(m.Hud.Calls, c => c.What == "victory");
    }

    [Fact]
    public void Leaving_the_match_during_its_slow_ending_restores_normal_time()
    {
        using var m = Make(GAME_MODE.ROYALE);
        m.W.H.StepSeconds(5f);
        m.P.SubstractLife(500f, m.Bot);
        // The scene is replaced while time still runs at half speed; without a reset the next
        // scene would inherit the slow motion.
        m.W.H.Load(_ => { }, "Elsewhere");
        m.W.Step();
        Assert.Equal(1f, m.W.H.TimeScale);
    }

    [Fact]
    public void Without_a_HUD_the_match_still_runs_to_its_end()
    {
        using var w = new MatchWorld(GAME_MODE.ALL);
        w.Add<Player>("P", Vector3.Zero);
        MatchController? c = null;
        w.Scene.Instantiate(o => c = o.AddComponent<MatchController>());
        w.H.StepSeconds(126f);
        Assert.True(c!.HasEnded());
        // No HUD was assigned, so the controller put the shared silent one in its place.
        Assert.Same(SilentMatchHud.Instance, c.uiController);
    }
}
