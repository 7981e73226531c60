using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using Gunfray.Dev;
using Gunfray.Engine;
using Gunfray.Core;
using Gunfray.Menus;
using Gunfray.Scenes;
using Gunfray.Startup;

namespace Gunfray.Desktop;

/// <summary>
/// `--bench`: draws 600 frames of the busy benchmark scene and 600 of an empty one, uncapped, and prints
/// the median and 99th-percentile frame times of both and their ratio; `--screenshot` keeps the busy scene's
/// last frame. A frame is one turn of the window's loop: an engine step, showing the frame before and
/// drawing this one.
/// </summary>
public static class Benchmark
{
    public const int Frames = 600;
    const int Warmup = 60;

    public static int Run(GameEngine engine, CommandLine options, TextWriter output)
    {
        using var host = new DesktopHost(engine, options);
        bool split = Environment.GetEnvironmentVariable("GUNFRAY_BENCH_SPLIT") == "1";
        var busy = Measure(host, engine, BenchScene.Name, split ? output : null, out int meshes, options.ScreenshotPath);
        var empty = Measure(host, engine, BenchScene.EmptyName, split ? output : null, out _, null);
        var inv = CultureInfo.InvariantCulture;
        double bm = Percentile(busy, 0.5), bp = Percentile(busy, 0.99), em = Percentile(empty, 0.5), ep = Percentile(empty, 0.99);
        output.WriteLine(string.Format(inv, "bench {0}x{1}, {2} frames each, {3} meshes in the busy scene",
            Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), Frames, meshes));
        output.WriteLine(string.Format(inv, "busy  frame: median {0:F2} ms, p99 {1:F2} ms", bm, bp));
        output.WriteLine(string.Format(inv, "empty frame: median {0:F2} ms, p99 {1:F2} ms", em, ep));
        output.WriteLine(string.Format(inv, "ratio busy/empty: median {0:F2}x, p99 {1:F2}x", bm / Math.Max(em, 1e-3), bp / Math.Max(ep, 1e-3)));
        return 0;
    }

    /// <summary>`--bench --scene NAME` for a scene that is not a match (a menu, the home screen): its frames and the memory held.</summary>
    public static int RunScene(GameEngine engine, CommandLine options, string scene, TextWriter output)
    {
        // A new player's home screen is its tutorial: time a returning player's. The progress lives in this
        // run's memory only; a scene run neither loads nor saves the saved one.
        var player = GameStart.GameState(engine)?.GetPlayerData();
        if (player != null && player.GetExperience() == 0) player.AddExperience(ReturningExperience);
        using var host = new DesktopHost(engine, options);
        bool split = Environment.GetEnvironmentVariable("GUNFRAY_BENCH_SPLIT") == "1";
        var times = Measure(host, engine, scene, split ? output : null, out int meshes, options.ScreenshotPath, options.FrameLimit ?? Frames);
        var inv = CultureInfo.InvariantCulture;
        output.WriteLine(string.Format(inv, "bench scene {0} {1}x{2}, {3} frames, {4} meshes", scene, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), times.Count, meshes));
        output.WriteLine("timed: " + Timed(engine, player));
        output.WriteLine(string.Format(inv, "scene frame: median {0:F2} ms, p99 {1:F2} ms", Percentile(times, 0.5), Percentile(times, 0.99)));
        output.WriteLine(string.Format(inv, "resident memory: {0} MiB in the scene", MatchBench.ResidentMiB()));
        return 0;
    }

    /// <summary>Experience the scene bench's player has: a few matches played, the tutorial seen.</summary>
    public const int ReturningExperience = 300;

    /// <summary>What a scene bench drew: whose progress, and the panels open over the screen at its end.</summary>
    static string Timed(GameEngine engine, PlayerData? player)
    {
        var panels = new[] { engine.ActiveScene, engine.PersistentScene }
            .SelectMany(s => s?.Roots ?? [])
            .SelectMany(r => r.GetComponentsInChildren<OpenClipOnEnable>())
            .Select(p => p.SceneObject.Name)
            .ToList();
        string who = player == null ? "no game state" : $"a returning player ({player.GetExperience()} XP, the tutorial seen)";
        return who + ", " + (panels.Count == 0 ? "no panel open" : "open: " + string.Join(", ", panels));
    }

    /// <summary>Times the frames of a scene; with <paramref name="split"/>, writes there where they went.</summary>
    static List<double> Measure(DesktopHost host, GameEngine engine, string scene, TextWriter? split, out int meshes, string? screenshot, int frames = Frames)
    {
        engine.Scenes.LoadSceneNow(scene);
        var times = new List<double>(frames);
        var sw = new Stopwatch();
        meshes = 0;
        double tStep = 0, tPlan = 0, tDraw = 0, tEnd = 0;
        long allocatedBefore = 0;
        int gen0 = 0, gen1 = 0, gen2 = 0;
        for (int i = 0; i < Warmup + frames; i++)
        {
            if (i == Warmup)
            {
                // Only the measured frames count: a fresh split, and the collections from here on.
                host.Split = new FrameSplit();
                allocatedBefore = GC.GetTotalAllocatedBytes();
                (gen0, gen1, gen2) = (GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2));
            }
            sw.Restart();
            Raylib.PollInputEvents();
            host.FollowWindowSize();
            engine.Step();
            double a = sw.Elapsed.TotalMilliseconds;
            host.PlanFrame();
            double planned = sw.Elapsed.TotalMilliseconds;
            host.PresentLast();
            double shown = sw.Elapsed.TotalMilliseconds;
            host.DrawFrame();
            // The engine steps a fixed time per frame, so with the same seed this picture is always the same.
            if (screenshot != null && i == Warmup + frames - 1) host.WriteScreenshot(screenshot);
            host.SendFrame();
            sw.Stop();
            if (i >= Warmup)
            {
                tStep += a;
                tPlan += planned - a;
                tEnd += shown - planned;
                tDraw += sw.Elapsed.TotalMilliseconds - shown;
                times.Add(sw.Elapsed.TotalMilliseconds);
            }
            meshes = host.Scene3D.LastMeshCount;
        }
        host.PresentLast();
        if (split != null)
        {
            var p = host.Split;
            var inv = CultureInfo.InvariantCulture;
            split.WriteLine(string.Format(inv, "{0}: collections gen0 {1} gen1 {2} gen2 {3}, allocated {4} MiB", scene,
                GC.CollectionCount(0) - gen0, GC.CollectionCount(1) - gen1, GC.CollectionCount(2) - gen2,
                (GC.GetTotalAllocatedBytes() - allocatedBefore) / 1048576));
            split.WriteLine(string.Format(inv,
                "{0}: step {1:F2} ms, plan {11:F2} ms, present {3:F2} ms, draw (live pictures included) {2:F2} ms; collect {4:F2} batch {5:F2} upload+draw {6:F2} particles {7:F2} worldUi {8:F2} screenUi {9:F2}; {10} meshes out of sight",
                scene, tStep / frames, tDraw / frames, tEnd / frames, p.Collect / frames, p.Batch / frames, p.Upload / frames,
                p.Particles / frames, p.WorldUi / frames, p.ScreenUi / frames, host.Scene3D.LastMeshesCulled, tPlan / frames));
        }
        return times;
    }

    public static double Percentile(List<double> values, double p)
    {
        var sorted = values.OrderBy(v => v).ToList();
        if (sorted.Count == 0) return 0;
        int i = Math.Clamp((int)Math.Ceiling(p * sorted.Count) - 1, 0, sorted.Count - 1);
        return sorted[i];
    }
}
