namespace Gunfray.Engine;

/// <summary>Device and application facts. (Being filled in.)</summary>
public sealed class DeviceInfo(string dataDirectory)
{
    public string DataDirectory { get; } = dataDirectory;
}
