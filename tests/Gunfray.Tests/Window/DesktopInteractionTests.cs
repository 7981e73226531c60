/*
 * Runs the desktop game on a virtual X display under a generated bash script that sends pointer
 * and key events through xdotool. The game's output goes to a log file, which the script polls to
 * learn that each step was heard before it sends the next. The test then judges the script's exit
 * code and the name left in that log.
 */
namespace Gunfray.Tests.Window;

/// <summary>
/// The real window takes a real mouse and keyboard: xdotool presses (and taps) the demonstration panel's button,
/// flips its toggle and types a name with Spanish letters, and the game logs what its widgets heard.
/// Skipped, saying why, without xvfb-run or xdotool (see <see cref="DrivenWindowFactAttribute"/>).
/// </summary>
[Collection(WindowCollection.Name)]
public class DesktopInteractionTests
{
    [DrivenWindowFact]
    public void Mouse_and_keyboard_reach_the_interface()
    {
        using var dir = new WindowRun.TempDir("gunfray-input-");
        // Each step waits for the line the game logs once it has heard the one before.
        var log = dir["game.log"];
        var script = dir["drive.sh"];
        // In the typing loop, cut is how many characters follow the six of 'Peñalo' in the last
        // name entered. If 'ú' was lost, the log says 'Peñaloñ': 7 - 6 = 1, so the next try
        // deletes one character and types both letters again. The length is taken under a UTF-8
        // locale so that ñ counts as one. Carriage returns are stripped because bash would read
        // them as part of the commands.
        File.WriteAllText(script, $$"""
            #!/bin/bash
            dotnet "{{WindowRun.DesktopDll()}}" --scene Demo --data-dir "{{dir["data"]}}" --log-layout > "{{log}}" 2>&1 &
            app=$!
            waitfor() { for i in $(seq 1 1200); do grep -qF "$1" "{{log}}" && return 0; kill -0 $app 2>/dev/null || break; sleep 0.05; done; echo "never saw: $1"; kill $app; exit 3; }
            {{WindowRun.LayoutFunctions}}
            wid=$(xdotool search --sync --name '^Gunfray$' | head -1)
            waitfor "First frame drawn"
            # The panel slides in after the first frame: press where it was last laid out until a press lands.
            for try in $(seq 1 60); do
                clickw "{{log}}" Play
                for i in $(seq 1 20); do grep -q "Demo: play pressed" "{{log}}" && break 2; sleep 0.05; done
            done
            n=$(grep -c "Demo: play pressed" "{{log}}")
            clickw "{{log}}" Play
            waitfor "Demo: play pressed ($((n+1)))"
            # A bare tap, down and up at once as a touchpad sends it: both come within one frame, and it clicks.
            read -r x y <<< "$(at "{{log}}" Play)"
            xdotool mousemove --window "$wid" $x $y mousedown 1 mouseup 1
            waitfor "Demo: play pressed ($((n+2)))"
            clickw "{{log}}" Box
            waitfor "Demo: music off"
            # Letters the keyboard's map lacks are typed through a key xdotool maps for a moment, and the window
            # now and then reads one after the map is put back: what was lost is typed again.
            cut=2
            for try in 1 2 3 4; do
                clickw "{{log}}" Name
                xdotool key --delay 100 End
                for k in $(seq 1 $cut); do xdotool key --delay 100 BackSpace; done
                xdotool type --delay 100 'ñú'
                xdotool key --delay 100 Return
                for i in $(seq 1 1200); do [ "$(grep -c "Demo: name entered" "{{log}}")" -ge $try ] && break; sleep 0.05; done
                got=$(grep "Demo: name entered" "{{log}}" | tail -1 | sed "s/.*entered '\(.*\)'$/\1/")
                [ "$got" = 'Peñaloñú' ] && break
                cut=$(( $(LC_ALL=C.UTF-8 bash -c 'echo ${#0}' "$got") - 6 ))
            done
            kill $app; wait $app
            exit 0
            """.Replace("\r", ""));
        // An empty ALSA configuration defines no sound device, so the run does not depend on the
        // machine's sound card.
        var env = new Dictionary<string, string> { ["ALSA_CONFIG_PATH"] = dir["no-alsa.conf"] };
        File.WriteAllText(dir["no-alsa.conf"], "");
        var (code, output) = WindowRun.Xvfb(["bash", script], TimeSpan.FromMinutes(3), env);
        // The script redirects the game's output here, so the captured output alone would not
        // explain a failed step.
        var heard = File.Exists(log) ? File.ReadAllText(log) : "";
        Assert.True(code == 0, $"the drive ended with {code}: {output}\n--- game ---\n{heard}");
        // The typing loop gives up quietly after four tries and the script still exits 0, so only
        // this line proves the name.
        Assert.Contains("Demo: name entered 'Peñaloñú'", heard);
    }
}
