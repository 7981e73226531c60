/*
 * Runs the program in-process from command-line arguments and checks the exit code, the console
 * text and the game state that comes out. Four of the tests go through Program.Run, two of them by
 * way of the Run helper, which adds the data folder and catches the GameManager as the engine is
 * disposed. The language test works one level lower and hands a MatchLaunch to a harness engine,
 * so that it can repeat the start-up's rebuild of the records itself. Folder and captured manager
 * belong to the instance, and xUnit makes a new instance for each test case.
 */
using Gunfray.Core;
using Gunfray.Desktop;
using Gunfray.Match;
using Gunfray.State;

namespace Gunfray.Tests.Headless;

/// <summary>The command line's match options: a scheme and a language reach the game state; bad ones are errors.</summary>
public sealed class MatchLaunchTests : IDisposable
{
    /// <summary>
    /// Only the path is made up here; nothing creates the folder until a run or a test does.
    /// </summary>
    readonly string _dir = Path.Combine(Path.GetTempPath(), "gunfray-launch-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Directory.Delete throws on a missing folder, and a run that stops at a bad argument may
        // not have made one.
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    /// <summary>
    /// Filled by the callback in Run while the engine is being disposed, so it is read only after
    /// Run has returned.
    /// </summary>
    GameManager? _gm;

    (int Code, string Err) Run(params string[] args)
    {
        // The data folder goes after the test's own arguments. A trailing "--control" is therefore
        // followed by "--data-dir", and the "needs a value" case holds only if an option name is
        // not taken as the value.
        var e = new StringWriter();
        int code = Program.Run([.. args, "--data-dir", _dir], new StringWriter(), e,
            engine => engine.Disposing += () => _gm = GameManager.Of(engine));
        return (code, e.ToString());
    }

    [Theory]
    [InlineData("error: --control takes a scheme from 0 to 3, not '7'.", "--control", "7")]
    [InlineData("error: --control needs a value.", "--control")]
    [InlineData("error: no texts in 'Klingon'. Languages: English, Spanish.", "--language", "Klingon")]
    public void A_bad_scheme_or_language_is_an_error(string said, params string[] args)
    {
        var (code, err) = Run(["--headless", "--scene", "MapDay", "--frames", "1", .. args]);
        Assert.Equal(2, code);
        Assert.Contains(said, err);
    }

    [Fact]
    public void A_map_scene_gets_the_game_state_with_the_scheme_and_language_asked_for()
    {
        // The language is given in lower case and must come back as "Spanish", so the lookup has
        // to ignore case.
        var (code, err) = Run("--headless", "--scene", "Parking", "--frames", "30", "--control", "2", "--language", "spanish");
        Assert.Equal((0, ""), (code, err));
        var gm = _gm!;
        Assert.Equal((CONTROL_TYPE.TWO_FIRE_ON_UP, "Spanish", MAPS.PARKING),
            (gm.GetSettings().GetControlType(), gm.GetSettings().GetLanguageString(), gm.GetMap()));
    }

    [Fact]
    public void The_language_asked_for_outlives_the_progress_the_start_up_loads()
    {
        using var h = new Harness();
        var launch = new MatchLaunch();
        Assert.True(launch.Parse("--language", () => "Spanish", []));
        Assert.True(launch.Prepare(h.Engine, "Start", new StringWriter()));
        var gm = GameManager.Of(h.Engine)!;
        // What the start-up does once the progress is loaded: the records, settings included, are rebuilt from it.
        gm.UpdateData();
        // The record and the loaded texts are checked separately: a language written only into the
        // first settings record would be lost in the rebuild.
        Assert.Equal("Spanish", gm.GetSettings().GetLanguageString());
        Assert.Equal("¡Ya!", GameManager.LocalizationOf(h.Engine).GetString("Match.Start"));
    }

    [Fact]
    public void A_match_whose_progress_cannot_be_saved_says_so_once_on_the_console()
    {
        // A plain file at the data path makes the folder impossible to create. Dispose removes
        // only folders, so the test deletes the file itself.
        var file = _dir;
        File.WriteAllText(file, "a file, not a folder");
        try
        {
            var o = new StringWriter();
            var e = new StringWriter();
            int code = Program.Run(["--headless", "--scene", "Parking", "--mode", "ALL", "--seed", "3", "--data-dir", file], o, e);
            var (output, err) = (o.ToString(), e.ToString());
            Assert.Equal(0, code);
            Assert.StartsWith("mode=ALL map=Parking", output);
            // Comparing the whole error text, not a part of it, is what proves "once": a second
            // warning would fail here.
            Assert.Equal($"warning: progress cannot be saved: the data folder {file} is a file.{Environment.NewLine}", err);
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Fact]
    public void A_folder_where_the_log_belongs_is_said_on_the_console()
    {
        // This creates the data folder too, as the parent of the "log.txt" folder.
        Directory.CreateDirectory(Path.Combine(_dir, "log.txt"));
        var e = new StringWriter();
        int code = Program.Run(["--headless", "--scene", "Parking", "--mode", "ALL", "--seed", "3", "--data-dir", _dir], new StringWriter(), e);
        Assert.Equal(0, code);
        Assert.Equal($"warning: {Path.Combine(_dir, "log.txt")} is a folder, not a file, so the log is not kept.{Environment.NewLine}", e.ToString());
    }
}
