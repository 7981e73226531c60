/*
 * Plays the game twice through a generated bash script and judges the result from the exit code
 * and two log files. The test writes the script into a temporary folder and WindowRun.Xvfb runs it
 * in a virtual display. Each launch writes its own log, while both share one data folder, which is
 * how the rewards can reach the second launch. The assertions then follow the same order: the
 * drive finished, the first log shows a balance that grew from zero, and the second log repeats
 * that balance.
 */
using System.Text.RegularExpressions;

namespace Gunfray.Tests.Window;

/// <summary>
/// The whole run in the real window, driven by xdotool as a player would: a first launch on an empty data
/// folder asks for a name, goes home, plays a short match and comes back with the rewards; a second
/// launch on the same folder goes straight home showing them. Every step waits for the game's own log
/// line (polled), never for a fixed time.
/// </summary>
[Collection(WindowCollection.Name)]
public partial class RunLoopWindowTests
{
    /// <summary>
    /// Group 1 is the XP and group 2 the sacs. The whole matched text matters too, because it is
    /// searched for word for word in the second log.
    /// </summary>
    [GeneratedRegex(@"Home: level \d+, (\d+) XP, (\d+) sacs\.")]
    private static partial Regex HomeLine();

    [DrivenWindowFact]
    public void A_new_player_names_itself_plays_a_match_and_the_next_launch_finds_the_rewards()
    {
        using var dir = new WindowRun.TempDir("gunfray-loop-");
        // The results panel's continue button and the quit question's accept button are clicked where the
        // layout log puts them; the home screen is driven by keys.
        var script = dir["drive.sh"];
        // With two dollar signs only double braces interpolate, so bash's own single braces, as in
        // ${3:-1}, pass through untouched. A wait polls 1200 times at 0.05 s, about a minute, and
        // gives up with exit code 3. It searches the log from its start, so the return home has to
        // ask for the second "Scene 'HomeFM' shown"; the first would match at once. The script
        // ends on the last quit's `wait $app`, so its exit code is then the second game's.
        // Carriage returns are removed because bash would read them as part of the commands.
        File.WriteAllText(script, $$"""
            #!/bin/bash
            data="{{dir["data"]}}"
            # --verbose: the steps below wait for debug lines (the name check, the name taken).
            run() { dotnet "{{WindowRun.DesktopDll()}}" --data-dir "$data" --ads editor --match-seconds 5 --verbose --log-layout > "$1" 2>&1 & app=$!; }
            # Polls the log for a line (or its n-th appearance), for at most a minute.
            waitfor() { for i in $(seq 1 1200); do [ "$(grep -c "$2" "$1")" -ge "${3:-1}" ] && return 0; kill -0 $app 2>/dev/null || break; sleep 0.05; done; echo "never saw: $2"; kill $app; exit 3; }
            # Presses held for a few frames, as a finger does (the game reads buttons and keys once a frame).
            press() { xdotool keydown $1 sleep 0.1 keyup $1; }
            {{WindowRun.LayoutFunctions}}
            # A first win leaves a rate-us panel on the next home visit; Escape closes it first. The second
            # run's Escape is a bare tap, down and up at once: shorter than a frame, it must still count.
            quit() {
                if grep -q "Panel 'RateUsPanel' shown" "$1"; then press Escape; waitfor "$1" "Panel 'RateUsPanel' closed"; fi
                # The pointer goes to the button as a player's does: a button that appears under a pointer
                # that has not moved lets presses pass for a moment (the first run left it right there).
                if [ "$2" = tap ]; then xdotool key Escape; else press Escape; fi; waitfor "$1" "Prompt: "
                xdotool mousemove --window "$wid" 640 360; clickw "$1" Accept; wait $app; }

            run "{{dir["first.log"]}}"
            wid=$(xdotool search --sync --name '^Gunfray$' | head -1)
            waitfor "{{dir["first.log"]}}" "isNewAccount: True"
            # The keyboard goes to the window under the pointer (there is no window manager). On a loaded
            # machine the first keys can come before the window is there to take them: the name is typed
            # again, over whatever of it arrived, until the game takes it.
            for try in 1 2 3 4; do
                xdotool mousemove --window "$wid" 640 200
                xdotool type --delay 40 'Ana'
                press Return
                for i in $(seq 1 200); do grep -q "Registrado como: " "{{dir["first.log"]}}" && break 2; sleep 0.05; done
                for k in 1 2 3 4 5 6 7 8; do press BackSpace; done
            done
            waitfor "{{dir["first.log"]}}" "Scene 'HomeFM' shown"
            # A new player first sees the tutorial: the first key shows the focus on its button, the
            # second closes it; the focus moves on to the first mode, which opens the preparation
            # panel, where it lands on the play button.
            waitfor "{{dir["first.log"]}}" "Panel 'TutorialPanel' shown"
            press Return
            waitfor "{{dir["first.log"]}}" "Focus: Close"
            press Return
            waitfor "{{dir["first.log"]}}" "Panel 'TutorialPanel' closed"
            waitfor "{{dir["first.log"]}}" "Focus: AllVsAll"
            press Return
            waitfor "{{dir["first.log"]}}" "Panel 'PrepareGamePanel' shown"
            waitfor "{{dir["first.log"]}}" "Focus: Play"
            press Return
            waitfor "{{dir["first.log"]}}" "Results: "
            clickw "{{dir["first.log"]}}" Continue
            waitfor "{{dir["first.log"]}}" "Scene 'HomeFM' shown" 2
            quit "{{dir["first.log"]}}"

            run "{{dir["second.log"]}}"
            wid=$(xdotool search --sync --name '^Gunfray$' | head -1)
            waitfor "{{dir["second.log"]}}" "Scene 'HomeFM' shown"
            quit "{{dir["second.log"]}}" tap
            """.Replace("\r", ""));
        // Both launches inherit this through bash, so ALSA reads the file in the temporary folder
        // instead of the machine's own sound configuration.
        var env = new Dictionary<string, string> { ["ALSA_CONFIG_PATH"] = dir["no-alsa.conf"] };
        File.WriteAllText(dir["no-alsa.conf"], "");
        // The four minutes cover the whole drive, so several slow waits can use them up before any
        // single one gives up; Xvfb then throws instead of returning a code.
        var (code, output) = WindowRun.Xvfb(["bash", script], TimeSpan.FromMinutes(4), env);
        // A drive that stopped early may have left no log. Empty text lets the next assertion
        // report that instead of a missing file.
        var first = File.Exists(dir["first.log"]) ? File.ReadAllText(dir["first.log"]) : "";
        var second = File.Exists(dir["second.log"]) ? File.ReadAllText(dir["second.log"]) : "";
        // Both logs go into the message because the folder holding them is deleted when the test
        // ends, failed or not.
        Assert.True(code == 0, $"the drive ended with {code}: {output}\n--- first run ---\n{first}\n--- second run ---\n{second}");

        Assert.Contains("Registrado como: Ana", first);
        Assert.Contains("Home: level 0, 0 XP, 0 sacs.", first);
        // The last match is the balance after the match. The assertion above guarantees at least
        // one match, so the index cannot fail; if only the zero line were there, the XP check
        // below would fail.
        var credited = HomeLine().Matches(first)[^1];
        Assert.True(int.Parse(credited.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture) >= 10, credited.Value);

        Assert.DoesNotContain("isNewAccount: True", second);
        // Level, XP and sacs must all be unchanged, since the full line is compared.
        Assert.Contains(credited.Value, second);
        Assert.Contains("Quit from the home screen.", second);
    }
}
