using System.Globalization;
using System.Text.RegularExpressions;

namespace Gunfray.Tests.Window;

/// <summary>The desktop benchmark's split: each scene's parts are its own, and add up to no more than its drawing.</summary>
[Collection(WindowCollection.Name)]
public partial class BenchWindowTests
{
    [GeneratedRegex(@"^(\w+): step ([\d.]+) ms, plan ([\d.]+) ms, present [\d.]+ ms, draw \(live pictures included\) ([\d.]+) ms; collect ([\d.]+) batch ([\d.]+) upload\+draw ([\d.]+) particles ([\d.]+) worldUi ([\d.]+) screenUi ([\d.]+);", RegexOptions.Multiline)]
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
        // The renderer's and interface's parts are timed inside planning and drawing, so they cannot exceed them.
        Assert.True(parts <= draw * 1.2 + 0.1, $"{scene}: parts {parts:F2} ms for a drawing of {draw:F2} ms\n{output}");
    }

    [GeneratedRegex(@"^match (\d+): resident (\d+) MiB, managed heap \d+ MiB, (\d+) batches, (\d+) textures", RegexOptions.Multiline)]
    private static partial Regex MatchMemoryLine();

    /// <summary>
    /// Every match dresses its bots in fresh skins, each a texture and a batch of its own: a window that
    /// plays match after match must let go of the old ones rather than pile them up.
    /// </summary>
    [WindowTheory]
    [InlineData("Port", "ROYALE", 10)]
    public void Matches_in_a_row_hold_no_more_batches_or_textures_than_the_first_ones(string scene, string mode, int matches)
    {
        using var dir = new WindowRun.TempDir("gunfray-bench-matches-");
        var (code, output) = WindowRun.Desktop(["--bench", "--scene", scene, "--mode", mode, "--seed", "5", "--frames", "60",
            "--matches", matches.ToString(CultureInfo.InvariantCulture), "--data-dir", dir.Path], TimeSpan.FromMinutes(5));
        Assert.True(code == 0, output);
        var rows = MatchMemoryLine().Matches(output)
            .Select(m => (Batches: int.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture), Textures: int.Parse(m.Groups[4].Value, CultureInfo.InvariantCulture)))
            .ToList();
        Assert.True(rows.Count == matches, output);
        int half = matches / 2;
        var early = rows.Take(half).ToList();
        var late = rows.Skip(half).ToList();
        // Matches differ in how many skins they show, so some spread is fair; piling up is not: kept, the
        // later half holds over half as much again as the earlier.
        Assert.True(late.Average(r => r.Batches) <= early.Average(r => r.Batches) * 1.4, $"batches grew from match to match:\n{output}");
        Assert.True(late.Average(r => r.Textures) <= early.Average(r => r.Textures) * 1.4, $"textures grew from match to match:\n{output}");
    }

    /// <summary>
    /// The drawing shortcuts change no pixel: the same seeded frames drawn with and without them are the
    /// same pictures. The home screen has the interface's (a still backdrop from one texture, nothing under
    /// an opaque panel); the match has the scenery's (no faces seen only from behind, no fog out of sight,
    /// the full-size level of a texture alone where no pixel would take a smaller one).
    /// </summary>
    [WindowTheory]
    [InlineData("HomeFM")]
    [InlineData("Port")]
    public void Drawing_shortcuts_change_no_pixel(string scene)
    {
        using var dir = new WindowRun.TempDir("gunfray-bench-shortcuts-");
        var pictures = new List<(int W, int H, byte[] Rgba)>();
        foreach (var every in new[] { "0", "1" })
        {
            var shot = dir[$"shot-{every}.png"];
            var (code, output) = WindowRun.Desktop(["--bench", "--scene", scene, "--seed", "2", "--frames", "40", "--screenshot", shot,
                "--data-dir", dir[$"data-{every}"]], TimeSpan.FromMinutes(3), new Dictionary<string, string> { ["GUNFRAY_DRAW_EVERY_LAYER"] = every });
            Assert.True(code == 0 && File.Exists(shot), output);
            pictures.Add(PngPixels.Read(shot));
        }
        var (a, b) = (pictures[0], pictures[1]);
        Assert.Equal((a.W, a.H), (b.W, b.H));
        // A few pixels on the soft edge of the home screen's portrait circle come out one level apart with
        // and without the still backdrop's texture (the rasteriser's rounding): a shortcut that drops,
        // misplaces or miscuts a layer changes far more than that.
        int changed = 0;
        for (int i = 0; i < a.Rgba.Length; i += 4)
            if (Math.Abs(a.Rgba[i] - b.Rgba[i]) > 1 || Math.Abs(a.Rgba[i + 1] - b.Rgba[i + 1]) > 1 || Math.Abs(a.Rgba[i + 2] - b.Rgba[i + 2]) > 1) changed++;
        Assert.True(changed == 0, $"{changed} pixels of {a.W * a.H} differ in {scene}");
        Assert.True(PngPixels.DistinctColours(a.Rgba) > 50, "the picture is not a real frame");
    }

    /// <summary>
    /// The scene bench lays its screen out for its own window (the reference size is 1920 x 1080, the test's
    /// screen 1280 x 720) and times the home screen a returning player sees, not a new player's tutorial,
    /// without writing any progress into the data folder.
    /// </summary>
    [WindowTheory]
    [InlineData("HomeFM")]
    public void The_home_screen_bench_times_a_returning_players_home_laid_out_for_its_window(string scene)
    {
        using var dir = new WindowRun.TempDir("gunfray-bench-home-");
        var shot = dir["home.png"];
        var data = dir["data"];
        var (code, output) = WindowRun.Desktop(["--bench", "--scene", scene, "--seed", "2", "--frames", "40", "--screenshot", shot, "--data-dir", data],
            TimeSpan.FromMinutes(3));
        Assert.True(code == 0 && File.Exists(shot), output);
        Assert.Contains($"bench scene {scene} 1280x720", output);
        Assert.Contains($"timed: a returning player ({Gunfray.Desktop.Benchmark.ReturningExperience} XP, the tutorial seen), no panel open", output);
        Assert.DoesNotContain("TutorialPanel", output);
        var (w, h, rgba) = PngPixels.Read(shot);
        Assert.Equal((1280, 720), (w, h));
        // The two mode buttons on the right: laid out for 1920 x 1080 and cropped, that place shows the backdrop.
        (byte R, byte G, byte B) At(int x, int y) => (rgba[(y * w + x) * 4], rgba[(y * w + x) * 4 + 1], rgba[(y * w + x) * 4 + 2]);
        var allVsAll = At(1000, 230);
        var royale = At(1000, 350);
        Assert.True(allVsAll.B > 120 && allVsAll.B > allVsAll.R + 60, $"no blue all-vs-all button at (1000, 230): {allVsAll}");
        Assert.True(royale.R > 180 && royale.G < 100, $"no red royale button at (1000, 350): {royale}");
        Assert.All(Directory.GetFiles(data), f => Assert.Equal("log.txt", Path.GetFileName(f)));
    }
}
