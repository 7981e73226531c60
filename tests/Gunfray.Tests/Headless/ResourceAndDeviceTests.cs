/*
 * Checks how data files are read and what the engine's device gives: an identifier that lasts, the
 * opening of links and the system language. Each test gets its own temporary folder, with a
 * ResourceStore rooted in its data subfolder and a file placed just outside that root. The store
 * tests write a file with Write and read it back as a typed table or a located error. The
 * identifier test starts several engines in turn over the same folder, since what is checked is
 * what one run leaves for the next.
 */
using Gunfray.Core;
using Gunfray.Engine;
using Gunfray.Match;

namespace Gunfray.Tests.Headless;

public sealed class ResourceAndDeviceTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so the random name gives every case a folder
    /// of its own and cases can't see each other's files.
    /// </summary>
    readonly string _dir = Path.Combine(Path.GetTempPath(), "gunfray-res-" + Guid.NewGuid().ToString("N"));
    readonly ResourceStore _store;

    public ResourceAndDeviceTests()
    {
        Directory.CreateDirectory(Path.Combine(_dir, "data", "maps"));
        File.WriteAllText(Path.Combine(_dir, "data", "maps", "Port.json"), "{}");
        // This file really exists one level above the store's root. A name that climbs out of the
        // root would find it, so a refusal can't be put down to a missing file.
        File.WriteAllText(Path.Combine(_dir, "secret.txt"), "outside");
        _store = new ResourceStore(Path.Combine(_dir, "data"));
    }

    /// <summary>
    /// Takes the whole folder away after each case. The engines over this folder live in using
    /// blocks inside the tests, so they are disposed of before this runs.
    /// </summary>
    public void Dispose() => Directory.Delete(_dir, true);

    /// <summary>
    /// Range alone has a default and may be left out of the JSON. A weapon without its damage is an
    /// error, not a damage of 0.
    /// </summary>
    public sealed record Weapon(string name, int damage, WeaponKind kind, float range = 10);

    public enum WeaponKind { KNIFE, BAZOOKA }

    public sealed record Table(Weapon[] weapons);

    void Write(string name, string text) => File.WriteAllText(Path.Combine(_dir, "data", name), text);

    [Fact]
    public void Json_reads_with_comments_trailing_commas_enum_names_and_defaults()
    {
        Write("Weapons.json", """
            // the designer's table
            { "weapons": [ { "name": "Knife", "damage": 30, "kind": "KNIFE", }, ], }
            """);
        var t = _store.LoadJson<Table>("Weapons.json");
        // Records compare by value, so this one line checks the name, the number, the enum read
        // from its name and the range of 10 that the file leaves out.
        Assert.Equal(new Weapon("Knife", 30, WeaponKind.KNIFE, 10), t.weapons.Single());
        Assert.True(_store.Exists("maps/Port.json"));
        // Listed names carry their folder and use forward slashes, in the form Exists takes.
        Assert.Equal(new[] { "maps/Port.json" }, _store.List("maps"));
    }

    [Theory]
    [InlineData("""{ "weapons": [ { "name": "Knife", "damage": 30, "kind": "KNIFE", "dmg": 2 } ] }""", 1, "weapons[0].dmg", "could not be mapped")]
    [InlineData("{ \"weapons\": [\n  { \"name\": \"Knife\",\n    \"damage\": \"lots\", \"kind\": \"KNIFE\" } ] }", 3, "weapons[0].damage", "could not be converted")]
    [InlineData("""{ "weapons": [ { "name": "Knife", "kind": "KNIFE" } ] }""", 1, "weapons[0]", "damage")]
    [InlineData("""{ "Weapons": [] }""", 1, "Weapons", "could not be mapped")]
    [InlineData("{ \"weapons\": [ \n\n {", 3, "weapons[0]", "")]
    public void A_bad_data_file_names_the_file_line_and_field(string text, int line, string? field, string said)
    {
        Write("Weapons.json", text);
        var e = Assert.Throws<DataFileException>(() => _store.LoadJson<Table>("Weapons.json"));
        Assert.Equal("Weapons.json", e.File);
        Assert.Equal(line, e.Line);
        Assert.Equal(field, e.Field);
        Assert.StartsWith("Data file Weapons.json line " + line + (field != null ? ", field " + field + ":" : ":"), e.Message);
        Assert.Contains(said, e.Message);
    }

    /// <summary>
    /// ReadText throws with the name as it was asked for, while Exists answers false for the same
    /// name without throwing. Backslashes count as separators too, and an absolute path is refused
    /// like a climbing one.
    /// </summary>
    [Theory]
    [InlineData("../secret.txt")]
    [InlineData("maps/../../secret.txt")]
    [InlineData("/etc/passwd")]
    [InlineData("")]
    [InlineData("maps\\..\\..\\secret.txt")]
    [InlineData("Missing.json")]
    public void Names_outside_the_data_folder_or_missing_files_are_refused(string name)
    {
        var e = Assert.Throws<DataFileException>(() => _store.ReadText(name));
        Assert.Equal(name, e.File);
        Assert.False(_store.Exists(name));
    }

    /// <summary>
    /// Runs in order over one folder: made, read again, damaged with a good backup, then damaged
    /// with no backup. Each block disposes of its engine before the next begins, so an identifier
    /// can only come from the disk.
    /// </summary>
    [Fact]
    public void The_device_identifier_is_made_once_and_kept_and_a_mangled_one_is_kept_aside_and_read_from_its_backup()
    {
        string id;
        var file = Path.Combine(_dir, DeviceInfo.IdFileName);
        using (var h = new Harness(dataDirectory: _dir))
        {
            id = h.Engine.Device.UniqueIdentifier;
            Assert.Matches("^[0-9a-f]{32}$", id);
            Assert.True(h.Engine.Device.IdentifierIsNew);
        }
        using (var h = new Harness(dataDirectory: _dir))
        {
            Assert.Equal(id, h.Engine.Device.UniqueIdentifier);
            Assert.False(h.Engine.Device.IdentifierIsNew);
        }
        File.WriteAllText(file, "garbage");
        using (var h = new Harness(dataDirectory: _dir))
        {
            Assert.Equal(id, h.Engine.Device.UniqueIdentifier);
            // The damaged text is moved to a name of its own, not overwritten, and the log says so
            // as an error.
            Assert.Single(Directory.GetFiles(_dir, "device-id.bad-*"));
            Assert.Contains(h.Engine.Log.Recent, l => l.StartsWith("ERROR", StringComparison.Ordinal) && l.Contains("device-id"));
        }
        Assert.Equal(id + "\n", File.ReadAllText(file)); // put back from the backup
        // Both lost: a new identifier, never the damaged text; a folder in the file's place is moved aside so it sticks.
        File.WriteAllText(file, "garbage");
        // The backup file must go first, because a folder can't be created where a file of that
        // name stands.
        File.Delete(file + ".bak");
        Directory.CreateDirectory(file + ".bak");
        string fresh;
        using (var h = new Harness(dataDirectory: _dir))
        {
            fresh = h.Engine.Device.UniqueIdentifier;
            Assert.NotEqual(id, fresh);
            Assert.True(h.Engine.Device.IdentifierIsNew);
        }
        // The second run finds the same identifier, which shows that the new one was written in
        // spite of the folder at the backup's path.
        using (var h = new Harness(dataDirectory: _dir))
            Assert.Equal(fresh, h.Engine.Device.UniqueIdentifier);
    }

    /// <summary>
    /// Accepts http, https, mailto and market, in any letter case. Spaces and accented letters in a
    /// mail text pass, but a line break is refused even after an allowed scheme.
    /// </summary>
    [Theory]
    [InlineData("https://example.org/terms", true)]
    [InlineData("http://example.org", true)]
    [InlineData("mailto:help@example.org?subject=Hi&body=Hello", true)]
    [InlineData("market://details?id=com.example.game", true)]
    [InlineData("mailto:help@example.org?subject=Gunfray support&body=Hola, señor", true)]
    [InlineData("HTTPS://example.org", true)]
    [InlineData("https://example.org/\nrm -rf ~", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("--help", false)]
    [InlineData("not a url", false)]
    [InlineData("", false)]
    public void Only_the_game_s_schemes_are_opened(string url, bool opened)
    {
        using var h = new Harness();
        Assert.Equal(opened, h.Engine.Device.OpenUrl(url));
        // The harness collects what would have been opened. The text must arrive unchanged, and a
        // refused one must not arrive at all.
        Assert.Equal(opened ? new[] { url } : Array.Empty<string>(), h.OpenedUrls);
        Assert.Equal(!opened, h.Engine.Log.Recent.Any(l => l.StartsWith("ERROR", StringComparison.Ordinal) && l.Contains("Refused")));
    }

    /// <summary>
    /// The region is dropped, so es-ES and es both give Spanish.
    /// </summary>
    [Theory]
    [InlineData("es-ES", "Spanish")]
    [InlineData("en-US", "English")]
    [InlineData("es", "Spanish")]
    [InlineData("", "Unknown")]
    public void The_system_language_is_the_culture_s_english_name(string culture, string language) =>
        Assert.Equal(language, DeviceInfo.LanguageOf(new System.Globalization.CultureInfo(culture)));
}
