/*
 * Turns the program's arguments into one object in a single left-to-right pass. Parse creates the
 * object and fills its properties, whose setters are private; a name its switch does not know goes
 * to the match options in Match, which share the same value reader and error list. Rules that span
 * several options run after the pass. A refused value leaves a message in Errors and the object is
 * still returned, so a caller has to look at Errors before relying on the rest.
 */
using System.Globalization;
using Gunfray.Services;
using Gunfray.Engine;

namespace Gunfray.Desktop;

/// <summary>The desktop program's options, parsed from its arguments. Errors are collected, never thrown.</summary>
public sealed class CommandLine
{
    /// <summary>
    /// Nothing ties this text to the switch in Parse: names, defaults and limits are repeated by
    /// hand, so a change there has to be made here too. The indentation of the closing quotes is
    /// cut from each line.
    /// </summary>
    public const string Usage = """
        Usage: Gunfray.Desktop [options]

          --scene NAME        the scene to open (default: Start, the start-up screen, then home; headless:
                              MapDay; HomeFM, a map such as MapDay for a match on its own, Demo for every
                              drawing feature, Panels for the leaderboard, settings and rewarded offers
                              over sample players)
          --data-dir DIR      the data folder (default: $GUNFRAY_DATA_DIR, else $XDG_DATA_HOME/Gunfray)
          --width N           window width in pixels for this run (default: the size the window had last
                              time, at first 1280; at least 800)
          --height N          window height in pixels for this run (default: as the width; at first 720)
          --fullscreen        start in borderless fullscreen for this run (F11 toggles it)
          --ads NETWORK       house (adverts drawn in the window, the default) or editor (every advert succeeds at once)
          --frames N          exit after N drawn frames (headless: frames of 1/60 s to run, default 600)
          --screenshot PATH   write a PNG screenshot just before exit
          --headless          run without a window, as fast as it can
          --bench             draw the benchmark scenes and print frame times
          --matches N         with --bench --scene MAP: then N matches in a row in the same window, with
                              the resident memory and the renderer's batches and textures after each
          --seed N            seed of the match's random numbers (default: a fresh one, printed)
          --match-seconds N   length of an all-vs-all match (default: 120; shorter to try the whole loop)
          --backend URL       the backend server, http://HOST:PORT (default: $GUNFRAY_BACKEND, else the
                              build setting, else the embedded backend in the data folder)
          --version           print the game's version
          --icon PATH         write the launcher's 256 x 256 icon as a PNG (needs a display) and exit
          --log-layout        log where the pressable widgets and the advert banner lie whenever they move
                              (for window tests)
          --log-allocations   log every 600 drawn frames the bytes the drawing of them allocated (0
                              when drawing makes no garbage)
          --verbose           write the debug lines to the console and log.txt too (a development
                              build always does)
          --help              show this text

        """;

    /// <summary>What the mouse, keys and a gamepad do, scheme by scheme; printed after the options.</summary>
    public const string Controls = """
        In the window, by control scheme (--control, else the settings' scheme; one-handed at first):
          0 one-handed       WASD, the arrows or a gamepad's left stick move; the player fires by
                             itself at anyone in its line of fire while it moves. The mouse drags the
                             on-screen stick: press anywhere and drag the way to walk.
          1 fire on drag     move as above; hold the left mouse button to aim at the cursor and fire,
                             or push a gamepad's right stick (or hold its right trigger) to aim and fire.
          2 fire on release  move as above; hold the left button or the right stick to aim along the
                             aiming line, let go to fire.
          3 fire on aim      move as above; the mouse or the right stick turns the player without
                             firing; it fires by itself while it moves, as one-handed.
        With two sticks, until a key or a gamepad is used the mouse works the on-screen sticks as a
        finger would: the left half of the window moves, the right half aims. A press on a button or a
        list always reaches it. In the menus the arrows, Tab, the D-pad or the left stick move the
        focus, Enter or A activates and Escape or B closes a panel. Escape or Start pauses the match (at home,
        with no panel open, it asks whether to quit), F3 shows frame times, F11 toggles fullscreen, F12 writes a screenshot to the data folder;
        a development build's F7 opens the navigation tuning panel over a match.
        """;

    /// <summary>
    /// At the 1/60 s a frame that Usage gives, 600 frames are 10 seconds of play.
    /// </summary>
    public const int DefaultHeadlessFrames = 600;

    /// <summary>
    /// Parse appends to this list and also hands it to Match.Parse, so messages from both stand in
    /// the order the arguments were read.
    /// </summary>
    readonly List<string> _errors = new();

    public bool Headless { get; private set; }

    /// <summary>
    /// Null when no scene was named; Usage gives the defaults, which differ between a window and a
    /// headless run, so none is filled in here.
    /// </summary>
    public string? Scene { get; private set; }

