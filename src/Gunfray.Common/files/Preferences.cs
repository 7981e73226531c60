using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Gunfray;

/// <summary>
/// Stored key-value preferences (int, float, string), kept in "prefs.json" in the data folder. A key holds
/// one value of one type: setting it in another type replaces it, and reading it as another type gives
/// the default. Changes are written by <see cref="Save"/> and when the engine is disposed, through
/// <see cref="AtomicFile"/>, so a write cut short leaves the previous file or the new one whole. An
/// unreadable file is kept aside under a dated name with an error line, and the backup is loaded instead.
/// </summary>
public sealed class Preferences
{
    public const string FileName = "prefs.json";

    readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);
    readonly EngineLog _log;
    bool _dirty;

    public Preferences(string dataDirectory, EngineLog log, TimeProvider clock)
    {
        DataDirectory = dataDirectory;
        _log = log;
        if (AtomicFile.TryLoad(FilePath, Parse, log, clock, out var loaded)) Fill(loaded);
        // Still there after a failed load: it could not be set aside, and stays as it is for the user to recover.
        else if (File.Exists(FilePath)) _damagedInPlace = true;
    }

    bool _damagedInPlace;
    bool _damagedSaid;

    public string DataDirectory { get; }

    public string FilePath => Path.Combine(DataDirectory, FileName);

    public bool HasKey(string key) => _ints.ContainsKey(key) || _floats.ContainsKey(key) || _strings.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) => _ints.TryGetValue(key, out var v) ? v : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) => _floats.TryGetValue(key, out var v) ? v : defaultValue;

    public string GetString(string key, string defaultValue = "") => _strings.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetInt(string key, int value)
    {
        if (_ints.TryGetValue(key, out var old) && old == value) return;
        Forget(key);
        _ints[key] = value;
        _dirty = true;
    }

    public void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, $"Preference '{key}' must be a finite number.");
        if (_floats.TryGetValue(key, out var old) && old.Equals(value)) return;
        Forget(key);
        _floats[key] = value;
        _dirty = true;
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        if (_strings.TryGetValue(key, out var old) && old == value) return;
        Forget(key);
        _strings[key] = value;
        _dirty = true;
    }

    public void DeleteKey(string key)
    {
        if (Forget(key)) _dirty = true;
    }

    public void DeleteAll()
    {
        if (_ints.Count == 0 && _floats.Count == 0 && _strings.Count == 0) return;
        _ints.Clear();
        _floats.Clear();
        _strings.Clear();
        _dirty = true;
    }

    /// <summary>Writes the preferences if anything changed since the last write. A failed write is an error line.</summary>
    public bool Save()
    {
        if (!_dirty) return true;
        if (_damagedInPlace)
        {
            if (!_damagedSaid) _log.Error($"{FileName} is damaged and could not be set aside; changed preferences are not written over it.");
            _damagedSaid = true;
            return false;
        }
        try
        {
            AtomicFile.WriteAllText(FilePath, Serialize());
            _dirty = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"Could not write {FileName}: {e.Message}");
            return false;
        }
    }

    bool Forget(string key) => _ints.Remove(key) | _floats.Remove(key) | _strings.Remove(key);

    string Serialize()
    {
        var root = new JsonObject
        {
            ["int"] = Section(_ints, v => JsonValue.Create(v)),
            ["float"] = Section(_floats, v => JsonValue.Create(v)),
            ["string"] = Section(_strings, v => JsonValue.Create(v)),
        };
        return root.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
    }

    static JsonObject Section<T>(Dictionary<string, T> values, Func<T, JsonNode> make)
    {
        var o = new JsonObject();
        foreach (var key in values.Keys.Order(StringComparer.Ordinal)) o[key] = make(values[key]);
        return o;
    }

    sealed record Loaded(Dictionary<string, int> Ints, Dictionary<string, float> Floats, Dictionary<string, string> Strings);

    static Loaded Parse(string text)
    {
        var root = JsonNode.Parse(text) as JsonObject ?? throw new FormatException("the file is not a JSON object");
        var loaded = new Loaded(new(StringComparer.Ordinal), new(StringComparer.Ordinal), new(StringComparer.Ordinal));
        foreach (var (name, node) in root)
        {
            if (node is not JsonObject section) throw new FormatException($"'{name}' is not an object");
            foreach (var (key, value) in section)
            {
                if (value is not JsonValue v) throw new FormatException($"'{name}.{key}' is not a value");
                switch (name)
                {
                    case "int": loaded.Ints[key] = v.GetValue<int>(); break;
                    case "float": loaded.Floats[key] = ReadFloat(v, key); break;
                    case "string": loaded.Strings[key] = v.GetValue<string>(); break;
                    default: throw new FormatException($"unknown section '{name}'");
                }
            }
        }
        return loaded;
    }

    static float ReadFloat(JsonValue v, string key)
    {
        float f = v.GetValue<float>();
        if (!float.IsFinite(f)) throw new FormatException($"'{key}' is not a finite number: {f.ToString(CultureInfo.InvariantCulture)}");
        return f;
    }

    void Fill(Loaded loaded)
    {
        // A key stored twice (a hand-edited file) keeps the last section's value, as a later Set would.
        foreach (var (k, v) in loaded.Ints) { Forget(k); _ints[k] = v; }
        foreach (var (k, v) in loaded.Floats) { Forget(k); _floats[k] = v; }
        foreach (var (k, v) in loaded.Strings) { Forget(k); _strings[k] = v; }
    }

    public override string ToString() => $"Preferences in {DataDirectory} ({_ints.Count + _floats.Count + _strings.Count} keys)";
}
