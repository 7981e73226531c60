using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using Gunfray.Dev;
using Gunfray.Engine;
using Gunfray.Scenes;

namespace Gunfray.Desktop;

/// <summary>
/// `--bench`: draws 600 frames of the busy benchmark scene and 600 of an empty one, uncapped, and prints
/// the median and 99th-percentile frame times of both and their ratio. A frame is one engine step plus
/// drawing and presenting it.
/// </summary>
public static class Benchmark
{
    public const int Frames = 600;
    const int Warmup = 60;

    public static int Run(GameEngine engine, CommandLine options, TextWriter output)
    {
        using var host = new DesktopHost(engine, options);
        Raylib.SetTargetFPS(0);
        var busy = Measure(host, engine, BenchScene.Name, out int meshes);
        var empty = Measure(host, engine, BenchScene.EmptyName, out _);
        var inv = CultureInfo.InvariantCulture;
        double bm = Percentile(busy, 0.5), bp = Percentile(busy, 0.99), em = Percentile(empty, 0.5), ep = Percentile(empty, 0.99);
        output.WriteLine(string.Format(inv, "bench {0}x{1}, {2} frames each, {3} meshes in the busy scene",
            Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), Frames, meshes));
        output.WriteLine(string.Format(inv, "busy  frame: median {0:F2} ms, p99 {1:F2} ms", bm, bp));
        output.WriteLine(string.Format(inv, "empty frame: median {0:F2} ms, p99 {1:F2} ms", em, ep));
        output.WriteLine(string.Format(inv, "ratio busy/empty: median {0:F2}x, p99 {1:F2}x", bm / Math.Max(em, 1e-3), bp / Math.Max(ep, 1e-3)));
        return 0;
    }

    static List<double> Measure(DesktopHost host, GameEngine engine, string scene, out int meshes)
    {
        engine.Scenes.LoadSceneNow(scene);
        var times = new List<double>(Frames);
        var sw = new Stopwatch();
        meshes = 0;
        double tStep = 0, tDraw = 0, tEnd = 0;
        for (int i = 0; i < Warmup + Frames; i++)
        {
            sw.Restart();
            engine.Step();
            double a = sw.Elapsed.TotalMilliseconds;
            host.Pictures.Prepare([engine.ActiveScene!], engine.Time.Time);
            Raylib.BeginDrawing();
            host.DrawFrame();
            Rlgl.DrawRenderBatchActive();
            double b = sw.Elapsed.TotalMilliseconds;
            Raylib.EndDrawing();
            sw.Stop();
            if (i >= Warmup) { tStep += a; tDraw += b - a; tEnd += sw.Elapsed.TotalMilliseconds - b; }
            if (i >= Warmup) times.Add(sw.Elapsed.TotalMilliseconds);
            meshes = host.Scene3D.LastMeshCount;
        }
        if (Environment.GetEnvironmentVariable("GUNFRAY_BENCH_SPLIT") == "1")
            Console.Out.WriteLine($"{scene}: collections gen0 {GC.CollectionCount(0)} gen1 {GC.CollectionCount(1)} gen2 {GC.CollectionCount(2)}, allocated {GC.GetTotalAllocatedBytes() / 1048576} MiB");
        if (Environment.GetEnvironmentVariable("GUNFRAY_BENCH_SPLIT") == "1")
            Console.Out.WriteLine($"{scene}: step {tStep / Frames:F2} ms, draw {tDraw / Frames:F2} ms, present {tEnd / Frames:F2} ms; collect {Drawing.SceneRenderer.ProfCollect / (Frames + Warmup):F2} batch {Drawing.SceneRenderer.ProfBatch / (Frames + Warmup):F2} upload+draw {Drawing.SceneRenderer.ProfUpload / (Frames + Warmup):F2} particles {Drawing.SceneRenderer.ProfParticles / (Frames + Warmup):F2} worldUi {DesktopHost.ProfWorldUi / (Frames + Warmup):F2} screenUi {DesktopHost.ProfScreenUi / (Frames + Warmup):F2}; {host.Scene3D.LastMeshesCulled} meshes out of sight");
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
