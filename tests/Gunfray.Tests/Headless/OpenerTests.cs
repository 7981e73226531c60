using Gunfray.Engine;

namespace Gunfray.Tests.Headless;

/// <summary>The system's opener as the game starts it: an address as one argument, and an opener that gives up after starting reported, not taken for success.</summary>
public sealed class OpenerTests
{
    [Theory]
    [InlineData(0, false, null)]
    [InlineData(3, true, UrlOpenFailure.NoProgram)]
    [InlineData(4, true, UrlOpenFailure.Failed)]
    public void An_opener_that_exits_with_a_failure_is_one_error_line_and_the_caller_hears_of_it(int status, bool fails, UrlOpenFailure? why)
    {
        // The desktop opens addresses with xdg-open, a Unix program.
        if (OperatingSystem.IsWindows()) return;
        using var h = new Harness();
        var bin = Path.Combine(h.DataDirectory, "bin");
        Directory.CreateDirectory(bin);
        var opener = Path.Combine(bin, "xdg-open");
        var got = Path.Combine(h.DataDirectory, "args");
        File.WriteAllText(opener, $"#!/bin/sh\nprintf '%s\\n' \"$#\" \"$1\" > '{got}'\nexit {status}\n");
        File.SetUnixFileMode(opener, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var path = Environment.GetEnvironmentVariable("PATH");
        Environment.SetEnvironmentVariable("PATH", bin + ":" + path);
        try
        {
            var device = new DeviceInfo(h.DataDirectory, h.Engine.Log, h.Clock) { MainThread = h.Engine.Post };
            bool heard = false;
            UrlOpenFailure? said = null;
            const string url = "mailto:help@example.org?subject=a%20b;%20rm%20-rf&body=x";
            Assert.True(device.OpenUrl(url, w => (heard, said) = (true, w)));
            h.Engine.StepUntil(() => File.Exists(got) && (!fails || heard), TimeSpan.FromSeconds(10), TimeSpan.FromMilliseconds(10));
            // The address arrives whole, as the only argument.
            Assert.Equal(["1", url], File.ReadAllLines(got));
            h.Step(5);
            Assert.Equal(fails, heard);
            Assert.Equal(why, said);
            Assert.Equal(fails ? 1 : 0, h.Engine.Log.Recent.Count(l => l.Contains("ERROR", StringComparison.Ordinal)));
        }
        finally
        {
            Environment.SetEnvironmentVariable("PATH", path);
        }
    }
}
