namespace Gunfray.Engine;

/// <summary>How an engine is set up: seeds, the data folder, the wall clock and the platform outputs.</summary>
public sealed class EngineOptions
{
    /// <summary>Seed of the match random source; a seed replays a match.</summary>
    public ulong Seed { get; init; } = 1;

    /// <summary>Seed of the cosmetic random source (looks only, never rules).</summary>
    public ulong CosmeticSeed { get; init; } = 0xC05u;

    /// <summary>The user's data folder: preferences, saves, the log, screenshots.</summary>
    public string DataDirectory { get; init; } = DataFolder.Default();

    /// <summary>The folder of the designer's data files; the build output's data/ by default.</summary>
    public string ResourceDirectory { get; init; } = Path.Combine(AppContext.BaseDirectory, "data");

    public TimeProvider Clock { get; init; } = TimeProvider.System;

    /// <summary>True without a window: sound is silent and nothing is drawn.</summary>
    public bool Headless { get; init; } = true;

    /// <summary>Write log lines to the console as well as the log file.</summary>
    public bool LogToConsole { get; init; } = true;

    /// <summary>Debug lines go to the console and the log file as well (--verbose; always in a development build).</summary>
    public bool Verbose { get; init; }

    /// <summary>
    /// When false (the game), an exception in a component is logged and the frame goes on; when true
    /// (tests), it propagates so the failure is seen.
    /// </summary>
    public bool ThrowComponentErrors { get; init; }
}
