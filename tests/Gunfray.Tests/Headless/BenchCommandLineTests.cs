/*
 * Checks the command line of the benchmark program: its help, its refusal of wrong input and the
 * options of the match bench. Most tests call Program.Run with text writers in place of the
 * console and look at the exit code, 0 for help and 2 for an error. The match options are also
 * parsed directly, and one test plays a real match to see that the mode gets through.
 */
using Gunfray.Bench;
using Gunfray.Core;

namespace Gunfray.Tests.Headless;

public class BenchCommandLineTests
{
    /// <summary>
    /// Returns the exit code with both outputs as text, so a test can tell normal output from
    /// errors.
    /// </summary>
    static async Task<(int Code, string Out, string Err)> Run(params string[] args)
    {
        var o = new StringWriter();
        var e = new StringWriter();
        int code = await Program.Run(args, o, e);
        return (code, o.ToString(), e.ToString());
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    public async Task Help_lists_every_command_and_every_option_and_exits_0(string help)
    {
        var (code, output, err) = await Run(help);
        Assert.Equal(0, code);
        Assert.Equal("", err);
        foreach (var c in Program.Commands)
        {
            // The spaces around the name make this match the command's own entry rather than a
            // part of some other word.
            Assert.Contains($"  {c.Name} ", output);
            foreach (var (option, _) in c.Options) Assert.Contains(option, output);
        }
        Assert.Contains("--mode ALL|ROYALE", output);
    }

    [Fact]
    public async Task A_commands_help_lists_its_own_options_only_and_runs_nothing()
    {
        // Help wins even after a valid option, so asking for it never starts a match.
        var (code, output, _) = await Run("match", "--bots", "3", "--help");
        Assert.Equal(0, code);
        Assert.Contains("--mode ALL|ROYALE", output);
        Assert.DoesNotContain("--think-ms", output);
    }

    /// <summary>Every command refuses an option it does not take before it starts to measure anything.</summary>
    [Fact]
    public async Task An_unknown_command_or_option_is_an_error_with_exit_2()
    {
        var (code, _, err) = await Run("nosuch");
        Assert.Equal(2, code);
        Assert.Contains("unknown command 'nosuch'", err);
        foreach (var c in Program.Commands)
        {
            (code, _, err) = await Run(c.Name, "--nosuch");
            // The name is given as the message so that a failure tells which command accepted the
            // option.
            Assert.True(code == 2, c.Name);
            Assert.Contains($"{c.Name}: unknown option '--nosuch'", err);
        }
        // A command's option is not another's.
        (code, _, _) = await Run("match", "--think-ms", "0");
        Assert.Equal(2, code);
    }

    /// <summary>A value a command cannot use is refused with 2 before anything is measured, never a crash.</summary>
    [Theory]
    [InlineData("backend", "--clients", "x")]
    [InlineData("backend", "--seconds")]
    [InlineData("match", "--mode", "TEAMS")]
    [InlineData("engine", "x")]
    [InlineData("coldstart", "--runs", "0")]
    [InlineData("faults", "--only", "all")]
    [InlineData("perf", "--runs", "0")]
    [InlineData("balance", "--seeds", "0")]
    [InlineData("quality", "--level", "EXPERT")]
    public async Task A_wrong_value_is_an_error_with_exit_2(params string[] args) => Assert.Equal(2, (await Run(args)).Code);

    /// <summary>
    /// The first row gives the defaults: ALL, "Port" and 19 bots. The mode is read without regard
    /// to case, and each option replaces only its own default.
    /// </summary>
    [Theory]
    [InlineData(new string[0], GAME_MODE.ALL, "Port", 19)]
    [InlineData(new[] { "--mode", "ROYALE" }, GAME_MODE.ROYALE, "Port", 19)]
    [InlineData(new[] { "--mode", "royale", "--map", "Airport", "--bots", "5" }, GAME_MODE.ROYALE, "Airport", 5)]
    [InlineData(new[] { "--mode", "ALL" }, GAME_MODE.ALL, "Port", 19)]
    public void The_match_bench_takes_a_mode(string[] args, GAME_MODE mode, string map, int bots)
    {
        var o = MatchBench.Parse(args, TextWriter.Null);
        Assert.Equal(new MatchBenchOptions(map, bots, 3, mode), o);
    }

    [Theory]
    [InlineData("--mode", "TEAMS")]
    [InlineData("--mode")]
    [InlineData("--bots", "-1")]
    [InlineData("--map", "Moon")]
    public void The_match_bench_refuses_a_wrong_value(params string[] args)
    {
        var error = new StringWriter();
        // A refusal is a null result with the usage written to the error writer, not an exception.
        Assert.Null(MatchBench.Parse(args, error));
        Assert.Contains("--mode ALL|ROYALE", error.ToString());
    }

    [Fact]
    public void A_royale_match_bench_plays_a_royale()
    {
        var m = MatchBench.Measure(new MatchBenchOptions("Port", 3, 1, GAME_MODE.ROYALE));
        // The mode is read from the result of the match played, so an option that was parsed but
        // not passed on would fail here.
        Assert.Equal(GAME_MODE.ROYALE, m.Last.Mode);
        Assert.Contains("Port, royale, 3 bots", MatchBench.Lines(m).First());
    }
}
