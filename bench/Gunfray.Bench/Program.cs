/*
 * Dispatches the bench's command line: the first argument picks a row of a static command table,
 * and the arguments after it go to that row's delegate, whose integer becomes the exit code.
 * Before the delegate runs, the arguments that start with two dashes are checked against the
 * options the row declares, so one table feeds both the help and the refusal of flags. Option
 * values and bare arguments are not judged here; the command's own parser has to do that.
 */
namespace Gunfray.Bench;

/// <summary>One bench command: its name, what it measures, the options it takes, and how to run it.</summary>
public sealed record BenchCommand(string Name, string Help, (string Option, string Meaning)[] Options, Func<string[], Task<int>> Run)
{
    /// <summary>
    /// Lets a synchronous bench share the table with asynchronous ones: its exit code is wrapped in
    /// a completed task, so the dispatcher awaits both alike. The whole bench has then run before
    /// there is a task to await.
    /// </summary>
    public BenchCommand(string name, string help, (string Option, string Meaning)[] options, Func<string[], int> run)
        : this(name, help, options, args => Task.FromResult(run(args))) { }

    /// <summary>The option's flag alone: "--map" of "--map NAME"; null for a bare value such as "FRAMES".</summary>
    public static string? Flag(string option) => option.StartsWith("--", StringComparison.Ordinal) ? option.Split(' ')[0] : null;

    /// <summary>
    /// Compares the whole argument, case included, with the flag part of each declared option:
    /// "--map" matches "--map NAME", but "--map=Port" and "--MAP" do not. A bare option such as
    /// "FRAMES" gives null, which equals no flag, so it appears in the help without admitting one.
    /// </summary>
    public bool Takes(string flag) => Options.Any(o => Flag(o.Option) == flag);
}

public static class Program
{
    // The options listed here are the only flags a command is handed: one its parser knows but this list
    // lacks is refused, so the help cannot fall behind the parsers.
    public static readonly BenchCommand[] Commands =
    {
        new("engine", "cost of one headless frame of a busy scene, and of one A* query across its map",
            [("FRAMES", "frames to time (default 3000)")], EngineBench.Run),
        new("quality", "seeded matches on every map: stuck bots, bodies in walls, royales that end and last, idle-player openings; then per map, mode, difficulty and pilot: 1st places, hit shares, royale lengths",
            [("--matches N", "seeded matches per map (default 20)"), ("--idle N", "idle-player openings per map and mode (default 10)"), ("--seeds N", "matches per map, mode, difficulty and pilot of the table (default 10)"),
             ("--map NAME", "one map only"), ("--level EASY|NORMAL|HARD", "one difficulty only"), ("--pilot IDLE|NEWCOMER|DEMO", "one pilot only"),
             ("--threads N", "matches played at once"), ("--verbose", "a line per match")], QualityBench.Run),
        new("balance", "per weapon and map: pickups, kills per pickup, kill and hit shares, damage per second, shots per pickup",
            [("--seeds N", "matches per map (default 10)"), ("--map NAME", "one map only"), ("--threads N", "matches played at once")], BalanceBench.Run),
        new("match", "wall time, frame cost, allocations and phases of a headless demo match (all-vs-all: 120 s of play)",
            [("--bots N", "bots in the match (default 19)"), ("--map NAME", "the map (default Port)"), ("--runs N", "timed matches (default 3)"),
             ("--mode ALL|ROYALE", "all-vs-all (default) or the royale, last one standing")], MatchBench.Run),
        new("coldstart", "whole-process time of a one-shot headless demo match of the desktop build",
            [("--runs N", "launches (default 3)"), ("--map NAME", "the map (default Port)"), ("--exe PATH", "another desktop build")], ColdStartBench.Run),
        new("backend", "backend servers on one database under N simulated players over seeded ones; latencies, CPU by part, lost writes",
            [("--db sqlite|postgres", "the database (default sqlite)"), ("--clients N", "simulated players (default 200)"), ("--seconds S", "length of the run (default 30)"),
             ("--think-ms MS", "pause before each match and leaderboard visit (default 1000; 0 is a stress)"),
             ("--servers N", "server processes sharing the database, players spread over them (default 1)"),
             ("--players N", "seeded players (default 100000; PostgreSQL seeds by bulk COPY)"),
             ("--keep-db NAME", "PostgreSQL: run in this database, seeded only when empty, and keep it"),
             ("--match-end combined|separate", "a match ends in one request (default) or as older clients do: a save, then the statistics"),
             ("--postgres CONNECTION", "the PostgreSQL server (or GUNFRAY_BENCH_POSTGRES)")], BackendBench.Run),
        new("perf", "every speed and memory figure of the window and the headless match in one table with its aim, the peers beside",
            [("--runs N", "rounds (default 1)"), ("--no-peers", "leave the other games out"), ("--peers-only", "the peer table alone: ours, OpenArena and Red Eclipse in bot matches, timed, traced and photographed; the table wants " + PerfBench.PeerTools), ("--quick", "fewer frames and matches"), ("--exe PATH", "another desktop build")], PerfBench.Run),
        new("faults", "damaged save files through the real load path: crashes, refusals, damage that loads; a damaged account database and device identifier, two copies on one folder",
            [("--cases N", "damaged saves (default 30000)"), ("--cloud-cases N", "damaged cloud entries (default 420)"), ("--seed N", "the damage's seed"),
             ("--only saves|startup", "one half only")], FaultsBench.Run),
    };

