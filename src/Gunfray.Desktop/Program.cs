using Gunfray.Engine;
using Gunfray.Frame;
using Gunfray.Scenes;
using Gunfray.Services;

namespace Gunfray.Desktop;

public static class Program
{
    public static int Main(string[] args) => Run(args, Console.Out, Console.Error);

    /// <summary>Runs the program; 0 on success, 2 for a bad command line, 1 when the run failed.</summary>
    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        var match = MatchOptions.Extract(args, out var rest);
        var line = CommandLine.Parse(rest);
        if (line.Help)
        {
            output.WriteLine(CommandLine.Usage.TrimEnd() + Environment.NewLine + MatchOptions.Usage.TrimEnd() + MatchLaunch.Usage);
            return 0;
        }
        if (line.Errors.Count > 0 || match.Errors.Count > 0)
        {
            foreach (var e in match.Errors.Concat(line.Errors)) error.WriteLine("error: " + e);
            error.WriteLine("Run with --help for the options.");
            return 2;
        }
        // Checked before the engine exists, so a wrong name touches nothing (no data folder, no log).
        var scene = line.Scene ?? SceneCatalog.Default;
        if (!line.Bench && !SceneCatalog.Contains(scene))
        {
            error.WriteLine($"error: scene '{scene}' is not registered. Scenes: {string.Join(", ", SceneCatalog.Names)}.");
            return 2;
        }
        if (match.Requested && line.Headless) return match.Run(scene, line.Seed, line.DataDirectory, output, error);
        using var engine = new GameEngine(new EngineOptions
        {
            Seed = line.Seed,
            DataDirectory = DataFolder.Resolve(line.DataDirectory),
            Headless = line.Headless,
        });
        var silent = new SilentAudioOutput();
        foreach (var (name, seconds) in ClipIds.AllNames()) silent.SetClipLength(name, seconds);
        engine.Audio = silent;
        // Asked for on the command line: the backend controller takes this one instead of choosing its own.
        if (line.Backend != null) engine.Services.Set<IBackendSdk>(BackendSdks.Create(engine, line.Backend, null));
        SceneCatalog.RegisterAll(engine);
        if (!line.Match.Prepare(engine, scene, error)) return 2;
        if (line.Bench && line.Scene != null) return MatchBench.Run(engine, line, line.Scene, output, error);
        if (line.Bench) return Benchmark.Run(engine, line, output);
        if (line.Headless) return RunHeadless(engine, line, scene, error);
        if (match.Requested && match.Prepare(engine, scene, error) is int bad && bad != 0) return bad;
        using var host = new DesktopHost(engine, line);
        if (engine.Scenes.LoadSceneNow(scene) == null)
        {
            error.WriteLine($"error: scene '{scene}' could not be loaded.");
            return 1;
        }
        return host.Run();
    }

    static int RunHeadless(GameEngine engine, CommandLine line, string scene, TextWriter error)
    {
        if (engine.Scenes.LoadSceneNow(scene) == null)
        {
            error.WriteLine($"error: scene '{scene}' could not be loaded.");
            return 1;
        }
        engine.Step(line.Frames);
        engine.Log.Info($"Ran {engine.Time.FrameCount} frames of '{scene}' headless.");
        return 0;
    }
}
