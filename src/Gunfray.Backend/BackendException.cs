namespace Gunfray.Backend;

/// <summary>A refusal the client can be told about: a code, its name and a message meant for people.</summary>
public sealed class BackendException(BackendErrorCode code, string message) : Exception(message)
{
    public BackendErrorCode Code { get; } = code;

    public string CodeName => Code.ToString();
}