    public static Task<int> Main(string[] args) => Run(args, Console.Out, Console.Error);

    /// <summary>Runs a command; 0 and the help for --help, 2 for a command or an option it does not know.</summary>
    public static async Task<int> Run(string[] args, TextWriter output, TextWriter error)
    {
        // No arguments count as a request for help, not as an error, hence output and 0. The
        // length test has to come first, as args[0] would throw on an empty array.
        if (args.Length == 0 || IsHelp(args[0]))
        {
            Usage(output, Commands);
            return 0;
        }
        var command = Commands.FirstOrDefault(c => c.Name == args[0]);
        if (command == null)
        {
            error.WriteLine($"unknown command '{args[0]}'");
            Usage(error, Commands);
            return 2;
        }
        var rest = args[1..];
        // Help has to be looked for before the flag check, because no row declares it and "--help"
        // would be refused as unknown. It wins from any position: "match --bots 5 --help" prints
        // the help of match and plays nothing.
        if (rest.Any(IsHelp))
        {
            Usage(output, [command]);
            return 0;
        }
        // Reports the first undeclared flag only. Flags are not paired with their values, so a
        // value that starts with two dashes is judged as a flag too, while "-5" passes through to
        // the command.
        if (rest.FirstOrDefault(a => a.StartsWith("--", StringComparison.Ordinal) && !command.Takes(a)) is { } unknown)
        {
            error.WriteLine($"{command.Name}: unknown option '{unknown}'");
            Usage(error, [command]);
            return 2;
        }
        // The command's code is handed on unchanged; QualityBench, for one, gives 1 for a missed
        // aim and 2 for an argument it cannot use.
        return await command.Run(rest);
    }

    static bool IsHelp(string arg) => arg is "--help" or "-h";

    static void Usage(TextWriter to, IEnumerable<BenchCommand> commands)
    {
        to.WriteLine("usage: Gunfray.Bench COMMAND [OPTIONS]   (Gunfray.Bench COMMAND --help for one command)");
        foreach (var c in commands)
        {
            // The widths pad but never cut: "--match-end combined|separate" has 29 characters, one
            // more than the option column, and pushes its meaning one place right.
            to.WriteLine($"  {c.Name,-10} {c.Help}");
            foreach (var (option, meaning) in c.Options) to.WriteLine($"      {option,-28} {meaning}");
        }
    }
}
