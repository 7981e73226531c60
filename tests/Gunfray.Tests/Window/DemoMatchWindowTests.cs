/*
 * Runs the desktop program on two maps in different modes and judges each run by its exit code and
 * its screenshot.
 */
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
}
