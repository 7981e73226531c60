using System.Numerics;
using Gunfray.Engine;
using Gunfray.Startup;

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
        Engine = GameStart.Engine(new StartOptions
        {
            Seed = seed,
            DataDirectory = DataDirectory,
            Clock = Clock,
            LogToConsole = false,
            ThrowComponentErrors = true,
            RegisterScenes = false,
        });
        // Tests never launch the system's browser: addresses the game opens are recorded instead.
        Engine.Device.UrlOpener = url =>
        {
            OpenedUrls.Add(url);
            return true;
        };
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

    public InputState Input => Engine.Input;

    /// <summary>Addresses the game asked to open, in order.</summary>
    public List<string> OpenedUrls { get; } = new();

    /// <summary>A screen point in reference pixels (origin lower-left, Y up) as a window pixel.</summary>
    public Vector2 ToWindow(Vector2 screen)
    {
        var a = Engine.Ui.WindowToReference(Vector2.Zero);
        var b = Engine.Ui.WindowToReference(Vector2.One);
        float sf = 1f / (b.X - a.X);
        return new Vector2(screen.X * sf, Input.WindowHeight - screen.Y * sf);
    }

    /// <summary>Moves the pointer to a screen point (reference pixels), presses, and steps a frame.</summary>
    public void PointerDown(Vector2 screen)
    {
        Input.SetPointerPosition(ToWindow(screen));
        Input.SetPointerButton(true);
        Step();
    }

    /// <summary>Moves the pointer (held or not) and steps a frame.</summary>
    public void PointerMove(Vector2 screen)
    {
        Input.SetPointerPosition(ToWindow(screen));
        Step();
    }

    /// <summary>Moves the pointer, releases, and steps a frame.</summary>
    public void PointerUp(Vector2 screen)
    {
        Input.SetPointerPosition(ToWindow(screen));
        Input.SetPointerButton(false);
        Step();
    }

    /// <summary>Press at one point, move in even steps (a frame each) to another, release there.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 5)
    {
        PointerDown(from);
        for (int i = 1; i <= steps; i++) PointerMove(Vector2.Lerp(from, to, i / (float)steps));
        PointerUp(to);
    }

    public void Click(Vector2 screen)
    {
        PointerDown(screen);
        PointerUp(screen);
    }

    /// <summary>Presses a key for one frame; its release shows in the next frame stepped.</summary>
    public void PressKey(Key key)
    {
        Input.PressKey(key);
        Step();
        Input.ReleaseKey(key);
    }

    /// <summary>Types text and steps a frame.</summary>
    public void Type(string text)
    {
        Input.TypeText(text);
        Step();
    }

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
