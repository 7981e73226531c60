namespace Gunfray.Tests.Window;

/// <summary>
/// Below 800 x 600 the HUD's corners run into each other, so the window does not go smaller, even where no
/// window manager holds it to its minimum size (xdotool shrinks it under Xvfb).
/// </summary>
[Collection(WindowCollection.Name)]
public class WindowSizeTests
{
    [DrivenWindowFact]
    public void A_window_shrunk_below_800_by_600_grows_back()
    {
        using var dir = new WindowRun.TempDir("gunfray-size-");
        var shot = dir["shot.png"];
        var script = dir["shrink.sh"];
        File.WriteAllText(script, $$"""
            #!/bin/bash
            dotnet "{{WindowRun.DesktopDll()}}" --scene Port --seed 3 --frames 600 --screenshot "{{shot}}" --data-dir "{{dir["data"]}}" &
            app=$!
            wid=$(xdotool search --sync --name '^Gunfray$' | head -1)
            xdotool windowsize "$wid" 640 480
            wait $app
            """.Replace("\r", ""));
        var (code, output) = WindowRun.Xvfb(["bash", script], TimeSpan.FromMinutes(2));
        Assert.True(code == 0, $"exit code {code}:\n{output}");
        var (w, h, _) = PngPixels.Read(shot);
        Assert.True(w >= 800 && h >= 600, $"the window was {w} x {h} at the end");
    }
}
