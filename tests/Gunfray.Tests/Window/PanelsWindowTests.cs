/*
 * Writes a bash script to a temporary folder, runs it under xvfb-run, then judges the run by the
 * script's exit code, the game's log and the screenshots. The script starts the game, sends keys
 * with xdotool and holds back until expected log lines appear. Focus carries over from press to
 * press, so a key sequence depends on the steps before it.
 */
namespace Gunfray.Tests.Window;

/// <summary>
/// The leaderboard and settings panels in the real window, driven by xdotool and the keyboard alone: open
/// the leaderboard over sample players, step to another tab, close it, open the settings and switch the
/// language. Every step waits for the game's own log line; a screenshot of each screen goes to the test's
/// output folder (window-shots/panels under the test binaries).
/// </summary>
[Collection(WindowCollection.Name)]
public class PanelsWindowTests
{
    /// <summary>
    /// The names given to the script's shot calls; a screen added there is checked only if it is
    /// listed here too.
    /// </summary>
    static readonly string[] Screens = ["home", "leaderboard", "leaderboard-wins", "settings", "settings-spanish", "home-spanish"];

    [DrivenWindowFact]
    public void The_keyboard_opens_the_leaderboard_and_changes_the_language_in_the_settings()
    {
        using var dir = new WindowRun.TempDir("gunfray-panels-");
        var shots = Path.Combine(AppContext.BaseDirectory, "window-shots", "panels");
        Directory.CreateDirectory(shots);
        // Pictures left by an earlier run would satisfy the existence check below.
        foreach (var old in Directory.GetFiles(shots, "*.png")) File.Delete(old);
        var log = dir["game.log"];
        var script = dir["drive.sh"];
        // In this $$ string, double braces insert C# values and single ones belong to bash.
        // waitfor polls up to 1200 times at 0.05 s, about a minute, and exits 3 if the line does
        // not come or the game dies. Its second argument is a count: the third shot waits for a
        // third "Screenshot written", as the earlier two stay in the log. Carriage returns are
        // stripped because bash would take them as part of the commands.
        File.WriteAllText(script, $$"""
            #!/bin/bash
            data="{{dir["data"]}}"
            dotnet "{{WindowRun.DesktopDll()}}" --scene Panels --data-dir "$data" --ads editor > "{{log}}" 2>&1 & app=$!
            waitfor() { for i in $(seq 1 1200); do [ "$(grep -c "$1" "{{log}}")" -ge "${2:-1}" ] && return 0; kill -0 $app 2>/dev/null || break; sleep 0.05; done; echo "never saw: $1"; kill $app; exit 3; }
            press() { for k in "$@"; do xdotool keydown $k sleep 0.1 keyup $k sleep 0.15; done; }
            # F12 writes a screenshot into the data folder; it is moved out under the screen's name once written.
            shots=0
            shot() { shots=$((shots+1)); press F12; waitfor "Screenshot written" $shots; mv "$(ls -t "$data"/screenshot-*.png | head -1)" "{{shots}}/$1.png"; }
            wid=$(xdotool search --sync --name '^Gunfray$' | head -1)
            # The keyboard goes to the window under the pointer (there is no window manager).
            xdotool mousemove --window "$wid" 640 40
            waitfor "Panels demo: logged in"
            shot home
            # The first key shows the focus on the leaderboard button, the second opens the screen.
            press Return Return
            waitfor "Panel 'LeaderboardPanel' shown"
            waitfor "Leaderboard: TOTAL_KILLS, "
            waitfor "Panel 'LeaderboardPanel' open"
            shot leaderboard
            press Right Return
            waitfor "Leaderboard: VS_WINS, "
            shot leaderboard-wins
            press Escape
            waitfor "Panel 'LeaderboardPanel' closed"
            press Right Return
            waitfor "Panel 'SettingsPanel' open"
            shot settings
            # From the volume down the switches to the language's next button.
            press Down Down Down Down Down Return
            waitfor "Settings: language Spanish"
            shot settings-spanish
            press Escape
            waitfor "Panel 'SettingsPanel' closed"
            shot home-spanish
            kill $app; wait $app
            exit 0
            """.Replace("\r", ""));
        // ALSA reads this file in place of the machine's own sound setup; it is written before the
        // game starts.
        var env = new Dictionary<string, string> { ["ALSA_CONFIG_PATH"] = dir["no-alsa.conf"] };
        File.WriteAllText(dir["no-alsa.conf"], "");
        // The code is the script's. Its last line exits 0 explicitly, since waiting on the killed
        // game could return a non-zero status.
        var (code, output) = WindowRun.Xvfb(["bash", script], TimeSpan.FromMinutes(3), env);
        var game = File.Exists(log) ? File.ReadAllText(log) : "";
        Assert.True(code == 0, $"the drive ended with {code}: {output}\n--- game ---\n{game}");
        Assert.DoesNotContain("ERROR", game);
        Assert.Matches(@"Leaderboard: TOTAL_KILLS, \d+ rows, the player's row \d+", game);
        Assert.All(Screens, s => Assert.True(File.Exists(Path.Combine(shots, s + ".png")), "no screenshot of " + s));
        var (w, h, _) = PngPixels.Read(Path.Combine(shots, "settings-spanish.png"));
        Assert.Equal((1280, 720), (w, h));
    }
}
