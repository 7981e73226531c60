using System.Globalization;

namespace Gunfray.Desktop;

/// <summary>The desktop program's options, parsed from its arguments. Errors are collected, never thrown.</summary>
public sealed class CommandLine
{
    public const string Usage = """
        Usage: Gunfray.Desktop [options]

          --headless          run without a window (the only mode of this build)
          --scene NAME        the scene to run (default: the first one of the build)
          --frames N          frames of 1/60 s to run headless (default: 600)
          --data-dir DIR      the data folder (default: $GUNFRAY_DATA_DIR, else $XDG_DATA_HOME/Gunfray)
          --seed N            seed of the match's random numbers (default: 1)
          --help              show this text
        """;

    readonly List<string> _errors = new();

    public bool Headless { get; private set; }

    public string? Scene { get; private set; }

    public int Frames { get; private set; } = 600;

    public string? DataDirectory { get; private set; }

    public ulong Seed { get; private set; } = 1;

    public bool Help { get; private set; }

    public IReadOnlyList<string> Errors => _errors;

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
            switch (a)
            {
                case "--headless": c.Headless = true; break;
                case "--help" or "-h": c.Help = true; break;
                case "--scene":
                    c.Scene = Value();
                    break;
                case "--data-dir":
                    c.DataDirectory = Value();
                    break;
                case "--frames":
                    if (Value() is { } f)
                    {
                        if (int.TryParse(f, NumberStyles.None, CultureInfo.InvariantCulture, out int n)) c.Frames = n;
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
                    c._errors.Add($"Unknown option '{a}'.");
                    break;
            }
        }
        return c;
    }
}
