using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using Gunfray.Core;
using Gunfray.Dev;
using Gunfray.Desktop.Drawing;
using Gunfray.Engine;
using Gunfray.Match;
using Gunfray.Scenes;
using Gunfray.State;
using Gunfray.Startup;

namespace Gunfray.Desktop;

/// <summary>
/// `--bench --scene MAP`: a demo match on that map (all-vs-all unless `--mode` says otherwise), HUD and
/// all, drawn uncapped; prints the median and 99th-percentile frame times (one turn of the window's loop:
/// an engine step, showing the frame before and drawing this one), where a frame goes and the resident
/// memory. With `--matches N` it then plays N shorter matches in a row in the same window and prints what
/// the process holds after each.
/// </summary>
public static class MatchBench
{
    const int Warmup = 120;
    const int DefaultFrames = 1800;

    static double _stepMs, _presentMs;
    static long _stepBytes, _drawBytes;

    static List<double> Measure(DesktopHost host, GameEngine engine, int warmup, int frames, string? screenshot = null)
    {
        var times = new List<double>(frames);
        var sw = new Stopwatch();
        for (int i = 0; i < warmup + frames; i++)
        {
            sw.Restart();
            Raylib.PollInputEvents();
            host.FollowWindowSize();
            long before = GC.GetAllocatedBytesForCurrentThread();
            engine.Step();
            long stepped = GC.GetAllocatedBytesForCurrentThread();
            _stepMs += sw.Elapsed.TotalMilliseconds;
            _stepBytes += stepped - before;
            host.UpdateAudio();
            host.PlanFrame();
            double planned = sw.Elapsed.TotalMilliseconds;
            host.PresentLast();
            _presentMs += sw.Elapsed.TotalMilliseconds - planned;
            host.DrawFrame();
            // One engine step a frame: the same seed draws the same last frame.
            if (screenshot != null && i == warmup + frames - 1) host.WriteScreenshot(screenshot);
            host.SendFrame();
            // The warm-up's frames make what the match draws; only the measured ones count.
            if (i >= warmup) _drawBytes += GC.GetAllocatedBytesForCurrentThread() - stepped;
            sw.Stop();
            if (i >= warmup) times.Add(sw.Elapsed.TotalMilliseconds);
        }
        host.PresentLast();
        return times;
    }

    /// <summary>Engine frames of each match in the `--matches` run: long enough for the renderer to let go of the last one's things.</summary>
    public const int FramesPerMatch = 400;

