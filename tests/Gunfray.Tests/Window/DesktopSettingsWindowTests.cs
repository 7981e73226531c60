/*
 * Drives the desktop game through its pause menu and settings with generated bash scripts, and
 * judges it by what it logs. Each test hands a script body to Drive, which puts the shared shell
 * functions before it and runs the whole under a virtual X display. Launches within one test share
 * a data folder, which is how a setting made in one run can be seen in the next. Some checks are
 * the script's own waits, which end it with exit code 3; others parse the pause and resume lines
 * afterwards.
 */
using System.Globalization;
using System.Text.RegularExpressions;

namespace Gunfray.Tests.Window;

/// <summary>
/// What a desktop player sets in the real window, driven by xdotool: the match's pause, the display, the keys. Every
/// step waits for the game's own log line, never for a fixed time.
/// </summary>
[Collection(WindowCollection.Name)]
public partial class DesktopSettingsWindowTests
{
    /// <summary>
    /// Groups: 1 is the game time, 2 and 3 the position, 4 and 5 the facing, 6 the shots so far.
    /// The key test skips the whole match and the time, so its arrays run from 0 (x) to 4 (shots).
    /// </summary>
    [GeneratedRegex(@"Match paused at ([\d.]+) s of game time, the player at \(([-\d.]+), ([-\d.]+)\) facing \(([-\d.]+), ([-\d.]+)\), (\d+) shots")]
    private static partial Regex PausedLine();

    /// <summary>
    /// Group 1 is the game time at which play went on, group 2 the length of the pause.
    /// </summary>
    [GeneratedRegex(@"Match resumed at ([\d.]+) s of game time, after ([\d.]+) s")]
    private static partial Regex ResumedLine();

    /// <summary>The shell functions every drive uses: start the game, wait for a log line, press keys and widgets.</summary>
    static string Prelude(WindowRun.TempDir dir) => $$"""
        #!/bin/bash
        data="{{dir["data"]}}"
        run() { log=$1; shift; dotnet "{{WindowRun.DesktopDll()}}" --data-dir "$data" --log-layout "$@" > "$log" 2>&1 & app=$!;
          wid=$(xdotool search --sync --name '^Gunfray$' | head -1); waitfor "$log" "First frame drawn"; xdotool mousemove --window "$wid" 640 360; }
        waitfor() { for i in $(seq 1 1200); do [ "$(grep -c "$2" "$1")" -ge "${3:-1}" ] && return 0; kill -0 $app 2>/dev/null || break; sleep 0.05; done; echo "never saw: $2"; kill $app; exit 3; }
        press() { xdotool keydown $1 sleep 0.1 keyup $1; }
        {{WindowRun.LayoutFunctions}}
        # From the match: the pause, then its Leave, which closes a match opened on its own.
        leave() { press Escape; waitfor "$1" "Match paused at" "${2:-1}"; press Down; press Down; press Down; waitfor "$1" "Focus: Leave"; press Return; wait $app; }

        """;

    /// <summary>
    /// Runs the body in the same shell as the prelude, so it can use $app and $wid, which each run
    /// call sets anew. The body must end with its own exit 0: after a kill, wait returns the killed
    /// game's status.
    /// </summary>
    static (int Code, string Output) Drive(WindowRun.TempDir dir, string body)
    {
        var script = dir["drive.sh"];
        // The prelude's blank last line supplies the line break that keeps the body's first
        // command off the end of leave(). Carriage returns would break the bash commands, so they
        // are removed.
        File.WriteAllText(script, (Prelude(dir) + body).Replace("\r", ""));
        var env = new Dictionary<string, string> { ["ALSA_CONFIG_PATH"] = dir["no-alsa.conf"] };
        File.WriteAllText(dir["no-alsa.conf"], "");
        return WindowRun.Xvfb(["bash", script], TimeSpan.FromMinutes(4), env);
    }

    /// <summary>
    /// A drive that stops early never creates the later logs; an empty text keeps the failure
    /// message readable.
    /// </summary>
    static string Read(string path) => File.Exists(path) ? File.ReadAllText(path) : "";

