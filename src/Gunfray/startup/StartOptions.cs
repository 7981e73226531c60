namespace Gunfray.Startup;

/// <summary>What a run asks of <see cref="GameStart"/>: the engine's settings and what to build into it.</summary>
public sealed record StartOptions
{
    public ulong Seed { get; init; } = 1;

    /// <summary>User data (preferences, log, saves); the caller resolves it.</summary>
    public required string DataDirectory { get; init; }

    /// <summary>The designer's data; the shipped folder beside the program when null.</summary>
    public string? ResourceDirectory { get; init; }

    public bool Headless { get; init; }

    public bool LogToConsole { get; init; } = true;

    /// <summary>Debug lines reach the console and the log file (--verbose); a development build always writes them.</summary>
    public bool Verbose { get; init; }

    /// <summary>Tests see a component's failure as an exception instead of a log line.</summary>
    public bool ThrowComponentErrors { get; init; }

    /// <summary>Wall-clock dates; tests give a fake one.</summary>
    public TimeProvider? Clock { get; init; }

    /// <summary>Registers every scene of <see cref="SceneCatalog"/> (tests that build their own scenes leave it off).</summary>
    public bool RegisterScenes { get; init; } = true;
}
