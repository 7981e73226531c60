/*
 * Keeps the folder path and log given at construction, opening no file, and reports both as text.
 */
namespace Gunfray.Engine;

/// <summary>Stored key-value preferences. (Being filled in.)</summary>
public sealed class Preferences
{
    public Preferences(string dataDirectory, EngineLog log)
    {
        DataDirectory = dataDirectory;
        Log = log;
    }

    public string DataDirectory { get; }

    EngineLog Log { get; }

    /// <summary>
    /// The bracketed number counts the log lines held in memory, at most 2000, not stored
    /// preferences.
    /// </summary>
    public override string ToString() => $"Preferences in {DataDirectory} ({Log.Recent.Count})";
}
