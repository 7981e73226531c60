namespace Gunfray.Services;

/// <summary>What a login answers: a new account or not, the profile's display name (when it has one) and the player id.</summary>
public sealed record DeviceLoginResult(bool NewlyCreated, string? DisplayName, string PlayerId);
