namespace Gunfray.Core;

/// <summary>
/// The game's texts, from the sheet data/Localization.csv: a key column and one column per language.
/// Lookups ask <see cref="SelectedLanguage"/> each time, so a change applies at the next lookup. Each game
/// (each engine) holds its own table; a server or a test can make one of its own.
/// </summary>
public sealed class Localization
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
    }

    /// <summary>
    /// The keys the game's code asks for, with how many arguments it formats each with (0: shown as it
    /// stands). The sheet must give each an English text, and a format may use no placeholder beyond its
    /// arguments.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, int> RequiredKeys = BuildRequiredKeys();

    static Dictionary<string, int> BuildRequiredKeys()
    {
        var keys = new Dictionary<string, int>(StringComparer.Ordinal)
        {
            ["Match.Start"] = 0, ["Match.Alive"] = 0, ["Match.TimeLeft"] = 0, ["Label.You"] = 0, ["Label.TimeOut"] = 0,
            ["EndMatch.Winner"] = 0, ["EndMatch.YoureDead"] = 0, ["EndMatch.KilledBy"] = 1,
            ["PopUp.LoginError"] = 0, ["PopUp.ServiceLoginError"] = 0, ["PopUp.AccountExists"] = 0, ["PopUp.ServiceAccountExists"] = 1,
            ["Mail.Subject"] = 0, ["Name.InvalidParams"] = 0, ["Name.UNotAvailable"] = 0, ["Name.NNotAvailable"] = 0,
            ["Name.Invalid"] = 0, ["Name.Profane"] = 0,
            ["Pause.LeaveTitle"] = 0, ["Pause.LeaveDesc"] = 0, ["Keys.PressKey"] = 0, ["Keys.Swapped"] = 3, ["Keys.Reserved"] = 0,
            ["Keys.PressButton"] = 0, ["Keys.PadReserved"] = 0,
            ["Label.FolderInUse"] = 1, ["Label.Quit"] = 0, ["Label.Continue"] = 0, ["Label.NewAccount"] = 0,
            ["Label.DataFolderUnusable"] = 1, ["Label.DatabaseInUse"] = 0, ["Label.DatabaseRecovered"] = 1, ["Label.DatabasePartly"] = 1,
            ["Label.DatabaseRestored"] = 2, ["Label.DatabaseMissingRestored"] = 1, ["Label.DatabaseLost"] = 1,
            ["Label.AccountRelinked"] = 0, ["Label.AccountsLost"] = 1,
            ["Recover.Title"] = 0, ["Recover.Desc"] = 1, ["Recover.DescNoLocal"] = 1, ["Recover.UseLocal"] = 0, ["Recover.StartOver"] = 0,
        };
        foreach (var map in Enum.GetNames<MAPS>()) keys["Map." + map] = 0;
        foreach (var d in Enum.GetNames<MATCH_DIFFICULTY>()) keys["Difficulty." + d] = 0;
        keys["Difficulty.Caption"] = 1;
        foreach (var a in Enum.GetNames<KeyAction>()) keys["Keys." + a] = 0;
        foreach (var a in Enum.GetNames<PadAction>()) keys["Pad." + a] = 0;
        foreach (var g in Enum.GetNames<BOT_DIFFICULTY>()) keys["Grade." + g] = 0;
        foreach (var w in Enum.GetNames<WEAPON_TYPE>()) keys["Weapon." + w] = 0;
        for (int i = 0; i < 3; i++) keys["Label.KillPhrase" + i] = 0;
        for (int i = 0; i < 2; i++) keys["Label.HotStreak" + i] = 0;
        return keys;
    }

    public SortedDictionary<string, LocalizationData> localizationMap { get; set; } = new(StringComparer.Ordinal);

    public string DefaultLanguage { get; set; } = "English";

    /// <summary>The language the player chose, asked at every lookup; set by the game state's owner.</summary>
    public Func<string?>? SelectedLanguage { get; set; }

    bool _initialized;

    /// <summary>
    /// Loads the sheet from the data folder. Without one the table stays uninitialized and texts show their keys.
    /// </summary>
    public void Initialize(string resourceDirectory, EngineLog? log = null)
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
        Check();
    }

    /// <summary>
    /// The sheet the game runs on: an English column, and an English text for every key the code asks for,
    /// each format within its arguments. Throws a <see cref="DataFileException"/> naming what is missing.
    /// </summary>
    public void Check()
    {
        if (!localizationMap.TryGetValue(DefaultLanguage, out var english))
            throw new DataFileException(FileName, DefaultLanguage, $"the sheet has no \"{DefaultLanguage}\" column (line 1 must name the languages)").AtLine(1);
        var missing = RequiredKeys.Keys.Where(k => string.IsNullOrEmpty(english[k])).Order(StringComparer.Ordinal).ToList();
        if (missing.Count > 0)
            throw new DataFileException(FileName, string.Join(", ", missing), $"{missing.Count} key{(missing.Count == 1 ? "" : "s")} the game shows {(missing.Count == 1 ? "has" : "have")} no English text");
        foreach (var (key, args) in RequiredKeys)
        {
            if (args == 0) continue;
            var beyond = Placeholders(english[key]!).Where(n => n >= args).ToList();
            if (beyond.Count > 0)
                throw new DataFileException(FileName, key, $"the English text uses {{{beyond[0]}}}; the game fills {{0}} to {{{args - 1}}}");
            if (!IsFormat(english[key]!, args))
                throw new DataFileException(FileName, key, "the English text is not a format the game can fill (a lone { or })");
        }
    }

    static bool IsFormat(string text, int args)
    {
        try
        {
            _ = string.Format(System.Globalization.CultureInfo.InvariantCulture, text, new object[args]);
            return true;
        }
        catch (FormatException)
        {
            return false;
        }
    }

    /// <summary>The placeholder numbers of a format text ("{0}", "{1:N2}"); escaped braces are not placeholders.</summary>
    public static SortedSet<int> Placeholders(string text)
    {
        var found = new SortedSet<int>();
        for (int i = 0; i < text.Length; i++)
        {
            if (text[i] != '{') continue;
            if (i + 1 < text.Length && text[i + 1] == '{') { i++; continue; }
            int j = i + 1;
            while (j < text.Length && char.IsAsciiDigit(text[j])) j++;
            if (j > i + 1 && j < text.Length && text[j] is '}' or ',' or ':'
                && int.TryParse(text.AsSpan(i + 1, j - i - 1), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n))
                found.Add(n);
        }
        return found;
    }

    public bool IsInitialized() => _initialized;

    /// <summary>Builds the table from sheet text; a repeated key keeps its first row's texts.</summary>
    public void Parse(string p, EngineLog? log = null)
    {
        var sheet = new CsvSheet(p);
        if (sheet.Count > 0)
        {
            var header = sheet[0];
            var lineOf = new Dictionary<string, int>(StringComparer.Ordinal);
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
                if (!lineOf.ContainsKey(row[0])) lineOf[row[0]] = r + 1;
            }
            CheckPlaceholders(header, lineOf, log);
        }
        _initialized = true;
    }

    // A translation whose placeholders differ from English would throw when formatted, or show the wrong
    // value: it is replaced by the English text.
    void CheckPlaceholders(CsvRow header, Dictionary<string, int> lineOf, EngineLog? log)
    {
        if (!localizationMap.TryGetValue(DefaultLanguage, out var english)) return;
        foreach (var language in header.Skip(1).Distinct(StringComparer.Ordinal))
        {
            if (language == DefaultLanguage) continue;
            var texts = localizationMap[language];
            foreach (var (key, text) in texts.localizationData.ToList())
            {
                var reference = english[key];
                if (text.Length == 0 || reference == null) continue;
                var theirs = Placeholders(text);
                var ours = Placeholders(reference);
                bool formatted = RequiredKeys.TryGetValue(key, out int args) && args > 0;
                bool same = theirs.SetEquals(ours);
                if (same && (!formatted || IsFormat(text, args))) continue;
                string Show(SortedSet<int> set) => set.Count == 0 ? "none" : string.Join(" ", set.Select(n => "{" + n + "}"));
                var fault = same
                    ? "the text is not a format the game can fill (a lone { or })"
                    : $"the placeholders {Show(theirs)} do not match English ({Show(ours)})";
                log?.Error($"{FileName} line {lineOf.GetValueOrDefault(key)}, field {key} ({language}): {fault}; the English text is used instead.");
                texts.localizationData[key] = reference;
            }
        }
    }

    static string NotFound(string key) => "Key not found (" + key + ")";

    /// <summary>The text of a key in the selected language; an empty cell falls back to English.</summary>
    public string GetString(string key)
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
        // A closing quote is part of the text ("Press "Go""): the sheet's own quotes are gone when it is read.
        return result;
    }

    string DefaultText(string key)
    {
        var text = localizationMap.TryGetValue(DefaultLanguage, out var d) ? d[key] : null;
        return string.IsNullOrEmpty(text) ? NotFound(key) : text;
    }

    /// <summary>The text of a key in the selected language with its placeholders filled in.</summary>
    public string Format(string key, params object[] args)
    {
        // Looked up once for a message shown once: nothing worth caching.
#pragma warning disable CA1863
        return string.Format(System.Globalization.CultureInfo.CurrentCulture, GetString(key), args);
#pragma warning restore CA1863
    }

    /// <summary>The text of a key in a named language, or the default language's when that one lacks the language.</summary>
    public string? GetString(string language, string key)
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
    public string? GetNotif(string language, string key, string format)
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
