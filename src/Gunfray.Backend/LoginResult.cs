namespace Gunfray.Backend;

/// <summary>The answer to a device login.</summary>
public sealed record LoginResult(string PlayerId, string SessionTicket, bool NewlyCreated, string? DisplayName);