    public static int Run(GameEngine engine, CommandLine options, GAME_MODE mode, string scene, TextWriter output, TextWriter error)
    {
        if (!MapScenes.Names.Contains(scene))
        {
            if (SceneCatalog.Contains(scene) && options.Matches == 0) return Benchmark.RunScene(engine, options, scene, output);
            error.WriteLine($"error: --bench --scene takes a registered scene; --matches a match scene: {string.Join(", ", MapScenes.Names)}.");
            return 2;
        }
        GameManager.Require(engine).SetGameMode(mode);
        using var host = new DesktopHost(engine, options);
        if (!Start(engine, scene, out var player, out var bots))
        {
            error.WriteLine($"error: '{scene}' holds no match.");
            return 1;
        }

        int frames = options.FrameLimit ?? DefaultFrames;
        host.Split = new FrameSplit();
        int gen0 = GC.CollectionCount(0), gen2 = GC.CollectionCount(2);
        var times = Measure(host, engine, Warmup, frames, options.ScreenshotPath);
        (gen0, gen2) = (GC.CollectionCount(0) - gen0, GC.CollectionCount(2) - gen2);
        int counted = Warmup + frames;
        double step = _stepMs / counted, present = _presentMs / counted, stepKb = _stepBytes / 1024.0 / counted, drawBytes = _drawBytes / (double)frames, world = host.Split.WorldUi / counted, screen = host.Split.ScreenUi / counted;
        // The timed frames' split; the frames measured after them keep theirs apart.
        var split = host.Split;
        host.Split = new FrameSplit();
        // The same match a little later with every interface canvas switched off: what the HUD costs.
        var canvases = engine.Ui.Canvases.ToList();
        foreach (var c in canvases) c.Enabled = false;
        var bare = Measure(host, engine, 0, frames / 3);
        foreach (var c in canvases) c.Enabled = true;
        // Then the match against bare frames (the empty bench scene's: the window cleared, a sky, nothing in
        // it) in turns, so that a machine busy with other work slows both alike.
        var turnsMatch = new List<double>();
        var turnsBare = new List<double>();
        for (int turn = 0; turn < Turns; turn++)
        {
            turnsMatch.AddRange(Measure(host, engine, TurnWarmup, TurnFrames));
            turnsBare.AddRange(MeasureBare(host, TurnWarmup, TurnFrames));
        }
        // Then what each pass shades: counting waits on the rasteriser, so these frames are not timed.
        var fragments = host.Fragments = new FragmentCounter();
        Measure(host, engine, 0, FragmentFrames);
        host.Fragments = null;

        var inv = CultureInfo.InvariantCulture;
        output.WriteLine(string.Format(inv, "bench match {0} ({1}, {2} bots, demo) {3}x{4}, {5} frames after {6} of warm-up",
            scene, mode == GAME_MODE.ALL ? "all-vs-all" : "royale", bots.numOfEnemys, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), frames, Warmup));
        output.WriteLine(string.Format(inv, "match frame: median {0:F2} ms, p99 {1:F2} ms, max {2:F2} ms; {3} kills by the player",
            Benchmark.Percentile(times, 0.5), Benchmark.Percentile(times, 0.99), times.Max(), player.GetEnemiesEliminated()));
        output.WriteLine(string.Format(inv, "mean per frame: engine step {0:F2} ms, world panels {1:F2} ms, screen interface {2:F2} ms", step, world, screen));
        output.WriteLine(string.Format(inv, "mean per frame: collect {0:F2} ms, batch {1:F2} ms, upload+draw {2:F2} ms, particles {3:F2} ms, present {4:F2} ms",
            split.Collect / counted, split.Batch / counted, split.Upload / counted, split.Particles / counted, present));
        output.WriteLine(string.Format(inv, "scene vertices per frame: {0:F0} drawn, {1:F0} moved and uploaded", split.VerticesDrawn / (double)counted, split.VerticesBuilt / (double)counted));
        output.WriteLine(string.Format(inv, "allocated per frame: engine step {0:F1} KiB, drawing {1:F0} B ({2} B over the {3} timed frames)", stepKb, drawBytes, _drawBytes, frames));
        output.WriteLine(string.Format(inv, "without the interface ({0} frames): median {1:F2} ms, p99 {2:F2} ms",
            bare.Count, Benchmark.Percentile(bare, 0.5), Benchmark.Percentile(bare, 0.99)));
        output.WriteLine(string.Format(inv, "resident memory: {0} MiB in the match", ResidentMiB()));
        output.WriteLine(FragmentLine(fragments));
        double turnMedian = Benchmark.Percentile(turnsMatch, 0.5), bareMedian = Benchmark.Percentile(turnsBare, 0.5);
        output.WriteLine(string.Format(inv, "in turns with bare frames ({0} x {1} frames each): match median {2:F2} ms, bare median {3:F2} ms, match / bare {4:F2}x",
            Turns, TurnFrames, turnMedian, bareMedian, turnMedian / Math.Max(bareMedian, 1e-3)));
        output.WriteLine(string.Format(inv, "pacing: p99 / median {0:F2}x, max / median {1:F2}x over the {2} timed frames; {3} collections in them (and their warm-up), {4} of them full",
            Benchmark.Percentile(times, 0.99) / Benchmark.Percentile(times, 0.5), times.Max() / Benchmark.Percentile(times, 0.5), times.Count, gen0, gen2));
        if (options.Matches > 0) return Matches(host, engine, scene, options.Matches, output, error);
        return 0;
    }

    const int Turns = 12, TurnWarmup = 5, TurnFrames = 40;

    /// <summary>Bare frames, the yardstick (<see cref="DesktopHost.DrawBare"/>), shown.</summary>
    static List<double> MeasureBare(DesktopHost host, int warmup, int frames)
    {
        var times = new List<double>(frames);
        var sw = new Stopwatch();
        for (int i = 0; i < warmup + frames; i++)
        {
            sw.Restart();
            Raylib.PollInputEvents();
            host.PresentLast();
            host.DrawBare();
            host.SendFrame();
            sw.Stop();
            if (i >= warmup) times.Add(sw.Elapsed.TotalMilliseconds);
        }
        host.PresentLast();
        return times;
    }

    /// <summary>Frames whose fragments are counted, after the timed ones.</summary>
    public const int FragmentFrames = 60;

    /// <summary>"fragments per pixel: 2.10 in all; sky 0.00, opaque meshes 1.20, ..." over the frames counted.</summary>
    public static string FragmentLine(FragmentCounter f)
    {
        var inv = CultureInfo.InvariantCulture;
        var passes = FragmentCounter.Names.Select((name, i) => string.Format(inv, "{0} {1:F2} / {2:F2}", name, f.PerPixel(i), f.ShadedPerPixel(i)));
        return string.Format(inv, "fragments per pixel ({0} frames), written / shaded: {1:F2} / {2:F2} in all; {3}", f.Frames, f.TotalPerPixel(), f.TotalShadedPerPixel(),
            string.Join(", ", passes));
    }

    static bool Start(GameEngine engine, string scene, out Player player, out EnemyManager bots)
    {
        var loaded = engine.Scenes.LoadSceneNow(scene);
        player = loaded?.FindObjectOfType<Player>(includeInactive: true)!;
        bots = loaded?.FindObjectOfType<EnemyManager>(includeInactive: true)!;
        if (player == null || bots == null) return false;
        if (player.GetComponent<DemoPilot>() == null) player.SceneObject.AddComponent<DemoPilot>();
        return true;
    }

    /// <summary>Match after match in one window, each a fresh load with fresh bots and skins: memory must stay flat.</summary>
    static int Matches(DesktopHost host, GameEngine engine, string scene, int count, TextWriter output, TextWriter error)
    {
        var inv = CultureInfo.InvariantCulture;
        long first = 0, peak = 0, last = 0;
        for (int m = 1; m <= count; m++)
        {
            if (!Start(engine, scene, out _, out _))
            {
                error.WriteLine($"error: '{scene}' holds no match.");
                return 1;
            }
            Measure(host, engine, 0, FramesPerMatch);
            last = ResidentMiB();
            if (m == 1) first = last;
            peak = Math.Max(peak, last);
            output.WriteLine(string.Format(inv, "match {0}: resident {1} MiB, managed heap {2} MiB, {3} batches, {4} textures",
                m, last, GC.GetTotalMemory(false) / 1048576, host.BatchCount, host.Resources.TextureCount));
        }
        output.WriteLine(string.Format(inv, "resident memory over {0} matches: first {1} MiB, last {2} MiB, peak {3} MiB", count, first, last, peak));
        return 0;
    }

    /// <summary>The process's resident set, as the system counts it.</summary>
    public static long ResidentMiB()
    {
        using var self = Process.GetCurrentProcess();
        return self.WorkingSet64 / 1048576;
    }
}
