using System.Diagnostics;

namespace Gunfray.Tests.Window;

/// <summary>
/// The real window takes a real mouse and keyboard: xdotool presses the demonstration panel's button,
/// flips its toggle and types a name with Spanish letters, and the game logs what its widgets heard.
/// Skipped, saying why, without xvfb-run or xdotool (see <see cref="DrivenWindowFactAttribute"/>).
/// </summary>
[Collection(WindowCollection.Name)]
public class DesktopInteractionTests
{
    [DrivenWindowFact]
    public void Mouse_and_keyboard_reach_the_interface()
    {
        var dir = Path.Combine(Path.GetTempPath(), "gunfray-input-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // Positions are window pixels of the 1280 x 720 demonstration panel (1920 x 1080 reference, scaled by 2/3).
            var script = Path.Combine(dir, "drive.sh");
            File.WriteAllText(script, $$"""
                #!/bin/bash
                dotnet "{{WindowRun.DesktopDll()}}" --scene Demo --frames 900 --data-dir "{{dir}}/data" &
                app=$!
                wid=$(xdotool search --sync --name '^Gunfray$' | head -1)
                sleep 2
                press() { xdotool mousemove --window "$wid" $1 $2; sleep 0.15; xdotool mousedown 1; sleep 0.15; xdotool mouseup 1; sleep 0.3; }
                press 1076 195
                press 1076 195
                press 929 259
                press 1100 388
                xdotool key --delay 100 End BackSpace BackSpace
                xdotool type --delay 100 'ñú'
                xdotool key --delay 100 Return
                sleep 0.5
                wait $app
                """.Replace("\r", ""));
            var psi = new ProcessStartInfo(WindowTheoryAttribute.XvfbRun!) { RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in WindowRun.XvfbArguments().Append("bash").Append(script)) psi.ArgumentList.Add(a);
            psi.Environment["ALSA_CONFIG_PATH"] = Path.Combine(dir, "no-alsa.conf");
            File.WriteAllText(psi.Environment["ALSA_CONFIG_PATH"]!, "");
            using var p = Process.Start(psi)!;
            var output = p.StandardOutput.ReadToEndAsync();
            var errors = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(180_000))
            {
                p.Kill(entireProcessTree: true);
                throw new TimeoutException("The driven window did not finish in three minutes.");
            }
            var log = output.Result + errors.Result;
            Assert.Contains("Demo: play pressed (2)", log);
            Assert.Contains("Demo: music off", log);
            Assert.Contains("Demo: name entered 'Peñaloñú'", log);
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); }
            catch (IOException) { }
        }
    }
}
