using Gunfray.Core;
using Gunfray.Dev;
using Gunfray.Engine;
using Gunfray.Match;
using Gunfray.Startup;

namespace Gunfray.Bench;

/// <summary>Who is at the player's sticks in a measured match.</summary>
public enum Pilot
{
    Idle,
    Newcomer,
    Demo,
}

/// <summary>One character's part in a measured match: whether it is the player, its grade, its record.</summary>
public sealed record Fighter(bool IsPlayer, BOT_DIFFICULTY Grade, FightRecord Record);

/// <summary>How a measured match went: the player's result, everyone's records, the player's lowest life in the opening.</summary>
public sealed record FightOutcome(HeadlessMatchResult Result, IReadOnlyList<Fighter> Fighters, float OpeningLowestLife, bool OpeningOver);

/// <summary>
/// Plays seeded headless matches at a chosen difficulty with a chosen pilot, each in an engine and a data
/// folder of its own, several at once on separate threads.
/// </summary>
public static class FightMatch
{
    public static FightOutcome Play(string map, GAME_MODE mode, MATCH_DIFFICULTY level, Pilot pilot, ulong seed, int frameLimit = HeadlessMatch.DefaultFrameLimit)
    {
        var dir = Path.Combine(Path.GetTempPath(), "gunfray-fight-" + Guid.NewGuid().ToString("N"));
        var engine = GameStart.Engine(new StartOptions { Seed = seed, DataDirectory = dir, LogToConsole = false, Headless = true });
        try
        {
            DifficultyChoice.Set(engine.Preferences, level);
            QualityProbe? probe = null;
            List<Fighter>? fighters = null;
            void Attach(Scene s)
            {
                if (s.Name == map) probe = s.CreateObject("QualityProbe").AddComponent<QualityProbe>();
            }
            void Collect()
            {
                var scene = engine.ActiveScene;
                if (scene == null || fighters != null) return;
                fighters = new List<Fighter>();
                if (scene.FindObjectOfType<Player>(includeInactive: true) is { } p) fighters.Add(new Fighter(true, BOT_DIFFICULTY.NORMAL, p.record));
                if (scene.FindObjectOfType<EnemyManager>(includeInactive: true) is { } em)
                    foreach (var e in em.enemies) fighters.Add(new Fighter(false, e.difficulty, e.record));
            }
            engine.Scenes.SceneLoaded += Attach;
            // The records are live objects: taken once the bots are made, they fill up until the match ends.
            void AfterFrame(long _) => Collect();
            Action<DemoPilot>? configure = pilot == Pilot.Newcomer ? static p => p.Newcomer() : null;
            var result = HeadlessMatch.Run(engine, map, mode, demo: pilot != Pilot.Idle, frameLimit, afterFrame: AfterFrame, pilot: configure);
            engine.Scenes.SceneLoaded -= Attach;
            return new FightOutcome(result, fighters ?? [], probe?.OpeningLowestLife ?? 0f, probe?.OpeningOver ?? false);
        }
        finally
        {
            engine.Dispose();
            try { Directory.Delete(dir, recursive: true); }
            catch (IOException) { }
        }
    }

    /// <summary>Runs <paramref name="work"/> for every item on up to <paramref name="threads"/> threads, results in item order.</summary>
    public static List<TOut> Many<TIn, TOut>(IReadOnlyList<TIn> items, int threads, Func<TIn, TOut> work)
    {
        var results = new TOut[items.Count];
        Parallel.For(0, items.Count, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, threads) }, i => results[i] = work(items[i]));
        return results.ToList();
    }

    public static int DefaultThreads => Math.Max(1, Math.Min(8, Environment.ProcessorCount - 4));

    public static double Median(IReadOnlyList<double> values) => Percentile(values, 0.5);

    /// <summary>The value below which the share <paramref name="p"/> of the values lie (nearest rank; 0.5 the median, averaged on an even count).</summary>
    public static double Percentile(IReadOnlyList<double> values, double p)
    {
        if (values.Count == 0) return 0;
        var sorted = values.Order().ToList();
        if (p == 0.5)
        {
            int mid = sorted.Count / 2;
            return sorted.Count % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2;
        }
        int rank = (int)Math.Ceiling(p * sorted.Count) - 1;
        return sorted[Math.Clamp(rank, 0, sorted.Count - 1)];
    }
}
