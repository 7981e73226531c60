/*
 * Starts the built game through dotnet, its display variables removed or pointed at an address,
 * and judges it by exit code and printed text. It uses neither xvfb-run nor the shared window
 * collection.
 */
using System.Diagnostics;

namespace Gunfray.Tests.Window;

/// <summary>The real executable started where there is no display: one line saying so and how to run it, exit 1.</summary>
public class NoDisplayTests
{
    [Theory]
    [InlineData(null)]
    [InlineData(":97")]
    [InlineData("localhost:97")]
    public async Task Without_a_display_the_game_says_so_in_one_line_and_exits_1(string? display)
    {
        using var dir = new WindowRun.TempDir("gunfray-nodisplay-");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { WindowRun.DesktopDll(), "--frames", "5", "--data-dir", dir["data"] }) psi.ArgumentList.Add(a);
        // A Wayland session on the developer's machine would otherwise be inherited and could give
        // the game a display.
        psi.Environment.Remove("WAYLAND_DISPLAY");
        if (display == null) psi.Environment.Remove("DISPLAY");
        else psi.Environment["DISPLAY"] = display; // a display nobody serves
        using var p = Process.Start(psi)!;
        // Both pipes are read from before the wait, so a full one cannot block the child from
        // exiting.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        using var limit = new CancellationTokenSource(TimeSpan.FromMinutes(1));
        await p.WaitForExitAsync(limit.Token);
        Assert.Equal(1, p.ExitCode);
        // The streams are joined, so a stray line on either fails the test.
        var lines = (await stdout + await stderr).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var line = Assert.Single(lines);
        Assert.Contains("no display was found", line);
        Assert.Contains("xvfb-run", line);
    }
}
