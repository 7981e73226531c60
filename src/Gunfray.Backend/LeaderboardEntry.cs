namespace Gunfray.Backend;

/// <summary>One row of a leaderboard: zero-based position, the player and all of that player's statistics.</summary>
public sealed record LeaderboardEntry(int Position, string PlayerId, string? DisplayName, long StatValue, IReadOnlyList<StatisticValue> Statistics);
