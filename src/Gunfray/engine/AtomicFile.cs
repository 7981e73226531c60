using System.Globalization;
using System.Text;

namespace Gunfray.Engine;

/// <summary>
/// Files that are never left half-written: every write goes to a temporary file in the same folder,
/// flushed to disk, then put in place with File.Replace keeping the previous file as ".bak". A load that
/// cannot read the file keeps it under a dated name, says so in the log, and falls back to the backup.
/// </summary>
public static class AtomicFile
{
    public static string BackupPath(string path) => path + ".bak";

    public static void WriteAllText(string path, string text) => WriteAllBytes(path, Encoding.UTF8.GetBytes(text));

    public static void WriteAllBytes(string path, byte[] bytes)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full)!;
        Directory.CreateDirectory(dir);
        var tmp = Path.Combine(dir, "." + Path.GetFileName(full) + "." + Guid.NewGuid().ToString("N") + ".tmp");
        try
        {
            using (var fs = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            if (File.Exists(full)) File.Replace(tmp, full, BackupPath(full), ignoreMetadataErrors: true);
            else File.Move(tmp, full);
        }
        finally
        {
            if (File.Exists(tmp)) File.Delete(tmp);
        }
    }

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
