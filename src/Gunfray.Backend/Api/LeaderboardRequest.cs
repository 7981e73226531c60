/*
 * Asks for a leaderboard slice; StartPosition counts from 0, MaxResults from 1.
 */
namespace Gunfray.Backend.Api;

public sealed class LeaderboardRequest
{
    public required string Statistic { get; init; }
    public required int StartPosition { get; init; }
    public required int MaxResults { get; init; }
}
