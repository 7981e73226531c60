using System.Diagnostics;

namespace Gunfray.Tests.Window;

/// <summary>
/// A short demo match in the real window under a virtual display: it exits 0, and its screenshot shows
/// the scene under the HUD (the red exit button in its corner, the dark clock panel at the top) with
/// every picture the HUD asks for made by the desktop.
/// </summary>
public class MatchWindowTests
{
    static string DesktopDll()
    {
        var here = new DirectoryInfo(AppContext.BaseDirectory);
        string configuration = here.Parent!.Name;
        var dir = here;
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Gunfray.sln"))) dir = dir.Parent;
        if (dir == null) throw new InvalidOperationException("The repository root (Gunfray.sln) was not found above " + AppContext.BaseDirectory);
        return Path.Combine(dir.FullName, "src", "Gunfray.Desktop", "bin", configuration, "net10.0", "Gunfray.Desktop.dll");
    }

    [WindowTheory]
    [InlineData("MapDay", "ALL", "2")]
    public void A_demo_match_draws_its_hud_and_the_window_exits_0(string scene, string mode, string control)
    {
        var dir = Path.Combine(Path.GetTempPath(), "gunfray-match-window-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var shot = Path.Combine(dir, "shot.png");
            var psi = new ProcessStartInfo(WindowTheoryAttribute.XvfbRun!) { RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", "dotnet", DesktopDll(), "--scene", scene, "--mode", mode,
                         "--control", control, "--demo", "--frames", "300", "--screenshot", shot, "--data-dir", Path.Combine(dir, "data") })
                psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            var stdout = p.StandardOutput.ReadToEndAsync();
            var stderr = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(180_000))
            {
                p.Kill(entireProcessTree: true);
                throw new TimeoutException("The match window did not finish in three minutes.");
            }
            string output = stdout.Result + stderr.Result;
            Assert.True(p.ExitCode == 0, $"exit code {p.ExitCode}:\n{output}");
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
        finally
        {
            try { Directory.Delete(dir, recursive: true); }
            catch (IOException) { }
        }
    }
}
