/*
 * Plays seeded matches, each in an engine of its own, prints a row of counts per map and turns the
 * aims into an exit code. For each map, Run sends the demo-pilot matches and then the idle-player
 * ones through Play, which puts a QualityProbe into the map's scene and returns it beside the
 * match result. These matches run one after another; the thread count goes only to
 * FightsTable.Run, which adds its own table and verdict at the end. Seeds come from the match's
 * index alone, so the maps share the same seeds.
 */
using System.Diagnostics;
using System.Globalization;
using Gunfray.Core;
using Gunfray.Dev;
using Gunfray.Engine;
using Gunfray.Match;
using Gunfray.Scenes;
using Gunfray.Startup;

namespace Gunfray.Bench;

/// <summary>
/// Plays seeded headless matches on every map, half all-vs-all and half royale, with the demonstration
/// pilot at the player's sticks, and counts what players notice first: stuck bots, bodies in walls and
/// royales that never end. Then the same with a player who stands still: royales that must still end,
/// and all-vs-all openings in which the player should keep half its health for the first seconds.
/// </summary>
public static class QualityBench
{
    /// <summary>The royale median (demo pilot) aimed at, in seconds.</summary>
    public const double RoyaleMedianMin = 45, RoyaleMedianMax = 120;

    /// <summary>Share of idle all-vs-all openings in which the player must keep half its health.</summary>
    public const double KeptHalfShare = 0.9;

    /// <summary>An idle all-vs-all match is watched only through its opening: the countdown and a little more.</summary>
    const int IdleAllFrameLimit = 60 * 20;

    /// <summary>
    /// Returns 0 when the aims are met, 1 when one is missed and 2 for a bad argument, before any
    /// match is played. A zero count switches its part off: "--matches 0 --idle 0" leaves only the
    /// fights table, "--seeds 0" leaves that table out.
    /// </summary>
    public static int Run(string[] args)
    {
        int matches = 20;
        int idle = 10;
        var maps = MapScenes.Names.ToList();
        bool verbose = false;
        int seeds = 10;
        int threads = FightMatch.DefaultThreads;
        var levels = Enum.GetValues<MATCH_DIFFICULTY>().ToList();
        var pilots = Enum.GetValues<Pilot>().ToList();
        for (int i = 0; i < args.Length; i++)
        {
            // The guards check the value together with its flag, so a missing or out-of-range
            // value falls to the default case: "--matches -1" is reported as unknown argument
            // '--matches'. Each case must also step past the value it used, or the next turn would
            // read it as a flag.
            switch (args[i])
            {
                case "--matches" when i + 1 < args.Length && int.TryParse(args[i + 1], out var n) && n >= 0:
                    matches = n;
                    i++;
                    break;
                case "--idle" when i + 1 < args.Length && int.TryParse(args[i + 1], out var k) && k >= 0:
                    idle = k;
                    i++;
                    break;
                case "--map" when i + 1 < args.Length && MapScenes.Names.Contains(args[i + 1]):
                    maps = [args[++i]];
                    break;
                case "--seeds" when i + 1 < args.Length && int.TryParse(args[i + 1], out var sn) && sn >= 0:
                    seeds = sn;
                    i++;
                    break;
                case "--threads" when i + 1 < args.Length && int.TryParse(args[i + 1], out var tn) && tn >= 1:
                    threads = tn;
                    i++;
                    break;
                case "--level" when i + 1 < args.Length && Enum.TryParse<MATCH_DIFFICULTY>(args[i + 1], true, out var lv):
                    levels = [lv];
                    i++;
                    break;
                case "--pilot" when i + 1 < args.Length && Enum.TryParse<Pilot>(args[i + 1], true, out var pl):
                    pilots = [pl];
                    i++;
                    break;
                case "--verbose":
                    verbose = true;
                    break;
                default:
                    Console.Error.WriteLine($"quality: unknown argument '{args[i]}' (use --matches N, --idle N, --seeds N, --map NAME, --level EASY|NORMAL|HARD, --pilot IDLE|NEWCOMER|DEMO, --threads N, --verbose)");
                    return 2;
            }
        }

        if (matches > 0 || idle > 0) Console.WriteLine($"{"map",-9} {"matches",7} {"stuck",6} {"off-grid goal",14} {"inside",7} {"royales ended",14} {"mean match s",13} {"mean royale s",14} {"median royale s",16} " +
                          $"{"idle royales ended",19} {"idle median s",14} {"idle kept half HP 10 s",23} {"wall s",7}");
        bool allGood = true;
        foreach (var map in matches > 0 || idle > 0 ? maps : [])
        {
            int stuck = 0, offGrid = 0, inside = 0, royalesEnded = 0;
            double seconds = 0;
            var royaleSeconds = new List<double>();
            var examples = new List<string>();
            var wall = Stopwatch.StartNew();
            for (int m = 0; m < matches; m++)
            {
                // Even indexes play all-vs-all and odd ones royale: 20 matches give ten of each,
                // while a single match gives no royale at all.
                var mode = m % 2 == 0 ? GAME_MODE.ALL : GAME_MODE.ROYALE;
                var (result, probe) = Play(map, mode, (ulong)(1000 + m), demo: true);
                stuck += probe.StuckEvents;
                offGrid += probe.StuckOffGrid;
                inside += probe.InsideEvents;
                seconds += result.MatchSeconds;
                if (mode == GAME_MODE.ROYALE)
                {
                    // Unfinished royales add their length too, so they weigh on the mean and the
                    // median as well as on the count of ended ones.
                    royaleSeconds.Add(result.MatchSeconds);
                    if (result.Finished) royalesEnded++;
                }
                // Capped at 8 for the demo matches, below the 12 allowed in total, so there is
                // room for at least four notes on idle royales.
                foreach (var e in probe.Examples)
                    if (examples.Count < 8) examples.Add($"seed {1000 + m} {mode}: {e}");
                if (verbose) Console.WriteLine("  " + result.Line() + $" stuck={probe.StuckEvents} inside={probe.InsideEvents}");
            }

            // The player stands still: every royale must still end, and the all-vs-all opening must not be a massacre.
            int idleEnded = 0, keptHalf = 0;
            var idleSeconds = new List<double>();
            for (int m = 0; m < idle; m++)
            {
                ulong seed = (ulong)(2000 + m);
                var (royale, royaleProbe) = Play(map, GAME_MODE.ROYALE, seed, demo: false);
                idleSeconds.Add(royale.MatchSeconds);
                // For an unfinished royale, Play appends its "never ended" note last, past the
                // probe's own cap of five. That is the note the else branch takes, and it also
                // keeps the index from the end valid.
                if (royale.Finished) idleEnded++;
                else if (examples.Count < 12) examples.Add($"seed {seed} idle ROYALE: {royaleProbe.Examples[^1]}");
                var (all, allProbe) = Play(map, GAME_MODE.ALL, seed, demo: false, IdleAllFrameLimit);
                // The lowest life starts at the maximum, so it proves nothing until the opening
                // has been watched to its end; a death in the opening sets it to 0.
                bool kept = allProbe.OpeningOver && allProbe.OpeningLowestLife >= Character.maxLife / 2f;
                if (kept) keptHalf++;
                if (verbose)
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"  idle {royale.Line()}; idle ALL seed {seed}: lowest life in the opening {allProbe.OpeningLowestLife:0}"));
            }

