using Xunit.Sdk;

namespace Gunfray.Tests.Window;

/// <summary>A theory that runs the real window under Xvfb; skipped, saying why (or failed, under GUNFRAY_REQUIRE_ALL_TESTS=1), where xvfb-run is missing.</summary>
[XunitTestCaseDiscoverer("Gunfray.Testing.RequiredTheoryDiscoverer", "Gunfray.Tests")]
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (XvfbRun == null) Skip = "xvfb-run is not installed (apt-get install xvfb xauth; .ci/run installs it), so the real window cannot be started.";
    }

    /// <summary>The xvfb-run on the PATH, or null.</summary>
    public static string? XvfbRun
    {
        get
        {
            foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
            {
                var p = Path.Combine(dir, "xvfb-run");
                if (File.Exists(p)) return p;
            }
            return null;
        }
    }
}
