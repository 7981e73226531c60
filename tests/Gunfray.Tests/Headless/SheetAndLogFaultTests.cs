/*
 * Checks what the engine does with bad data and with a disk that refuses writes: a damaged
 * language sheet, an error raised on every frame, a full disk, and a damaged preferences file that
 * cannot be set aside. The sheet tests alter the shipped text in memory, write it to the temporary
 * folder _dir and initialize the table from there, so the shipped file is only read. The others
 * start a GameEngine or a Preferences on that folder, then look at the recent log lines, the
 * counters and the files left behind.
 */
using System.Diagnostics;
using System.Globalization;
using Gunfray.Engine;
using Gunfray.Core;

namespace Gunfray.Tests.Headless;

/// <summary>A damaged sheet, a log the disk refuses, and a data folder nothing can be written in.</summary>
public sealed class SheetAndLogFaultTests : IDisposable
{
    // Each test reads its sheet into a table of its own.
    readonly Localization Localization = new();

    static readonly string Shipped = Path.Combine(AppContext.BaseDirectory, "data");
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so no two cases share this
    /// folder.
    /// </summary>
    readonly string _dir = Directory.CreateTempSubdirectory("gunfray-faults-").FullName;

    public void Dispose()
    {
        // Throws if the folder still carries the immutable flag, so a test that sets the flag has
        // to clear it before it ends.
        Directory.Delete(_dir, recursive: true);
    }

    static string ShippedSheet => File.ReadAllText(Path.Combine(Shipped, Localization.FileName));

    /// <summary>
    /// Puts the sheet where Initialize looks for it and fills this test's table. The caller owns
    /// the returned log and disposes it; its Recent lines hold what loading complained about.
    /// </summary>
    EngineLog Load(string sheet)
    {
        File.WriteAllText(Path.Combine(_dir, Localization.FileName), sheet);
        var log = new EngineLog(null, toConsole: false, TimeProvider.System);
        Localization.Initialize(_dir, log);
        return log;
    }