    /// <summary>Frames asked for; null runs the window until it is closed.</summary>
    public int? FrameLimit { get; private set; }

    /// <summary>Frames a headless run steps.</summary>
    public int Frames => FrameLimit ?? DefaultHeadlessFrames;

    /// <summary>
    /// A blank name is stored here as well as reported, so this is usable only once Errors is known
    /// to be empty.
    /// </summary>
    public string? DataDirectory { get; private set; }

    /// <summary>The seed asked for; null draws a fresh one for the run (<see cref="FreshSeed"/>).</summary>
    public ulong? Seed { get; private set; }

    /// <summary>A seed short enough to type back after --seed.</summary>
    public static ulong FreshSeed() => (ulong)Random.Shared.NextInt64(1, 1_000_000_000);

    public bool Help { get; private set; }

    public bool Version { get; private set; }

    /// <summary>--icon: where to write the launcher's icon instead of running the game.</summary>
    public string? IconPath { get; private set; }
    /// <summary>--verbose: the debug lines reach the console and the log file.</summary>
    public bool Verbose { get; private set; }

    /// <summary>
    /// Counts as a request only when SizeGiven is true. One flag covers both sides: --width 1000
    /// alone gives 1000 x 720 with SizeGiven set.
    /// </summary>
    public int Width { get; private set; } = 1280;

    public int Height { get; private set; } = 720;

    public bool Fullscreen { get; private set; }

    /// <summary>--width or --height was given: the window's size for this run only, not the remembered one.</summary>
    public bool SizeGiven { get; private set; }

    public string? ScreenshotPath { get; private set; }

    public bool Bench { get; private set; }

    /// <summary>Matches played in a row after a timed match benchmark, to watch memory; 0 for none.</summary>
    public int Matches { get; private set; }

    /// <summary>The backend server's address; null leaves the choice to GUNFRAY_BACKEND and the build setting.</summary>
    public string? Backend { get; private set; }
    /// <summary>--ads editor: adverts through the editor adapter, which reports every request done at once.</summary>
    public bool EditorAds { get; private set; }

    /// <summary>--log-layout: the widgets' window rectangles in the log (see <see cref="LayoutLog"/>).</summary>
    public bool LogLayout { get; private set; }

    /// <summary>--log-allocations: what drawing the window's frames allocates, in the log (see <see cref="DesktopHost.AllocationWindow"/>).</summary>
    public bool LogAllocations { get; private set; }

    /// <summary>--match-seconds: a shorter all-vs-all clock; null keeps 120 s.</summary>
    public int? MatchSeconds { get; private set; }

    /// <summary>
    /// A view of the live list, empty when nothing was refused.
    /// </summary>
    public IReadOnlyList<string> Errors => _errors;

    /// <summary>The options that start a match directly.</summary>
    public MatchLaunch Match { get; } = new();

