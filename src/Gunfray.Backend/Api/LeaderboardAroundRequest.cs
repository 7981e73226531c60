/*
 * Asks for the entries around a player, whom the body does not name.
 */
namespace Gunfray.Backend.Api;

public sealed class LeaderboardAroundRequest
{
    public required string Statistic { get; init; }
    public required int MaxResults { get; init; }
}
