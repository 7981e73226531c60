/*
 * Plays two launches of the game on one data folder and judges them by their logs. In the first, a
 * new player watches two rewarded videos around a match and the process is killed on the results
 * panel; in the second, the home screen's experience total shows whether the rewards were stored.
 * A bash script does the playing, waiting on log lines and clicking widgets by name, and the C#
 * code then checks the experience sum and the banner's geometry. The wording of the game's log
 * lines is thus part of what the test depends on.
 */
using System.Globalization;
using System.Text.RegularExpressions;

namespace Gunfray.Tests.Window;

/// <summary>
/// The shipped build as a newcomer meets it: the house adverts (not the editor network), the embedded
/// backend, matches entered from the home screen. Widgets are pressed where the game's layout log says
/// they are, and every layout logged while the banner shows must keep the screens' widgets above it.
/// </summary>
[Collection(WindowCollection.Name)]
public partial class HouseAdvertWindowTests
{
    /// <summary>
    /// Group 1 is the experience and group 2 the sacs: "Home: level 2, 500 XP, 150 sacs." gives 500
    /// and 150. The class is partial so that the regex generator can supply this method's body.
    /// </summary>
    [GeneratedRegex(@"Home: level \d+, (\d+) XP, (\d+) sacs\.")]
    private static partial Regex HomeLine();

