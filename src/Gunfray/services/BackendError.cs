namespace Gunfray.Services;

/// <summary>An error answer of the backend: its numeric code, the code's name, a message and a printable report.</summary>
public sealed record BackendError(int Error, string ErrorName, string ErrorMessage)
{
    /// <summary>Code used when the backend could not be reached or answered nothing usable.</summary>
    public const int ServiceUnavailable = 1123;

    public string GenerateErrorReport() => $"{ErrorName} ({Error}): {ErrorMessage}";
}
