using System.Globalization;
using System.Text.RegularExpressions;

namespace Gunfray.Tests.Window;

/// <summary>The desktop benchmark's split: each scene's parts are its own, and add up to no more than its drawing.</summary>
[Collection(WindowCollection.Name)]
public partial class BenchWindowTests
{
    [GeneratedRegex(@"^(\w+): step ([\d.]+) ms, draw ([\d.]+) ms, present ([\d.]+) ms; collect ([\d.]+) batch ([\d.]+) upload\+draw ([\d.]+) particles ([\d.]+) worldUi ([\d.]+) screenUi ([\d.]+);", RegexOptions.Multiline)]
    private static partial Regex SplitLine();

    [WindowTheory]
    [InlineData("BenchEmpty")]
    public void The_empty_scenes_split_holds_only_its_own_frames(string scene)
    {
        using var dir = new WindowRun.TempDir("gunfray-bench-");
        var (code, output) = WindowRun.Desktop(["--bench", "--data-dir", dir.Path], TimeSpan.FromMinutes(3),
            new Dictionary<string, string> { ["GUNFRAY_BENCH_SPLIT"] = "1" });
        Assert.True(code == 0, output);
        var lines = SplitLine().Matches(output).ToDictionary(m => m.Groups[1].Value,
            m => m.Groups.Values.Skip(2).Select(g => double.Parse(g.Value, CultureInfo.InvariantCulture)).ToArray());
        Assert.True(lines.ContainsKey("Bench") && lines.ContainsKey(scene), output);
        var f = lines[scene];
        double draw = f[1] + f[2], parts = f[3] + f[4] + f[5] + f[6] + f[7] + f[8];
        // The renderer's and interface's parts are timed inside drawing and presenting, so they cannot exceed them.
        Assert.True(parts <= draw * 1.2 + 0.1, $"{scene}: parts {parts:F2} ms for a drawing of {draw:F2} ms\n{output}");
    }
}