    [Fact]
    public void A_translation_with_other_placeholders_than_English_is_named_and_English_shown_instead()
    {
        // Two kinds of mismatch: {1} where English has {0}, and a {0} where English has no
        // placeholder at all.
        var sheet = ShippedSheet.Replace("EndMatch.KilledBy,Killed by {0},Te ha eliminado {0}", "EndMatch.KilledBy,Killed by {0},Te ha eliminado {1}", StringComparison.Ordinal)
            .Replace("Match.Start,Go!,¡Ya!", "Match.Start,Go!,¡Ya {0}!", StringComparison.Ordinal);
        // Replace returns the text unchanged when it finds nothing, so a reworded sheet would
        // otherwise go unnoticed. One successful edit is enough to pass here; the count of two
        // errors below needs both.
        Assert.NotEqual(ShippedSheet, sheet);
        using var log = Load(sheet);

        var lines = log.Recent.Where(l => l.StartsWith("ERROR", StringComparison.Ordinal)).ToList();
        Assert.Equal(2, lines.Count);
        Assert.Contains(lines, l => l.Contains("field EndMatch.KilledBy (Spanish)", StringComparison.Ordinal) && l.Contains("Localization.csv line ", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains("field Match.Start (Spanish)", StringComparison.Ordinal));
        Assert.Equal("Killed by {0}", Localization.GetString("Spanish", "EndMatch.KilledBy"));
        Assert.Equal("Killed by Bob", string.Format(CultureInfo.InvariantCulture, Localization.GetString("Spanish", "EndMatch.KilledBy")!, "Bob"));
        Assert.Equal("Go!", Localization.GetString("Spanish", "Match.Start"));
        // The rest of the language stays.
        Assert.Equal("Bajas", Localization.GetString("Spanish", "Match.Kills"));
    }

    [Fact]
    public void A_translated_format_the_game_cannot_fill_falls_back_to_English()
    {
        // The added " {" opens a brace that never closes, which string.Format rejects with a
        // FormatException although {0} is still there.
        using var log = Load(ShippedSheet.Replace("Te ha eliminado {0}", "Te ha eliminado {0} {", StringComparison.Ordinal));
        // Its placeholders are English's: the line says what is wrong, not that they differ.
        var line = Assert.Single(log.Recent, l => l.Contains("EndMatch.KilledBy (Spanish)", StringComparison.Ordinal));
        Assert.Contains("not a format the game can fill", line);
        Assert.DoesNotContain("do not match", line);
        Assert.Equal("Killed by {0}", Localization.GetString("Spanish", "EndMatch.KilledBy"));
    }

    /// <summary>
    /// Pairs a sheet with the names its refusal must mention: an empty file, a header alone, a cut
    /// copy, a renamed English column, and an English text that itself uses {1} instead of {0}. The
    /// last shows that a fault in English is fatal, since there is nothing to fall back to.
    /// </summary>
    public static TheoryData<string, string[]> BrokenSheets()
    {
        var lines = ShippedSheet.Split('\n');
        return new()
        {
            { "", ["English"] },
            { lines[0] + "\n", ["EndMatch.KilledBy", "Match.Start", "Name.Profane"] },
            // Cut in the middle of a line, as an interrupted copy leaves it.
            { string.Join('\n', lines.Take(20)) + "\nEndMatch.Win", ["EndMatch.KilledBy", "Map.PORT", "Mail.Subject"] },
            { ShippedSheet.Replace("Key,English,Spanish", "Key,Spanish,English2", StringComparison.Ordinal), ["English"] },
            { ShippedSheet.Replace("EndMatch.KilledBy,Killed by {0}", "EndMatch.KilledBy,Killed by {1}", StringComparison.Ordinal), ["EndMatch.KilledBy"] },
        };
    }

    [Theory]
    [MemberData(nameof(BrokenSheets))]
    public void A_sheet_the_game_cannot_show_its_texts_from_is_refused_naming_what_is_missing(string sheet, string[] named)
    {
        File.WriteAllText(Path.Combine(_dir, Localization.FileName), sheet);
        var e = Assert.Throws<DataFileException>(() => Localization.Initialize(_dir));
        Assert.Equal(Localization.FileName, e.File);
        // All the names must stand in the one Field value, so the refusal may not stop at the
        // first one it finds.
        foreach (var n in named) Assert.Contains(n, e.Field, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', e.Message);
    }

    [Fact]
    public void The_same_error_said_every_frame_is_written_once_with_its_count()
    {
        using (var engine = new GameEngine(new EngineOptions { DataDirectory = _dir, LogToConsole = false }))
        {
            engine.Scenes.Register("Broken", s => s.CreateObject("Broken").AddComponent<FailsEveryFrame>());
            engine.Scenes.LoadSceneNow("Broken");
            engine.Step(600);
            Assert.Single(engine.Log.Recent, l => l.Contains("every frame", StringComparison.Ordinal));
            // 600 steps throw 600 times: one line is written and 599 are held back.
            Assert.Equal(599, engine.Log.RepeatsHeldBack);
        }
        // Read after the using block has disposed the engine, as the file must by then also hold
        // the total of the repeats.
        var log = File.ReadAllLines(Path.Combine(_dir, "log.txt"));
        // The REPEATED line quotes the error too, so it is left out here and counted on its own
        // below.
        Assert.Single(log, l => l.Contains(" ERROR ", StringComparison.Ordinal) && l.Contains("every frame", StringComparison.Ordinal) && !l.Contains("REPEATED", StringComparison.Ordinal));
        Assert.Single(log, l => l.Contains("REPEATED 599 more times: ERROR Broken (FailsEveryFrame) failed", StringComparison.Ordinal));
        Assert.True(new FileInfo(Path.Combine(_dir, "log.txt")).Length < 20_000);
    }

    sealed class FailsEveryFrame : Component
    {
        protected internal override void Update() => throw new InvalidOperationException("fails every frame");
    }

    [Fact]
    public void A_full_disk_drops_log_lines_without_taking_the_game_down()
    {
        // Linux offers /dev/full, a device on which writes fail for lack of space. Where it does
        // not exist the test passes without checking anything.
        if (!File.Exists("/dev/full")) return;
        File.CreateSymbolicLink(Path.Combine(_dir, "log.txt"), "/dev/full");
        using var engine = new GameEngine(new EngineOptions { DataDirectory = _dir, LogToConsole = false });
        for (int i = 0; i < 50; i++) engine.Log.Info("line " + i);
        engine.Log.Error("an error");
        // 50 numbered lines and one error make 51 failed writes, none of which may throw into the
        // caller.
        Assert.Equal(51, engine.Log.DroppedWrites);
        // The lines kept in memory do not depend on the file.
        Assert.True(engine.Log.Contains("line 49"));
    }

    /// <summary>
    /// Sets or clears the flag that stops files being added, removed or renamed in the folder.
    /// False means it could not be done: chattr is not installed, which raises Win32Exception, or
    /// it ended with an error, as it does without the needed rights.
    /// </summary>
    static bool Immutable(string dir, bool on)
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo("chattr", [on ? "+i" : "-i", dir]) { RedirectStandardError = true })!;
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    [Fact]
    public void A_damaged_preferences_file_in_a_folder_that_cannot_be_written_is_left_as_it_is()
    {
        var prefs = Path.Combine(_dir, Preferences.FileName);
        const string Damaged = "{\"int\": {\"Rate\": ";
        File.WriteAllText(prefs, Damaged);
        // A folder even root cannot change; without chattr there is no such folder to try.
        if (!Immutable(_dir, on: true)) return;
        try
        {
            using (var engine = new GameEngine(new EngineOptions { DataDirectory = _dir, LogToConsole = false }))
            {
                // The JSON breaks off before the value of Rate, so the number falls back to 0.
                Assert.Equal(0, engine.Preferences.GetInt("Rate"));
                Assert.Contains(engine.Log.Recent, l => l.Contains("prefs.json", StringComparison.Ordinal) && l.Contains("left in place", StringComparison.Ordinal));
                engine.Preferences.SetInt("Rate", 3);
                Assert.False(engine.Preferences.Save());
            }
            Assert.Equal(Damaged, File.ReadAllText(prefs));
            // The damaged file is still alone in the folder: no log file and no renamed copy
            // appeared beside it.
            Assert.Equal([prefs], Directory.GetFiles(_dir));
        }
        finally
        {
            // Runs even when an assertion fails, because Dispose could not delete the folder
            // otherwise.
            Immutable(_dir, on: false);
        }
    }

    [Fact]
    public void A_damaged_preferences_file_that_cannot_be_moved_is_not_written_over()
    {
        // The dated name is taken by a folder, so the file can be neither moved nor copied there.
        var clock = new ManualClock();
        var prefs = Path.Combine(_dir, Preferences.FileName);
        File.WriteAllText(prefs, "not json");
        // Preferences gets the same clock, so the name built here is the one it will try to use.
        Directory.CreateDirectory($"{prefs}.bad-{clock.GetUtcNow():yyyyMMdd-HHmmss}");
        using var log = new EngineLog(null, toConsole: false, clock);
        var p = new Preferences(_dir, log, clock);
        p.SetString("name", "x");
        // A new value is waiting, yet Save reports failure and leaves the damaged text alone.
        Assert.False(p.Save());
        Assert.Equal("not json", File.ReadAllText(prefs));
        Assert.Single(log.Recent, l => l.Contains("left in place", StringComparison.Ordinal));
    }
}
