/*
 * Measures the game by running its desktop build and its headless match as child processes and
 * reading figures from the text they print. Run checks the arguments and tools, makes one
 * temporary data folder, and calls OneRun once per repetition. OneRun starts each program through
 * Desktop or the private Run, picks values out of the output with Number and the patterns below,
 * and adds them to a Table. Rows are matched by name, so repetitions collect their values in the
 * same row, and the table is printed once after the last run. A line that is missing from the
 * output becomes null, which leaves the row without a value for that run.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Gunfray.Bench;

/// <summary>
/// Every performance figure in one table, aims beside them: the window's frames at 1920 x 1080 and
/// 1280 x 720 (the bench scene, the busiest match, the home screen once it exists) against a bare raylib
/// frame drawn in the same run, start-up, resident memory over matches in a row, the headless match, and
/// the peer table (PeerRuns.cs): the arena shooters installed from Debian in bot matches beside ours, timed
/// with the same yardstick (Mesa's GALLIUM_HUD frame times) and their work counted with the same tools.
/// Ratios are taken within a run, so a busy machine slows both sides alike.
/// </summary>
public static partial class PerfBench
{
    const string Usage = "perf: use --runs N (default 1), --no-peers, --peers-only (the peer table alone), --quick (fewer frames and matches), --exe PATH (another desktop build); "
        + "the peer table wants " + PeerTools;

    /// <summary>
    /// OneRun holds the window to its frame time and memory aims at width 1920, and the width and
    /// height go into the row names.
    /// </summary>
    static readonly (int W, int H)[] Sizes = [(1920, 1080), (1280, 720)];
    /// <summary>
    /// The child programs' figures are read with a decimal point whatever the machine's locale, and
    /// numbers are passed and printed the same way.
    /// </summary>
    static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>One row of the table: its values over the runs and the aim they are held to.</summary>
    sealed class Figure(string name, string unit, string aimText, Func<double, bool>? meets)
    {
        public string Name { get; } = name;
        public string Unit { get; } = unit;
        public string AimText { get; } = aimText;
        /// <summary>
        /// Judged against the median of the values; null means the row has no aim and its verdict
        /// column stays blank.
        /// </summary>
        public Func<double, bool>? Meets { get; } = meets;
        public List<double> Values { get; } = new();
        /// <summary>
        /// Shown in place of "not measured", and only while Values is empty.
        /// </summary>
        public string? Note { get; set; }
    }

    /// <summary>
    /// Rows print in the order their names were first used, so the order of calls in OneRun is the
    /// layout of the table.
    /// </summary>
    sealed class Table
    {
        readonly List<Figure> _rows = new();

        /// <summary>
        /// The name is the key: the first call for a name fixes its unit, aim and test, and later
        /// calls get that row back with their own arguments ignored.
        /// </summary>
        public Figure Row(string name, string unit, string aimText = "", Func<double, bool>? meets = null)
        {
            var f = _rows.Find(r => r.Name == name);
            if (f != null) return f;
            f = new Figure(name, unit, aimText, meets);
            _rows.Add(f);
            return f;
        }

        /// <summary>
        /// The row is made even when the value is null, so a failed measurement still shows in the
        /// table. NaN and infinity are dropped too, as when a ratio is divided by a zero reading.
        /// </summary>
        public void Add(string name, string unit, double? value, string aimText = "", Func<double, bool>? meets = null)
        {
            var f = Row(name, unit, aimText, meets);
            if (value is { } v && double.IsFinite(v)) f.Values.Add(v);
        }

        public void Print(TextWriter output, int runs)
        {
            // The column is at least 44 wide and otherwise two wider than the longest name. Max
            // throws on an empty list, so at least one row must exist by now.
            int nameWidth = Math.Max(44, _rows.Max(r => r.Name.Length) + 2);
            output.WriteLine();
            output.WriteLine($"{"figure".PadRight(nameWidth)}{(runs > 1 ? "min / median / max" : "value"),-32}{"aim",-14}met");
            foreach (var r in _rows)
            {
                string value, met;
                if (r.Values.Count == 0)
                {
                    value = r.Note ?? "not measured";
                    met = "-";
                }
                else
                {
                    var sorted = r.Values.Order().ToList();
                    // With an even count this is the upper of the two middle values: 4 runs take
                    // index 2, the third smallest, and 2 runs take the larger.
                    double median = sorted[sorted.Count / 2];
                    value = sorted.Count > 1
                        ? $"{Show(sorted[0])} / {Show(median)} / {Show(sorted[^1])} {r.Unit}"
                        : $"{Show(median)} {r.Unit}";
                    // The test sees the unrounded median, so 6.004 against "<= 6 ms" prints as
                    // 6.00 and still gets NO.
                    met = r.Meets == null ? "" : r.Meets(median) ? "yes" : "NO";
                }
                output.WriteLine($"{r.Name.PadRight(nameWidth)}{value,-32}{r.AimText,-14}{met}");
            }
        }

        /// <summary>
        /// 123.4 prints as 123 and 8.3 as 8.30.
        /// </summary>
        static string Show(double v) => v >= 100 ? v.ToString("0", Inv) : v.ToString("0.00", Inv);
    }

    /// <summary>
    /// Returns 2 when the arguments or the needed programs are not in order, before anything is
    /// measured, and 0 once the table is printed, whether or not the aims were met.
    /// </summary>
    public static int Run(string[] args)
    {
        int runs = 1;
        bool peers = true, quick = false, peersOnly = false;
        string? exe = null;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                // NumberStyles.None takes digits alone, with no sign or spaces. A missing value, 0
                // or 21 fails the guard and falls through to the default case, which reports
                // '--runs' itself as unknown.
                case "--runs" when i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, Inv, out int r) && r is > 0 and <= 20: runs = r; i++; break;
                case "--no-peers": peers = false; break;
                case "--peers-only": peersOnly = true; break;
                case "--quick": quick = true; break;
                case "--exe" when i + 1 < args.Length: exe = Path.GetFullPath(args[++i]); break;
                default:
                    Console.Error.WriteLine($"perf: unknown argument '{args[i]}'");
                    Console.Error.WriteLine(Usage);
                    return 2;
            }
        }
        exe ??= ColdStartBench.DesktopProgram();
        if (!File.Exists(exe))
        {
            Console.Error.WriteLine($"perf: no desktop build at {exe}; build the solution first.");
            return 2;
        }
        if (FindOnPath("xvfb-run") == null)
        {
            Console.Error.WriteLine("perf: xvfb-run is missing (apt-get install xvfb xauth): the window figures need a virtual display.");
            return 2;
        }
        if (peersOnly && !peers)
        {
            Console.Error.WriteLine("perf: --peers-only and --no-peers leave nothing to measure");
            return 2;
        }

        var table = new Table();
        // The folder serves as the data directory of every desktop launch and holds the frame time
        // dumps, so state written in one launch is there for the next. The GUID keeps two
        // benchmarks running at once apart.
        var data = Path.Combine(Path.GetTempPath(), "gunfray-perf-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        PeerRuns? peerRuns = null;
        try
        {
            // Done once, ahead of the loop, so that the runs share one preparation; with
            // --no-peers it stays null and OneRun skips the peer rounds.
            if (peers) peerRuns = PeerRuns.Prepare(exe, data, withPeers: true, quick);
            for (int run = 1; run <= runs; run++)
            {
                Console.WriteLine($"run {run} of {runs}");
                OneRun(table, exe, data, peerRuns, quick, peersOnly);
            }
        }
        finally
        {
            // An exception leaving this block would skip the printing below, so a folder that
            // can't be removed must not cost the measured table.
            try { Directory.Delete(data, recursive: true); }
            catch (IOException) { }
        }
        table.Print(Console.Out, runs);
        if (peerRuns != null) Console.WriteLine($"screenshots of the peer table's runs (two of each, 2 s apart): {peerRuns.Shots}");
        return 0;
    }

    static void OneRun(Table t, string exe, string data, PeerRuns? peers, bool quick, bool peersOnly)
    {
        if (peersOnly)
        {
            // Run has already turned away --peers-only together with --no-peers, so Prepare has
            // been called by the time this is reached.
            foreach (var (w, h) in Sizes) peers!.Round(t, w, h);
            return;
        }
        string frames = quick ? "600" : "1500";
        foreach (var (w, h) in Sizes)
        {
            string size = $"{w}x{h}";
            bool full = w == 1920;
            // One launch prints both the bare and the busy line, so their ratio comes from a
            // single process.
            var bench = Desktop(exe, data, w, h, null, "--bench", "--seed", "1");
            double? bare = Number(EmptyLine(), bench, 1), busy = Number(BusyLine(), bench, 1);
            t.Add($"{size} bare raylib frame, median", "ms", bare);
            t.Add($"{size} bench scene, median", "ms", busy);
            t.Add($"{size} bench scene, p99", "ms", Number(BusyLine(), bench, 2));
            // Division of nullables gives null if either side is missing.
            t.Add($"{size} bench scene / bare frame, median", "x", busy / bare);

            // The busiest match: Port's royale has the most bots.
            var hud = Path.Combine(data, "hud-" + size);
            var match = Desktop(exe, data, w, h, Hud(hud), "--bench", "--scene", "Port", "--mode", "ROYALE", "--seed", "3", "--frames", frames);
            double? median = Number(MatchLine(), match, 1), p99 = Number(MatchLine(), match, 2);
            t.Add($"{size} busiest match (Port royale), median", "ms", median, full ? "<= 6 ms" : "", full ? v => v <= 6 : null);
            t.Add($"{size} busiest match, p99", "ms", p99, full ? "<= 8.3 ms" : "", full ? v => v <= 8.3 : null);
            // Here the bare frame comes from the earlier bench launch; the "in turns" row in
            // MatchPacing takes both sides from one window.
            t.Add($"{size} busiest match / bare frame, median", "x", median / bare);
            t.Add($"{size} busiest match, present (rasterising)", "ms", Number(PresentLine(), match, 1));
            if (full) t.Add("resident memory in the busiest match", "MiB", Number(ResidentLine(), match, 1), "<= 300 MiB", v => v <= 300);
            MatchPacing(t, size, full, match);
            // Read only after the match has exited, from the folder that Hud emptied before the
            // launch.
            double? ours = HudMedian(hud);
            t.Add($"{size} busiest match, GALLIUM_HUD median", "ms", ours);

            var home = Desktop(exe, data, w, h, null, "--bench", "--scene", "HomeFM", "--frames", frames);
            // The row is made before the output is checked, so it keeps its place and can carry a
            // note when the scene printed no timing.
            var homeRow = t.Row($"{size} home screen, median", "ms", full ? "<= 6 ms" : "", full ? v => v <= 6 : null);
            if (Number(SceneLine(), home, 1) is { } hm)
            {
                homeRow.Values.Add(hm);
                t.Add($"{size} home screen, p99", "ms", Number(SceneLine(), home, 2), full ? "<= 8.3 ms" : "", full ? v => v <= 8.3 : null);
                if (full) t.Add("resident memory on the home screen", "MiB", Number(ResidentLine(), home, 1), "<= 300 MiB", v => v <= 300);
            }
            else homeRow.Note = "no home screen yet";

            peers?.Round(t, w, h);
        }

        // Start-up: the whole process, from launch to its first frame on the screen.
        var start = Stopwatch.StartNew();
        var first = Desktop(exe, data, 1920, 1080, null, "--frames", "1");
        // This includes xvfb-run setting up its display and the program shutting down, while the
        // row above it uses the program's own count from its process start.
        double wall = start.Elapsed.TotalSeconds;
        t.Add("cold start to the first frame drawn", "s", Number(FirstFrameLine(), first, 1) / 1000.0, "<= 1.5 s", v => v <= 1.5);
        t.Add("cold start, launch to exit after one frame", "s", wall);

        int matches = quick ? 6 : 20;
        var many = Desktop(exe, data, 1920, 1080, null, "--bench", "--scene", "Port", "--mode", "ROYALE", "--seed", "5", "--frames", "60", "--matches", matches.ToString(Inv));
        // Group 1 is the number of matches, so the memory figures start at group 2.
        double? firstMiB = Number(ManyLine(), many, 2), lastMiB = Number(ManyLine(), many, 3), peak = Number(ManyLine(), many, 4);
        t.Add($"resident memory after the first of {matches} matches", "MiB", firstMiB);
        t.Add($"resident memory after the last of {matches} matches", "MiB", lastMiB, "<= 300 MiB", v => v <= 300);
        // Shows growth from match to match: 200 MiB after the first and 230 after the last is
        // 1.15x, over the aim.
        t.Add($"resident memory, last / first of {matches} matches", "x", lastMiB / firstMiB, "<= 1.10x", v => v <= 1.10);
        t.Add($"resident memory, peak over {matches} matches", "MiB", peak, "<= 300 MiB", v => v <= 300);

        // The headless match, from this program's own match command.
        foreach (var (bots, aim) in new[] { (19, 0.6), (80, 2.0) })
        {
            // Starts this same assembly again with its match command, in a process of its own and
            // without a virtual display.
            var headless = Run(["dotnet", typeof(PerfBench).Assembly.Location, "match", "--bots", bots.ToString(Inv), "--runs", "1"], null, TimeSpan.FromMinutes(5));
            double? s = Number(HeadlessLine(), headless, 1);
            t.Add($"headless 120 s all-vs-all, {bots} bots", "s", s, $"<= {aim.ToString(Inv)} s", v => v <= aim);
            if (bots != 19) continue;
            // The match lasts 120 s of game time, so the 0.6 s aim above and 200x are the same
            // limit: 120 / 0.6 = 200.
            t.Add("headless match speed, 19 bots", "x real time", 120.0 / s, ">= 200x", v => v >= 200);
            // The figure is an average that may have a fraction, so anything under one byte counts
            // as 0 B.
            t.Add("headless allocations per frame, steady state", "B", Number(AllocatedLine(), headless, 1), "0 B", v => v < 1);
        }
        try
        {
            // When Measure throws, Add is never reached and this run leaves no row; the catch lets
            // the figures already taken stand.
            t.Add("one-shot headless match, launch to exit", "s", ColdStartBench.Measure(exe, "Port", 1).Median);
        }
        catch (InvalidOperationException e)
        {
            Console.WriteLine("the one-shot headless match failed: " + e.Message);
        }
    }

    /// <summary>
    /// Our busiest match's own pace, from the one run of it: against bare frames drawn in turns with it in
    /// the same window, its p99 against its median, what drawing it allocates, and the fragments each pass
    /// writes and shades per pixel (the shaded ones include those the depth test throws away after).
    /// </summary>
    static void MatchPacing(Table t, string size, bool full, string match)
    {
        // Groups 1 and 2 are the frame counts of the two sides; the ratio is group 3.
        t.Add($"{size} busiest match / bare frame, in turns, median", "x", Number(TurnsLine(), match, 3), full ? "<= 1.6x" : "", full ? v => v <= 1.6 : null);
        t.Add($"{size} busiest match, p99 / median", "x", Number(PacingLine(), match, 1), full ? "<= 1.3x" : "", full ? v => v <= 1.3 : null);
        t.Add($"{size} busiest match, drawing allocated per frame", "B", Number(DrawingAllocatedLine(), match, 1), "0 B", v => v < 1);
        var fragments = FragmentsLine().Match(match);
        // Without the fragments line the value is null and the row still appears, unlike the rows
        // per pass below.
        t.Add($"{size} busiest match, fragments per pixel written", "", fragments.Success ? double.Parse(fragments.Groups[1].Value, Inv) : null);
        t.Add($"{size} busiest match, fragments per pixel shaded", "", fragments.Success ? double.Parse(fragments.Groups[2].Value, Inv) : null);
        if (!full) return;
        // Group 3 is the rest of the line, a list of passes, and each pass found makes a row named
        // after it. From "walls 1.00 / 1.40" the row "walls" gets 1.40, the shaded figure. Trim is
        // needed because the name pattern also takes the space before a name.
        foreach (System.Text.RegularExpressions.Match pass in PassFragments().Matches(fragments.Success ? fragments.Groups[3].Value : ""))
            t.Add($"{size} fragments per pixel shaded: {pass.Groups[1].Value.Trim()}", "", double.Parse(pass.Groups[3].Value, Inv));
    }

    [GeneratedRegex(@"^in turns with bare frames \((\d+) x (\d+) frames each\): .*match / bare ([\d.]+)x", RegexOptions.Multiline)]
    private static partial Regex TurnsLine();

    [GeneratedRegex(@"^pacing: p99 / median ([\d.]+)x", RegexOptions.Multiline)]
    private static partial Regex PacingLine();

    [GeneratedRegex(@"^allocated per frame: engine step [\d.]+ KiB, drawing ([\d.]+) B", RegexOptions.Multiline)]
    private static partial Regex DrawingAllocatedLine();

    [GeneratedRegex(@"^fragments per pixel \(\d+ frames\), written / shaded: ([\d.]+) / ([\d.]+) in all; (.*)$", RegexOptions.Multiline)]
    private static partial Regex FragmentsLine();

    [GeneratedRegex(@"([a-z ]+) ([\d.]+) / ([\d.]+)")]
    private static partial Regex PassFragments();

    /// <summary>
    /// The folder name is the same in every run of a size, so it is emptied first; otherwise the
    /// median would mix in frames from the run before.
    /// </summary>
    static Dictionary<string, string> Hud(string dir)
    {
        if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        Directory.CreateDirectory(dir);
        // The frame times are written to the folder without the HUD drawing its graph over every frame, which
        // would add its own cost to the frame it times, ours and the peers' alike.
        return new()
        {
            ["GALLIUM_HUD"] = "frametime", ["GALLIUM_HUD_PERIOD"] = "0", ["GALLIUM_HUD_DUMP_DIR"] = dir, ["GALLIUM_HUD_VISIBLE"] = "false",
        };
    }

    /// <summary>The median GALLIUM_HUD frame time, leaving out the first quarter (loading, warming up).</summary>
    static double? HudMedian(string dir)
    {
        var values = HudSeries(dir, "frametime_(ms)").Where(v => v > 0).ToList();
        // With fewer than 8 frames there is too little to trim, and the row gets no value.
        if (values.Count < 8) return null;
        // The skip must come before the sort: it drops the earliest frames, where after sorting it
        // would drop the fastest. With 8 values it leaves out 2, and the median is the fourth
        // smallest of the other 6.
        var kept = values.Skip(values.Count / 4).Order().ToList();
        return kept[kept.Count / 2];
    }

    /// <summary>
    /// The virtual screen has the size of the window, and -a lets xvfb-run pick a free display
    /// number. The program is started through dotnet, so exe is a managed assembly.
    /// </summary>
    static string Desktop(string exe, string data, int w, int h, Dictionary<string, string>? env, params string[] args) =>
        Run(["xvfb-run", "-a", "-s", $"-screen 0 {w}x{h}x24", "dotnet", exe, "--data-dir", data, "--width", w.ToString(Inv), "--height", h.ToString(Inv), .. args],
            env, TimeSpan.FromMinutes(10));

    static string Run(string[] command, Dictionary<string, string>? env, TimeSpan timeout)
    {
        var psi = new ProcessStartInfo(command[0]);
        foreach (var a in command.Skip(1)) psi.ArgumentList.Add(a);
        if (env != null)
            foreach (var (k, v) in env) psi.Environment[k] = v;
        // A timeout gives empty text, so each figure sought in it comes out as null. The two
        // streams are joined, stdout first, so a pattern finds its line on either one.
        return ProcessOutput.Run(psi, timeout) is { } done ? done.Stdout + done.Stderr : "";
    }

    /// <summary>
    /// Returns the full path from the first PATH folder that has the file, or null.
    /// </summary>
    static string? FindOnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Select(d => Path.Combine(d, name)).FirstOrDefault(File.Exists);

    /// <summary>
    /// Reads the first matching line only; no match, or text that is not a number, gives null
    /// rather than an exception.
    /// </summary>
    static double? Number(Regex line, string output, int group)
    {
        var m = line.Match(output);
        return m.Success && double.TryParse(m.Groups[group].Value, NumberStyles.Float, Inv, out double v) ? v : null;
    }

    [GeneratedRegex(@"^empty frame: median ([\d.]+) ms, p99 ([\d.]+) ms", RegexOptions.Multiline)]
    private static partial Regex EmptyLine();

    /// <summary>
    /// The two spaces after "busy" are part of the printed line and must stay.
    /// </summary>
    [GeneratedRegex(@"^busy  frame: median ([\d.]+) ms, p99 ([\d.]+) ms", RegexOptions.Multiline)]
    private static partial Regex BusyLine();

    [GeneratedRegex(@"^match frame: median ([\d.]+) ms, p99 ([\d.]+) ms", RegexOptions.Multiline)]
    private static partial Regex MatchLine();

    [GeneratedRegex(@"^scene frame: median ([\d.]+) ms, p99 ([\d.]+) ms", RegexOptions.Multiline)]
    private static partial Regex SceneLine();

    /// <summary>
    /// Tied to the end of the line, not its start. ProcessOutput ends each line with a bare
    /// newline, which is what lets $ match there.
    /// </summary>
    [GeneratedRegex(@"present ([\d.]+) ms$", RegexOptions.Multiline)]
    private static partial Regex PresentLine();

    [GeneratedRegex(@"^resident memory: (\d+) MiB", RegexOptions.Multiline)]
    private static partial Regex ResidentLine();

    [GeneratedRegex(@"First frame drawn (\d+) ms after the process started", RegexOptions.Multiline)]
    private static partial Regex FirstFrameLine();

    [GeneratedRegex(@"^resident memory over (\d+) matches: first (\d+) MiB, last (\d+) MiB, peak (\d+) MiB", RegexOptions.Multiline)]
    private static partial Regex ManyLine();

    /// <summary>
    /// Skips the minimum and captures the median wall time.
    /// </summary>
    [GeneratedRegex(@"bots, \d+ runs: wall min [\d.]+ / median ([\d.]+)", RegexOptions.Multiline)]
    private static partial Regex HeadlessLine();

    [GeneratedRegex(@"allocated ([\d.]+) bytes per frame", RegexOptions.Multiline)]
    private static partial Regex AllocatedLine();
}
