using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Gunfray.Core;
using Gunfray.Dev;
using Gunfray.Engine;
using Gunfray.Match;
using Gunfray.Scenes;
using Gunfray.Startup;

namespace Gunfray.Bench;

/// <summary>What to measure: a headless match of a mode on a map with a number of bots, played a number of times.</summary>
public sealed record MatchBenchOptions(string Map = "Port", int Bots = 19, int Runs = 3, GAME_MODE Mode = GAME_MODE.ALL);

/// <summary>
/// The figures of one <see cref="MatchBench.Measure"/>: wall seconds of each timed match (warm-up excluded),
/// frame costs over all of them, bytes allocated per frame in the steady state, where a frame goes, and a
/// digest of the outcome that the same seeds reproduce.
/// </summary>
public sealed record MatchBenchResult(
    MatchBenchOptions Options,
    IReadOnlyList<double> WallSeconds,
    long FramesPerMatch,
    double FrameMeanMillis,
    double FrameP99Millis,
    double AllocatedBytesPerFrame,
    IReadOnlyList<(string Phase, double MillisPerFrame, double BytesPerFrame)> Phases,
    string OutcomeDigest,
    HeadlessMatchResult Last)
{
    public double WallMin => WallSeconds.Min();

    public double WallMedian => WallSeconds.Order().ElementAt(WallSeconds.Count / 2);

    public double WallMax => WallSeconds.Max();

    /// <summary>Game seconds per wall second at the median run.</summary>
    public double TimesRealTime => Last.MatchSeconds / WallMedian;
}

/// <summary>
/// A whole headless match (all-vs-all: 120 seconds of play after the start countdown; the royale: until one
/// is left) with the demonstration pilot: its wall time, the cost of one frame (mean and 99th percentile), the bytes a frame allocates once
/// the fight is under way, and the split of a frame into the engine's phases. One warm-up match runs first
/// so the figures leave out start-up compilation.
/// </summary>
public static class MatchBench
{
    /// <summary>The steady-state window the allocation figure is taken over: well after the countdown.</summary>
    public const int AllocationFromFrame = 1200, AllocationFrames = 1000;

    public static int Run(string[] args)
    {
        var o = Parse(args, Console.Error);
        if (o == null) return 2;
        var m = Measure(o);
        foreach (var line in Lines(m)) Console.WriteLine(line);
        return 0;
    }

