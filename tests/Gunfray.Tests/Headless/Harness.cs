using Gunfray.Engine;

namespace Gunfray.Tests.Headless;

/// <summary>
/// A headless engine for tests: a throw-away data folder, a manual wall clock, component errors thrown,
/// and helpers to build a scene and step frames.
/// </summary>
public sealed class Harness : IDisposable
{
    public Harness(ulong seed = 1, string? dataDirectory = null)
    {
        DataDirectory = dataDirectory ?? Path.Combine(Path.GetTempPath(), "gunfray-test-" + Guid.NewGuid().ToString("N"));
        OwnsDataDirectory = dataDirectory == null;
        Engine = new GameEngine(new EngineOptions
        {
            Seed = seed,
            DataDirectory = DataDirectory,
            Clock = Clock,
            LogToConsole = false,
            ThrowComponentErrors = true,
        });
    }

    public GameEngine Engine { get; }

    public ManualClock Clock { get; } = new();

    public string DataDirectory { get; }

    bool OwnsDataDirectory { get; }

    public Scene Scene => Engine.ActiveScene ?? throw new InvalidOperationException("No scene is loaded.");

    /// <summary>Registers a scene built by the given function and activates it now.</summary>
    public Scene Load(Action<Scene> build, string name = "Test")
    {
        if (Engine.Scenes.IndexOf(name) < 0) Engine.Scenes.Register(name, build);
        return Engine.Scenes.LoadSceneNow(name)!;
    }

    public void Step(int frames = 1) => Engine.Step(frames);

    /// <summary>Steps whole frames covering this many seconds of real (unscaled) time.</summary>
    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / GameTime.FixedStep - 1e-3f));

    public float TimeScale
    {
        get => Engine.Time.TimeScale;
        set => Engine.Time.TimeScale = value;
    }

    public void AdvanceClock(TimeSpan by) => Clock.Advance(by);

    public void Dispose()
    {
        Engine.Dispose();
        if (OwnsDataDirectory && Directory.Exists(DataDirectory))
        {
            try { Directory.Delete(DataDirectory, recursive: true); }
            catch (IOException) { }
        }
    }
}
