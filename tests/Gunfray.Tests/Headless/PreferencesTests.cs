/*
 * Checks that preferences reach disk, come back after a restart and survive damaged files. A
 * restart is played by disposing one Harness and opening another on the same folder. The store
 * keeps a main file and a backup of the write before it; on start it loads the main file if it is
 * whole, otherwise the backup, otherwise nothing.
 */
using Gunfray.Engine;

namespace Gunfray.Tests.Headless;

public class PreferencesTests
{
    /// <summary>
    /// Only makes a unique path, so tests never share files. The recovery test creates the folder
    /// itself, since it has to place files there before the engine starts.
    /// </summary>
    static string NewFolder() => Path.Combine(Path.GetTempPath(), "gunfray-prefs-" + Guid.NewGuid().ToString("N"));

    static string PrefsFile(string dir) => Path.Combine(dir, Preferences.FileName);

    // An older complete write, kept on disk as prefs.json or its backup.
    const string Old = """{ "int": { "Rate": 1 }, "float": {}, "string": {} }""";

    [Fact]
    public void Preferences_survive_a_restart_on_the_same_folder()
    {
        var dir = NewFolder();
        try
        {
            using (var h = new Harness(dataDirectory: dir))
            {
                var p = h.Engine.Preferences;
                p.SetInt("Rate", 1);
                p.SetFloat("speed", 3.75f);
                // Quotes and a letter outside ASCII check that escaping and encoding survive the
                // round trip.
                p.SetString("name", "Zoë \"Q\"");
                p.SetString("gone", "x");
                p.DeleteKey("gone");
                p.SetInt("retyped", 5);
                p.SetString("retyped", "five"); // a key holds one value of one type
            }
            // Save was never called, so these values are found only if they were on disk by the
            // time the first harness was disposed.
            using (var h = new Harness(dataDirectory: dir))
            {
                var p = h.Engine.Preferences;
                Assert.Equal(1, p.GetInt("Rate"));
                Assert.Equal(3.75f, p.GetFloat("speed"));
                Assert.Equal("Zoë \"Q\"", p.GetString("name"));
                Assert.False(p.HasKey("gone"));
                Assert.Equal("five", p.GetString("retyped"));
                // Storing a string under the key dropped the integer, so the read gives the
                // default 0 and not the old 5.
                Assert.Equal(0, p.GetInt("retyped"));
                Assert.Equal(7, p.GetInt("missing", 7));
                Assert.DoesNotContain(h.Engine.Log.Recent, l => l.StartsWith("ERROR", StringComparison.Ordinal));
            }
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void Save_writes_at_once_and_keeps_the_previous_write_as_backup()
    {
        using var h = new Harness();
        var p = h.Engine.Preferences;
        p.SetInt("Rate", 1);
        Assert.True(p.Save());
        // The second value matters: only a further write turns the file holding 1 into the backup.
        p.SetInt("Rate", 2);
        Assert.True(p.Save());
        Assert.Contains("\"Rate\": 2", File.ReadAllText(PrefsFile(h.DataDirectory)));
        Assert.Contains("\"Rate\": 1", File.ReadAllText(AtomicFile.BackupPath(PrefsFile(h.DataDirectory))));
    }

    // What a write cut short can leave behind, and what the next start must load.
    [Theory]
    [InlineData("stray temp beside the old file", 1, false)]
    [InlineData("truncated main file, good backup", 1, true)]
    [InlineData("corrupted main file, good backup", 1, true)]
    [InlineData("main file gone, good backup", 1, false)]
    [InlineData("corrupted main file, no backup", 0, true)]
    [InlineData("truncated main file, corrupted backup", 0, true)]
    public void A_cut_short_or_unreadable_write_loads_a_whole_file_and_keeps_the_bad_one(string state, int rate, bool keptAside)
    {
        var dir = NewFolder();
        Directory.CreateDirectory(dir);
        var main = PrefsFile(dir);
        var bak = AtomicFile.BackupPath(main);
        // Differs from the older write in Rate and adds speed, so either one showing up after a
        // load would betray data taken from the broken file.
        const string New = """{ "int": { "Rate": 2 }, "float": { "speed": 4.5 }, "string": {} }""";
        switch (state)
        {
            case "stray temp beside the old file":
                File.WriteAllText(main, Old);
                // A leftover temporary file has to be ignored: the main file beside it is whole,
                // so nothing is reported or set aside.
                File.WriteAllText(Path.Combine(dir, ".prefs.json.0123456789abcdef.tmp"), New[..20]);
                break;
            case "truncated main file, good backup":
                // The first 25 characters still contain the complete int part with Rate 2. Loading
                // 1 therefore shows that a truncated file is refused whole, not salvaged in part.
                File.WriteAllText(main, New[..25]);
                File.WriteAllText(bak, Old);
                break;
            case "corrupted main file, good backup":
                File.WriteAllBytes(main, new byte[] { 0, 0xFF, 0x13, 0x7B });
                File.WriteAllText(bak, Old);
                break;
            case "main file gone, good backup":
                File.WriteAllText(bak, Old);
                break;
            case "corrupted main file, no backup":
                // This is well-formed JSON with a string where an integer belongs, so a wrong type
                // counts as corruption too.
                File.WriteAllText(main, """{ "int": { "Rate": "many" } }""");
                break;
            case "truncated main file, corrupted backup":
                File.WriteAllText(main, New[..25]);
                File.WriteAllText(bak, "not json");
                break;
        }
        // Read before the engine starts, because the start moves a bad file away. It is null only
        // when there is no main file, and those rows expect nothing to be kept.
        var badBytes = File.Exists(main) ? File.ReadAllBytes(main) : null;
        try
        {
            using (var h = new Harness(dataDirectory: dir))
            {
                // With neither file readable, Rate is simply missing and reads as 0.
                Assert.Equal(rate, h.Engine.Preferences.GetInt("Rate"));
                Assert.False(h.Engine.Preferences.HasKey("speed"));
                var kept = Directory.GetFiles(dir, "prefs.json.bad-*");
                if (keptAside)
                {
                    // Kept under a dated name, byte for byte, with an error line naming it.
                    var first = kept.Single(k => !k.Contains(".bak."));
                    // The exact stamp can be expected only because the harness runs on a set
                    // clock, not on the machine's time.
                    Assert.EndsWith(".bad-20260601-120000", first);
                    Assert.Equal(badBytes, File.ReadAllBytes(first));
                    Assert.Contains(h.Engine.Log.Recent, l => l.StartsWith("ERROR", StringComparison.Ordinal) && l.Contains("prefs.json") && l.Contains(Path.GetFileName(first)));
                }
                else
                {
                    Assert.Empty(kept);
                    Assert.DoesNotContain(h.Engine.Log.Recent, l => l.StartsWith("ERROR", StringComparison.Ordinal));
                }
                // Changing a value after the recovery makes the harness write again, and the next
                // start has to read that file without trouble.
                h.Engine.Preferences.SetInt("Rate", 3);
            }
            // The next write is whole again.
            using var again = new Harness(dataDirectory: dir);
            Assert.Equal(3, again.Engine.Preferences.GetInt("Rate"));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void Nothing_is_written_when_nothing_changed()
    {
        using var h = new Harness();
        // Reading a missing key must not count as a change, so the Save that follows has nothing
        // to write and creates no file.
        h.Engine.Preferences.GetInt("Rate");
        h.Engine.Preferences.Save();
        Assert.False(File.Exists(PrefsFile(h.DataDirectory)));
        // JSON has no number for NaN, so the value is refused when it is set and not later, during
        // a write.
        Assert.Throws<ArgumentOutOfRangeException>(() => h.Engine.Preferences.SetFloat("speed", float.NaN));
    }
}
