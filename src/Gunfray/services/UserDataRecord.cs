namespace Gunfray.Services;

/// <summary>One stored user-data value.</summary>
public sealed record UserDataRecord(string Value);
