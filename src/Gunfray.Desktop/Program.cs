using Gunfray.Shell;
using Gunfray.Core;
using Gunfray.Engine;
using Gunfray.Scenes;
using Gunfray.Services;
using Gunfray.Startup;

namespace Gunfray.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        try
        {
            return Run(args, Console.Out, Console.Error);
        }
        catch (NoDisplayException e)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }
    }

    /// <summary>
    /// Runs the program; 0 on success, 2 for a bad command line or a bad data file, 1 when the run failed. A
    /// test may look at the engine the run made through <paramref name="madeEngine"/> (before it is disposed).
    /// </summary>
    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error, Action<GameEngine>? madeEngine = null)
    {
        var match = MatchOptions.Extract(args, out var rest);
        var line = CommandLine.Parse(rest);
        if (line.Help)
        {
            output.WriteLine(CommandLine.Usage.TrimEnd() + Environment.NewLine + MatchOptions.Usage.TrimEnd() + MatchLaunch.Usage + Environment.NewLine + Environment.NewLine + CommandLine.Controls.TrimEnd());
            return 0;
        }
        if (line.Errors.Count > 0 || match.Errors.Count > 0)
        {
            foreach (var e in match.Errors.Concat(line.Errors)) error.WriteLine("error: " + e);
            error.WriteLine("Run with --help for the options.");
            return 2;
        }
        if (line.Version)
        {
            output.WriteLine("Gunfray " + DeviceInfo.VersionOf(typeof(DeviceInfo).Assembly));
            return 0;
        }
        if (line.IconPath != null) return Pictures.AppIcon.Write(line.IconPath, error);
        // Checked before the engine exists, so a wrong name touches nothing (no data folder, no log).
        // Headless runs are for matches: nobody is there to type a name on the start-up screen.
        var scene = line.Scene is { } asked ? SceneCatalog.Find(asked) ?? asked : line.Headless ? HeadlessDefault : SceneCatalog.Default;
        if (!line.Bench && !SceneCatalog.Contains(scene))
        {
            error.WriteLine($"error: scene '{scene}' is not registered. Scenes: {string.Join(", ", SceneCatalog.Names)}.");
            return 2;
        }
        ulong seed = line.Seed ?? CommandLine.FreshSeed();
        if (match.Requested && line.Headless) return match.Run(scene, seed, line.DataDirectory, output, error, line.Verbose);
        using var engine = GameStart.Engine(new StartOptions
        {
            Seed = seed,
            DataDirectory = DataFolder.Resolve(line.DataDirectory),
            Headless = line.Headless,
            Verbose = line.Verbose,
        });
        madeEngine?.Invoke(engine);
        try
        {
            int code = RunEngine(engine, line, match, scene, output, error);
            return engine.DataError != null ? 2 : code;
        }
        catch (DataFileException e)
        {
            // The engine's log says it, on the console too: one line, the trace in the log file only.
            engine.ReportDataError(e);
            return 2;
        }
    }

    static int RunEngine(GameEngine engine, CommandLine line, MatchOptions match, string scene, TextWriter output, TextWriter error)
    {
        // Asked for on the command line: the backend controller takes this one instead of choosing its own.
        if (line.Backend != null) engine.Services.Set<IBackendSdk>(BackendSdks.Create(engine, line.Backend, null));
        if (line.MatchSeconds is { } seconds) engine.Services.Set(new Gunfray.Match.MatchLength(seconds));
        if (line.EditorAds) engine.Services.Set(new Gunfray.Shell.AdNetworkOptions { UseEditorAdapter = true });
        if (!line.Match.Prepare(engine, scene, error)) return 2;
        if (line.Bench && line.Scene != null) return MatchBench.Run(engine, line, match.Mode ?? GAME_MODE.ALL, scene, output, error);
        if (line.Bench) return Benchmark.Run(engine, line, output);
        if (line.Headless) return RunHeadless(engine, line, scene, error);
        if (match.Requested && match.Prepare(engine, scene, error) is int bad && bad != 0) return bad;
        using var host = new DesktopHost(engine, line);
        LogSeed(engine, engine.Options.Seed);
        if (engine.Scenes.LoadSceneNow(scene) == null)
        {
            error.WriteLine($"error: scene '{scene}' could not be loaded.");
            return 1;
        }
        return host.Run();
    }

    static void LogSeed(GameEngine engine, ulong seed) => engine.Log.Info($"Seed {seed}: --seed {seed} plays the same match again.");

    const string HeadlessDefault = "MapDay";

    static int RunHeadless(GameEngine engine, CommandLine line, string scene, TextWriter error)
    {
        LogSeed(engine, engine.Options.Seed);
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
