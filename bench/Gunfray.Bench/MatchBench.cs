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
/// A whole headless all-vs-all match (120 seconds of play after the start countdown) with 19 bots and the
/// demonstration pilot: its wall time and the cost of one frame (mean and 99th percentile). One warm-up match
/// runs first so the figures leave out start-up compilation.
/// </summary>
public static class MatchBench
{
    public static int Run(string[] args)
    {
        string map = "Port";
        int bots = 19;
        int runs = 3;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--map" when i + 1 < args.Length && MapScenes.Names.Contains(args[i + 1]): map = args[++i]; break;
                case "--bots" when i + 1 < args.Length && int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out int b) && b >= 0: bots = b; i++; break;
                case "--runs" when i + 1 < args.Length && int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out int r) && r > 0: runs = r; i++; break;
                default:
                    Console.Error.WriteLine($"match: unknown argument '{args[i]}' (use --map NAME, --bots N, --runs N)");
                    return 2;
            }
        }

        Play(map, bots, 1, null, out _);
        var walls = new List<double>();
        var frames = new List<double>();
        HeadlessMatchResult? last = null;
        for (int r = 0; r < runs; r++)
        {
            var perFrame = new List<double>();
            var watch = Stopwatch.StartNew();
            last = Play(map, bots, (ulong)(7 + r), perFrame, out _);
            walls.Add(watch.Elapsed.TotalSeconds);
            frames.AddRange(perFrame);
        }
        frames.Sort();
        double p99 = frames[(int)Math.Min(frames.Count - 1, Math.Ceiling(frames.Count * 0.99) - 1)];
        walls.Sort();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"match {map}, all-vs-all, {bots} bots: wall {walls[walls.Count / 2]:0.000} s (median of {runs}; best {walls[0]:0.000} s) for {frames.Count / runs} frames; frame mean {frames.Average():0.000} ms, p99 {p99:0.000} ms"));
        Console.WriteLine("last: " + last!.Line());
        return 0;
    }

    static HeadlessMatchResult Play(string map, int bots, ulong seed, List<double>? perFrame, out GameEngine engine)
    {
        var dir = Path.Combine(Path.GetTempPath(), "gunfray-bench-" + Guid.NewGuid().ToString("N"));
        engine = GameStart.Engine(new StartOptions { Seed = seed, DataDirectory = dir, LogToConsole = false });
        try
        {
            engine.Services.Set(new BotCountOverride(bots));
            return HeadlessMatch.Run(engine, map, GAME_MODE.ALL, demo: true, frameMillis: perFrame);
        }
        finally
        {
            engine.Dispose();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
