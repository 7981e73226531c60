using System.Diagnostics;
using System.Globalization;
using System.Text;
using Gunfray.Core;
using Gunfray.Engine;
using Gunfray.Match;
using Gunfray.Scenes;
using Gunfray.State;

namespace Gunfray.Dev;

/// <summary>
/// Plays one whole match without a window: a game state, the map's scene in the chosen mode, optionally the
/// demonstration pilot at the player's sticks, then frames until the match has ended.
/// </summary>
public static class HeadlessMatch
{
    public const string AfterMatchScene = "HeadlessAfterMatch";

    /// <summary>Frames after which a match that never ends is given up (ten minutes of game).</summary>
    public const int DefaultFrameLimit = 60 * 600;

    /// <summary>
    /// Readies an engine for a match of <paramref name="mapScene"/>: the game state (made when there is none)
    /// set to the mode and the map; with <paramref name="demo"/>, every match scene loaded from then on gets the
    /// demonstration pilot at its player's sticks.
    /// </summary>
    public static void Prepare(GameEngine engine, string mapScene, GAME_MODE mode, bool demo)
    {
        var gm = GameManager.StartIn(engine);
        if (engine.DataError != null) throw engine.DataError;
        if (gm == null) throw new InvalidOperationException("The game state could not start; see the log.");
        gm.SetGameMode(mode);
        if (MapScenes.MapOf(mapScene) is { } map) gm.SetMap(map);
        if (demo) engine.Scenes.SceneLoaded += AddPilot;
    }

    static void AddPilot(Scene scene)
    {
        var player = scene.FindObjectOfType<Player>(includeInactive: true);
        if (player != null && player.GetComponent<DemoPilot>() == null) player.SceneObject.AddComponent<DemoPilot>();
    }

    /// <summary>
    /// Runs the match in <paramref name="engine"/>, whose scenes are registered. The map scene's own match
    /// objects do the rest; <paramref name="frameMillis"/>, when given, receives the cost of every frame, and
    /// <paramref name="afterFrame"/> is called after each frame with the number of frames run so far.
    /// </summary>
    public static HeadlessMatchResult Run(GameEngine engine, string mapScene, GAME_MODE mode, bool demo,
        int frameLimit = DefaultFrameLimit, List<double>? frameMillis = null, Action<long>? afterFrame = null, Action<DemoPilot>? pilot = null)
    {
        if (engine.Scenes.IndexOf(mapScene) < 0) throw new ArgumentException($"Scene '{mapScene}' is not registered.", nameof(mapScene));
        if (engine.Scenes.IndexOf(AfterMatchScene) < 0) engine.Scenes.Register(AfterMatchScene, _ => { });
        Prepare(engine, mapScene, mode, demo: false);
        double startedAt = -1, endedAt = -1;
        void Started() => startedAt = engine.Time.Time;
        void Ended() => endedAt = engine.Time.Time;
        MatchController.EventsOf(engine).onMatchStarted += Started;
        MatchController.EventsOf(engine).onMatchEnd += Ended;
        try
        {
            var scene = engine.Scenes.LoadSceneNow(mapScene) ?? throw new InvalidOperationException($"Scene '{mapScene}' could not be loaded.");
            var player = scene.FindObjectOfType<Player>(includeInactive: true) ?? throw new InvalidOperationException($"Scene '{mapScene}' has no player.");
            var em = scene.FindObjectOfType<EnemyManager>(includeInactive: true) ?? throw new InvalidOperationException($"Scene '{mapScene}' has no EnemyManager.");
            if (demo && player.GetComponent<DemoPilot>() == null)
            {
                var added = player.SceneObject.AddComponent<DemoPilot>();
                pilot?.Invoke(added);
            }

            int placingAtDeath = 0;
            void Died()
            {
                if (mode == GAME_MODE.ROYALE && placingAtDeath == 0) placingAtDeath = em.GetPlayerPositionForRoyale();
            }
            player.onPlayerDead += Died;

            var watch = frameMillis != null ? new Stopwatch() : null;
            long frames = 0;
            while (endedAt < 0 && frames < frameLimit && !engine.QuitRequested)
            {
                watch?.Restart();
                engine.Step();
                if (watch != null) frameMillis!.Add(watch.Elapsed.TotalMilliseconds);
                frames++;
                afterFrame?.Invoke(frames);
            }
            player.onPlayerDead -= Died;
            if (engine.DataError != null) throw engine.DataError;

            int placing = mode == GAME_MODE.ALL ? em.GetAllVsAllPlayerPosition()
                : player.IsAlive() ? em.GetPlayerPositionForRoyale() : placingAtDeath;
            double seconds = startedAt < 0 ? 0 : (endedAt < 0 ? engine.Time.Time : endedAt) - startedAt;
            var result = new HeadlessMatchResult(mode, mapScene, placing, player.GetEnemiesEliminated(), player.GetSac(), seconds, frames, endedAt >= 0)
            {
                Standings = Standings(mode, player, em),
            };
            // Leaving the scene destroys its objects, so their class-wide subscriptions end with the match.
            engine.Scenes.LoadSceneNow(AfterMatchScene);
            return result;
        }
        finally
        {
            MatchController.EventsOf(engine).onMatchStarted -= Started;
            MatchController.EventsOf(engine).onMatchEnd -= Ended;
        }
    }

    static string Standings(GAME_MODE mode, Player player, EnemyManager em)
    {
        var sb = new StringBuilder();
        IEnumerable<Character> order = mode == GAME_MODE.ALL ? em.GetAllVsAllLeaderboard() : em.enemies.Prepend<Character>(player);
        foreach (var c in order)
        {
            if (sb.Length > 0) sb.Append("; ");
            sb.Append(CultureInfo.InvariantCulture, $"{c.SceneObject.Name} {c.GetEnemiesEliminated()} {c.GetSac()}");
            if (mode == GAME_MODE.ROYALE) sb.Append(c.IsAlive() ? " alive" : " dead");
        }
        return sb.ToString();
    }
}
