using System.Globalization;
using System.Text.RegularExpressions;

namespace Gunfray.Tests.Window;

/// <summary>
/// What a desktop player sets in the real window, driven by xdotool: the match's pause. Every step waits
/// for the game's own log line, never for a fixed time.
/// </summary>
[Collection(WindowCollection.Name)]
public partial class DesktopSettingsWindowTests
{
    [GeneratedRegex(@"Match paused at ([\d.]+) s of game time")]
    private static partial Regex PausedLine();

    [GeneratedRegex(@"Match resumed at ([\d.]+) s of game time, after ([\d.]+) s")]
    private static partial Regex ResumedLine();

    /// <summary>The shell functions every drive uses: start the game, wait for a log line, press keys.</summary>
    static string Prelude(WindowRun.TempDir dir) => $$"""
        #!/bin/bash
        data="{{dir["data"]}}"
        run() { log=$1; shift; dotnet "{{WindowRun.DesktopDll()}}" --data-dir "$data" "$@" > "$log" 2>&1 & app=$!;
          wid=$(xdotool search --sync --name '^Gunfray$' | head -1); waitfor "$log" "First frame drawn"; xdotool mousemove --window "$wid" 640 360; }
        waitfor() { for i in $(seq 1 1200); do [ "$(grep -c "$2" "$1")" -ge "${3:-1}" ] && return 0; kill -0 $app 2>/dev/null || break; sleep 0.05; done; echo "never saw: $2"; kill $app; exit 3; }
        press() { xdotool keydown $1 sleep 0.1 keyup $1; }

        """;

    static (int Code, string Output) Drive(WindowRun.TempDir dir, string body)
    {
        var script = dir["drive.sh"];
        File.WriteAllText(script, (Prelude(dir) + body).Replace("\r", ""));
        var env = new Dictionary<string, string> { ["ALSA_CONFIG_PATH"] = dir["no-alsa.conf"] };
        File.WriteAllText(dir["no-alsa.conf"], "");
        return WindowRun.Xvfb(["bash", script], TimeSpan.FromMinutes(4), env);
    }

    static string Read(string path) => File.Exists(path) ? File.ReadAllText(path) : "";

    [DrivenWindowFact]
    public void Escape_pauses_the_match_its_clock_stands_still_through_the_settings_and_the_match_then_runs_to_its_end()
    {
        using var dir = new WindowRun.TempDir("gunfray-pause-");
        var log = dir["match.log"];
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
        Assert.Equal(pausedAt, double.Parse(resumed.Groups[1].Value, CultureInfo.InvariantCulture));
        Assert.True(double.Parse(resumed.Groups[2].Value, CultureInfo.InvariantCulture) > 0.3, resumed.Value);
    }
}
