namespace Gunfray.Match;

/// <summary>
/// A tool's request (benchmarks, soak runs) for another number of bots than the map sets, put in the engine's
/// services before the match scene loads.
/// </summary>
public sealed record BotCountOverride(int Bots);
