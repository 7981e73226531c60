using Gunfray.Desktop;

namespace Gunfray.Tests.Headless;

public class DesktopMatchOptionsTests
{
    [Theory]
    [InlineData("error: --mode takes ALL or ROYALE, not 'BOTH'.", "--headless", "--scene", "Port", "--mode", "BOTH")]
    [InlineData("error: --mode takes ALL or ROYALE, not '1'.", "--headless", "--scene", "Port", "--mode", "1")]
    [InlineData("error: --mode takes ALL or ROYALE.", "--headless", "--scene", "Port", "--mode")]
    [InlineData("error: --mode and --demo need a map scene", "--headless", "--scene", "Empty", "--demo")]
    public void Bad_match_options_say_what_is_wrong(string said, params string[] args)
    {
        var dir = Path.Combine(Path.GetTempPath(), "gunfray-cli-" + Guid.NewGuid().ToString("N"));
        var o = new StringWriter();
        var e = new StringWriter();
        int code = Program.Run([.. args, "--data-dir", dir], o, e);
        Assert.Equal(2, code);
        Assert.Contains(said, e.ToString());
        Assert.Equal("", o.ToString());
        Assert.False(Directory.Exists(dir));
    }

    [Fact]
    public void The_match_options_are_in_the_help()
    {
        var o = new StringWriter();
        Assert.Equal(0, Program.Run(["--help"], o, new StringWriter()));
        Assert.Contains("--mode ALL|ROYALE", o.ToString());
        Assert.Contains("--demo", o.ToString());
    }
}
