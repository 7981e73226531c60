using Gunfray.Engine;

namespace Gunfray.Tests.Window;

/// <summary>The real executable started on a data folder another copy holds (this test holds its lock).</summary>
[Collection(WindowCollection.Name)]
public class SecondCopyWindowTests
{
    [WindowTheory]
    [InlineData("")]
    [InlineData("Start")]
    public void A_second_copy_says_in_the_window_and_the_log_that_the_folder_is_taken_and_opens_nothing(string scene)
    {
        using var dir = new WindowRun.TempDir("gunfray-second-copy-");
        var data = dir["data"];
        using var held = DataFolderLock.TryTake(data, out var claim, out _);
        Assert.Equal(DataFolderClaim.Taken, claim);
        var shot = dir["shot.png"];
        string[] args = scene.Length > 0 ? ["--scene", scene] : [];
        var (code, output) = WindowRun.Desktop([.. args, "--frames", "90", "--screenshot", shot, "--data-dir", data], TimeSpan.FromMinutes(2));
        Assert.True(code == 0, $"exit code {code}:\n{output}");
        Assert.Contains("Another copy of the game is using the data folder " + data, output);
        Assert.Contains("Another copy of the game is using the data folder", File.ReadAllText(Path.Combine(data, "log.txt")));
        // No login, no save: neither the account database nor an identifier nor a save was made.
        foreach (var name in new[] { "backend.db", "device-id", "NewSaveData" }) Assert.False(File.Exists(Path.Combine(data, name)), name);
        var (w, h, px) = PngPixels.Read(shot);
        Assert.Equal((1280, 720), (w, h));
        Assert.True(PngPixels.DistinctColours(px) > 50, "the screenshot is nearly one flat colour");
    }
}
