using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using Gunfray.Core;
using Gunfray.Dev;
using Gunfray.Engine;
using Gunfray.Match;
using Gunfray.Scenes;
using Gunfray.State;

namespace Gunfray.Desktop;

/// <summary>
/// `--bench --scene MAP`: a demo all-vs-all match on that map, HUD and all, drawn uncapped; prints the
/// median and 99th-percentile frame times (one engine step plus drawing and presenting it).
/// </summary>
public static class MatchBench
{
    const int Warmup = 120;
    const int DefaultFrames = 1800;

    static double _stepMs;

    static List<double> Measure(DesktopHost host, GameEngine engine, int warmup, int frames, string? screenshot = null)
    {
        var times = new List<double>(frames);
        var sw = new Stopwatch();
        for (int i = 0; i < warmup + frames; i++)
        {
            sw.Restart();
            engine.Step();
            _stepMs += sw.Elapsed.TotalMilliseconds;
            host.UpdateAudio();
            host.Pictures.Prepare([engine.ActiveScene!], engine.Time.Time);
            Raylib.BeginDrawing();
            host.DrawFrame();
            // One engine step a frame: the same seed draws the same last frame.
            if (screenshot != null && i == warmup + frames - 1) host.WriteScreenshot(screenshot);
            Raylib.EndDrawing();
            sw.Stop();
            if (i >= warmup) times.Add(sw.Elapsed.TotalMilliseconds);
        }
        return times;
    }

    public static int Run(GameEngine engine, CommandLine options, string scene, TextWriter output, TextWriter error)
    {
        if (!MapScenes.Names.Contains(scene))
        {
            error.WriteLine($"error: --bench --scene takes a match scene: {string.Join(", ", MapScenes.Names)}.");
            return 2;
        }
        GameManager.Instance.SetGameMode(GAME_MODE.ALL);
        using var host = new DesktopHost(engine, options);
        Raylib.SetTargetFPS(0);
        var loaded = engine.Scenes.LoadSceneNow(scene);
        var player = loaded?.FindObjectOfType<Player>(includeInactive: true);
        var bots = loaded?.FindObjectOfType<EnemyManager>(includeInactive: true);
        if (player == null || bots == null)
        {
            error.WriteLine($"error: '{scene}' holds no match.");
            return 1;
        }
        if (player.GetComponent<DemoPilot>() == null) player.SceneObject.AddComponent<DemoPilot>();

        int frames = options.FrameLimit ?? DefaultFrames;
        host.Split = new FrameSplit();
        var times = Measure(host, engine, Warmup, frames, options.ScreenshotPath);
        int counted = Warmup + frames;
        double step = _stepMs / counted, world = host.Split.WorldUi / counted, screen = host.Split.ScreenUi / counted;
        // The same match a little later with every interface canvas switched off: what the HUD costs.
        var canvases = engine.Ui.Canvases.ToList();
        foreach (var c in canvases) c.Enabled = false;
        var bare = Measure(host, engine, 0, frames / 3);
        foreach (var c in canvases) c.Enabled = true;

        var inv = CultureInfo.InvariantCulture;
        output.WriteLine(string.Format(inv, "bench match {0} (all-vs-all, {1} bots, demo) {2}x{3}, {4} frames after {5} of warm-up",
            scene, bots.numOfEnemys, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), frames, Warmup));
        output.WriteLine(string.Format(inv, "match frame: median {0:F2} ms, p99 {1:F2} ms, max {2:F2} ms; {3} kills by the player",
            Benchmark.Percentile(times, 0.5), Benchmark.Percentile(times, 0.99), times.Max(), player.GetEnemiesEliminated()));
        output.WriteLine(string.Format(inv, "mean per frame: engine step {0:F2} ms, world panels {1:F2} ms, screen interface {2:F2} ms", step, world, screen));
        output.WriteLine(string.Format(inv, "without the interface ({0} frames): median {1:F2} ms, p99 {2:F2} ms",
            bare.Count, Benchmark.Percentile(bare, 0.5), Benchmark.Percentile(bare, 0.99)));
        return 0;
    }
}
