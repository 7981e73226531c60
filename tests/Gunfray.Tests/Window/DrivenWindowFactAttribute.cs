using Xunit.Sdk;

namespace Gunfray.Tests.Window;

/// <summary>A test that drives the real window with xdotool under Xvfb; skipped, saying why (or failed, under GUNFRAY_REQUIRE_ALL_TESTS=1), when either is missing.</summary>
[XunitTestCaseDiscoverer("Gunfray.Testing.RequiredFactDiscoverer", "Gunfray.Tests")]
public sealed class DrivenWindowFactAttribute : FactAttribute
{
    public DrivenWindowFactAttribute()
    {
        if (WindowTheoryAttribute.XvfbRun == null) Skip = "xvfb-run is not installed (apt-get install xvfb xauth; .ci/run installs it).";
        else if (Xdotool == null) Skip = "xdotool is not installed (apt-get install xdotool; .ci/run installs it), so nothing can press the window's keys.";
    }

    public static string? Xdotool
    {
        get
        {
            foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
                if (File.Exists(Path.Combine(dir, "xdotool"))) return Path.Combine(dir, "xdotool");
            return null;
        }
    }
}