            double royaleMedian = Median(royaleSeconds);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{map,-9} {matches,7} {stuck,6} {offGrid,14} {inside,7} {$"{royalesEnded}/{royaleSeconds.Count}",14} {(matches > 0 ? seconds / matches : 0),13:0.0} " +
                $"{(royaleSeconds.Count > 0 ? royaleSeconds.Average() : 0),14:0.0} {royaleMedian,16:0.0} {$"{idleEnded}/{idle}",19} {Median(idleSeconds),14:0.0} " +
                $"{$"{keptHalf}/{idle}",23} {wall.Elapsed.TotalSeconds,7:0.0}"));
            foreach (var e in examples) Console.WriteLine("    " + e);
            allGood &= stuck == 0 && inside == 0 && royalesEnded == royaleSeconds.Count && idleEnded == idle;
            // Both bounds count as met. Without royales the median is 0, so the aim is skipped
            // rather than missed.
            allGood &= royaleSeconds.Count == 0 || royaleMedian is >= RoyaleMedianMin and <= RoyaleMedianMax;
        }
        if (matches > 0 || idle > 0) Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"aims: no stuck bot, nobody inside a building, every royale ends (idle ones too), the royale median {RoyaleMedianMin:0}-{RoyaleMedianMax:0} s, " +
            $"(the idle openings' aim is the Easy difficulty's, in the table below)"));
        // The &= does not short-circuit, so the table is played and printed even when an aim above
        // was missed.
        if (seeds > 0) allGood &= FightsTable.Run(maps, levels, pilots, seeds, threads, verbose);
        return allGood ? 0 : 1;
    }

    /// <summary>
    /// Sorts a copy and leaves the caller's list as it was. For 50, 90, 60, 100 the middle index is
    /// 2, giving (60 + 90) / 2 = 75; an empty list gives 0.
    /// </summary>
    static double Median(List<double> values)
    {
        if (values.Count == 0) return 0;
        var sorted = values.Order().ToList();
        int mid = sorted.Count / 2;
        return sorted.Count % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2;
    }

    static (HeadlessMatchResult, QualityProbe) Play(string map, GAME_MODE mode, ulong seed, bool demo, int frameLimit = HeadlessMatch.DefaultFrameLimit)
    {
        // The process id keeps benches running at the same time apart. Matches within one process
        // reuse the folder in turn, so Play must not run in parallel.
        var dataDir = Path.Combine(Path.GetTempPath(), "gunfray-quality-" + Environment.ProcessId);
        using var engine = GameStart.Engine(new StartOptions { Seed = seed, DataDirectory = dataDir, LogToConsole = false });
        QualityProbe? probe = null;
        void Attach(Scene s)
        {
            if (s.Name == map) probe = s.CreateObject("QualityProbe").AddComponent<QualityProbe>();
        }
        // Subscribed before the match runs, so that the probe is in place when the map's scene
        // loads; Attach passes over scenes of other names.
        engine.Scenes.SceneLoaded += Attach;
        try
        {
            var result = HeadlessMatch.Run(engine, map, mode, demo, frameLimit);
            if (!result.Finished && probe != null)
                probe.Examples.Add($"never ended; still alive: {probe.LastSurvivors}");
            return (result, probe!);
        }
        finally
        {
            engine.Scenes.SceneLoaded -= Attach;
            // A folder that is missing or still in use raises an IOException, which must not cost
            // the match its result; other exceptions still get out.
            try { Directory.Delete(dataDir, recursive: true); }
            catch (IOException) { }
        }
    }
}
