namespace Gunfray.Services;

/// <summary>
/// A login by device: the device's identifier and model, whether to create the account, and whether to
/// return the profile. <paramref name="NewAccountConfirmed"/>: the player was told the old account cannot be
/// found and chose a new one.
/// </summary>
public sealed record DeviceLoginRequest(string DeviceId, string DeviceModel, bool CreateAccount, bool GetPlayerProfile, bool NewAccountConfirmed = false);
