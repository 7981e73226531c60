namespace Gunfray.Scenes;

/// <summary>A map layout file that is missing or wrong; the message names the file and the fault.</summary>
public sealed class MapLayoutException(string file, string problem, Exception? inner = null)
    : Exception($"Map file {file}: {problem}", inner)
{
    public string File { get; } = file;

    public string Problem { get; } = problem;
}
