namespace Gunfray.Backend;

/// <summary>
/// Where the backend keeps its players. Every method is one transaction; implementations are safe to
/// call from many threads (and several processes may share one database).
/// </summary>
public interface IBackendStore : IDisposable
{
    /// <summary>
    /// Finds the player of a device hash, creating one when asked (false in Created when it existed), and
    /// opens a session for it under the ticket hash, in one transaction. Null when there is no such player.
    /// </summary>
    Task<(PlayerRecord? Player, bool Created)> LoginDeviceAsync(string deviceHash, string deviceModel, bool create, string newPlayerId,
        string ticketHash, long expiresAt, long now);

    Task<PlayerRecord?> GetPlayerAsync(string playerId);

    /// <summary>The player of a live session, or null.</summary>
    Task<string?> GetSessionPlayerAsync(string ticketHash, long now);

    /// <summary>Writes the values; throws <see cref="BackendException"/> when the player would hold more than maxKeys keys.</summary>
    Task SetUserDataAsync(string playerId, IReadOnlyDictionary<string, string> data, int maxKeys, long now);

    Task<IReadOnlyDictionary<string, string>> GetUserDataAsync(string playerId, IReadOnlyCollection<string> keys);

    /// <summary>Sets values; the time a value was reached changes only when the value does.</summary>
    Task SetStatisticsAsync(string playerId, IReadOnlyList<StatisticValue> values, long now);

    /// <summary>The end of a match: the user data and the statistics written as one transaction, both or neither.</summary>
    Task SaveMatchAsync(string playerId, IReadOnlyDictionary<string, string> data, int maxKeys, IReadOnlyList<StatisticValue> values, long now);

    Task<IReadOnlyList<StatisticValue>> GetStatisticsAsync(string playerId);

    /// <summary>Entries ordered by value descending, then the earlier time reached, then player id.</summary>
    Task<IReadOnlyList<LeaderboardEntry>> GetLeaderboardAsync(string statistic, int start, int max);

    /// <summary>At most max entries around the player, the player centred when there are entries both sides.</summary>
    Task<IReadOnlyList<LeaderboardEntry>> GetLeaderboardAroundAsync(string statistic, string playerId, int max);

    /// <summary>False when another player holds the same name key.</summary>
    Task<bool> SetDisplayNameAsync(string playerId, string displayName, string nameKey);

    Task SetAvatarUrlAsync(string playerId, string url);

    /// <summary>Deletes every session expired by now; how many went.</summary>
    Task<int> DeleteExpiredSessionsAsync(long now);

    /// <summary>Throws when the database cannot be reached.</summary>
    Task CheckAsync();
}
