using System.Diagnostics;
using Gunfray.Bench;

namespace Gunfray.Tests.Window;

/// <summary>Runs the built desktop executable under xvfb-run and collects what it printed.</summary>
public static class WindowRun
{
    /// <summary>The desktop's own build output, in the configuration these tests were built in.</summary>
    public static string DesktopDll()
    {
        var here = new DirectoryInfo(AppContext.BaseDirectory);
        string configuration = here.Parent!.Name;
        var dir = here;
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Gunfray.sln"))) dir = dir.Parent;
        if (dir == null) throw new InvalidOperationException("The repository root (Gunfray.sln) was not found above " + AppContext.BaseDirectory);
        var dll = Path.Combine(dir.FullName, "src", "Gunfray.Desktop", "bin", configuration, "net10.0", "Gunfray.Desktop.dll");
        if (!File.Exists(dll)) throw new InvalidOperationException("The desktop build is missing: " + dll);
        return dll;
    }

    /// <summary>The executable with these arguments in a 1280 x 720 virtual display.</summary>
    public static (int Code, string Output) Desktop(IEnumerable<string> args, TimeSpan timeout, IDictionary<string, string>? env = null) =>
        Xvfb(new[] { "dotnet", DesktopDll() }.Concat(args), timeout, env);

    /// <summary>
    /// Shell functions for a drive whose game runs with --log-layout: `at LOG NAME` prints the centre of the
    /// widget NAME ("^NAME" for one drawn over the banner) in the newest layout line (the game logs one a few
    /// frames after anything moves, a scene change included), and `clickw LOG NAME` waits until that line
    /// has it and clicks there. The drive sets $wid (the window) and $app (the game, so a game that ended
    /// stops the wait).
    /// </summary>
    public const string LayoutFunctions = """
        at() { awk -v n="$2" '/Layout: / { line = $0 }
          END { k = split(line, w, / [|] /); for (i = 2; i <= k; i++) { split(w[i], f, " "); if (f[1] == n) { print int(f[2] + f[4] / 2), int(f[3] + f[5] / 2); exit } } }' "$1"; }
        clickw() {
          local xy=""
          for i in $(seq 1 1200); do xy=$(at "$1" "$2"); [ -n "$xy" ] && break; kill -0 $app 2>/dev/null || break; sleep 0.05; done
          if [ -z "$xy" ]; then echo "never laid out: $2"; kill $app; exit 3; fi
          xdotool mousemove --window "$wid" ${xy% *} ${xy#* } mousedown 1 sleep 0.1 mouseup 1
        }

        """;

    static int _displays;

    /// <summary>
    /// xvfb-run's arguments for a 1280 x 720 screen. `-a` alone starts every search at display 99, and two test
    /// runs on one machine starting at once can both take the same display (and type into each other's
    /// window), so each search starts at a number of this process's own.
    /// </summary>
    public static string[] XvfbArguments()
    {
        int start = 200 + Environment.ProcessId % 400 * 8 + Interlocked.Increment(ref _displays) % 8;
        return ["-a", "-n", start.ToString(System.Globalization.CultureInfo.InvariantCulture), "-s", "-screen 0 1280x720x24"];
    }

    /// <summary>Any command in a 1280 x 720 virtual display; it is killed, and the test fails, past the timeout.</summary>
    public static (int Code, string Output) Xvfb(IEnumerable<string> command, TimeSpan timeout, IDictionary<string, string>? env = null)
    {
        var psi = new ProcessStartInfo(WindowTheoryAttribute.XvfbRun!);
        foreach (var a in XvfbArguments().Concat(command)) psi.ArgumentList.Add(a);
        if (env != null)
            foreach (var (k, v) in env) psi.Environment[k] = v;
        var run = ProcessOutput.Run(psi, timeout) ?? throw new TimeoutException($"The window run did not finish in {timeout.TotalSeconds:0} s.");
        return (run.ExitCode, run.Stdout + run.Stderr);
    }

    /// <summary>A fresh temporary folder, removed when disposed.</summary>
    public sealed class TempDir : IDisposable
    {
        public TempDir(string prefix)
        {
            Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), prefix + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(Path);
        }

        public string Path { get; }

        public string this[string name] => System.IO.Path.Combine(Path, name);

        public void Dispose()
        {
            try { Directory.Delete(Path, recursive: true); }
            catch (IOException) { }
        }
    }
}
