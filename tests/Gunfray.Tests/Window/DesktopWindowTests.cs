using System.Diagnostics;

namespace Gunfray.Tests.Window;

/// <summary>
/// The real executable in a virtual display: it starts, draws the demonstration scene, writes a
/// screenshot that shows a scene (not one flat colour) and exits 0, with a sound device and without one.
/// Skipped, saying why, where xvfb-run is not installed (see <see cref="WindowTheoryAttribute"/>).
/// </summary>
public class DesktopWindowTests
{
    static string DesktopDll()
    {
        // The desktop's own build output, in the configuration these tests were built in.
        var here = new DirectoryInfo(AppContext.BaseDirectory);
        string configuration = here.Parent!.Name;
        var dir = here;
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Gunfray.sln"))) dir = dir.Parent;
        if (dir == null) throw new InvalidOperationException("The repository root (Gunfray.sln) was not found above " + AppContext.BaseDirectory);
        var dll = Path.Combine(dir.FullName, "src", "Gunfray.Desktop", "bin", configuration, "net10.0", "Gunfray.Desktop.dll");
        if (!File.Exists(dll)) throw new InvalidOperationException("The desktop build is missing: " + dll);
        return dll;
    }

    static (int Code, string Output) RunWindow(string dataDir, string screenshot, IDictionary<string, string>? env = null)
    {
        var psi = new ProcessStartInfo(WindowTheoryAttribute.XvfbRun!)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", "dotnet", DesktopDll(), "--scene", "Demo", "--frames", "120",
                     "--screenshot", screenshot, "--data-dir", dataDir })
            psi.ArgumentList.Add(a);
        if (env != null)
            foreach (var (k, v) in env) psi.Environment[k] = v;
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("The window run did not finish in two minutes.");
        }
        return (p.ExitCode, stdout.Result + stderr.Result);
    }

    public static TheoryData<bool> AudioCases() => new() { true, false };

    [WindowTheory]
    [MemberData(nameof(AudioCases))]
    public void The_demonstration_scene_draws_and_the_window_exits_0(bool withAudioDevice)
    {
        var dir = Path.Combine(Path.GetTempPath(), "gunfray-window-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var shot = Path.Combine(dir, "shot.png");
            // Deterministic either way: ALSA is the only sound system reachable (PulseAudio and JACK have no
            // server), and it opens either a device that plays into nothing or no device at all.
            var conf = Path.Combine(dir, "alsa.conf");
            File.WriteAllText(conf, withAudioDevice ? "pcm.!default {\n  type null\n}\n" : "");
            var env = new Dictionary<string, string>
            {
                ["ALSA_CONFIG_PATH"] = conf,
                ["PULSE_SERVER"] = "unix:" + Path.Combine(dir, "no-pulse"),
                ["JACK_NO_START_SERVER"] = "1",
            };
            if (!withAudioDevice) env["AUDIODEV"] = "null";
            var (code, output) = RunWindow(Path.Combine(dir, "data"), shot, env);
            Assert.True(code == 0, $"exit code {code}:\n{output}");
            Assert.True(File.Exists(shot), "no screenshot was written:\n" + output);
            var (w, h, px) = PngPixels.Read(shot);
            Assert.Equal((1280, 720), (w, h));
            Assert.True(PngPixels.DistinctColours(px) > 200, "the screenshot is nearly one flat colour");
            // Sounds were synthesised and played through the device, or the game said once that it runs silent.
            if (withAudioDevice) Assert.DoesNotContain("No audio device", output);
            else Assert.Contains("No audio device could be opened; the game runs silent.", output);
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); }
            catch (IOException) { }
        }
    }
}
