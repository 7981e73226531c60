using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Gunfray.Core;

/// <summary>
/// Saves records as enciphered JSON files named by their identifier in the data folder. Writes are atomic
/// and keep the previous file as ".bak"; a file that cannot be read is kept under a dated name and the
/// backup is loaded instead. Beside each file, "NAME.sum" holds a digest of the plain record of the file and
/// of its backup, each under the start of its file's random salt: the cipher has no integrity check of its
/// own, and damage to its first block can decipher to another record that still reads.
/// </summary>
public sealed class LocalSaveStore(string folder, string password, EngineLog log, TimeProvider clock)
{
    public static readonly JsonSerializerOptions Json = new()
    {
        IncludeFields = true,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
    };

    public string Folder { get; } = folder;

    public string PathOf(string identifier) => Path.Combine(Folder, identifier);

    /// <summary>True when the file or the backup of its last write is there.</summary>
    public bool Exists(string identifier) =>
        File.Exists(PathOf(identifier)) || File.Exists(AtomicFile.BackupPath(PathOf(identifier)));

    public static string ToJson<T>(T record) => JsonSerializer.Serialize(record, Json);

    public const string DigestSuffix = ".sum";

    // The start of the Base64 text: 30 bytes of the file's salt, drawn afresh for every save.
    const int SaltKeyLength = 40;

    public string DigestPathOf(string identifier) => PathOf(identifier) + DigestSuffix;

    /// <summary>Throws <see cref="IOException"/> (or a relative) when the file cannot be written.</summary>
    public void Save<T>(string identifier, T record)
    {
        var json = ToJson(record);
        var text = SaveFileCipher.Encrypt(json, password);
        // The digest goes first, still holding those of the file and backup in place: whenever a write
        // stops, every file on disk has its digest beside it.
        WriteDigest(identifier, SaltKey(text), Digest(json));
        AtomicFile.WriteAllText(PathOf(identifier), text);
    }

    /// <summary>
    /// Deciphers the file and reads its JSON with <paramref name="read"/>, which throws on anything it refuses;
    /// a record whose digest is kept and differs is refused too. A refused file is kept aside under a dated
    /// name and the backup is tried.
    /// </summary>
    public bool TryLoad<T>(string identifier, Func<string, T> read, out T record) where T : class
    {
        var digests = ReadDigests(identifier);
        return AtomicFile.TryLoad(PathOf(identifier), text =>
        {
            var json = SaveFileCipher.Decrypt(text, password);
            if (digests.TryGetValue(SaltKey(text), out var kept) && kept != Digest(json))
                throw new InvalidDataException($"the record does not match its digest in {identifier}{DigestSuffix}");
            return read(json);
        }, log, clock, out record);
    }

    static string SaltKey(string fileText)
    {
        var t = fileText.Trim();
        return t.Length >= SaltKeyLength ? t[..SaltKeyLength] : t;
    }

    static string Digest(string json) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(json)));

    /// <summary>The digests kept beside a file, by salt; none when the file is missing or unreadable (a save of an older version).</summary>
    Dictionary<string, string> ReadDigests(string identifier)
    {
        var digests = new Dictionary<string, string>(StringComparer.Ordinal);
        try
        {
            if (!File.Exists(DigestPathOf(identifier))) return digests;
            foreach (var line in File.ReadAllLines(DigestPathOf(identifier)))
            {
                var parts = line.Split(' ');
                if (parts.Length == 2 && parts[0].Length == SaltKeyLength && parts[1].Length == 64) digests[parts[0]] = parts[1];
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"Could not read {identifier}{DigestSuffix}; the save is loaded unchecked: {e.Message}");
        }
        return digests;
    }

    void WriteDigest(string identifier, string key, string digest)
    {
        var kept = ReadDigests(identifier);
        var lines = new List<string> { key + " " + digest };
        foreach (var path in new[] { PathOf(identifier), AtomicFile.BackupPath(PathOf(identifier)) })
        {
            string onDisk;
            try
            {
                if (!File.Exists(path)) continue;
                onDisk = SaltKey(File.ReadAllText(path));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                continue;
            }
            if (onDisk != key && kept.TryGetValue(onDisk, out var d)) lines.Add(onDisk + " " + d);
        }
        try
        {
            AtomicFile.WriteAllText(DigestPathOf(identifier), string.Join("\n", lines.Distinct(StringComparer.Ordinal)) + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The save itself matters more: written without its digest, it loads unchecked.
            log.Error($"Could not write {identifier}{DigestSuffix}; the save is written without its digest: {e.Message}");
        }
    }

    /// <summary>
    /// Why a save of <paramref name="identifier"/> cannot be written, or null when it can: the folder must be
    /// a folder that takes a new file, and neither the file nor its backup may be a folder.
    /// </summary>
    public string? WhyCannotSave(string identifier)
    {
        if (File.Exists(Folder)) return $"the data folder {Folder} is a file";
        try
        {
            Directory.CreateDirectory(Folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"the data folder {Folder} cannot be made ({e.Message})";
        }
        foreach (var path in new[] { PathOf(identifier), AtomicFile.BackupPath(PathOf(identifier)) })
            if (Directory.Exists(path)) return $"{path} is a folder, not a file";
        if (AtomicFile.WhyCannotWriteIn(Folder) is { } why) return $"the data folder {Folder} cannot be written ({why})";
        return null;
    }

    /// <summary>Moves a file aside under "NAME.SUFFIX-date", keeping it; returns the new name.</summary>
    public string SetAside(string identifier, string suffix)
    {
        var stamp = clock.GetUtcNow().ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        var target = $"{PathOf(identifier)}.{suffix}-{stamp}";
        for (int n = 2; File.Exists(target); n++) target = $"{PathOf(identifier)}.{suffix}-{stamp}-{n}";
        File.Move(PathOf(identifier), target);
        return target;
    }
}
