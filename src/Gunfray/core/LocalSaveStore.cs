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

    public bool TryLoad<T>(string identifier, Func<T, T> check, out T record) where T : class =>
        AtomicFile.TryLoad(PathOf(identifier), text => check(Parse<T>(text)), log, clock, out record);

    T Parse<T>(string text) where T : class =>
        JsonSerializer.Deserialize<T>(SaveFileCipher.Decrypt(text, password), Json)
        ?? throw new InvalidDataException("the record is null");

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
