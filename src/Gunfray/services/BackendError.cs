namespace Gunfray.Services;

/// <summary>An error answer of the backend: its numeric code, the code's name, a message and a printable report.</summary>
public sealed record BackendError(int Error, string ErrorName, string ErrorMessage)
{
    /// <summary>Code used when the backend could not be reached or answered nothing usable.</summary>
    public const int ServiceUnavailable = 1123;

    /// <summary>The data folder holding the embedded backend cannot be used (read-only, full, a file in its place).</summary>
    public const int DataFolderUnusable = 9001;

    /// <summary>Another program holds the embedded backend's database.</summary>
    public const int DatabaseInUse = 9002;

    /// <summary>Logging in would make a new account while the player's old one cannot be found: the player decides.</summary>
    public const int NewAccountNeedsConsent = 9003;

    /// <summary>What the player is told instead of the generic connection message, or null.</summary>
    public PlayerNotice? Notice { get; init; }

    public string GenerateErrorReport() => $"{ErrorName} ({Error}): {ErrorMessage}";
}