    [DrivenWindowFact]
    public void Adverts_are_watched_and_closed_the_banner_hides_nothing_and_rewards_survive_a_kill_on_the_results_panel()
    {
        using var dir = new WindowRun.TempDir("gunfray-house-");
        // The kill must come after the doubled rewards are saved, so the script compares line
        // numbers in the first log: the last save line has to stand below the second "Rewarded
        // Hidden". That loop ends after about 30 seconds even without such a line, and the
        // experience check then decides. kill -9 gives the game no chance to save on its way out.
        var script = dir["drive.sh"];
        // waitfor takes the log as its first argument, because each launch writes its own, and
        // polls for about 90 seconds. Typing the name is tried up to four times: each try waits
        // about 10 seconds for the home scene, "break 2" leaves both loops once it shows, and
        // otherwise eight backspaces clear the field for the next try.
        File.WriteAllText(script, $$"""
            #!/bin/bash
            data="{{dir["data"]}}"
            # --verbose: the steps wait for the adverts' and the saves' debug lines.
            run() { dotnet "{{WindowRun.DesktopDll()}}" --data-dir "$data" --log-layout --match-seconds 6 --verbose > "$1" 2>&1 & app=$!; }
            waitfor() { for i in $(seq 1 1800); do [ "$(grep -c -- "$2" "$1")" -ge "${3:-1}" ] && return 0; kill -0 $app 2>/dev/null || break; sleep 0.05; done; echo "never saw: $2"; kill $app; exit 3; }
            press() { xdotool keydown $1 sleep 0.1 keyup $1; }
            {{WindowRun.LayoutFunctions}}
            # A rewarded video to its end, then its X.
            watch() { waitfor "$1" "Rewarded Show" "$2"; waitfor "$1" "Rewarded Completed" "$2"; clickw "$1" "^Close"; waitfor "$1" "Rewarded Hidden" "$2"; }

            run "{{dir["first.log"]}}"
            wid=$(xdotool search --sync --name '^Gunfray$' | head -1)
            waitfor "{{dir["first.log"]}}" "isNewAccount: True"
            for try in 1 2 3 4; do
                xdotool mousemove --window "$wid" 640 200
                xdotool type --delay 40 'Ana'
                press Return
                for i in $(seq 1 200); do grep -q "Scene 'HomeFM' shown" "{{dir["first.log"]}}" && break 2; sleep 0.05; done
                for k in 1 2 3 4 5 6 7 8; do press BackSpace; done
            done
            waitfor "{{dir["first.log"]}}" "Panel 'TutorialPanel' shown"
            clickw "{{dir["first.log"]}}" "Close"
            waitfor "{{dir["first.log"]}}" "Panel 'TutorialPanel' closed"
            waitfor "{{dir["first.log"]}}" "Banner Show"
            clickw "{{dir["first.log"]}}" "ExpOffer"
            watch "{{dir["first.log"]}}" 1
            clickw "{{dir["first.log"]}}" "AllVsAll"
            waitfor "{{dir["first.log"]}}" "Panel 'PrepareGamePanel' shown"
            clickw "{{dir["first.log"]}}" "Play"
            waitfor "{{dir["first.log"]}}" "Results: "
            clickw "{{dir["first.log"]}}" "ExpRewarded"
            watch "{{dir["first.log"]}}" 2
            # The game stops on the results panel, as a crash or a power cut would, once the doubled
            # rewards are saved (a save line after the second video closed).
            for i in $(seq 1 600); do
                closed=$(grep -n "Rewarded Hidden" "{{dir["first.log"]}}" | sed -n 2p | cut -d: -f1)
                saved=$(grep -n "Data successfully Saved" "{{dir["first.log"]}}" | tail -1 | cut -d: -f1)
                [ -n "$closed" ] && [ -n "$saved" ] && [ "$saved" -gt "$closed" ] && break
                sleep 0.05
            done
            kill -9 $app; wait $app 2>/dev/null
            # Gone from the display before the next one is looked for.
            while xdotool search --name '^Gunfray$' >/dev/null 2>&1; do sleep 0.05; done

            run "{{dir["second.log"]}}"
            wid=$(xdotool search --sync --name '^Gunfray$' | head -1)
            waitfor "{{dir["second.log"]}}" "Scene 'HomeFM' shown"
            waitfor "{{dir["second.log"]}}" "| Royale "
            # A first win (all tied at no kills can be one) owes a rate-us panel on this home visit.
            if grep -q "Panel 'RateUsPanel' shown" "{{dir["second.log"]}}"; then press Escape; waitfor "{{dir["second.log"]}}" "Panel 'RateUsPanel' closed"; fi
            clickw "{{dir["second.log"]}}" "Royale"
            waitfor "{{dir["second.log"]}}" "Panel 'PrepareGamePanel' shown"
            clickw "{{dir["second.log"]}}" "Play"
            waitfor "{{dir["second.log"]}}" "Scene 'MapDay' shown"
            clickw "{{dir["second.log"]}}" "Exit"
            waitfor "{{dir["second.log"]}}" "Interstitial Show"
            clickw "{{dir["second.log"]}}" "^Close"
            waitfor "{{dir["second.log"]}}" "Scene 'HomeFM' shown" 2
            press Escape
            waitfor "{{dir["second.log"]}}" "Prompt: "
            clickw "{{dir["second.log"]}}" "Accept"
            wait $app
            """.Replace("\r", ""));
        var env = new Dictionary<string, string> { ["ALSA_CONFIG_PATH"] = dir["no-alsa.conf"] };
        File.WriteAllText(dir["no-alsa.conf"], "");
        var (code, output) = WindowRun.Xvfb(["bash", script], TimeSpan.FromMinutes(5), env);
        // Either log can be missing when the script stops early; the second does not exist if the
        // first launch failed.
        var first = File.Exists(dir["first.log"]) ? File.ReadAllText(dir["first.log"]) : "";
        var second = File.Exists(dir["second.log"]) ? File.ReadAllText(dir["second.log"]) : "";
        // A code of 0 comes from the second game, whose exit the script's last command waits for.
        // Both logs are printed because a failed wait names only the line it missed.
        Assert.True(code == 0, $"the drive ended with {code}: {output}\n--- first run ---\n{first}\n--- second run ---\n{second}");

        // Both rewarded videos were the house network's, and both paid: 100 experience at home and the
        // doubled match experience, which the second launch finds though the first was killed.
        Assert.DoesNotContain("EDITORADAPTER", first + second, StringComparison.Ordinal);
        // The amounts come from the log because the match's outcome is not fixed in advance.
        var results = Regex.Match(first, @"Results: \+(\d+) XP for the placing, \+(\d+) XP for kills");
        Assert.True(results.Success, "no results line");
        int matchXp = int.Parse(results.Groups[1].Value, CultureInfo.InvariantCulture) + int.Parse(results.Groups[2].Value, CultureInfo.InvariantCulture);
        // Match takes the first home line, written before the second launch enters its own match,
        // so nothing from that match is counted.
        var home = HomeLine().Match(second);
        Assert.True(home.Success, "no home line in the second run");
        // With +50 for the placing and +30 for kills, matchXp is 80 and the total must be 100 + 2
        // * 80 = 260. A lost home reward would leave 160, and a lost doubling 180.
        Assert.Equal(100 + 2 * matchXp, int.Parse(home.Groups[1].Value, CultureInfo.InvariantCulture));
        Assert.Contains("AdServiceAdapter: Interstitial closed", second, StringComparison.Ordinal);

        // The banner showed over the match and the results, and no widget under it reached into it.
        var layouts = (first + second).Split('\n').Where(l => l.Contains("Layout: banner top ", StringComparison.Ordinal)).ToList();
        // These two checks keep the loop below from passing on an empty list: the banner must have
        // been logged together with the match's widgets and with those of the results panel.
        Assert.Contains(layouts, l => l.Contains("| Weapon ", StringComparison.Ordinal));
        Assert.Contains(layouts, l => l.Contains("| Continue ", StringComparison.Ordinal) && l.Contains("| Replay ", StringComparison.Ordinal));
        foreach (var line in layouts)
        {
            // A line such as "Layout: banner top 650 | Play 500 600 280 40" loses the 8 characters
            // of "Layout: " and splits into the banner part and one part for each widget.
            var parts = line[(line.IndexOf("Layout: ", StringComparison.Ordinal) + 8)..].Split(" | ");
            float top = float.Parse(parts[0]["banner top ".Length..], CultureInfo.InvariantCulture);
            // Entries marked with '^', like the "^Close" the script presses on an advert, are not
            // held to the banner's edge.
            foreach (var widget in parts.Skip(1).Where(p => !p.StartsWith('^')))
            {
                var f = widget.Split(' ');
                // Counted from the end, so a widget name containing spaces does not shift the
                // numbers: the top is third from last and the height is last.
                float y = float.Parse(f[^3], CultureInfo.InvariantCulture), h = float.Parse(f[^1], CultureInfo.InvariantCulture);
                // Heights grow downwards, and one unit of overlap is allowed for rounding. With
                // the banner at 650, a widget at 600 that is 40 high ends at 640 and passes, while
                // one at 620 that is 32 high ends at 652 and fails.
                Assert.True(y + h <= top + 1, $"'{f[0]}' reaches to {y + h}, under the banner's top {top}: {line}");
            }
        }
    }
}
