/*
 * Puts each chosen map through a series of headless matches and prints one table row per map,
 * followed by up to eight sample incidents. Run parses the options and sums the results; Play
 * starts a fresh engine for one match, hangs a QualityProbe in the map's scene when it loads, and
 * returns the match result with the probe. Seeds depend only on the match's index, so each map
 * meets the same series. The exit code is 0 when nothing was found, 1 for a stuck bot, a body in a
 * wall or an unfinished royale, and 2 for bad arguments.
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
/// royales that never end.
/// </summary>
public static class QualityBench
{
    public static int Run(string[] args)
    {
        int matches = 20;
        var maps = MapScenes.Names.ToList();
        bool verbose = false;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                // A count that is missing, unreadable or below 1 fails this guard and lands in the
                // default case, so the division by matches further down never meets zero.
                case "--matches" when i + 1 < args.Length && int.TryParse(args[i + 1], out var n) && n > 0:
                    matches = n;
                    i++;
                    break;
                case "--map" when i + 1 < args.Length && MapScenes.Names.Contains(args[i + 1]):
                    maps = [args[++i]];
                    break;
                case "--verbose":
                    verbose = true;
                    break;
                default:
                    Console.Error.WriteLine($"quality: unknown argument '{args[i]}' (use --matches N, --map NAME, --verbose)");
                    return 2;
            }
        }

        Console.WriteLine($"{"map",-9} {"matches",7} {"stuck",6} {"off-grid goal",14} {"inside",7} {"royales ended",14} {"mean match s",13} {"mean royale s",14} {"wall s",7}");
        bool allGood = true;
        foreach (var map in maps)
        {
            int stuck = 0, offGrid = 0, inside = 0, royales = 0, royalesEnded = 0;
            double seconds = 0, royaleSeconds = 0;
            var examples = new List<string>();
            var wall = Stopwatch.StartNew();
            for (int m = 0; m < matches; m++)
            {
                // Even indexes play all-vs-all and odd ones royale: five matches give three and
                // two, and a single match plays no royale.
                var mode = m % 2 == 0 ? GAME_MODE.ALL : GAME_MODE.ROYALE;
                var (result, probe) = Play(map, mode, (ulong)(1000 + m));
                stuck += probe.StuckEvents;
                offGrid += probe.StuckOffGrid;
                inside += probe.InsideEvents;
                seconds += result.MatchSeconds;
                if (mode == GAME_MODE.ROYALE)
                {
                    royales++;
                    royaleSeconds += result.MatchSeconds;
                    if (result.Finished) royalesEnded++;
                }
                foreach (var e in probe.Examples)
                    if (examples.Count < 8) examples.Add($"seed {1000 + m} {mode}: {e}");
                if (verbose) Console.WriteLine("  " + result.Line() + $" stuck={probe.StuckEvents} inside={probe.InsideEvents}");
            }
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{map,-9} {matches,7} {stuck,6} {offGrid,14} {inside,7} {$"{royalesEnded}/{royales}",14} {seconds / matches,13:0.0} {(royales > 0 ? royaleSeconds / royales : 0),14:0.0} {wall.Elapsed.TotalSeconds,7:0.0}"));
            foreach (var e in examples) Console.WriteLine("    " + e);
            // Only royales are held to finishing; with none played, 0 equals 0 and the map passes.
            allGood &= stuck == 0 && inside == 0 && royalesEnded == royales;
        }
        return allGood ? 0 : 1;
    }

    static (HeadlessMatchResult, QualityProbe) Play(string map, GAME_MODE mode, ulong seed)
    {
        // The process id keeps two benchmark runs side by side out of each other's data; matches
        // within one run reuse the path in turn.
        var dataDir = Path.Combine(Path.GetTempPath(), "gunfray-quality-" + Environment.ProcessId);
        using var engine = GameStart.Engine(new StartOptions { Seed = seed, DataDirectory = dataDir, LogToConsole = false });
        QualityProbe? probe = null;
        void Attach(Scene s)
        {
            if (s.Name == map) probe = s.CreateObject("QualityProbe").AddComponent<QualityProbe>();
        }
        // Attached before the run because the map's scene loads during it.
        engine.Scenes.SceneLoaded += Attach;
        try
        {
            var result = HeadlessMatch.Run(engine, map, mode, demo: true);
            // Added directly, past the probe's own limit of five notes, so the survivors are
            // recorded even when that list is full.
            if (!result.Finished && probe != null)
                probe.Examples.Add($"never ended; still alive: {probe.LastSurvivors}");
            return (result, probe!);
        }
        finally
        {
            engine.Scenes.SceneLoaded -= Attach;
            try { Directory.Delete(dataDir, recursive: true); }
            catch (IOException) { }
        }
    }
}