    [DrivenWindowFact]
    public void Escape_pauses_the_match_its_clock_stands_still_through_the_settings_and_the_match_then_runs_to_its_end()
    {
        using var dir = new WindowRun.TempDir("gunfray-pause-");
        var log = dir["match.log"];
        // The match lasts only 4 seconds, so the Results line arrives soon after the resume and
        // shows that the clock runs again. The pause panel is awaited a second time because its
        // first showing is already in the log, and a plain wait would return at once.
        var (code, output) = Drive(dir, $$"""
            run "{{log}}" --scene MapDay --match-seconds 4 --seed 3
            press Escape
            waitfor "{{log}}" "Match paused at"
            # The first key shows the focus on Resume; the next moves it to Settings, which opens over the pause.
            press Down; waitfor "{{log}}" "Focus: Resume"
            press Down; waitfor "{{log}}" "Focus: PauseSettings"
            press Return; waitfor "{{log}}" "Panel 'SettingsPanel' shown"
            press Escape; waitfor "{{log}}" "Panel 'SettingsPanel' closed"
            waitfor "{{log}}" "Panel 'PausePanel' shown" 2
            press Escape; waitfor "{{log}}" "Match resumed at"
            waitfor "{{log}}" "Results: "
            kill $app; wait $app
            exit 0
            """);
        var text = Read(log);
        Assert.True(code == 0, $"the drive ended with {code}: {output}\n--- game ---\n{text}");
        double pausedAt = double.Parse(PausedLine().Match(text).Groups[1].Value, CultureInfo.InvariantCulture);
        var resumed = ResumedLine().Match(text);
        // Both lines print game time, so equal values mean that no match time passed while the
        // settings were open.
        Assert.Equal(pausedAt, double.Parse(resumed.Groups[1].Value, CultureInfo.InvariantCulture));
        // Four key presses held 0.1 s each lie between the pause and the last Escape, so a pause
        // that spanned the settings lasts at least 0.4 s.
        Assert.True(double.Parse(resumed.Groups[2].Value, CultureInfo.InvariantCulture) > 0.3, resumed.Value);
    }

    [DrivenWindowFact]
    public void The_display_goes_fullscreen_and_back_and_the_next_launch_keeps_the_mode_and_the_window_size()
    {
        using var dir = new WindowRun.TempDir("gunfray-display-");
        string first = dir["first.log"], second = dir["second.log"], third = dir["third.log"];
        // The first launch ends in fullscreen and the second must start there; the second goes
        // back to a window, takes 1000 x 700, and the third must start with that. Each leave waits
        // for the process to exit before the next launch opens the same data folder. The numbers
        // after a wait count the lines seen so far: leave takes 2 in the first run because that
        // log already holds one pause.
        var (code, output) = Drive(dir, $$"""
            run "{{first}}" --scene MapDay
            press Escape; waitfor "{{first}}" "Match paused at"
            press Down; press Down; waitfor "{{first}}" "Focus: PauseSettings"
            press Return; waitfor "{{first}}" "Panel 'SettingsPanel' open"
            clickw "{{first}}" DisplayTab; waitfor "{{first}}" "Panel 'DisplayPanel' open"
            clickw "{{first}}" NextMode; waitfor "{{first}}" "Window mode: Fullscreen, 1280 x 720"
            press F11; waitfor "{{first}}" "Window mode: Windowed, 1280 x 720"
            clickw "{{first}}" NextMode; waitfor "{{first}}" "Window mode: Fullscreen" 2
            # Escape steps back: the display, the settings, the pause.
            press Escape; waitfor "{{first}}" "Panel 'SettingsPanel' open" 2
            press Escape; waitfor "{{first}}" "Panel 'PausePanel' open" 2
            press Escape; waitfor "{{first}}" "Match resumed at"
            leave "{{first}}" 2

            run "{{second}}" --scene MapDay
            waitfor "{{second}}" "Window mode: Fullscreen, 1280 x 720"
            press F11; waitfor "{{second}}" "Window mode: Windowed"
            xdotool windowsize "$wid" 1000 700
            leave "{{second}}"

            run "{{third}}" --scene MapDay
            waitfor "{{third}}" "Window mode: Windowed, 1000 x 700"
            leave "{{third}}"
            exit 0
            """);
        // The script's waits are the whole check here, and any of the three launches may be the
        // one that stopped it.
        Assert.True(code == 0, $"the drive ended with {code}: {output}\n--- first ---\n{Read(first)}\n--- second ---\n{Read(second)}\n--- third ---\n{Read(third)}");
    }

