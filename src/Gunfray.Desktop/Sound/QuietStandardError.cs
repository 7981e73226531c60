using System.Runtime.InteropServices;

namespace Gunfray.Desktop.Sound;

/// <summary>
/// Points the process's standard error at /dev/null until disposed. The sound system's native libraries
/// write their own complaints there (about forty lines on a machine without a sound card); the game says
/// what matters in its log instead. Does nothing off Linux or when the descriptors cannot be switched.
/// </summary>
public sealed partial class QuietStandardError : IDisposable
{
    const int StandardError = 2;
    const int WriteOnly = 1;

    int _saved = -1;

    public QuietStandardError()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            int sink = open("/dev/null", WriteOnly);
            if (sink < 0) return;
            _saved = dup(StandardError);
            if (_saved >= 0 && dup2(sink, StandardError) < 0)
            {
                _ = close(_saved);
                _saved = -1;
            }
            _ = close(sink);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _saved = -1;
        }
    }

    public void Dispose()
    {
        if (_saved < 0) return;
        _ = dup2(_saved, StandardError);
        _ = close(_saved);
        _saved = -1;
    }

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int open(string path, int flags);

    [LibraryImport("libc")]
    private static partial int dup(int fd);

    [LibraryImport("libc")]
    private static partial int dup2(int from, int to);

    [LibraryImport("libc")]
    private static partial int close(int fd);
}
