using System.Text.Json;
using System.Text.Json.Serialization;
using Gunfray.Engine;

namespace Gunfray.Core;

/// <summary>
/// Saves records as enciphered JSON files named by their identifier in the data folder. Writes are atomic
/// and keep the previous file as ".bak"; a file that cannot be read is kept under a dated name and the
/// backup is loaded instead.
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

    /// <summary>Throws <see cref="IOException"/> (or a relative) when the file cannot be written.</summary>
    public void Save<T>(string identifier, T record) =>
        AtomicFile.WriteAllText(PathOf(identifier), SaveFileCipher.Encrypt(ToJson(record), password));

    /// <summary>
    /// Deciphers the file and reads its JSON with <paramref name="read"/>, which throws on anything it refuses;
    /// a refused file is kept aside under a dated name and the backup is tried.
    /// </summary>
    public bool TryLoad<T>(string identifier, Func<string, T> read, out T record) where T : class =>
        AtomicFile.TryLoad(PathOf(identifier), text => read(SaveFileCipher.Decrypt(text, password)), log, clock, out record);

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
