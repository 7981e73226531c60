namespace Gunfray.Backend.Api;

/// <summary>The stored values of the keys asked for; a key with no value is left out.</summary>
public sealed class UserDataAnswer
{
    public required Dictionary<string, string> Data { get; init; }
}
