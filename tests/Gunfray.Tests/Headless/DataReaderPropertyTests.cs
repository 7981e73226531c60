/*
 * Feeds randomly damaged text to the readers of match data, catalogues, maps, the text sheet and
 * preferences. Edit describes one act of damage and GenEdits makes short runs of them; Fuzz
 * applies them to a shipped JSON file and demands either a DataFileException with an allowed file
 * name or a value that survives being written and read again. The sheet and the preferences are
 * read from a folder, so their tests write the damaged text to _dir and carry checks of their own.
 * Each test also demands that some damage was refused, since a reader that accepts anything would
 * otherwise pass.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using CsCheck;
using Gunfray.Engine;
using Gunfray.Core;
using Gunfray.Match;
using Gunfray.Scenes;

namespace Gunfray.Tests.Headless;

/// <summary>
/// Generated damage to every reader of the designer's files, the sheet and the preferences: whatever the
/// text, nothing but a data-file fault escapes, a refused file is the one named, and an accepted file reads
/// back the same.
/// </summary>
public sealed partial class DataReaderPropertyTests : IDisposable
{
    // Each test reads its sheet into a table of its own.
    readonly Localization Localization = new();

    /// <summary>
    /// The number of samples for each file, not for the whole class: the map test runs this many
    /// for each map.
    /// </summary>
    const int Cases = 400;
    static readonly string Shipped = Path.Combine(AppContext.BaseDirectory, "data");
    readonly string _dir = Directory.CreateTempSubdirectory("gunfray-fuzz-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    static string ShippedText(string file) => File.ReadAllText(Path.Combine(Shipped, file));

    // Values a careless or hostile edit puts where a number, a name or a list was.
    static readonly string[] Payloads =
    [
        "null", "1e39", "-1e39", "3e38", "1e308", "0", "-1", "99", "0.0001", "\"\"", "\"x\"", "[]", "{}", "[null]",
        "NaN", "{\"a\": 1}", "\"UNKNOWN\"", "100000", "-100000", "[0, 0, 0]", ",", "\"", "{", "}",
    ];

    /// <summary>
    /// Finds numbers, the three literals, strings on one line (property names included) and opening
    /// brackets. Replacing a bracket swaps that one character and leaves the contents and the
    /// closing bracket behind, which breaks the structure as well as the value.
    /// </summary>
    [GeneratedRegex("""-?\d+(\.\d+)?([eE][-+]?\d+)?|true|false|null|"[^"\n]*"|\[|\{""")]
    private static partial Regex Token();

    /// <summary>One edit of a text: cut, a flipped bit, a token replaced, text inserted, a line removed or doubled.</summary>
    sealed record Edit(int Kind, int A, int B, string Payload)
    {
        /// <summary>
        /// A is reduced modulo the length at hand, so one generated number fits a text of any size,
        /// even one that earlier edits have shortened. B matters only for the bit flip.
        /// </summary>
        public string Apply(string text)
        {
            // An earlier cut may have left nothing, and the modulo below would then divide by
            // zero.
            if (text.Length == 0) return Payload;
            switch (Kind)
            {
                // The remainder is at most the length less one, so a cut always removes something
                // and may remove everything.
                case 0: return text[..(A % text.Length)];
                case 1:
                {
                    var bytes = Encoding.UTF8.GetBytes(text);
                    // Flips one bit of one byte: with B = 9 the mask is 1 << 1 = 2, which turns
                    // the digit 0 (0x30) into 2 (0x32). Where the result is not valid UTF-8,
                    // decoding puts a replacement character there.
                    bytes[A % bytes.Length] ^= (byte)(1 << (B % 8));
                    return Encoding.UTF8.GetString(bytes);
                }
                case 2:
                {
                    var tokens = Token().Matches(text);
                    // Text without tokens is returned as it is, so an edit can leave the text
                    // undamaged.
                    if (tokens.Count == 0) return text;
                    var t = tokens[A % tokens.Count];
                    return text[..t.Index] + Payload + text[(t.Index + t.Length)..];
                }
                case 3:
                {
                    int at = A % text.Length;
                    return text[..at] + Payload + text[at..];
                }
                default:
                {
                    var lines = text.Split('\n').ToList();
                    // Split returns at least one element, so the modulo is never by zero.
                    int i = A % lines.Count;
                    if (Kind == 4) lines.RemoveAt(i);
                    else lines.Insert(i, lines[i]);
                    // Only the line feed was split on, so carriage returns stay with their lines
                    // and the join restores the rest exactly.
                    return string.Join('\n', lines);
                }
            }
        }
    }

    /// <summary>
    /// Both ends of these ranges are included, hence Payloads.Length - 1. A and B are never
    /// negative, since a negative remainder would index before the start of the text.
    /// </summary>
    static readonly Gen<Edit> GenEdit =
        Gen.Select(Gen.Int[0, 5], Gen.Int[0, int.MaxValue], Gen.Int[0, int.MaxValue], Gen.Int[0, Payloads.Length - 1],
            (k, a, b, p) => new Edit(k, a, b, Payloads[p]));

    static readonly Gen<Edit[]> GenEdits = GenEdit.Array[1, 3];

    /// <summary>
    /// Edits apply in order, each to the result of the one before.
    /// </summary>
    static string Apply(string text, Edit[] edits) => edits.Aggregate(text, (t, e) => e.Apply(t));

    /// <summary>
    /// Reads damaged copies of a file; an accepted one is written out and read again to the same text.
    /// Returns how many were refused, so a reader that refused nothing (or everything) shows.
    /// </summary>
    static (int Accepted, int Refused) Fuzz<T>(string file, Func<string, T> read, JsonSerializerOptions options, params string[] mayName)
    {
        var original = ShippedText(file);
        int accepted = 0, refused = 0;
        // Only DataFileException is caught inside a sample. Any other exception leaves the lambda
        // and fails the test, which is how a reader that crashes on damage is found.
        GenEdits.Sample(edits =>
        {
            var text = Apply(original, edits);
            T value;
            try
            {
                value = read(text);
            }
            catch (DataFileException e)
            {
                // Without names in mayName, only the damaged file itself may be blamed.
                Assert.Contains(e.File, mayName.Length > 0 ? mayName : [file]);
                Assert.DoesNotContain('\n', e.Message);
                Interlocked.Increment(ref refused);
                return;
            }
            var written = JsonSerializer.Serialize(value, options);
            // The values are compared as JSON text, so the data types need no equality of their
            // own. The second read must also accept what was written, or its exception fails the
            // sample.
            Assert.Equal(written, JsonSerializer.Serialize(read(written), options));
            Interlocked.Increment(ref accepted);
        }, iter: Cases, threads: 1);
        // The shipped file itself is accepted, and some damage is always caught.
        read(original);
        Assert.True(refused > 0, $"{file}: no damaged copy was refused");
        return (accepted, refused);
    }

    [Fact]
    public void Damaged_match_data_files_are_refused_by_name_or_read_back_the_same()
    {
        var o = DataFile.Options;
        // Check runs as part of the parse here, so a value that is well formed but breaks the
        // file's own rules has to be refused in the same way as broken JSON.
        Fuzz(ScriptableWeapons.FileName, t => DataFile.Parse<ScriptableWeapons>(t, ScriptableWeapons.FileName, w => w.Check()), o);
        Fuzz(ScriptableProjectiles.FileName, t => DataFile.Parse<ScriptableProjectiles>(t, ScriptableProjectiles.FileName, w => w.Check()), o);
        Fuzz(ScriptableEnemyDifficulty.FileName, t => DataFile.Parse<ScriptableEnemyDifficulty>(t, ScriptableEnemyDifficulty.FileName, w => w.Check()), o);
        Fuzz(ScriptableBotNames.FileName, t => DataFile.Parse<ScriptableBotNames>(t, ScriptableBotNames.FileName, w => w.Check()), o);
    }

    [Fact]
    public void Damaged_catalogues_are_refused_by_name_or_read_back_the_same()
    {
        var shipped = GameData.Load(Shipped);
        var o = DataFile.Options;
        // Any of these may be blamed in the catalogue test, whichever one was damaged.
        string[] files = [GameData.SkinDictionaryFile, GameData.SpriteDictionaryFile, GameData.SkinLevelsFile, GameData.MapCostFile, BuildSettings.FileName];
        // A catalogue is checked against the others: a skin too many may be refused in the file of levels.
        T Checked<T>(T value, Func<GameData, GameData> with)
        {
            // Sets the damaged catalogue beside the four shipped ones and checks them together;
            // the value is returned only if that passes. A new GameData is built for each call, so
            // one sample cannot affect the next.
            with(new GameData
            {
                skinDictionary = shipped.skinDictionary, spriteDictionary = shipped.spriteDictionary, skinLevels = shipped.skinLevels,
                mapCost = shipped.mapCost, buildSettings = shipped.buildSettings,
            }).Check();
            return value;
        }
        T Parse<T>(string text, string file) where T : class => DataFile.Parse<T>(text, file);
        Fuzz(GameData.SkinDictionaryFile, t => { var v = Parse<SkinDictionary>(t, GameData.SkinDictionaryFile); return Checked(v, g => Rebuild(g, skins: v)); }, o, files);
        Fuzz(GameData.SpriteDictionaryFile, t => { var v = Parse<SpriteDictionary>(t, GameData.SpriteDictionaryFile); return Checked(v, g => Rebuild(g, sprites: v)); }, o, files);
        Fuzz(GameData.SkinLevelsFile, t => { var v = Parse<ScriptableSkinLevel>(t, GameData.SkinLevelsFile); return Checked(v, g => Rebuild(g, levels: v)); }, o, files);
        Fuzz(GameData.MapCostFile, t => { var v = Parse<ScriptableMapCost>(t, GameData.MapCostFile); return Checked(v, g => Rebuild(g, cost: v)); }, o, files);
        Fuzz(BuildSettings.FileName, t => { var v = Parse<BuildSettings>(t, BuildSettings.FileName); return Checked(v, g => Rebuild(g, build: v)); }, o, files);
    }

    /// <summary>
    /// Returns a new GameData with the given catalogue replaced; an argument left null keeps the
    /// one from g, which is not changed.
    /// </summary>
    static GameData Rebuild(GameData g, SkinDictionary? skins = null, SpriteDictionary? sprites = null, ScriptableSkinLevel? levels = null,
        ScriptableMapCost? cost = null, BuildSettings? build = null) => new()
    {
        skinDictionary = skins ?? g.skinDictionary, spriteDictionary = sprites ?? g.spriteDictionary, skinLevels = levels ?? g.skinLevels,
        mapCost = cost ?? g.mapCost, buildSettings = build ?? g.buildSettings,
    };

    [Fact]
    public void Damaged_maps_and_spawn_kinds_are_refused_by_name_or_read_back_the_same()
    {
        var o = MapLayoutLoader.Options;
        // The name includes the maps folder, because that is the name a refusal has to carry.
        var kindsFile = Path.Combine(MapLayoutLoader.Folder, MapLayoutLoader.SpawnKindsFile);
        Fuzz(kindsFile, t => MapLayoutLoader.ParseSpawnKinds(t, kindsFile), o);
        // Layouts are read against the undamaged spawn kinds, so a refusal below comes from the
        // map's own text.
        var kinds = MapLayoutLoader.LoadSpawnKinds(Shipped);
        foreach (var map in MapScenes.Names)
        {
            var file = Path.Combine(MapLayoutLoader.Folder, map + ".json");
            Fuzz(file, t => MapLayoutLoader.ParseLayout(t, file, kinds), o);
        }
    }

    /// <summary>
    /// Pieces that matter to a CSV reader or to string.Format: separators, quotes, line ends,
    /// braces and placeholders.
    /// </summary>
    static readonly string[] SheetPayloads = [",", "\"", "{", "}", "{1}", "{0}", "\n", "\r", "\r\n", "English", "\"a,b\"", ""];

    [Fact]
    public void A_damaged_sheet_is_refused_by_name_or_gives_every_text_the_game_shows()
    {
        var original = ShippedText(Localization.FileName);
        var path = Path.Combine(_dir, Localization.FileName);
        // Kind 2, the token replacement, becomes an insertion because the token pattern is made
        // for JSON. Insertions therefore come up in two of six cases.
        var genSheetEdit = Gen.Select(Gen.Int[0, 5], Gen.Int[0, int.MaxValue], Gen.Int[0, int.MaxValue], Gen.Int[0, SheetPayloads.Length - 1],
            (k, a, b, p) => new Edit(k == 2 ? 3 : k, a, b, SheetPayloads[p]));
        int refused = 0;
        // The samples run on one thread because they share the file in _dir, the Localization
        // table and the plain counter.
        genSheetEdit.Array[1, 4].Sample(edits =>
        {
            var text = Apply(original, edits);
            File.WriteAllText(path, text);
            using var log = new EngineLog(null, toConsole: false, TimeProvider.System);
            try
            {
                Localization.Initialize(_dir, log);
            }
            catch (DataFileException e)
            {
                Assert.Equal(Localization.FileName, e.File);
                Assert.DoesNotContain('\n', e.Message);
                refused++;
                return;
            }
            // Accepted: every key the game asks for has a text in each language, and every format fills.
            foreach (var language in new[] { "English", "Spanish" })
                foreach (var (key, args) in Localization.RequiredKeys)
                {
                    var shown = Localization.GetString(language, key);
                    Assert.False(string.IsNullOrEmpty(shown), $"{key} in {language}");
                    // Formats with as many null arguments as the game passes. A text that takes
                    // one argument but was damaged to hold {1} throws a FormatException here, and
                    // so fails the test, unless the reader refused it first.
                    if (args > 0 && !shown!.StartsWith("Key not found", StringComparison.Ordinal))
                        _ = string.Format(CultureInfo.InvariantCulture, shown, new object[args]);
                }
            // Reading the same text again gives the same table.
            var first = Localization.localizationMap.ToDictionary(l => l.Key, l => l.Value.localizationData.ToList());
            // The first table was copied into lists before this call, so a reload that refills the
            // same objects cannot change what it is compared with.
            Localization.Initialize(_dir, log);
            Assert.Equal(first, Localization.localizationMap.ToDictionary(l => l.Key, l => l.Value.localizationData.ToList()));
        }, iter: Cases, threads: 1);
        Assert.True(refused > 0);
    }

    /// <summary>
    /// The prefixes keep the three kinds from sharing a key: a1 becomes ia1, fa1 or sa1. Floats
    /// stay within a million either way, which leaves out NaN and the infinities.
    /// </summary>
    static readonly Gen<(Dictionary<string, int> Ints, Dictionary<string, float> Floats, Dictionary<string, string> Strings)> GenPrefs =
        Gen.Select(
            Gen.Dictionary(Gen.String[Gen.Char.AlphaNumeric, 1, 8].Select(k => "i" + k), Gen.Int),
            Gen.Dictionary(Gen.String[Gen.Char.AlphaNumeric, 1, 8].Select(k => "f" + k), Gen.Float[-1e6f, 1e6f]),
            Gen.Dictionary(Gen.String[Gen.Char.AlphaNumeric, 1, 8].Select(k => "s" + k), Gen.String),
            (i, f, s) => (i, f, s));

    [Fact]
    public void Preferences_read_back_what_was_stored_and_a_damaged_file_is_kept_aside_by_name()
    {
        var clock = new ManualClock();
        int refused = 0;
        Gen.Select(GenPrefs, Gen.Bool, GenEdits).Sample((prefs, damage, edits) =>
        {
            // Samples share _dir, and a .bad- file left by an earlier one would be counted as this
            // one's refusal.
            foreach (var f in Directory.GetFiles(_dir)) File.Delete(f);
            using var log = new EngineLog(null, toConsole: false, clock);
            var p = new Preferences(_dir, log, clock);
            foreach (var (k, v) in prefs.Ints) p.SetInt(k, v);
            foreach (var (k, v) in prefs.Floats) p.SetFloat(k, v);
            foreach (var (k, v) in prefs.Strings) p.SetString(k, v);
            Assert.True(p.Save());
            var file = Path.Combine(_dir, Preferences.FileName);
            if (!File.Exists(file)) return; // nothing stored: nothing to damage
            string text = File.ReadAllText(file);
            if (damage)
            {
                text = Apply(text, edits);
                File.WriteAllText(file, text);
                // With the backup gone, the damaged text is the only copy the next reader can
                // find.
                File.Delete(AtomicFile.BackupPath(file));
            }
            var again = new Preferences(_dir, log, clock);
            // A file set aside under this pattern is the sign that the reader refused the text.
            var kept = Directory.GetFiles(_dir, Preferences.FileName + ".bad-*");
            if (kept.Length > 0)
            {
                refused++;
                // Exactly one file is set aside, and it holds the damaged text unaltered, so the
                // player's data can still be recovered by hand.
                Assert.Equal(text, File.ReadAllText(Assert.Single(kept)));
                Assert.Contains(log.Recent, l => l.StartsWith("ERROR", StringComparison.Ordinal) && l.Contains(Preferences.FileName, StringComparison.Ordinal));
                // A refused file must not leave values behind. Without any stored ints the key "-"
                // is asked for, which no generated key can equal, as they all start with a letter.
                Assert.False(again.HasKey(prefs.Ints.Keys.FirstOrDefault() ?? "-"));
                return;
            }
            if (!damage)
            {
                // Undamaged values must come back exactly; the floats are compared without a
                // tolerance.
                foreach (var (k, v) in prefs.Ints) Assert.Equal(v, again.GetInt(k));
                foreach (var (k, v) in prefs.Floats) Assert.Equal(v, again.GetFloat(k));
                foreach (var (k, v) in prefs.Strings) Assert.Equal(v, again.GetString(k));
            }
            // Whatever was accepted is stored and read back unchanged.
            again.SetInt("written", 1);
            // The key "written" cannot clash with a generated one, whose first letter is i, f or
            // s, and it gives Save something to store even when the damage left no entries.
            Assert.True(again.Save());
            var third = new Preferences(_dir, log, clock);
            foreach (var k in prefs.Ints.Keys.Concat(prefs.Floats.Keys).Concat(prefs.Strings.Keys))
            {
                // Each key is asked for as all three types, whatever it was stored as, so the two
                // readers must also agree on keys that are missing or of another type.
                Assert.Equal(again.HasKey(k), third.HasKey(k));
                Assert.Equal(again.GetInt(k), third.GetInt(k));
                Assert.Equal(again.GetFloat(k), third.GetFloat(k));
                Assert.Equal(again.GetString(k), third.GetString(k));
            }
        }, iter: Cases, threads: 1);
        // The undamaged samples also pass through here, so this shows that at least one damaged
        // file was set aside.
        Assert.True(refused > 0);
    }
}
