namespace Gunfray.Engine;

/// <summary>What came of asking for the data folder for this run.</summary>
public enum DataFolderClaim
{
    /// <summary>This run holds the folder's lock.</summary>
    Taken,

    /// <summary>Another copy of the game holds it: this run must open nothing there.</summary>
    HeldByAnother,

    /// <summary>No lock file can be made (a read-only folder, a file in its place); the run goes on and its saves say the rest.</summary>
    NoLock,
}

/// <summary>
/// One game per data folder: an advisory lock (flock through FileShare.None) on a file in the folder, held
/// until the run ends. The system lets go of it when the process dies, so a crash leaves nothing stale.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "gunfray.lock";

    // What .NET reports for a lock another handle holds: flock's EWOULDBLOCK (Linux, macOS), or
    // ERROR_SHARING_VIOLATION / ERROR_LOCK_VIOLATION on Windows.
    const int WouldBlockLinux = 11, WouldBlockMac = 35, SharingViolation = 32, LockViolation = 33;

    readonly FileStream _file;

    DataFolderLock(FileStream file) => _file = file;

    /// <summary>Takes the folder's lock; null with the outcome when it cannot (held elsewhere, or no lock file can be made).</summary>
    public static DataFolderLock? TryTake(string folder, out DataFolderClaim claim, out string? why)
    {
        why = null;
        var path = Path.Combine(folder, FileName);
        try
        {
            Directory.CreateDirectory(folder);
            var file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            claim = DataFolderClaim.Taken;
            return new DataFolderLock(file);
        }
        catch (IOException e) when ((e.HResult & 0xFFFF) is WouldBlockLinux or WouldBlockMac or SharingViolation or LockViolation)
        {
            claim = DataFolderClaim.HeldByAnother;
            why = e.Message;
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            claim = DataFolderClaim.NoLock;
            why = e.Message;
            return null;
        }
    }

    public void Dispose() => _file.Dispose();
}
