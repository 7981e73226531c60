namespace Gunfray.Services;

/// <summary>
/// The embedded backend's own files failed, not the network: the code says which way (<see cref="BackendError"/>),
/// <see cref="Notice"/> what the player is told, the message what the log says.
/// </summary>
public sealed class LocalStoreException(int code, string codeName, PlayerNotice notice, string message) : Exception(message)
{
    public int Code { get; } = code;

    public string CodeName { get; } = codeName;

    public PlayerNotice Notice { get; } = notice;
}
