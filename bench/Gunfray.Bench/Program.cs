namespace Gunfray.Bench;

public static class Program
{
    // One line per command: name, what it measures, how to run it.
    static readonly (string Name, string Help, Func<string[], int> Run)[] Commands =
    {
        ("engine", "cost of one headless frame of a busy scene, and of one A* query across its map", EngineBench.Run),
        ("quality", "seeded matches on every map: stuck bots, bodies in walls, royales that end and last, idle-player openings; then per map, mode, difficulty and pilot: 1st places, hit shares, royale lengths (--matches N, --idle N, --seeds N, --map NAME, --level L, --pilot P, --threads N)", QualityBench.Run),
        ("balance", "per weapon and map: pickups, kills per pickup, kill and hit shares, damage per second, shots per pickup (--seeds N, --map NAME, --threads N)", BalanceBench.Run),
        ("match", "wall time, frame cost, allocations and phases of a headless 120 s all-vs-all match (--bots N, default 19; --map NAME, --runs N)", MatchBench.Run),
        ("coldstart", "whole-process time of a one-shot headless demo match of the desktop build (--runs N, --map NAME, --exe PATH)", ColdStartBench.Run),
        ("backend", "the backend server under N simulated players over 100,000 seeded ones (--db sqlite|postgres, --clients N, --seconds S)", BackendBench.Run),
        ("perf", "every speed and memory figure of the window and the headless match in one table with its aim, the peers beside (--runs N, --no-peers, --quick, --exe PATH)", PerfBench.Run),
        ("faults", "damaged save files through the real load path: crashes, refusals, damage that loads; a damaged account database and device identifier, two copies on one folder (--cases N, --seed N, --only saves|startup)", FaultsBench.Run),
    };

    public static int Main(string[] args)
    {
        if (args.Length > 0)
        {
            foreach (var c in Commands)
                if (c.Name == args[0]) return c.Run(args[1..]);
            Console.Error.WriteLine($"unknown command '{args[0]}'");
        }
        Console.WriteLine("usage: Gunfray.Bench COMMAND");
        foreach (var c in Commands) Console.WriteLine($"  {c.Name,-10} {c.Help}");
        return args.Length == 0 ? 0 : 2;
    }
}
