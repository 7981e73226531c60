namespace Gunfray.Services;

/// <summary>What a login answers: a new account or not, the profile's display name (when it has one) and the player id.</summary>
public sealed record DeviceLoginResult(bool NewlyCreated, string? DisplayName, string PlayerId)
{
    /// <summary>Something the player is told before going on (an account recovered), or null.</summary>
    public PlayerNotice? Notice { get; init; }
}