    /// <summary>The options of the command line, or null once <paramref name="error"/> has said what is wrong.</summary>
    public static MatchBenchOptions? Parse(string[] args, TextWriter error)
    {
        var o = new MatchBenchOptions();
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--map" when i + 1 < args.Length && MapScenes.Names.Contains(args[i + 1]): o = o with { Map = args[++i] }; break;
                case "--bots" when i + 1 < args.Length && int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out int b) && b >= 0: o = o with { Bots = b }; i++; break;
                case "--runs" when i + 1 < args.Length && int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out int r) && r > 0: o = o with { Runs = r }; i++; break;
                case "--mode" when i + 1 < args.Length && ModeNamed(args[i + 1]) is { } mode: o = o with { Mode = mode }; i++; break;
                default:
                    error.WriteLine($"match: wrong argument '{args[i]}' (use --map {string.Join("|", MapScenes.Names)}, --bots N, --runs N, --mode ALL|ROYALE)");
                    return null;
            }
        }
        return o;
    }

    static GAME_MODE? ModeNamed(string name) => name.ToUpperInvariant() switch
    {
        "ALL" => GAME_MODE.ALL,
        "ROYALE" => GAME_MODE.ROYALE,
        _ => null,
    };

    static string Describe(GAME_MODE mode) => mode == GAME_MODE.ROYALE ? "royale" : "all-vs-all";

    /// <summary>The report of a measurement, a few lines.</summary>
    public static IEnumerable<string> Lines(MatchBenchResult m)
    {
        var c = CultureInfo.InvariantCulture;
        var o = m.Options;
        yield return string.Create(c,
            $"match {o.Map}, {Describe(o.Mode)}, {o.Bots} bots, {o.Runs} runs: wall min {m.WallMin:0.000} / median {m.WallMedian:0.000} / max {m.WallMax:0.000} s for {m.FramesPerMatch} frames ({m.TimesRealTime:0}x real time); runs {string.Join(" ", m.WallSeconds.Select(w => w.ToString("0.000", c)))}");
        yield return string.Create(c,
            $"  frame mean {m.FrameMeanMillis:0.000} ms, p99 {m.FrameP99Millis:0.000} ms; allocated {m.AllocatedBytesPerFrame:0.0} bytes per frame over frames {AllocationFromFrame}-{AllocationFromFrame + AllocationFrames}");
        double total = m.Phases.Sum(p => p.MillisPerFrame);
        yield return "  phases: " + string.Join(", ", m.Phases.Select(p =>
            string.Create(c, $"{p.Phase} {p.MillisPerFrame * 1000:0.0} us ({(total > 0 ? p.MillisPerFrame / total : 0):P0}, {p.BytesPerFrame:0} B)")));
        yield return $"  outcome digest {m.OutcomeDigest}; last: {m.Last.Line()}";
    }

    public static MatchBenchResult Measure(MatchBenchOptions o)
    {
        ArgumentNullException.ThrowIfNull(o);
        Play(o, 1, null, null, null);
        var walls = new List<double>();
        var frames = new List<double>();
        var allocations = new List<double>();
        var profile = new FrameProfile();
        var digest = new StringBuilder();
        HeadlessMatchResult? last = null;
        for (int r = 0; r < o.Runs; r++)
        {
            var perFrame = new List<double>(8000);
            long allocStart = 0;
            void AfterFrame(long frame)
            {
                if (frame == AllocationFromFrame) allocStart = GC.GetAllocatedBytesForCurrentThread();
                else if (frame == AllocationFromFrame + AllocationFrames)
                    allocations.Add((GC.GetAllocatedBytesForCurrentThread() - allocStart) / (double)AllocationFrames);
            }
            var watch = Stopwatch.StartNew();
            last = Play(o, (ulong)(7 + r), perFrame, profile, AfterFrame);
            walls.Add(watch.Elapsed.TotalSeconds);
            frames.AddRange(perFrame);
            digest.Append(last.Line()).Append('\n').Append(last.Standings).Append('\n');
        }
        frames.Sort();
        double p99 = frames[(int)Math.Min(frames.Count - 1, Math.Ceiling(frames.Count * 0.99) - 1)];
        var phases = new List<(string, double, double)>();
        for (int i = 0; i < FrameProfile.PhaseNames.Count; i++)
            phases.Add((FrameProfile.PhaseNames[i], profile.Seconds(i) * 1000 / Math.Max(1, profile.Frames),
                profile.AllocatedBytes(i) / (double)Math.Max(1, profile.Frames)));
        return new MatchBenchResult(o, walls, frames.Count / o.Runs, frames.Average(), p99,
            allocations.Count > 0 ? allocations.Average() : double.NaN, phases,
            Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(digest.ToString())))[..16], last!);
    }

    static HeadlessMatchResult Play(MatchBenchOptions o, ulong seed, List<double>? perFrame, FrameProfile? profile, Action<long>? afterFrame)
    {
        var dir = Path.Combine(Path.GetTempPath(), "gunfray-bench-" + Guid.NewGuid().ToString("N"));
        var engine = GameStart.Engine(new StartOptions { Seed = seed, DataDirectory = dir, LogToConsole = false, Headless = true });
        try
        {
            engine.Services.Set(new BotCountOverride(o.Bots));
            engine.Profile = profile;
            return HeadlessMatch.Run(engine, o.Map, o.Mode, demo: true, frameMillis: perFrame, afterFrame: afterFrame);
        }
        finally
        {
            engine.Dispose();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
