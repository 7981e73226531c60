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

    readonly LayoutLog? _layoutLog;

    public DesktopHost(GameEngine engine, CommandLine options)
    {
        _engine = engine;
        _options = options;
        if (!DisplayProbe.Available()) throw new NoDisplayException();
        // Quiet while the window opens: a failing windowing library says so in several lines.
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        // A benchmark draws at the size it is told, as it always has: the player's display settings stay out of it.
        _display = options.Bench ? new DisplaySettings { VSync = false } : DisplaySettings.Of(engine);
        bool remembered = !options.Bench && !options.SizeGiven;
        int width = remembered ? _display.Width : options.Width, height = remembered ? _display.Height : options.Height;
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(Math.Max(MinWidth, width), Math.Max(MinHeight, height), "Gunfray");
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!Raylib.IsWindowReady()) throw new NoDisplayException();
        Raylib.SetWindowMinSize(MinWidth, MinHeight);
        Raylib.SetExitKey(KeyboardKey.Null);
        _keepWindow = remembered && !options.Fullscreen;
        if (remembered && _display.X != DisplaySettings.Unplaced && _display.Y != DisplaySettings.Unplaced) Raylib.SetWindowPosition(_display.X, _display.Y);
        _settingsMode = _display.Mode;
        // --fullscreen is borderless, as F11 is: no video mode change, so alt-tab and screenshots behave.
        if (options.Fullscreen) SetWindowMode(WindowMode.Borderless, quiet: true);
        else if (!options.Bench) SetWindowMode(_display.Mode, quiet: true);
        LogWindowMode();
        if (!options.Bench)
        {
            Accessibility.Of(engine);
            ApplyDisplay();
            _display.Changed += OnDisplayChanged;
        }
        Resources = new DrawResources(engine.Log);
        Scene3D = new SceneRenderer(Resources);
        Fonts = new FontSet(engine.Log);
        // The live pictures have a renderer of their own: the window's frame is collected before they are drawn.
        _pictureRenderer = new SceneRenderer(Resources);
        Pictures = new PictureLibrary(Resources, _pictureRenderer, Fonts, engine.Log);
        _studio = new PictureStudio(engine);
        Pictures.SceneProvider = _studio.SceneRoots;
        Pictures.SkinProvider = _studio.SkinRoots;
        Pictures.Release = _studio.Release;
        Input = new DesktopInput(engine);
        if (!MouseButtonEvents.Install(out var why)) engine.Log.Debug($"Quick taps are read from the button's state alone: {why}.");
        Ui = new UiDrawer(engine, Resources, Fonts, Pictures);
        if (options.LogLayout) _layoutLog = new LayoutLog(engine);
        engine.Services.Set<Gunfray.Services.IVibrationService>(new GamepadRumble());
        _audio = RaylibAudioOutput.TryOpen(engine.Log);
        if (_audio != null) engine.Audio = _audio;
    }

    readonly DisplaySettings _display;
    WindowMode _settingsMode;

    // The remembered size and place are written back on the way out, unless this run was given its own.
    bool _keepWindow;

    // A benchmark's keys change this run only; a player's are kept.
    void CommitDisplay()
    {
        if (_options.Bench) OnDisplayChanged();
        else _display.Commit(_engine.Preferences);
    }

    void OnDisplayChanged()
    {
        if (_display.Mode != _settingsMode)
        {
            _settingsMode = _display.Mode;
            SetWindowMode(_display.Mode);
        }
        ApplyDisplay();
    }

    /// <summary>Vertical sync, the frame-time read-out and the HUD's scale, as the settings say.</summary>
    void ApplyDisplay()
    {
        if (_display.VSync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
        else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        _overlay = _display.FrameTimes;
        _engine.Ui.InterfaceScale = _display.InterfaceScale / 100f;
    }

    /// <summary>The window's mode now. Kept here: the windowing library can forget its fullscreen flag once the screen takes the window.</summary>
    public WindowMode CurrentWindowMode { get; private set; }

    /// <summary>Goes windowed, fullscreen (the monitor's own size) or borderless; a windowed window keeps its size to come back to.</summary>
    void SetWindowMode(WindowMode mode, bool quiet = false)
    {
        var current = CurrentWindowMode;
        if (current == mode) return;
        if (current == WindowMode.Windowed) RememberWindow();
        else if (current == WindowMode.Fullscreen) Raylib.ToggleFullscreen();
        else Raylib.ToggleBorderlessWindowed();
        if (mode == WindowMode.Fullscreen)
        {
            int monitor = Raylib.GetCurrentMonitor();
            Raylib.SetWindowSize(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
            Raylib.ToggleFullscreen();
        }
        else if (mode == WindowMode.Borderless) Raylib.ToggleBorderlessWindowed();
        CurrentWindowMode = mode;
        if (mode == WindowMode.Windowed && current == WindowMode.Fullscreen)
        {
            Raylib.SetWindowSize(Math.Max(MinWidth, _windowed.W), Math.Max(MinHeight, _windowed.H));
            if (_windowed.X != DisplaySettings.Unplaced) Raylib.SetWindowPosition(_windowed.X, _windowed.Y);
        }
        if (!quiet) LogWindowMode();
    }

    void LogWindowMode() => _engine.Log.Info($"Window mode: {CurrentWindowMode}, {Raylib.GetScreenWidth()} x {Raylib.GetScreenHeight()}");

    (int W, int H, int X, int Y) _windowed = (DisplaySettings.DefaultWidth, DisplaySettings.DefaultHeight, DisplaySettings.Unplaced, DisplaySettings.Unplaced);

    void RememberWindow()
    {
        var at = Raylib.GetWindowPosition();
        _windowed = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), (int)at.X, (int)at.Y);
    }

    /// <summary>Writes the windowed size and place into the display settings, for the next run.</summary>
    void KeepWindow()
    {
        if (!_keepWindow) return;
        if (CurrentWindowMode == WindowMode.Windowed) RememberWindow();
        (_display.Width, _display.Height, _display.X, _display.Y) = _windowed;
        _display.Save(_engine.Preferences);
    }

    /// <summary>When set, counts the fragments of each pass of the window's frames (not the live pictures').</summary>
    public FragmentCounter? Fragments
    {
        get => Scene3D.Fragments;
        set => Scene3D.Fragments = value;
    }

    /// <summary>Where the drawing time goes, shared with the scene renderer; replace it to start a new measurement.</summary>
    public FrameSplit Split
    {
        get => Scene3D.Split;
        set => Scene3D.Split = _pictureRenderer.Split = value;
    }

    readonly SceneRenderer _pictureRenderer;

    /// <summary>Mesh batches the window's frame and the live pictures hold.</summary>
    public int BatchCount => Scene3D.BatchCount + _pictureRenderer.BatchCount;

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
    /// <remarks>
    /// Each turn reads the input and steps the game while the rasteriser still draws the last frame, and
    /// only then shows that frame and sends the next: the two overlap instead of taking turns.
    /// </remarks>
    public int Run()
    {
        var clock = Stopwatch.StartNew();
        double owed = GameTime.FixedStep; // the first drawn frame shows a stepped world
        double last = 0;
        int drawn = 0;
        bool loggedStart = false;
        void ShowLast()
        {
            PresentLast();
            if (loggedStart || Presented == 0) return;
            LogStartUp();
            loggedStart = true;
        }
        while (!Raylib.WindowShouldClose() && !_engine.QuitRequested)
        {
            Raylib.PollInputEvents();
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
            _layoutLog?.AfterFrame();
            UpdateAudio();
            FrameRate = _display.FrameCap;
            drawn++;
            bool lastFrame = _options.FrameLimit.HasValue && drawn >= _options.FrameLimit.Value;
            long before = GC.GetAllocatedBytesForCurrentThread();
            PlanFrame();
            ShowLast();
            DrawFrame();
            if (_overlay) DrawOverlay(steps);
            long drawing = GC.GetAllocatedBytesForCurrentThread() - before;
            if (lastFrame && _options.ScreenshotPath != null) WriteScreenshot(_options.ScreenshotPath);
            if (_pendingScreenshot != null)
            {
                WriteScreenshot(_pendingScreenshot);
                _pendingScreenshot = null;
            }
            before = GC.GetAllocatedBytesForCurrentThread();
            SendFrame();
            drawing += GC.GetAllocatedBytesForCurrentThread() - before;
            if (_options.LogAllocations) CountAllocations(drawing);
            if (lastFrame) break;
        }
        ShowLast();
        KeepWindow();
        return 0;
    }

    /// <summary>Drawn frames each `--log-allocations` line sums up.</summary>
    public const int AllocationWindow = 600;

    long _allocated;
    int _allocationFrames;

    // The screenshot is left out: it is the frame's picture read back, not drawing.
    void CountAllocations(long bytes)
    {
        _allocated += bytes;
        if (++_allocationFrames < AllocationWindow) return;
        _engine.Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"Drawing allocated {_allocated} bytes over {AllocationWindow} frames in {_engine.ActiveScene?.Name}."));
        (_allocated, _allocationFrames) = (0, 0);
    }

    /// <summary>Frames a second <see cref="PresentLast"/> keeps to; 0 or less for as many as can be drawn.</summary>
    public int FrameRate { get; set; }

    /// <summary>Frames shown so far.</summary>
    public int Presented { get; private set; }

    bool _sent;
    long _lastShown = Stopwatch.GetTimestamp();
    double _shownSeconds;

    string? _pendingScreenshot;

    void LogStartUp()
    {
        using var self = Process.GetCurrentProcess();
        double ms = (DateTime.Now - self.StartTime).TotalMilliseconds;
        _engine.Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"First frame drawn {ms:0} ms after the process started."));
    }

    // A window manager holds the window to its minimum size; without one, the window is put back.
    void KeepMinimumSize()
    {
        if (CurrentWindowMode != WindowMode.Windowed) return;
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        if (w < MinWidth || h < MinHeight) Raylib.SetWindowSize(Math.Max(w, MinWidth), Math.Max(h, MinHeight));
    }

    bool _overlay;
    double _frameMs;

    void HandleHostKeys()
    {
        if (Raylib.IsKeyPressed(KeyboardKey.F3))
        {
            _display.FrameTimes = !_display.FrameTimes;
            CommitDisplay();
        }
        if (Raylib.IsKeyPressed(KeyboardKey.F11))
        {
            // Back to a window, or to the full screen the settings name (borderless unless they say fullscreen).
            _display.Mode = CurrentWindowMode != WindowMode.Windowed ? WindowMode.Windowed
                : _settingsMode == WindowMode.Fullscreen ? WindowMode.Fullscreen : WindowMode.Borderless;
            CommitDisplay();
        }
        if (Raylib.IsKeyPressed(KeyboardKey.F12))
        {
            var stamp = _engine.Clock.GetLocalNow().ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
            _pendingScreenshot = Path.Combine(_engine.Options.DataDirectory, $"screenshot-{stamp}.png");
        }
    }

    View _view;
    SceneLighting? _lighting;
    bool _covered;
    Scene? _preparedScene;
    int _preparedPools = -1;
    readonly List<SceneObject> _pooled = new();

    /// <summary>
    /// Hands the window's size to the engine's input, as a turn of the window's own loop does: a loop that
    /// reads no input still lays its screens out for the window it draws in, not for the reference size.
    /// </summary>
    public void FollowWindowSize() => _engine.Input.SetWindowSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    /// <summary>
    /// Lays out the next frame without drawing anything: the interface's items, and the scene's meshes
    /// unless a menu's backdrop covers the window. Nothing here waits for the rasteriser.
    /// </summary>
    public void PlanFrame()
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        Ui.Plan(w, h);
        var scenes = ActiveScenes();
        (_view, _lighting) = SceneRenderer.FindViewAndLighting(scenes);
        // A menu's opaque backdrop hides the scene: its meshes, shadows and labels would be rasterised for nothing.
        _covered = Ui.CoversWindow(w, h);
        if (!ReferenceEquals(_engine.ActiveScene, _preparedScene) || _engine.PoolsWarmed != _preparedPools)
        {
            // A new scene, or copies made for the pools: what they may draw is made now, not when each first shows.
            if (!ReferenceEquals(_engine.ActiveScene, _preparedScene)) Resources.ReleaseHeld();
            (_preparedScene, _preparedPools) = (_engine.ActiveScene, _engine.PoolsWarmed);
            _engine.CopyPooled(_pooled);
            Scene3D.Prepare(Roots(scenes));
            Scene3D.Prepare(_pooled, pooled: true);
            _pooled.Clear();
        }
        if (!_covered) Scene3D.Collect(Roots(scenes), _view, _lighting, _engine.Time.Time, w, h);
    }

    /// <summary>
    /// Shows the frame sent last, once the rasteriser has finished it, then waits out the rest of the
    /// frame when <see cref="FrameRate"/> asks for fewer frames than can be drawn.
    /// </summary>
    public void PresentLast()
    {
        if (!_sent) return;
        _sent = false;
        Raylib.SwapScreenBuffer();
        Presented++;
        double since = Stopwatch.GetElapsedTime(_lastShown).TotalSeconds;
        if (FrameRate > 0 && since < 1.0 / FrameRate) Raylib.WaitTime(1.0 / FrameRate - since);
        long now = Stopwatch.GetTimestamp();
        _shownSeconds = Stopwatch.GetElapsedTime(_lastShown, now).TotalSeconds;
        _lastShown = now;
    }

    /// <summary>
    /// Makes the live pictures the interface shows (leaving out those a panel hides this frame), then draws
    /// the planned frame, scenes and interface, into the window's back buffer.
    /// </summary>
    public void DrawFrame()
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        Pictures.Prepare(ActiveScenes(), _engine.Time.Time, Ui.HiddenLivePictures);
        Raylib.BeginDrawing();
        long sw = Stopwatch.GetTimestamp();
        // Under a menu's opaque backdrop every pixel is painted over, so there is nothing to clear.
        if (!_covered)
        {
            Scene3D.DrawCollected();
            sw = Stopwatch.GetTimestamp();
            Fragments?.Begin(FragmentCounter.WorldLabels);
            Ui.DrawWorldCanvases(Scene3D);
            Rlgl.DrawRenderBatchActive();
        }
        Split.WorldUi += Stopwatch.GetElapsedTime(sw).TotalMilliseconds;
        sw = Stopwatch.GetTimestamp();
        Fragments?.Begin(FragmentCounter.Interface);
        Ui.DrawScreen(w, h);
        Rlgl.DrawRenderBatchActive();
        Fragments?.EndFrame(w, h);
        Split.ScreenUi += Stopwatch.GetElapsedTime(sw).TotalMilliseconds;
        Resources.EndFrame();
    }

    /// <summary>
    /// A bare frame, the yardstick the benchmarks hold frames to: what the bench's empty scene draws (the
    /// window cleared and the sky of a camera looking level, nothing in it), in the window as it is.
    /// </summary>
    public void DrawBare()
    {
        Raylib.BeginDrawing();
        Scene3D.Draw([], BareView, null, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), "bare");
    }

    // A camera as made, at the origin looking along +Z: the empty bench scene's.
    static readonly View BareView = new(Vector3.Zero, Quaternion.Identity, 50f, 0.1f, 300f, new Rgba(0.55f, 0.75f, 0.95f));

    /// <summary>Hands the drawn frame to the rasteriser without waiting for it; <see cref="PresentLast"/> shows it.</summary>
    public void SendFrame()
    {
        Rlgl.DrawRenderBatchActive();
        GlNative.Flush();
        _sent = true;
    }

    /// <summary>F3: frame time, engine frames run for this drawn frame, meshes drawn, the scene; bottom left, clear of the HUD's bars.</summary>
    void DrawOverlay(int steps)
    {
        _frameMs = _frameMs * 0.9 + _shownSeconds * 1000.0 * 0.1;
        var text = string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"{_frameMs:F1} ms  {1000.0 / Math.Max(_frameMs, 0.1):F0} fps  steps {steps}  meshes {Scene3D.LastMeshCount}  {_engine.ActiveScene?.Name}");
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
