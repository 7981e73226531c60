namespace Gunfray;

/// <summary>
/// The engine's log: plain and error lines, to the console and to "log.txt" in the data folder, and debug
/// lines, which go there only in a verbose run (a developer's chatter would bury what a player's log should
/// tell). The last lines, debug ones too, are kept in memory so tests can read what was said. A line said again is written once and counted
/// (an error line: the counts go to the file when the log closes), and a write the disk refuses is dropped and counted:
/// the log never takes the game down.
/// </summary>
public sealed class EngineLog : IDisposable
{
    public const string FileName = "log.txt";

    const int KeptLines = 2000;
    const int RememberedLines = 4096;
    readonly Queue<string> _recent = new(KeptLines + 1);
    readonly Dictionary<string, int> _repeats = new(StringComparer.Ordinal);
    // A plain line said again and again (the same text) is put together once; its text going lets it go.
    readonly System.Runtime.CompilerServices.ConditionalWeakTable<string, string> _infoLines = new();
    readonly System.Runtime.CompilerServices.ConditionalWeakTable<string, string> _debugLines = new();
    readonly bool _toConsole;
    readonly TimeProvider _clock;
    StreamWriter? _file;
    bool _dropReported;

    public EngineLog(string? dataDirectory, bool toConsole, TimeProvider clock, bool verbose = false)
    {
        _toConsole = toConsole;
        Verbose = verbose;
        _clock = clock;
        if (dataDirectory == null) return;
        try
        {
            Directory.CreateDirectory(dataDirectory);
            _file = new StreamWriter(new FileStream(Path.Combine(dataDirectory, FileName), FileMode.Append,
                FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            _file = null;
            Write("ERROR", $"Log file unavailable: {e.Message}");
        }
    }

    /// <summary>Debug lines reach the console and the log file too.</summary>
    public bool Verbose { get; }

    /// <summary>Lines written recently, oldest first, each prefixed with "INFO ", "DEBUG " or "ERROR ".</summary>
    public IReadOnlyCollection<string> Recent => _recent;

    /// <summary>Lines the log file refused (a full disk, a lost device); they were dropped.</summary>
    public int DroppedWrites { get; private set; }

    /// <summary>Lines not written again because they had just been said; counted per line.</summary>
    public int RepeatsHeldBack { get; private set; }

    public event Action<string, bool>? LineWritten;

    public void Info(string message) => Write("INFO", message);

    /// <summary>Puts together now the line of a message that <see cref="Info"/> may say later, so saying it then costs nothing.</summary>
    public void KeepInfo(string message) => _infoLines.GetValue(message, InfoLine);

    static readonly System.Runtime.CompilerServices.ConditionalWeakTable<string, string>.CreateValueCallback InfoLine = static m => "INFO " + m;

    /// <summary>A line for whoever works on the game; written out only when <see cref="Verbose"/>.</summary>
    public void Debug(string message) => Write("DEBUG", message);

    /// <summary>As <see cref="KeepInfo"/>, for a debug line.</summary>
    public void KeepDebug(string message) => _debugLines.GetValue(message, DebugLine);

    static readonly System.Runtime.CompilerServices.ConditionalWeakTable<string, string>.CreateValueCallback DebugLine = static m => "DEBUG " + m;

    public void Error(string message) => Write("ERROR", message);

    /// <summary>Goes to the log file only (a stack trace behind a line already said).</summary>
    public void Detail(string message) => ToFile("DETAIL " + message);

    public bool Contains(string fragment) => _recent.Any(l => l.Contains(fragment, StringComparison.Ordinal));

    void Write(string level, string message)
    {
        string line = level switch
        {
            "INFO" => _infoLines.GetValue(message, InfoLine),
            "DEBUG" => _debugLines.GetValue(message, DebugLine),
            _ => level + " " + message,
        };
        // Errors repeat in floods (a fault hit every frame); plain lines are few and each one tells something.
        if (level == "ERROR")
        {
            if (_repeats.TryGetValue(line, out int seen))
            {
                _repeats[line] = seen + 1;
                RepeatsHeldBack++;
                return;
            }
            if (_repeats.Count < RememberedLines) _repeats[line] = 0;
        }
        _recent.Enqueue(line);
        if (_recent.Count > KeptLines) _recent.Dequeue();
        if (level != "DEBUG" || Verbose)
        {
            ToConsole(line, error: level == "ERROR");
            ToFile(line);
        }
        LineWritten?.Invoke(message, level == "ERROR");
    }

    void ToConsole(string line, bool error)
    {
        if (!_toConsole) return;
#pragma warning disable RS0030 // the log is the one place that writes to the console
        try
        {
            if (error) Console.Error.WriteLine(line);
            else Console.Out.WriteLine(line);
        }
        catch (IOException)
        {
            // A closed console takes nothing else down.
        }
#pragma warning restore RS0030
    }

    void ToFile(string line)
    {
        if (_file == null) return;
        try
        {
            WriteStamped(_file, _clock.GetUtcNow(), line);
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or UnauthorizedAccessException)
        {
            DroppedWrites++;
            if (_dropReported) return;
            _dropReported = true;
#pragma warning disable RS0030 // said once where it can still be seen
            try { Console.Error.WriteLine($"ERROR The log file cannot be written ({e.Message}); log lines are dropped from now on."); }
            catch (IOException) { }
#pragma warning restore RS0030
        }
    }

    // The whole line in one write (readers of the file never see half of one), put together without a new string.
    static void WriteStamped(StreamWriter file, DateTimeOffset at, string line)
    {
        const int StampLength = 64;
        var buffer = System.Buffers.ArrayPool<char>.Shared.Rent(StampLength + 1 + line.Length);
        try
        {
            if (!at.TryFormat(buffer, out int n, "yyyy-MM-dd HH:mm:ss", null) || n > StampLength)
            {
                file.WriteLine($"{at:yyyy-MM-dd HH:mm:ss} {line}");
                return;
            }
            buffer[n++] = ' ';
            line.CopyTo(0, buffer, n, line.Length);
            file.WriteLine(buffer.AsSpan(0, n + line.Length));
        }
        finally
        {
            System.Buffers.ArrayPool<char>.Shared.Return(buffer);
        }
    }

    static string FirstLine(string line)
    {
        int end = line.IndexOfAny(['\r', '\n']);
        return end < 0 ? line : line[..end];
    }

    public void Dispose()
    {
        foreach (var (line, count) in _repeats)
            if (count > 0) ToFile($"REPEATED {count} more time{(count == 1 ? "" : "s")}: {FirstLine(line)}");
        _repeats.Clear();
        try
        {
            _file?.Dispose();
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            // The last buffered bytes had nowhere to go.
        }
        _file = null;
    }
}