    /// <summary>
    /// Expects the arguments without the program's own name, which would be read as an option. One
    /// call gathers the mistakes of the whole line, so the player sees them together. When an
    /// option is repeated the later good value wins: --seed 5 --seed 7 gives 7, while --seed 5
    /// --seed x keeps 5 and adds an error.
    /// </summary>
    public static CommandLine Parse(IReadOnlyList<string> args)
    {
        var c = new CommandLine();
        // Value moves this same index forward, which is how an option's value is skipped instead
        // of being read as the next option.
        for (int i = 0; i < args.Count; i++)
        {
            // Kept apart from args[i] because Value advances i; the messages below must still name
            // the option and not its value.
            string a = args[i];
            // Takes the next argument as the value of the current option, or reports that it is
            // missing and returns null. Each call consumes one argument, so an option with one
            // value must call it once.
            string? Value()
            {
                // Only a double dash marks the next option. In --scene --bench the scene lacks its
                // value and --bench is still read on the next turn, while a value such as -5 gets
                // through to the option's own check.
                if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) return args[++i];
                c._errors.Add($"{a} needs a value.");
                return null;
            }
            // Reads a window side between min and 16384, both included. NumberStyles.None admits
            // digits only, so signs, spaces and separators fail, as does a number too big for an
            // int. With min 800, 800 passes and 799 is reported.
            int? Pixels(int min)
            {
                // Value has already reported the missing argument, so a second message here would
                // repeat it.
                if (Value() is not { } v) return null;
                if (int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n >= min && n <= 16384) return n;
                c._errors.Add($"{a} takes a number of pixels from {min} to 16384, not '{v}'.");
                return null;
            }
            switch (a)
            {
                case "--headless": c.Headless = true; break;
                case "--help" or "-h": c.Help = true; break;
                case "--version": c.Version = true; break;
                case "--icon": c.IconPath = Value(); break;
                case "--verbose": c.Verbose = true; break;
                case "--fullscreen": c.Fullscreen = true; break;
                case "--bench": c.Bench = true; break;
                case "--ads":
                    // Case is ignored, so House and EDITOR both work. Naming house sets the flag
                    // to false, which also undoes an editor given earlier on the line.
                    if (Value() is { } ads && (ads.Equals("house", StringComparison.OrdinalIgnoreCase) || ads.Equals("editor", StringComparison.OrdinalIgnoreCase))) c.EditorAds = ads.Equals("editor", StringComparison.OrdinalIgnoreCase);
                    else c._errors.Add("--ads takes house or editor.");
                    break;
                case "--scene":
                    c.Scene = Value();
                    break;
                case "--data-dir":
                    c.DataDirectory = Value();
                    // An empty name is a mistake (an unset variable in a script), not a wish for the default.
                    if (c.DataDirectory is { } d && string.IsNullOrWhiteSpace(d)) c._errors.Add("--data-dir needs a folder, not an empty name.");
                    break;
                case "--backend":
                    if (Value() is { } url)
                    {
                        try
                        {
                            // Called for its check alone, before the assignment: an address it
                            // refuses throws, the message joins the other errors and Backend keeps
                            // its former value. The text is stored as typed.
                            BackendSdks.ParseAddress(url);
                            c.Backend = url;
                        }
                        catch (ArgumentException e)
                        {
                            c._errors.Add(e.Message);
                        }
                    }
                    break;
                case "--log-layout":
                    c.LogLayout = true;
                    break;
                case "--log-allocations":
                    c.LogAllocations = true;
                    break;
                case "--screenshot":
                    c.ScreenshotPath = Value();
                    break;
                case "--width":
                    // Size and flag are set together, so a refused number leaves both as they were
                    // and SizeGiven never stands for a value that failed.
                    if (Pixels(DesktopHost.MinWidth) is { } w) (c.Width, c.SizeGiven) = (w, true);
                    break;
                case "--height":
                    if (Pixels(DesktopHost.MinHeight) is { } h) (c.Height, c.SizeGiven) = (h, true);
                    break;
                case "--frames":
                    if (Value() is { } f)
                    {
                        // Zero is accepted and differs from leaving the option out: --frames 0
                        // makes Frames 0, since only null falls back to DefaultHeadlessFrames.
                        if (int.TryParse(f, NumberStyles.None, CultureInfo.InvariantCulture, out int n)) c.FrameLimit = n;
                        else c._errors.Add($"--frames takes a whole number of 0 or more, not '{f}'.");
                    }
                    break;
                case "--match-seconds":
                    if (Value() is { } ms)
                    {
                        // Both ends count: 1 and 3600 pass, 0 and 3601 are reported and leave the
                        // property null, which means the usual length.
                        if (int.TryParse(ms, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n is >= 1 and <= 3600) c.MatchSeconds = n;
                        else c._errors.Add($"--match-seconds takes a number of seconds from 1 to 3600, not '{ms}'.");
                    }
                    break;
                case "--matches":
                    if (Value() is { } mc)
                    {
                        // A refused count leaves Matches at 0, so the check on --matches after the
                        // loop does not add a second complaint for it.
                        if (int.TryParse(mc, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n is >= 1 and <= 1000) c.Matches = n;
                        else c._errors.Add($"--matches takes a number of matches from 1 to 1000, not '{mc}'.");
                    }
                    break;
                case "--seed":
                    if (Value() is { } s)
                    {
                        // Parsed as a ulong, so the full 64-bit range can be typed. A seed from
                        // FreshSeed has at most nine digits and reads back through here unchanged.
                        if (ulong.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out ulong n)) c.Seed = n;
                        else c._errors.Add($"--seed takes a whole number of 0 or more, not '{s}'.");
                    }
                    break;
                default:
                    // Match.Parse gets Value as a delegate, so a match option that takes a value
                    // moves this loop's index just as the cases above do. False means the name is
                    // not one of its own either.
                    if (!c.Match.Parse(a, Value, c._errors)) c._errors.Add($"Unknown option '{a}'.");
                    break;
            }
        }
        // Rules between options wait until the loop is done because the options may come in any
        // order: --bench --headless and --headless --bench must give the same answer.
        if (c.Headless && c.Bench) c._errors.Add("--bench draws frames, so it needs the window: drop --headless.");
        // The run of matches needs a named scene to play in, so --matches 5 --bench without
        // --scene is refused. Whether that scene is a match map is not checked here.
        if (c.Matches > 0 && (!c.Bench || c.Scene == null)) c._errors.Add("--matches goes with --bench --scene MAP.");
        if (c.Headless && c.ScreenshotPath != null) c._errors.Add("--screenshot needs the window: drop --headless.");
        return c;
    }
}
