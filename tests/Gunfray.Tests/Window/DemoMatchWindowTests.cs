using System.Diagnostics;

namespace Gunfray.Tests.Window;

/// <summary>The real executable plays a map in the window with the demonstration pilot at the player's sticks.</summary>
public class DemoMatchWindowTests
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
    [InlineData("Port", "ALL")]
    [InlineData("MapDay", "ROYALE")]
    public void A_demo_match_draws_in_the_window_and_exits_0(string map, string mode)
    {
        var dir = Path.Combine(Path.GetTempPath(), "gunfray-window-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var shot = Path.Combine(dir, "shot.png");
            var psi = new ProcessStartInfo(WindowTheoryAttribute.XvfbRun!) { RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", "dotnet", DesktopDll(), "--scene", map, "--mode", mode, "--demo",
                         "--frames", "420", "--screenshot", shot, "--data-dir", Path.Combine(dir, "data") })
                psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            var stdout = p.StandardOutput.ReadToEndAsync();
            var stderr = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(120_000))
            {
                p.Kill(entireProcessTree: true);
                throw new TimeoutException("The window run did not finish in two minutes.");
            }
            string output = stdout.Result + stderr.Result;
            Assert.True(p.ExitCode == 0, $"exit code {p.ExitCode}:\n{output}");
            Assert.True(File.Exists(shot), "no screenshot was written:\n" + output);
            var (_, _, px) = PngPixels.Read(shot);
            Assert.True(PngPixels.DistinctColours(px) > 200, "the screenshot is nearly one flat colour");
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
