namespace Gunfray.Tests.Window;

/// <summary>
/// The services' development scene in the real window: the pop-ups and the house adverts draw without an
/// error line, and the first pop-up stands over a darkened window.
/// </summary>
[Collection(WindowCollection.Name)]
public class ServicesWindowTests
{
    [WindowTheory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void The_pop_up_stands_over_a_dark_overlay_and_nothing_logs_an_error(int width, int height)
    {
        using var dir = new WindowRun.TempDir("gunfray-services-");
        var shot = dir["shot.png"];
        var (code, output) = WindowRun.Desktop(["--scene", "Services", "--frames", "60", "--width", width.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--height", height.ToString(System.Globalization.CultureInfo.InvariantCulture), "--screenshot", shot, "--data-dir", dir["data"]], TimeSpan.FromMinutes(2));
        Assert.True(code == 0, $"exit code {code}:\n{output}");
        Assert.DoesNotContain("ERROR", output);
        var (w, h, px) = PngPixels.Read(shot);
        // Frame 60 is half a second or more in: the plain message is up. Its panel is lighter than the dimmed corner.
        static float Brightness(byte[] p, int w, int x, int y) => (p[(y * w + x) * 4] + p[(y * w + x) * 4 + 1] + p[(y * w + x) * 4 + 2]) / 3f;
        Assert.True(Brightness(px, w, 4, h - 4) < 90, "the window corner is not darkened by the overlay");
        Assert.True(PngPixels.DistinctColours(px) > 50, "the screenshot is nearly one flat colour");
    }
}
