namespace Gunfray.Engine;

/// <summary>
/// The engine's log: plain and error lines, to the console and to "log.txt" in the data folder. The last
/// lines are kept in memory so tests can read what was said.
/// </summary>
public sealed class EngineLog : IDisposable
{
    const int KeptLines = 2000;
    readonly Queue<string> _recent = new();
    readonly bool _toConsole;
    readonly TimeProvider _clock;
    StreamWriter? _file;

    public EngineLog(string? dataDirectory, bool toConsole, TimeProvider clock)
    {
        _toConsole = toConsole;
        _clock = clock;
        if (dataDirectory == null) return;
        try
        {
            Directory.CreateDirectory(dataDirectory);
            _file = new StreamWriter(new FileStream(Path.Combine(dataDirectory, "log.txt"), FileMode.Append,
                FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _file = null;
            Write("ERROR", $"Log file unavailable: {e.Message}");
        }
    }

    /// <summary>Lines written recently, oldest first, each prefixed with "INFO " or "ERROR ".</summary>
    public IReadOnlyCollection<string> Recent => _recent;

    public event Action<string, bool>? LineWritten;

    public void Info(string message) => Write("INFO", message);

    public void Error(string message) => Write("ERROR", message);

    public bool Contains(string fragment) => _recent.Any(l => l.Contains(fragment, StringComparison.Ordinal));

    void Write(string level, string message)
    {
        string line = level + " " + message;
        _recent.Enqueue(line);
        if (_recent.Count > KeptLines) _recent.Dequeue();
#pragma warning disable RS0030 // the log is the one place that writes to the console
        if (_toConsole)
        {
            if (level == "ERROR") Console.Error.WriteLine(line);
            else Console.Out.WriteLine(line);
        }
#pragma warning restore RS0030
        _file?.WriteLine($"{_clock.GetUtcNow():yyyy-MM-dd HH:mm:ss} {line}");
        LineWritten?.Invoke(message, level == "ERROR");
    }

    public void Dispose()
    {
        _file?.Dispose();
        _file = null;
    }
}
