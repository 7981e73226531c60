namespace Gunfray.Tests.Window;

/// <summary>
/// The real executable in a virtual display: it starts, draws the demonstration scene, writes a
/// screenshot that shows a scene (not one flat colour) and exits 0, with a sound device and without one.
/// Skipped, saying why, where xvfb-run is not installed (see <see cref="WindowTheoryAttribute"/>).
/// </summary>
[Collection(WindowCollection.Name)]
public class DesktopWindowTests
{
    static (int Code, string Output) RunWindow(string dataDir, string screenshot, IDictionary<string, string> env) =>
        WindowRun.Desktop(["--scene", "Demo", "--frames", "120", "--screenshot", screenshot, "--data-dir", dataDir],
            TimeSpan.FromMinutes(2), env);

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
            if (withAudioDevice)
            {
                Assert.DoesNotContain("No audio device", output);
                Assert.DoesNotContain("could not be streamed", output); // the scene's tune
            }
            else
            {
                Assert.Contains("No audio device could be opened; the game runs silent.", output);
                // The sound libraries' own complaints stay off the console.
                Assert.DoesNotContain("ALSA lib", output);
                Assert.DoesNotContain("AUDIO:", output);
            }
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); }
            catch (IOException) { }
        }
    }
}
