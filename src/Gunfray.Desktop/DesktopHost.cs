using System.Diagnostics;
using System.Numerics;
using Gunfray.Desktop.Drawing;
using Gunfray.Desktop.Input;
using Gunfray.Desktop.Pictures;
using Gunfray.Desktop.Sound;
using Gunfray.Engine;
using Raylib_cs;

namespace Gunfray.Desktop;

/// <summary>
/// The window: runs the engine's fixed 1/60 s frames as the wall clock owes them (never more than a few
/// per drawn frame, so a stall does not snowball), feeds input, plays sound and draws the active and
/// persistent scenes with the interface over them.
/// </summary>
public sealed class DesktopHost : IDisposable
{
    /// <summary>Most engine frames run for one drawn frame; time beyond that is dropped.</summary>
    public const int MaxCatchUpFrames = 4;

    /// <summary>Below this the HUD's corners run into each other.</summary>
    public const int MinWidth = 800, MinHeight = 600;

    readonly GameEngine _engine;
    readonly CommandLine _options;
    readonly PictureStudio _studio;
    RaylibAudioOutput? _audio;

    public DesktopHost(GameEngine engine, CommandLine options)
    {
        _engine = engine;
        _options = options;
        if (!DisplayProbe.Available()) throw new NoDisplayException();
        // Quiet while the window opens: a failing windowing library says so in several lines.
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(Math.Max(MinWidth, options.Width), Math.Max(MinHeight, options.Height), "Gunfray");
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!Raylib.IsWindowReady()) throw new NoDisplayException();
        Raylib.SetWindowMinSize(MinWidth, MinHeight);
        Raylib.SetExitKey(KeyboardKey.Null);
        // Borderless full screen, as F11 does: no video mode change, so alt-tab and screenshots behave.
        if (options.Fullscreen) Raylib.ToggleBorderlessWindowed();
        Resources = new DrawResources(engine.Log);
        Scene3D = new SceneRenderer(Resources);
        Fonts = new FontSet(engine.Log);
        Pictures = new PictureLibrary(Resources, Scene3D, Fonts, engine.Log);
        _studio = new PictureStudio(engine);
        Pictures.SceneProvider = _studio.SceneRoots;
        Pictures.SkinProvider = _studio.SkinRoots;
        Pictures.Release = _studio.Release;
        Input = new DesktopInput(engine);
        Ui = new UiDrawer(engine, Resources, Fonts, Pictures);
        engine.Services.Set<Gunfray.Services.IVibrationService>(new GamepadRumble());
        _audio = RaylibAudioOutput.TryOpen(engine.Log);
        if (_audio != null) engine.Audio = _audio;
    }

    /// <summary>Where the drawing time goes, shared with the scene renderer; replace it to start a new measurement.</summary>
    public FrameSplit Split
    {
        get => Scene3D.Split;
        set => Scene3D.Split = value;
    }

    public DrawResources Resources { get; }

    public SceneRenderer Scene3D { get; }

    public FontSet Fonts { get; }

    public PictureLibrary Pictures { get; }

    public DesktopInput Input { get; }

    public UiDrawer Ui { get; }

    public bool AudioAvailable => _audio != null;

    /// <summary>Once a drawn frame, for loops that draw frames themselves: keeps the tunes streaming.</summary>
    public void UpdateAudio() => _audio?.Update();

    /// <summary>Runs until the window closes, the game quits or the frame limit is reached.</summary>
    public int Run()
    {
        Raylib.SetTargetFPS(Math.Max(1, _engine.Time.TargetFrameRate));
        var clock = Stopwatch.StartNew();
        double owed = GameTime.FixedStep; // the first drawn frame shows a stepped world
        double last = 0;
        int drawn = 0;
        while (!Raylib.WindowShouldClose() && !_engine.QuitRequested)
        {
            double now = clock.Elapsed.TotalSeconds;
            owed += now - last;
            last = now;
            KeepMinimumSize();
            Input.Poll(Scene3D);
            HandleHostKeys();
            int steps = 0;
            while (owed >= GameTime.FixedStep && steps < MaxCatchUpFrames)
            {
                _engine.Step();
                owed -= GameTime.FixedStep;
                steps++;
            }
            if (owed > GameTime.FixedStep * MaxCatchUpFrames) owed = GameTime.FixedStep;
            UpdateAudio();
            if (_engine.Time.TargetFrameRate > 0) Raylib.SetTargetFPS(_engine.Time.TargetFrameRate);
            drawn++;
            bool lastFrame = _options.FrameLimit.HasValue && drawn >= _options.FrameLimit.Value;
            PreparePictures();
            Raylib.BeginDrawing();
            DrawFrame();
            if (_overlay) DrawOverlay(steps);
            if (lastFrame && _options.ScreenshotPath != null) WriteScreenshot(_options.ScreenshotPath);
            if (_pendingScreenshot != null)
            {
                WriteScreenshot(_pendingScreenshot);
                _pendingScreenshot = null;
            }
            Raylib.EndDrawing();
            if (drawn == 1) LogStartUp();
            if (lastFrame) break;
        }
        return 0;
    }

    string? _pendingScreenshot;

    void LogStartUp()
    {
        using var self = Process.GetCurrentProcess();
        double ms = (DateTime.Now - self.StartTime).TotalMilliseconds;
        _engine.Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"First frame drawn {ms:0} ms after the process started."));
    }

    // A window manager holds the window to its minimum size; without one, the window is put back.
    static void KeepMinimumSize()
    {
        if (Raylib.IsWindowFullscreen() || Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) return;
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        if (w < MinWidth || h < MinHeight) Raylib.SetWindowSize(Math.Max(w, MinWidth), Math.Max(h, MinHeight));
    }

    bool _overlay;
    double _frameMs;

    void HandleHostKeys()
    {
        if (Raylib.IsKeyPressed(KeyboardKey.F3)) _overlay = !_overlay;
        if (Raylib.IsKeyPressed(KeyboardKey.F11)) Raylib.ToggleBorderlessWindowed();
        if (Raylib.IsKeyPressed(KeyboardKey.F12))
        {
            var stamp = _engine.Clock.GetLocalNow().ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
            _pendingScreenshot = Path.Combine(_engine.Options.DataDirectory, $"screenshot-{stamp}.png");
        }
    }

    /// <summary>
    /// Before a frame is drawn: lays out the interface and makes the pictures it needs, leaving out the
    /// live pictures that a panel over them hides this frame.
    /// </summary>
    public void PreparePictures()
    {
        Ui.Plan(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        Pictures.Prepare(ActiveScenes(), _engine.Time.Time, Ui.HiddenLivePictures);
    }

    /// <summary>Draws the scenes and the interface into the current target.</summary>
    public void DrawFrame()
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        var scenes = ActiveScenes();
        var (view, lighting) = SceneRenderer.FindViewAndLighting(scenes);
        long sw = Stopwatch.GetTimestamp();
        // A menu's opaque backdrop hides the scene: its meshes, shadows and labels would be rasterised for nothing.
        if (Ui.CoversWindow(w, h)) Raylib.ClearBackground(Color.Black);
        else
        {
            Scene3D.Draw(Roots(scenes), view, lighting, _engine.Time.Time, w, h);
            sw = Stopwatch.GetTimestamp();
            Ui.DrawWorldCanvases(Scene3D);
            Rlgl.DrawRenderBatchActive();
        }
        Split.WorldUi += Stopwatch.GetElapsedTime(sw).TotalMilliseconds;
        sw = Stopwatch.GetTimestamp();
        Ui.DrawScreen(w, h);
        Rlgl.DrawRenderBatchActive();
        Split.ScreenUi += Stopwatch.GetElapsedTime(sw).TotalMilliseconds;
        Resources.EndFrame();
    }

    /// <summary>F3: frame time, engine frames run for this drawn frame, meshes drawn, the scene; bottom left, clear of the HUD's bars.</summary>
    void DrawOverlay(int steps)
    {
        _frameMs = _frameMs * 0.9 + Raylib.GetFrameTime() * 1000.0 * 0.1;
        var text = string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"{_frameMs:F1} ms  {Raylib.GetFPS()} fps  steps {steps}  meshes {Scene3D.LastMeshCount}  {_engine.ActiveScene?.Name}");
        var size = Fonts.Measure(text, 20, false);
        int top = Raylib.GetScreenHeight() - 38;
        Raylib.DrawRectangle(8, top, (int)size.X + 16, 30, new Color(0, 0, 0, 160));
        Fonts.Draw(text, new Vector2(16, top + 4), 20, false, Color.White);
    }

    readonly List<Scene> _scenes = new(2);
    readonly List<SceneObject> _roots = new();

    // Both lists are the host's own and filled anew each frame, so drawing a frame makes no garbage.
    List<Scene> ActiveScenes()
    {
        _scenes.Clear();
        if (_engine.ActiveScene != null) _scenes.Add(_engine.ActiveScene);
        _scenes.Add(_engine.PersistentScene);
        return _scenes;
    }

    List<SceneObject> Roots(List<Scene> scenes)
    {
        _roots.Clear();
        foreach (var s in scenes) _roots.AddRange(s.Roots);
        return _roots;
    }

    /// <summary>Writes what has been drawn so far in this frame as a PNG.</summary>
    public void WriteScreenshot(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            Rlgl.DrawRenderBatchActive();
            var img = Raylib.LoadImageFromScreen();
            bool ok = Raylib.ExportImage(img, full);
            Raylib.UnloadImage(img);
            if (ok) _engine.Log.Info($"Screenshot written to {full}");
            else _engine.Log.Error($"Screenshot could not be written to {full}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            _engine.Log.Error($"Screenshot could not be written to {path}: {e.Message}");
        }
    }

    public void Dispose()
    {
        if (_audio != null)
        {
            _engine.Audio = new SilentAudioOutput();
            _audio.Dispose();
            _audio = null;
        }
        Pictures.Dispose();
        _studio.Dispose();
        Fonts.Dispose();
        Resources.Dispose();
        Raylib.CloseWindow();
    }
}
