using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;

namespace Gunfray;

/// <summary>
/// Files that are never left half-written: every write goes to a temporary file in the same folder,
/// flushed to disk, then renamed into place, the previous file kept as ".bak", and the folder
/// is flushed too so the rename survives a power cut. A load that cannot read the file keeps it under a
/// dated name, says so in the log, and falls back to the backup.
/// </summary>
public static class AtomicFile
{
    const string TempSuffix = ".tmp";

    public static string BackupPath(string path) => path + ".bak";

    static string TempPath(string dir, string fileName) =>
        Path.Combine(dir, "." + fileName + "." + Guid.NewGuid().ToString("N") + TempSuffix);

    public static void WriteAllText(string path, string text) => WriteAllBytes(path, Encoding.UTF8.GetBytes(text));

    public static void WriteAllBytes(string path, byte[] bytes)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full)!;
        Directory.CreateDirectory(dir);
        var tmp = TempPath(dir, Path.GetFileName(full));
        try
        {
            using (var fs = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            if (File.Exists(full)) KeepBackup(full, dir);
            File.Move(tmp, full, overwrite: true);
            FlushFolder(dir);
        }
        finally
        {
            if (File.Exists(tmp)) File.Delete(tmp);
        }
    }

    /// <summary>
    /// Makes the file's present content its backup: a link (or a copy) under a name of its own, then one
    /// rename over the backup. Two writers racing here each put a whole backup in place; neither finds the
    /// other's half-made one in the way, as File.Replace's delete-then-link does ("already exists").
    /// </summary>
    static void KeepBackup(string full, string dir)
    {
        var staged = TempPath(dir, Path.GetFileName(BackupPath(full)));
        try
        {
            if (OperatingSystem.IsWindows() || link(Encoding.UTF8.GetBytes(full + "\0"), Encoding.UTF8.GetBytes(staged + "\0")) != 0)
                File.Copy(full, staged);
            File.Move(staged, BackupPath(full), overwrite: true);
        }
        finally
        {
            if (File.Exists(staged)) File.Delete(staged);
        }
    }

    /// <summary>
    /// Removes the temporary files that interrupted writes left in <paramref name="folder"/>. One another
    /// process is still writing is locked and stays. Returns how many were removed.
    /// </summary>
    public static int RemoveStaleTemporaries(string folder, EngineLog log)
    {
        if (!Directory.Exists(folder)) return 0;
        int removed = 0;
        foreach (var tmp in Directory.EnumerateFiles(folder, "." + "*" + TempSuffix))
        {
            if (!IsTempName(Path.GetFileName(tmp))) continue;
            try
            {
                // A writer holds its temporary file open without sharing; one we can open alone is abandoned.
                using (new FileStream(tmp, FileMode.Open, FileAccess.ReadWrite, FileShare.None)) { }
                File.Delete(tmp);
                removed++;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.Info($"Kept the temporary file {Path.GetFileName(tmp)}, in use or not removable: {e.Message}");
            }
        }
        if (removed > 0) log.Info($"Removed {removed} temporary file(s) left by interrupted writes.");
        return removed;
    }

    /// <summary>".NAME.32-hex-digits.tmp", the shape <see cref="TempPath"/> gives.</summary>
    static bool IsTempName(string name)
    {
        if (name.Length < 1 + 1 + 33 + TempSuffix.Length || name[0] != '.' || !name.EndsWith(TempSuffix, StringComparison.Ordinal)) return false;
        var stem = name[..^TempSuffix.Length];
        int dot = stem.LastIndexOf('.');
        return dot > 1 && stem.Length - dot - 1 == 32 && stem[(dot + 1)..].All(Uri.IsHexDigit);
    }

    /// <summary>Why no new file can be made in <paramref name="folder"/> (it is tried), or null when one can.</summary>
    public static string? WhyCannotWriteIn(string folder)
    {
        var probe = TempPath(folder, "write-check");
        try
        {
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None)) { }
            File.Delete(probe);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
    }

    /// <summary>Flushes a folder's entries (a rename) to disk; a no-op where folders cannot be opened.</summary>
    static void FlushFolder(string dir)
    {
        if (OperatingSystem.IsWindows()) return;
        var path = Encoding.UTF8.GetBytes(dir + "\0");
        int fd = open(path, 0);
        if (fd < 0) return;
        _ = fsync(fd);
        _ = close(fd);
    }

    [DllImport("libc", SetLastError = true)]
    static extern int open(byte[] path, int flags);

    [DllImport("libc", SetLastError = true)]
    static extern int fsync(int fd);

    [DllImport("libc", SetLastError = true)]
    static extern int link(byte[] existing, byte[] newPath);

    [DllImport("libc")]
    static extern int close(int fd);

    /// <summary>
    /// Reads and parses a file. A file that cannot be read or parsed (parse throws) is kept aside as
    /// "NAME.bad-yyyyMMdd-HHmmss" with an error line, and the backup is tried. False when neither gives a value.
    /// </summary>
    public static bool TryLoad<T>(string path, Func<string, T> parse, EngineLog log, TimeProvider clock, out T value)
    {
        var full = Path.GetFullPath(path);
        if (TryParse(full, parse, log, clock, out value)) return true;
        var bak = BackupPath(full);
        if (File.Exists(bak) && TryParse(bak, parse, log, clock, out value))
        {
            log.Info($"Loaded {Path.GetFileName(full)} from its backup.");
            return true;
        }
        value = default!;
        return false;
    }

    static bool TryParse<T>(string file, Func<string, T> parse, EngineLog log, TimeProvider clock, out T value)
    {
        value = default!;
        if (!File.Exists(file)) return false;
        try
        {
            value = parse(File.ReadAllText(file, Encoding.UTF8));
            return true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            var kept = TryKeepAside(file, clock, out var why);
            log.Error(kept != null
                ? $"Could not read {Path.GetFileName(file)} ({e.GetType().Name}: {e.Message}); kept it as {Path.GetFileName(kept)}."
                : $"Could not read {Path.GetFileName(file)} ({e.GetType().Name}: {e.Message}); it could not be set aside ({why}), so it is left in place and not written over.");
            return false;
        }
    }

    /// <summary>
    /// <see cref="KeepAside"/> that never throws: null, with the reason, when the file can be neither moved
    /// nor copied (a read-only folder).
    /// </summary>
    public static string? TryKeepAside(string file, TimeProvider clock, out string why)
    {
        why = "";
        try
        {
            return KeepAside(file, clock);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            why = e.Message;
            return null;
        }
    }

    /// <summary>Moves an unreadable file to a dated name beside it, never overwriting an earlier one.</summary>
    public static string KeepAside(string file, TimeProvider clock)
    {
        var stamp = clock.GetUtcNow().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var target = $"{file}.bad-{stamp}";
        for (int n = 2; File.Exists(target); n++) target = $"{file}.bad-{stamp}-{n}";
        try
        {
            File.Move(file, target);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            File.Copy(file, target);
        }
        return target;
    }
}
