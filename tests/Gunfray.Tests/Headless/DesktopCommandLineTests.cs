/*
 * Runs the desktop program's entry point inside the test process and checks the exit code, the two
 * output texts and the data folder it leaves behind. Run hands Program.Run two StringWriters in
 * place of the console, so a test can read what was printed. Tests that care about files name a
 * fresh folder under the temp path without creating it. Its presence afterwards then shows whether
 * the program wrote anything: a good run leaves a log there, while a refused command line or
 * --version must leave no folder.
 */
using Gunfray.Desktop;

namespace Gunfray.Tests.Headless;

public class DesktopCommandLineTests
{
    static (int Code, string Out, string Err) Run(params string[] args)
    {
        var o = new StringWriter();
        var e = new StringWriter();
        int code = Program.Run(args, o, e);
        return (code, o.ToString(), e.ToString());
    }

    [Theory]
    [InlineData("Empty")]
    [InlineData("empty")]
    [InlineData("EMPTY")]
    public void A_registered_scene_runs_headless_in_any_letter_case_and_exits_0(string name)
    {
        var dir = Path.Combine(Path.GetTempPath(), "gunfray-cli-" + Guid.NewGuid().ToString("N"));
        try
        {
            var (code, _, err) = Run("--headless", "--scene", name, "--frames", "12", "--seed", "9", "--data-dir", dir);
            Assert.Equal(0, code);
            Assert.Equal("", err);
            // The log uses the registered spelling, so "empty" and "EMPTY" must both be logged as
            // 'Empty'.
            Assert.Contains("Ran 12 frames of 'Empty'", File.ReadAllText(Path.Combine(dir, "log.txt")));
        }
        finally
        {
            // Directory.Delete throws on a missing folder, which would hide the real failure if
            // the run stopped before making it.
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    [Theory]
    [InlineData("error: scene 'Nowhere' is not registered. Scenes: Start, HomeFM, MapDay", "--headless", "--scene", "Nowhere")]
    [InlineData("error: --frames takes a whole number", "--headless", "--frames", "-3")]
    [InlineData("error: --seed needs a value", "--headless", "--seed")]
    [InlineData("error: Unknown option '--fast'", "--headless", "--fast")]
    [InlineData("error: --width takes a number of pixels from 800 to 16384, not '12'", "--width", "12")]
    [InlineData("error: --height takes a number of pixels from 600 to 16384, not '599'", "--height", "599")]
    [InlineData("error: --screenshot needs the window", "--headless", "--screenshot", "x.png")]
    [InlineData("error: The backend address 'ftp://host:21' is not an http:// or https:// address.", "--headless", "--backend", "ftp://host:21")]
    [InlineData("error: --backend needs a value", "--headless", "--backend")]
    [InlineData("error: --data-dir needs a folder, not an empty name", "--headless", "--data-dir", "")]
    [InlineData("error: --ads takes house or editor", "--headless", "--ads", "elsewhere")]
    public void A_bad_command_line_says_what_is_wrong_and_touches_nothing(string said, params string[] args)
    {
        var dir = Path.Combine(Path.GetTempPath(), "gunfray-cli-" + Guid.NewGuid().ToString("N"));
        // The folder goes last, so a row ending in a bare option is followed by another option: in
        // "--seed --data-dir <dir>" the seed must be reported as missing, not read as
        // "--data-dir". In the row with an empty folder name, the good one that follows must not
        // cover up the error.
        var (code, _, err) = Run(args.Append("--data-dir").Append(dir).ToArray());
        Assert.NotEqual(0, code);
        Assert.Contains(said, err);
        Assert.False(Directory.Exists(dir));
    }

    [Fact]
    public void Help_lists_the_options()
    {
        var (code, output, _) = Run("--help");
        Assert.Equal(0, code);
        foreach (var option in new[] { "--headless", "--scene", "--frames", "--data-dir", "--seed", "--width", "--height", "--fullscreen", "--screenshot", "--bench", "--backend", "--version", "--icon", "--verbose" })
            Assert.Contains(option, output);
    }

    [Fact]
    public void Version_prints_the_games_version_and_touches_no_data_folder()
    {
        var dir = Path.Combine(Path.GetTempPath(), "gunfray-version-" + Guid.NewGuid().ToString("N"));
        var (code, output, _) = Run("--version", "--data-dir", dir);
        Assert.Equal(0, code);
        Assert.Equal("Gunfray " + Gunfray.Engine.DeviceInfo.VersionOf(typeof(Gunfray.Engine.DeviceInfo).Assembly), output.Trim());
        // The line above compares against VersionOf itself; the pattern also demands exactly three
        // numbers, so a suffix or a fourth part fails.
        Assert.Matches(@"^Gunfray \d+\.\d+\.\d+$", output.Trim());
        Assert.False(Directory.Exists(dir));
    }
}
