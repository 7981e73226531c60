using System.Globalization;
using Gunfray.Services;

namespace Gunfray.Desktop;

/// <summary>The desktop program's options, parsed from its arguments. Errors are collected, never thrown.</summary>
public sealed class CommandLine
{
    public const string Usage = """
        Usage: Gunfray.Desktop [options]

          --scene NAME        the scene to run (default: MapDay, an all-vs-all match; Demo shows every drawing feature)
          --data-dir DIR      the data folder (default: $GUNFRAY_DATA_DIR, else $XDG_DATA_HOME/Gunfray)
          --width N           window width in pixels (default: 1280)
          --height N          window height in pixels (default: 720)
          --fullscreen        start in fullscreen (F11 toggles it)
          --frames N          exit after N drawn frames (headless: frames of 1/60 s to run, default 600)
          --screenshot PATH   write a PNG screenshot just before exit
          --headless          run without a window, as fast as it can
          --bench             draw the benchmark scenes and print frame times
          --seed N            seed of the match's random numbers (default: 1)
          --backend URL       the backend server, http://HOST:PORT (default: $GUNFRAY_BACKEND, else the
                              build setting, else the embedded backend in the data folder)
          --help              show this text

        In the window: WASD or arrows move, the mouse aims and the left button fires; a gamepad's sticks
        and right trigger do the same. Escape goes back, F11 toggles fullscreen, F12 writes a screenshot
        to the data folder.
        """;

    public const int DefaultHeadlessFrames = 600;

    readonly List<string> _errors = new();

    public bool Headless { get; private set; }

    public string? Scene { get; private set; }

    /// <summary>Frames asked for; null runs the window until it is closed.</summary>
    public int? FrameLimit { get; private set; }

    /// <summary>Frames a headless run steps.</summary>
    public int Frames => FrameLimit ?? DefaultHeadlessFrames;

    public string? DataDirectory { get; private set; }

    public ulong Seed { get; private set; } = 1;

    public bool Help { get; private set; }

    public int Width { get; private set; } = 1280;

    public int Height { get; private set; } = 720;

    public bool Fullscreen { get; private set; }

    public string? ScreenshotPath { get; private set; }

    public bool Bench { get; private set; }

    /// <summary>The backend server's address; null leaves the choice to GUNFRAY_BACKEND and the build setting.</summary>
    public string? Backend { get; private set; }

    public IReadOnlyList<string> Errors => _errors;

    /// <summary>The options that start a match directly.</summary>
    public MatchLaunch Match { get; } = new();

    public static CommandLine Parse(IReadOnlyList<string> args)
    {
        var c = new CommandLine();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string? Value()
            {
                if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) return args[++i];
                c._errors.Add($"{a} needs a value.");
                return null;
            }
            int? Pixels()
            {
                if (Value() is not { } v) return null;
                if (int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n is >= 64 and <= 16384) return n;
                c._errors.Add($"{a} takes a number of pixels from 64 to 16384, not '{v}'.");
                return null;
            }
            switch (a)
            {
                case "--headless": c.Headless = true; break;
                case "--help" or "-h": c.Help = true; break;
                case "--fullscreen": c.Fullscreen = true; break;
                case "--bench": c.Bench = true; break;
                case "--scene":
                    c.Scene = Value();
                    break;
                case "--data-dir":
                    c.DataDirectory = Value();
                    break;
                case "--backend":
                    if (Value() is { } url)
                    {
                        try
                        {
                            BackendSdks.ParseAddress(url);
                            c.Backend = url;
                        }
                        catch (ArgumentException e)
                        {
                            c._errors.Add(e.Message);
                        }
                    }
                    break;
                case "--screenshot":
                    c.ScreenshotPath = Value();
                    break;
                case "--width":
                    if (Pixels() is { } w) c.Width = w;
                    break;
                case "--height":
                    if (Pixels() is { } h) c.Height = h;
                    break;
                case "--frames":
                    if (Value() is { } f)
                    {
                        if (int.TryParse(f, NumberStyles.None, CultureInfo.InvariantCulture, out int n)) c.FrameLimit = n;
                        else c._errors.Add($"--frames takes a whole number of 0 or more, not '{f}'.");
                    }
                    break;
                case "--seed":
                    if (Value() is { } s)
                    {
                        if (ulong.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out ulong n)) c.Seed = n;
                        else c._errors.Add($"--seed takes a whole number of 0 or more, not '{s}'.");
                    }
                    break;
                default:
                    if (!c.Match.Parse(a, Value, c._errors)) c._errors.Add($"Unknown option '{a}'.");
                    break;
            }
        }
        if (c.Headless && c.Bench) c._errors.Add("--bench draws frames, so it needs the window: drop --headless.");
        if (c.Headless && c.ScreenshotPath != null) c._errors.Add("--screenshot needs the window: drop --headless.");
        return c;
    }
}
