/*
 * Plays whole demo matches through Program.Run without a window and checks the result line, the
 * log and the refusal of bad match options. Play and PlayOn run a royale in a throwaway data
 * folder and return what was printed, so two runs can be compared as plain strings. That
 * comparison is how the tests hold a match to its seed: the same seed must give the same text,
 * down to the frame count.
 */
using Gunfray.Desktop;

namespace Gunfray.Tests.Headless;

public class DesktopMatchOptionsTests
{
    static string Play(params string[] seed) => PlayOn("Port", seed);

    static string PlayOn(string map, params string[] seed)
    {
        var dir = Path.Combine(Path.GetTempPath(), "gunfray-cli-" + Guid.NewGuid().ToString("N"));
        try
        {
            var o = new StringWriter();
            var e = new StringWriter();
            int code = Program.Run(["--headless", "--scene", map, "--mode", "ROYALE", "--demo", .. seed, "--data-dir", dir], o, e);
            // Checked before the exit code so that a failing run shows its error message rather
            // than just a number.
            Assert.Equal("", e.ToString());
            Assert.Equal(0, code);
            return o.ToString();
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void A_headless_demo_royale_prints_one_line_and_the_same_seed_prints_the_same_line()
    {
        var first = Play("--seed", "7");
        Assert.Matches(@"^mode=ROYALE map=Port placing=\d+ kills=\d+ sacs=\d+ seconds=\d+\.\d\d frames=\d+ seed=7\r?\n$", first);
        Assert.Equal(first, Play("--seed", "7"));
        // The map name is matched in any letter case but printed as registered, so "pORT" must
        // still give map=Port and an identical line.
        Assert.Equal(first, PlayOn("pORT", "--seed", "7"));
    }

    [Fact]
    public void A_match_keeps_its_debug_lines_out_of_the_log_file_unless_run_verbose()
    {
        string LogOf(params string[] extra)
        {
            var dir = Path.Combine(Path.GetTempPath(), "gunfray-cli-" + Guid.NewGuid().ToString("N"));
            try
            {
                // The extra options go before --data-dir, and no --mode is passed, so this match
                // runs in the default mode.
                Assert.Equal(0, Program.Run(["--headless", "--scene", "Port", "--demo", "--seed", "7", .. extra, "--data-dir", dir], new StringWriter(), new StringWriter()));
                return File.ReadAllText(Path.Combine(dir, "log.txt"));
            }
            finally
            {
                if (Directory.Exists(dir)) Directory.Delete(dir, true);
            }
        }
        // A whole all-vs-all: drops every few seconds, a refill every 15.
        var quiet = LogOf();
        Assert.DoesNotContain("algo", quiet);
        Assert.DoesNotContain("Añadiendo", quiet);
        // The whole log is passed as the failure message, so a noisy run shows which lines were
        // added.
        Assert.True(quiet.Split('\n', StringSplitOptions.RemoveEmptyEntries).Length < 5, quiet);
        var verbose = LogOf("--verbose");
        Assert.Contains("DEBUG algo", verbose);
        // 13 fits the opening stock of three weapons for every two characters, rounded down, with
        // nine characters: 9 × 3 / 2 = 13.
        Assert.Contains("DEBUG Añadiendo 13 armas nuevas al principio", verbose);
    }

    [Fact]
    public void Without_a_seed_each_match_draws_its_own_and_prints_it_for_a_replay()
    {
        var a = Play();
        var b = Play();
        string Seed(string line) => System.Text.RegularExpressions.Regex.Match(line, @"seed=(\d+)").Groups[1].Value;
        // A group that did not match has the value "", so this proves a seed was printed before
        // the two are compared.
        Assert.NotEqual("", Seed(a));
        Assert.NotEqual(Seed(a), Seed(b));
        Assert.Equal(a, Play("--seed", Seed(a)));
    }

    /// <summary>
    /// The '1' row matters because .NET's enum parsing accepts numbers as well as names; here only
    /// the names may pass. A bare --mode is followed by --data-dir, which must not be taken as its
    /// value, so that message ends without a "not '...'" part.
    /// </summary>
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
        // Bad options must exit with exactly 2, print nothing to the normal output and stop before
        // the data folder is made.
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
