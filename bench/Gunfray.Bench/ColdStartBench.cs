/*
 * Times complete launches of the desktop program and reports the minimum, median and maximum. Run
 * reads the arguments, finds the program through DesktopProgram unless a path was given, and hands
 * both to Measure, which starts one process after another and stops at the first that fails. The
 * runs of one measurement share a temporary data folder that is deleted at the end.
 */
using System.Diagnostics;
using System.Globalization;

namespace Gunfray.Bench;

/// <summary>
/// Whole-process runs of the desktop program: a one-shot headless demo match on a map, timed from launch to
/// exit, so start-up compilation and loading are counted with the match. The program is the build beside
/// this one (or the one --exe names).
/// </summary>
public static class ColdStartBench
{
    public sealed record Result(IReadOnlyList<double> Seconds, string Line)
    {
        public double Min => Seconds.Min();

        /// <summary>
        /// An even count takes the upper of the two middle values: of four runs, the third fastest.
        /// The list must not be empty, which Run ensures by refusing counts below 1.
        /// </summary>
        public double Median => Seconds.Order().ElementAt(Seconds.Count / 2);

        public double Max => Seconds.Max();
    }

    public static int Run(string[] args)
    {
        int runs = 3;
        string map = "Port";
        string? exe = null;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--runs" when i + 1 < args.Length && int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out int r) && r > 0: runs = r; i++; break;
                case "--map" when i + 1 < args.Length: map = args[++i]; break;
                case "--exe" when i + 1 < args.Length: exe = args[++i]; break;
                default:
                    Console.Error.WriteLine($"coldstart: unknown argument '{args[i]}' (use --runs N, --map NAME, --exe PATH)");
                    return 2;
            }
        }
        exe ??= DesktopProgram();
        if (!File.Exists(exe))
        {
            Console.Error.WriteLine($"coldstart: no desktop build at {exe}; build the solution first.");
            return 2;
        }
        var result = Measure(exe, map, runs);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"one-shot --headless --scene {map} --demo, {runs} runs: min {result.Min:0.000} / median {result.Median:0.000} / max {result.Max:0.000} s"));
        Console.WriteLine("  " + result.Line);
        return 0;
    }

    /// <summary>The desktop program of the same build configuration as this bench.</summary>
    public static string DesktopProgram()
    {
        // bench/Gunfray.Bench/bin/{Configuration}/{framework}/ -> src/Gunfray.Desktop/bin/{Configuration}/{framework}/
        var dir = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        string framework = dir.Name, configuration = dir.Parent!.Name;
        // Five steps up from the framework folder: configuration, bin, Gunfray.Bench, bench, root.
        // Moving the project or its output folder breaks this count.
        var root = dir.Parent!.Parent!.Parent!.Parent!.Parent!.FullName;
        return Path.Combine(root, "src", "Gunfray.Desktop", "bin", configuration, framework, "Gunfray.Desktop.dll");
    }

    public static Result Measure(string exe, string map, int runs)
    {
        var seconds = new List<double>();
        string line = "";
        var data = Path.Combine(Path.GetTempPath(), "gunfray-coldstart-" + Guid.NewGuid().ToString("N"));
        try
        {
            for (int r = 0; r < runs; r++)
            {
                // The path becomes the first argument of the dotnet host, so --exe has to name a
                // managed assembly, not a native launcher.
                var start = new ProcessStartInfo("dotnet");
                foreach (var a in new[] { exe, "--headless", "--scene", map, "--demo", "--seed", "7", "--data-dir", data }) start.ArgumentList.Add(a);
                var watch = Stopwatch.StartNew();
                // There is no time limit, so a program that hangs holds up the bench too.
                var run = ProcessOutput.Run(start, Timeout.InfiniteTimeSpan)!;
                seconds.Add(watch.Elapsed.TotalSeconds);
                // Each run overwrites the last, so the result carries only the final run's output.
                line = run.Stdout.Trim();
                if (run.ExitCode != 0) throw new InvalidOperationException($"the headless run ended with {run.ExitCode}: {run.Stderr.Trim()}");
            }
        }
        finally
        {
            // A missing folder also raises an IOException, so a run that failed before creating it
            // still surfaces its own error.
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
        return new Result(seconds, line);
    }
}
