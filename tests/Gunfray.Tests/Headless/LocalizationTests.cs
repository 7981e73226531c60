/*
 * Tests how a sheet of comma-separated texts becomes a table for each language, and that the
 * shipped sheet covers the keys the source code asks for. Parse fills localizationMap from a
 * string and Initialize from a folder's Localization.csv; GetString then looks a key up, in its
 * one-argument form for the language set through Select. CsvSheet and CsvRow, which split text
 * into lines and fields, are also tested by themselves.
 */
using System.Text.RegularExpressions;
using Gunfray.Core;
using Gunfray.Engine;
using Gunfray.State;
using Gunfray.Match;

namespace Gunfray.Tests.Headless;

public sealed partial class LocalizationTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so no table or chosen language
    /// carries over from one to the next.
    /// </summary>
    readonly GameStateFixture _f = new();

    Localization Localization => GameManager.LocalizationOf(_f.Engine);

    public void Dispose()
    {
        _f.Dispose();
    }

    /// <summary>
    /// The settings keep the language as an index: 1 for Spanish, and 0, English, for any other
    /// name.
    /// </summary>
    void Select(string language) => _f.GM.GetSettings().SetSelectedLanguage(language == "Spanish" ? 1 : 0);

    const string Sheet =
        "Key,English,Spanish\r\n" +
        "Hello,Hi,Hola\r\n" +
        "Empty,Only English,\n" +
        "NoCell,Only English\r" +
        "Commas,\"One, two\",\"Uno, dos, tres\"\n" +
        "Trailing,He said \"hi\",Dijo \"hola\"\n" +
        "Hello,Again,Otra vez\n" +
        "Blanks,  padded  , relleno \n" +
        "Doubled,\"a \"\"b\"\" c\",x\n" +
        "QuotedTrailing,\"Press \"\"Go\"\"\"\n" +
        "Unclosed,fine,\"never closed\n" +
        "\n";

    /// <summary>
    /// An empty cell falls back to English, while a cell that is absent, as in NoCell, or dropped
    /// for an unclosed quote counts as not found. The first Hello row wins over the repeated one.
    /// Outer quotes are removed, but doubled ones inside stay doubled, and blanks around a text are
    /// kept.
    /// </summary>
    [Theory]
    [InlineData("English", "Hello", "Hi")]
    [InlineData("Spanish", "Hello", "Hola")]
    [InlineData("Spanish", "Empty", "Only English")]
    [InlineData("Spanish", "NoCell", "Key not found (NoCell)")]
    [InlineData("English", "Missing", "Key not found (Missing)")]
    [InlineData("Spanish", "Missing", "Key not found (Missing)")]
    [InlineData("Spanish", "Commas", "Uno, dos, tres")]
    [InlineData("English", "Commas", "One, two")]
    [InlineData("English", "Trailing", "He said \"hi\"")]
    [InlineData("Spanish", "Trailing", "Dijo \"hola\"")]
    [InlineData("English", "QuotedTrailing", "Press \"\"Go\"\"")]
    [InlineData("English", "Blanks", "  padded  ")]
    [InlineData("Spanish", "Blanks", " relleno ")]
    [InlineData("English", "Doubled", "a \"\"b\"\" c")]
    [InlineData("English", "Unclosed", "fine")]
    [InlineData("Spanish", "Unclosed", "Key not found (Unclosed)")]
    [InlineData("English", "", "Key not found ()")]
    public void The_sheet_reads_as_the_game_expects(string language, string key, string text)
    {
        Localization.Parse(Sheet, _f.Engine.Log);
        Select(language);
        Assert.Equal(text, Localization.GetString(key));
    }

    [Fact]
    public void Oddities_of_the_sheet_are_kept_or_logged_as_described()
    {
        Localization.Parse(Sheet + "Extra,a,b,c\n", _f.Engine.Log);
        Assert.True(Localization.IsInitialized());
        Assert.Equal("He said \"hi\"", Localization.GetString("English", "Trailing"));
        // The two-argument GetString has answers of its own: spaces inside the brackets of its
        // message, English for an unknown language, and null when the key is missing there too.
        Assert.Equal("Key not found ( NoCell )", Localization.GetString("Spanish", "NoCell"));
        Assert.Equal("Only English", Localization.GetString("Spanish", "Empty"));
        Assert.Equal("Hi", Localization.GetString("French", "Hello"));
        Assert.Null(Localization.GetString("French", "Missing"));
        Assert.Equal("Key not found", Localization.GetNotif("Spanish", "NoCell", "x"));
        Assert.True(_f.Engine.Log.Contains("Localization.csv line 11: a quoted text is not closed"));
        Assert.True(_f.Engine.Log.Contains("Localization.csv line 13: 4 fields for 3 columns"));
        // The key column's heading becomes a language without texts.
        Assert.True(Localization.localizationMap.ContainsKey("Key"));
    }

    [Fact]
    public void Without_a_sheet_the_table_stays_empty_and_uninitialized()
    {
        var empty = Directory.CreateTempSubdirectory().FullName;
        Localization.Initialize(empty);
        Assert.False(Localization.IsInitialized());
        Assert.Empty(Localization.localizationMap);
        // This delete is not recursive and throws on a folder with content, so it also checks that
        // Initialize wrote nothing there.
        Directory.Delete(empty);
    }

    /// <summary>
    /// A quote opens a quoted field only as the field's first character; later it is plain text and
    /// the comma after it still splits. An unclosed field is dropped and the fields before it stay.
    /// </summary>
    [Theory]
    [InlineData("a,b,c", new[] { "a", "b", "c" })]
    [InlineData("a,,c,", new[] { "a", "", "c", "" })]
    [InlineData("\"x,y\",z", new[] { "x,y", "z" })]
    [InlineData("a\"b,c\"", new[] { "a\"b", "c\"" })]
    [InlineData("\"open,still", new string[0])]
    [InlineData("k,\"open", new[] { "k" })]
    [InlineData("", new[] { "" })]
    public void Rows_split_at_commas_with_quoted_fields(string line, string[] fields)
    {
        var row = new CsvRow(line);
        Assert.Equal(fields, row.itemList);
        // The word open in the input marks the rows with an unclosed quote, so a new row has to
        // keep to that.
        Assert.Equal(line.Contains("open", StringComparison.Ordinal), row.DroppedOpenField);
    }

    [Fact]
    public void Lines_end_at_LF_CR_or_CRLF_and_a_final_break_adds_no_row()
    {
        // The two CRs in a row give the empty line between c and d, while CRLF is one break.
        Assert.Equal(["a", "b", "c", "", "d"], CsvSheet.SplitLines("a\nb\r\nc\r\rd\n"));
        Assert.Equal(["x"], CsvSheet.SplitLines("x\r\n"));
        Assert.Empty(CsvSheet.SplitLines(""));
    }

    /// <summary>
    /// Finds calls whose only argument is a whole key; a key completed with + is left to the next
    /// pattern.
    /// </summary>
    [GeneratedRegex("""GetString\("([^"]+)"\)""")]
    private static partial Regex GetStringLiteral();

    /// <summary>
    /// Captures the fixed start of a joined key, such as Map. where a map's name is added.
    /// </summary>
    [GeneratedRegex("""GetString\("([A-Za-z]+\.[A-Za-z]*)"\s*\+""")]
    private static partial Regex GetStringFamily();

    /// <summary>
    /// Climbs from the test binaries to the folder with the solution and returns its src, which
    /// leaves the tests' own GetString calls out of the scan.
    /// </summary>
    static string SourceRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Gunfray.sln"))) return Path.Combine(d.FullName, "src");
        throw new InvalidOperationException("The solution folder was not found above the test binaries.");
    }

    [Fact]
    public void Every_key_the_code_asks_for_has_a_text_in_both_languages()
    {
        Localization.Initialize(_f.Engine.Resources.Directory, _f.Engine.Log);
        var code = Directory.GetFiles(SourceRoot(), "*.cs", SearchOption.AllDirectories)
            .Where(p => !p.Contains("/obj/", StringComparison.Ordinal) && !p.Contains("/bin/", StringComparison.Ordinal))
            .Select(File.ReadAllText).ToArray();
        var keys = code.SelectMany(c => GetStringLiteral().Matches(c).Select(m => m.Groups[1].Value)).ToHashSet();
        // Families the code completes at run time, as they are listed for the screens.
        keys.UnionWith(Enum.GetNames<MAPS>().Select(m => "Map." + m));
        keys.UnionWith(["Label.KillPhrase0", "Label.KillPhrase1", "Label.KillPhrase2", "Label.HotStreak0", "Label.HotStreak1"]);
        keys.UnionWith(Enum.GetNames<MATCH_DIFFICULTY>().Select(d => "Difficulty." + d));
        keys.UnionWith(Enum.GetNames<BOT_DIFFICULTY>().Select(g => "Grade." + g));
        keys.UnionWith(Enum.GetNames<WEAPON_TYPE>().Select(t => "Weapon." + t));
        // One text per control scheme: its name and how the keyboard, the mouse and a gamepad play it.
        foreach (var family in new[] { "Settings.Control", "Tutorial.Keys", "Tutorial.Mouse", "Tutorial.Pad" })
            keys.UnionWith(Enum.GetValues<CONTROL_TYPE>().Select(c => family + (int)c));
        keys.UnionWith(["Match.Start", "Label.You", "Label.TimeOut", "EndMatch.Winner", "EndMatch.YoureDead", "EndMatch.KilledBy",
            "PopUp.LoginError", "PopUp.ServiceLoginError", "PopUp.AccountExists", "PopUp.ServiceAccountExists", "Mail.Subject",
            "Name.InvalidParams", "Name.UNotAvailable", "Name.NNotAvailable", "Name.Invalid", "Name.Profane"]);
        // The display's window modes and the keys' actions, by name.
        keys.UnionWith(Enum.GetNames<WindowMode>().Select(m => "Display." + m));
        keys.UnionWith(Enum.GetNames<KeyAction>().Select(a => "Keys." + a));
        keys.UnionWith(Enum.GetNames<ColourVision>().Select(v => "Access." + v));
        // A new family in the code fails here until known lists it. That alone checks none of its
        // texts: its full keys must also be added to the set above.
        var families = code.SelectMany(c => GetStringFamily().Matches(c).Select(m => m.Groups[1].Value)).ToHashSet();
        var known = new[] { "Map.", "Label.KillPhrase", "Label.HotStreak", "Settings.Control", "Tutorial.Keys", "Tutorial.Mouse", "Tutorial.Pad", "Display.", "Keys.", "Access.", "Grade.", "Weapon.", "Difficulty." };
        Assert.All(families, f => Assert.Contains(f, known));

        foreach (var language in new[] { "English", "Spanish" })
        {
            // Reads the table itself, because GetString would answer an empty Spanish cell with
            // the English text and hide the gap.
            var texts = Localization.localizationMap[language].localizationData;
            var missing = keys.Where(k => !texts.TryGetValue(k, out var t) || t.Length == 0).ToList();
            Assert.True(missing.Count == 0, $"{language} lacks: {string.Join(", ", missing)}");
        }
    }

    [Fact]
    public void The_shipped_sheet_reads_cleanly_with_both_languages_for_every_row()
    {
        Localization.Initialize(_f.Engine.Resources.Directory, _f.Engine.Log);
        Assert.DoesNotContain(_f.Engine.Log.Recent, l => l.Contains("Localization.csv", StringComparison.Ordinal));
        var english = Localization.localizationMap["English"].localizationData;
        var spanish = Localization.localizationMap["Spanish"].localizationData;
        Assert.Equal(english.Keys, spanish.Keys);
        Assert.All(english.Keys, k => Assert.False(string.IsNullOrWhiteSpace(english[k]) || string.IsNullOrWhiteSpace(spanish[k]), k));
        var rows = new CsvSheet(File.ReadAllText(Path.Combine(_f.Engine.Resources.Directory, "Localization.csv")));
        // The heading takes one row. A repeated key adds a row but no entry, so the two counts
        // would differ.
        Assert.Equal(rows.Count - 1, english.Count); // no repeated key
        // At least one Spanish text must hold a comma and its row still have three fields, which
        // shows quoted commas surviving in the real sheet.
        Assert.Contains(rows, r => r.Count == 3 && r[2].Contains(','));

        Select("Spanish");
        Assert.Equal("¡Ya!", Localization.GetString("Match.Start"));
        Assert.Equal("Te ha eliminado Bot", string.Format(System.Globalization.CultureInfo.InvariantCulture, Localization.GetString("EndMatch.KilledBy"), "Bot"));
    }
}
