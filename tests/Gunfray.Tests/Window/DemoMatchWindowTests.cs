namespace Gunfray.Tests.Window;

/// <summary>The real executable plays a map in the window with the demonstration pilot at the player's sticks.</summary>
[Collection(WindowCollection.Name)]
public class DemoMatchWindowTests
{
    [WindowTheory]
    [InlineData("Port", "ALL")]
    [InlineData("MapDay", "ROYALE")]
    public void A_demo_match_draws_in_the_window_and_exits_0(string map, string mode)
    {
        using var dir = new WindowRun.TempDir("gunfray-window-");
        var shot = dir["shot.png"];
        // The frame count ends the run by itself, and the time limit covers a hang.
        var (code, output) = WindowRun.Desktop(["--scene", map, "--mode", mode, "--demo", "--seed", "1", "--frames", "420",
            "--screenshot", shot, "--data-dir", dir["data"]], TimeSpan.FromMinutes(2));
        Assert.True(code == 0, $"exit code {code}:\n{output}");
        Assert.True(File.Exists(shot), "no screenshot was written:\n" + output);
        var (_, _, px) = PngPixels.Read(shot);
        // A blank or barely drawn frame has few colours, so the file existing is not enough.
        Assert.True(PngPixels.DistinctColours(px) > 200, "the screenshot is nearly one flat colour");
    }

    /// <summary>
    /// Drawing a busy match makes no garbage: over the second 600 frames (the fight well under way, shots,
    /// pickups and skins coming into sight) the drawing path allocates nothing at all. The first 600 hold
    /// the load and the countdown.
    /// </summary>
    [WindowTheory]
    [InlineData("Port", "ROYALE")]
    public void Drawing_a_busy_match_allocates_nothing(string map, string mode)
    {
        using var dir = new WindowRun.TempDir("gunfray-window-alloc-");
        int frames = 2 * Gunfray.Desktop.DesktopHost.AllocationWindow;
        var (code, output) = WindowRun.Desktop(["--scene", map, "--mode", mode, "--demo", "--seed", "3", "--frames",
            frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--log-allocations", "--data-dir", dir["data"]], TimeSpan.FromMinutes(3));
        Assert.True(code == 0, $"exit code {code}:\n{output}");
        var lines = System.Text.RegularExpressions.Regex.Matches(output, @"Drawing allocated (\d+) bytes over (\d+) frames in (\w+)\.");
        Assert.True(lines.Count == 2, output);
        Assert.True(lines[1].Groups[1].Value == "0", $"the second {lines[1].Groups[2].Value} frames allocated {lines[1].Groups[1].Value} bytes:\n{output}");
    }
}
