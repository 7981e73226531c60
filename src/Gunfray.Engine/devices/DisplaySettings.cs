namespace Gunfray.Engine;

/// <summary>How the window covers the screen.</summary>
public enum WindowMode
{
    Windowed = 0,
    Fullscreen = 1,
    Borderless = 2,
}

/// <summary>
/// The display as the player set it, kept in the preferences ("display.*"): the window's mode, size and
/// place, vertical sync, the frame cap, the match HUD's scale and the frame-time read-out. A stored value
/// out of its range reads as the default. The host applies a change as soon as <see cref="Changed"/> is raised.
/// </summary>
public sealed class DisplaySettings
{
    /// <summary>The frame caps offered; 0 is no cap.</summary>
    public static readonly IReadOnlyList<int> FrameCaps = [30, 60, 120, 144, 0];

    public const int MinInterfaceScale = 80, MaxInterfaceScale = 150, InterfaceScaleStep = 10;
    public const int DefaultWidth = 1280, DefaultHeight = 720;

    /// <summary>A window place not yet known: the system places the window.</summary>
    public const int Unplaced = int.MinValue;

    const string Prefix = "display.";

    public WindowMode Mode { get; set; } = WindowMode.Windowed;

    public bool VSync { get; set; } = true;

    /// <summary>One of <see cref="FrameCaps"/>.</summary>
    public int FrameCap { get; set; } = 60;

    /// <summary>Percent, <see cref="MinInterfaceScale"/> to <see cref="MaxInterfaceScale"/>.</summary>
    public int InterfaceScale { get; set; } = 100;

    public bool FrameTimes { get; set; }

    public int Width { get; set; } = DefaultWidth;

    public int Height { get; set; } = DefaultHeight;

    public int X { get; set; } = Unplaced;

    public int Y { get; set; } = Unplaced;

    /// <summary>Raised after a change the host should apply at once.</summary>
    public event Action? Changed;

    /// <summary>The engine's settings, read from its preferences the first time they are asked for.</summary>
    public static DisplaySettings Of(GameEngine engine) => engine.Services.GetOrAdd(engine.Preferences, Load);

    public static DisplaySettings Load(Preferences p)
    {
        var d = new DisplaySettings();
        int mode = p.GetInt(Prefix + "mode", (int)d.Mode);
        if (Enum.IsDefined((WindowMode)mode)) d.Mode = (WindowMode)mode;
        d.VSync = p.GetInt(Prefix + "vsync", 1) != 0;
        int cap = p.GetInt(Prefix + "frameCap", d.FrameCap);
        if (FrameCaps.Contains(cap)) d.FrameCap = cap;
        int scale = p.GetInt(Prefix + "interfaceScale", d.InterfaceScale);
        if (scale is >= MinInterfaceScale and <= MaxInterfaceScale) d.InterfaceScale = scale;
        d.FrameTimes = p.GetInt(Prefix + "frameTimes", 0) != 0;
        int w = p.GetInt(Prefix + "width", d.Width), h = p.GetInt(Prefix + "height", d.Height);
        if (w is >= 320 and <= 16384 && h is >= 240 and <= 16384) (d.Width, d.Height) = (w, h);
        d.X = p.GetInt(Prefix + "x", Unplaced);
        d.Y = p.GetInt(Prefix + "y", Unplaced);
        return d;
    }

    /// <summary>Writes every value into the preferences and saves them.</summary>
    public void Save(Preferences p)
    {
        p.SetInt(Prefix + "mode", (int)Mode);
        p.SetInt(Prefix + "vsync", VSync ? 1 : 0);
        p.SetInt(Prefix + "frameCap", FrameCap);
        p.SetInt(Prefix + "interfaceScale", InterfaceScale);
        p.SetInt(Prefix + "frameTimes", FrameTimes ? 1 : 0);
        p.SetInt(Prefix + "width", Width);
        p.SetInt(Prefix + "height", Height);
        p.SetInt(Prefix + "x", X);
        p.SetInt(Prefix + "y", Y);
        p.Save();
    }

    /// <summary>Saves the settings and has the host apply them.</summary>
    public void Commit(Preferences p)
    {
        Save(p);
        Changed?.Invoke();
    }

    /// <summary>The next frame cap after (or before) the current one, wrapping.</summary>
    public int NextFrameCap(int direction)
    {
        int i = Math.Max(0, FrameCaps.ToList().IndexOf(FrameCap));
        return FrameCaps[((i + direction) % FrameCaps.Count + FrameCaps.Count) % FrameCaps.Count];
    }
}
