namespace Gunfray.Backend;

/// <summary>A player's row as the store keeps it.</summary>
public sealed record PlayerRecord(string PlayerId, string? DisplayName, string? AvatarUrl, long CreatedAt);
