namespace Gunfray.Services;

/// <summary>A login by device: the device's identifier and model, whether to create the account, and whether to return the profile.</summary>
public sealed record DeviceLoginRequest(string DeviceId, string DeviceModel, bool CreateAccount, bool GetPlayerProfile);
