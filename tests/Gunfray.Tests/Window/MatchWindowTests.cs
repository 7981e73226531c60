namespace Gunfray.Tests.Window;

/// <summary>
/// A short seeded demo match in the real window under a virtual display: it exits 0, and its screenshot shows
/// the scene under the HUD (the red exit button in its corner, the dark clock panel at the top) with
/// every picture the HUD asks for made by the desktop.
/// </summary>
[Collection(WindowCollection.Name)]
public class MatchWindowTests
{
    [WindowTheory]
    [InlineData("MapDay", "ALL", "2")]
    public void A_demo_match_draws_its_hud_and_the_window_exits_0(string scene, string mode, string control)
    {
        using var dir = new WindowRun.TempDir("gunfray-match-window-");
        var shot = dir["shot.png"];
        var (code, output) = WindowRun.Desktop(["--scene", scene, "--mode", mode, "--control", control, "--demo", "--seed", "1", "--frames", "300",
            "--screenshot", shot, "--data-dir", dir["data"]], TimeSpan.FromMinutes(3));
        Assert.True(code == 0, $"exit code {code}:\n{output}");
        Assert.DoesNotContain("Picture '", output);
        var (w, h, px) = PngPixels.Read(shot);
        Assert.Equal((1280, 720), (w, h));
        Assert.True(PngPixels.DistinctColours(px) > 200, "the screenshot is nearly one flat colour");

        (int R, int G, int B) At(int x, int y)
        {
            int i = (y * w + x) * 4;
            return (px[i], px[i + 1], px[i + 2]);
        }
        var exit = At(1252, 20);
        Assert.True(exit.R > 130 && exit.G < 90 && exit.B < 90, $"the exit button's corner is {exit}");
        var clock = At(560, 20);
        Assert.True(clock.R + clock.G + clock.B < 300, $"the clock panel's corner is {clock}");
    }
}
