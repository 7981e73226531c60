using Gunfray.Core;
using Gunfray.Engine;
using Gunfray.State;

namespace Gunfray.Startup;

/// <summary>
/// The one way a run starts: the desktop, the headless runner, the picture studio, the benches and the
/// test fixtures all build their engine, its clips, its scene catalogue and its game state here.
/// </summary>
public static class GameStart
{
    public static EngineOptions EngineOptions(StartOptions start) => new()
    {
        Seed = start.Seed,
        DataDirectory = start.DataDirectory,
        ResourceDirectory = start.ResourceDirectory ?? Path.Combine(AppContext.BaseDirectory, "data"),
        Clock = start.Clock ?? TimeProvider.System,
        Headless = start.Headless,
        LogToConsole = start.LogToConsole,
#if DEBUG
        Verbose = true,
#else
        Verbose = start.Verbose,
#endif
        ThrowComponentErrors = start.ThrowComponentErrors,
    };

    /// <summary>A new engine: silent sound that knows every clip's name and length, and the scenes.</summary>
    public static GameEngine Engine(StartOptions start)
    {
        var engine = new GameEngine(EngineOptions(start));
        var silent = new SilentAudioOutput();
        foreach (var (name, seconds) in ClipIds.AllNames()) silent.SetClipLength(name, seconds);
        engine.Audio = silent;
        if (start.RegisterScenes) SceneCatalog.RegisterAll(engine);
        return engine;
    }

    /// <summary>
    /// The engine's game state, made in the persistent scene when there is none yet; null (and the reason
    /// in the log) when it could not start.
    /// </summary>
    public static GameManager? GameState(GameEngine engine) => GameManager.StartIn(engine);
}
