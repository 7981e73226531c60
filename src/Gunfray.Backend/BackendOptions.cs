namespace Gunfray.Backend;

/// <summary>The service's limits and settings.</summary>
public sealed class BackendOptions
{
    /// <summary>The statistics players may set; a name outside the list is refused.</summary>
    public IReadOnlySet<string> Statistics { get; init; } =
        new HashSet<string>(StringComparer.Ordinal) { "TotalKills", "AllVsAllWins", "RoyaleWins", "Level" };

    public int MaxValueBytes { get; init; } = 64 * 1024;

    public int MaxKeysPerPlayer { get; init; } = 8;

    public int MaxKeyLength { get; init; } = 64;

    public int MaxLeaderboardResults { get; init; } = 100;

    public TimeSpan SessionLifetime { get; init; } = TimeSpan.FromHours(24);

    public int MaxAvatarUrlLength { get; init; } = 512;
}