    [DrivenWindowFact]
    public void Movement_aim_and_fire_keys_bound_in_the_settings_steer_the_player_after_a_relaunch()
    {
        using var dir = new WindowRun.TempDir("gunfray-keys-");
        string first = dir["first.log"], second = dir["second.log"];
        // The first launch only binds the keys; the second plays with them. It pauses once before
        // any key is held, as a baseline, so the three holds wait for pauses 2, 3 and 4. Each hold
        // pauses before it releases its key, so the logged state is that of a player still
        // pressing it.
        var (code, output) = Drive(dir, $$"""
            run "{{first}}" --scene MapDay
            press Escape; waitfor "{{first}}" "Match paused at"
            press Down; press Down; waitfor "{{first}}" "Focus: PauseSettings"
            press Return; waitfor "{{first}}" "Panel 'SettingsPanel' open"
            clickw "{{first}}" KeysTab; waitfor "{{first}}" "Panel 'KeysPanel' open"
            clickw "{{first}}" MoveUpKey; press i; waitfor "{{first}}" "Keys: MoveUp is I, AimUp takes W"
            clickw "{{first}}" AimRightKey; press o; waitfor "{{first}}" "Keys: AimRight is O"
            clickw "{{first}}" FireKey; press f; waitfor "{{first}}" "Keys: Fire is F"
            press Escape; waitfor "{{first}}" "Panel 'SettingsPanel' open" 2
            press Escape; waitfor "{{first}}" "Panel 'PausePanel' open" 2
            press Escape; waitfor "{{first}}" "Match resumed at"
            leave "{{first}}" 2

            # Each key is held until the match logs its next drop (a few seconds of game time, however slow
            # the machine), then the pause says where the player stands, faces and how often it fired.
            hold() {
              xdotool keydown $1
              drops=$(grep -c 'DEBUG \(algo\|no\)$' "{{second}}")
              for i in $(seq 1 3000); do [ "$(grep -c 'DEBUG \(algo\|no\)$' "{{second}}")" -gt "$drops" ] && break; sleep 0.05; done
              press Escape; waitfor "{{second}}" "Match paused at" $2
              xdotool keyup $1
              press Escape; waitfor "{{second}}" "Match resumed at" $2
            }
            run "{{second}}" --scene MapDay --control 1 --verbose
            waitfor "{{second}}" "Match started"
            press Escape; waitfor "{{second}}" "Match paused at" 1
            press Escape; waitfor "{{second}}" "Match resumed at" 1
            hold i 2
            hold o 3
            hold f 4
            kill $app; wait $app
            exit 0
            """);
        var text = Read(second);
        Assert.True(code == 0, $"the drive ended with {code}: {output}\n--- first ---\n{Read(first)}\n--- second ---\n{text}");
        // One array per pause, in log order: 0 is the baseline, 1 follows I, 2 follows O and 3
        // follows F. The invariant culture reads the decimal points whatever the machine's locale.
        var paused = PausedLine().Matches(text).Select(m => m.Groups.Values.Skip(2).Select(g => double.Parse(g.Value, CultureInfo.InvariantCulture)).ToArray()).ToArray();
        Assert.True(paused.Length >= 4, text);
        // I walked, O turned the player and fired (two sticks, fire on drag), F fired where it faced.
        Assert.NotEqual((paused[0][0], paused[0][1]), (paused[1][0], paused[1][1]));
        // Adds up the change in both parts of the facing: a turn from (0, 1) to (1, 0) gives 2,
        // while a small drift stays under 0.5.
        Assert.True(Math.Abs(paused[1][2] - paused[2][2]) + Math.Abs(paused[1][3] - paused[2][3]) > 0.5, text);
        // The shot count runs on through the match, so each hold is compared with the pause just
        // before it.
        Assert.True(paused[2][4] > paused[1][4], text);
        // Measured from the pause after O, so the shots O fired are not credited to F.
        Assert.True(paused[3][4] > paused[2][4], text);
    }
}
