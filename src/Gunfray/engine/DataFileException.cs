namespace Gunfray.Engine;

/// <summary>A designer data file that is missing or malformed; the message names the file and the fault.</summary>
public sealed class DataFileException(string file, string problem, Exception? inner = null)
    : Exception($"Data file {file}: {problem}", inner)
{
    public string File { get; } = file;

    public string Problem { get; } = problem;
}
