namespace Gunfray.Engine;

/// <summary>The designer's data files by name. (Being filled in.)</summary>
public sealed class ResourceStore(string directory)
{
    public string Directory { get; } = directory;
}
