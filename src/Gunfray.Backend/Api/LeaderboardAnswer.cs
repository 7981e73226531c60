/*
 * Wraps the entries in an object, so the JSON is no bare array.
 */
namespace Gunfray.Backend.Api;

public sealed class LeaderboardAnswer
{
    public required List<LeaderboardEntry> Leaderboard { get; init; }
}
