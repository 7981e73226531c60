using Gunfray.Engine;

namespace Gunfray.Core;

/// <summary>
/// The game's texts, from the sheet data/Localization.csv: a key column and one column per language.
/// Lookups ask <see cref="SelectedLanguage"/> each time, so a change applies at the next lookup. The table
/// belongs to the engine in use (each engine loads its own sheet).
/// </summary>
public static class Localization
{
    public const string ResourceName = "Localization";
    public const string FileName = ResourceName + ".csv";

    /// <summary>The texts of one language.</summary>
    public sealed class LocalizationData
    {
        public SortedDictionary<string, string> localizationData = new(StringComparer.Ordinal);

        public string? this[string key] => localizationData.TryGetValue(key, out var v) ? v : null;

        /// <summary>True when this call added the key; a key already present keeps its first text.</summary>
        public bool AddItem(string key, string value)
        {
            try
            {
                return localizationData.TryAdd(key, value);
            }
            catch (ArgumentException)
            {
                return false;
            }
        }

        public bool RemoveItem(string key)
        {
            try
            {
                return localizationData.Remove(key);
            }
            catch (ArgumentException)
            {
                return false;
            }
        }

        public void Clear() => localizationData = new SortedDictionary<string, string>(StringComparer.Ordinal);
    }

    sealed class Table
    {
        public SortedDictionary<string, LocalizationData> map = new(StringComparer.Ordinal);
        public string defaultLanguage = "English";
        public bool initialized;
        public Func<string?>? selectedLanguage;
    }

    static Table State => EngineSingletons.Ambient.Of<Table>();

    public static SortedDictionary<string, LocalizationData> localizationMap
    {
        get => State.map;
        set => State.map = value;
    }

    public static string DefaultLanguage
    {
        get => State.defaultLanguage;
        set => State.defaultLanguage = value;
    }

    /// <summary>The language the player chose, asked at every lookup; set by the game state's owner.</summary>
    public static Func<string?>? SelectedLanguage
    {
        get => State.selectedLanguage;
        set => State.selectedLanguage = value;
    }

    static bool _initialized
    {
        get => State.initialized;
        set => State.initialized = value;
    }

    /// <summary>
    /// Loads the sheet from the data folder. Without one the table stays uninitialized and texts show their keys.
    /// </summary>
    public static void Initialize(string resourceDirectory, EngineLog? log = null)
    {
        DefaultLanguage = "English";
        localizationMap = new SortedDictionary<string, LocalizationData>(StringComparer.Ordinal);
        _initialized = false;
        var path = Path.Combine(resourceDirectory, FileName);
        if (!File.Exists(path)) return;
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log?.Error($"{FileName} cannot be read: {e.Message}");
            return;
        }
        Parse(text, log);
    }

    public static bool IsInitialized() => _initialized;

    /// <summary>Builds the table from sheet text; a repeated key keeps its first row's texts.</summary>
    public static void Parse(string p, EngineLog? log = null)
    {
        var sheet = new CsvSheet(p);
        if (sheet.Count > 0)
        {
            var header = sheet[0];
            foreach (var name in header)
                if (!localizationMap.ContainsKey(name)) localizationMap[name] = new LocalizationData();
            if (!header.Skip(1).Contains(DefaultLanguage))
                log?.Error($"{FileName}: the header has no \"{DefaultLanguage}\" column.");

            for (int r = 1; r < sheet.Count; r++)
            {
                var row = sheet[r];
                if (row.DroppedOpenField)
                    log?.Error($"{FileName} line {r + 1}: a quoted text is not closed; it was left out.");
                if (row.Count > header.Count)
                    log?.Error($"{FileName} line {r + 1}: {row.Count} fields for {header.Count} columns; the extra ones were left out.");
                if (row.Count == 0) continue;
                for (int i = 1; i < row.Count && i < header.Count; i++)
                    localizationMap[header[i]].AddItem(row[0], row[i]);
            }
        }
        _initialized = true;
    }

    static string NotFound(string key) => "Key not found (" + key + ")";

    /// <summary>The text of a key in the selected language; an empty cell falls back to English.</summary>
    public static string GetString(string key)
    {
        var language = SelectedLanguage?.Invoke() ?? DefaultLanguage;
        string result;
        if (!localizationMap.TryGetValue(language, out var data))
        {
            result = DefaultText(key);
        }
        else
        {
            var text = data[key];
            result = text == null ? NotFound(key) : text.Length == 0 ? DefaultText(key) : text;
        }
        return result.EndsWith('"') ? result[..^1] : result;
    }

    static string DefaultText(string key)
    {
        var text = localizationMap.TryGetValue(DefaultLanguage, out var d) ? d[key] : null;
        return string.IsNullOrEmpty(text) ? NotFound(key) : text;
    }

    /// <summary>The text of a key in a named language, or the default language's when that one lacks the language.</summary>
    public static string? GetString(string language, string key)
    {
        if (localizationMap.TryGetValue(language, out var data))
        {
            var text = data[key];
            if (text == null) return "Key not found ( " + key + " )";
            if (text.Length > 0) return text;
        }
        return localizationMap.TryGetValue(DefaultLanguage, out var d) ? d[key] : null;
    }

    /// <summary>Like the two-argument lookup, with the found text used as a format for {0}.</summary>
    public static string? GetNotif(string language, string key, string format)
    {
        if (localizationMap.TryGetValue(language, out var data))
        {
            var text = data[key];
            if (text == null) return "Key not found";
            if (text.Length > 0) return string.Format(System.Globalization.CultureInfo.CurrentCulture, text, format);
        }
        var fallback = localizationMap.TryGetValue(DefaultLanguage, out var d) ? d[key] : null;
        return fallback == null ? null : string.Format(System.Globalization.CultureInfo.CurrentCulture, fallback, format);
    }
}
