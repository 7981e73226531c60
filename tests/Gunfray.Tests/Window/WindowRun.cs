using System.Diagnostics;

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
        var psi = new ProcessStartInfo(WindowTheoryAttribute.XvfbRun!) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in XvfbArguments().Concat(command)) psi.ArgumentList.Add(a);
        if (env != null)
            foreach (var (k, v) in env) psi.Environment[k] = v;
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"The window run did not finish in {timeout.TotalSeconds:0} s.");
        }
        return (p.ExitCode, stdout.Result + stderr.Result);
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
