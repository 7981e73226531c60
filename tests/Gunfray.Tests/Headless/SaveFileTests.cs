/*
 * Checks that progress survives being written, read, converted and damaged on disk. Tests prepare
 * a folder by hand or with an earlier run, call Start to get an engine over it, and then LoadGame;
 * leaving the using block ends that run and the next Start sees only the files. The folder can
 * hold the new save, its .bak with the save before, a .sum digest, a legacy save, and renamed
 * copies of refused or converted files. SaveFileCipherReference enciphers and deciphers apart from
 * the game, so tests can plant records and read the game's own. OnLoaded gathers the result of
 * every load in _loaded.
 */
using System.Text.Json;
using Gunfray.Core;
using Gunfray.Match;
using Gunfray.State;

namespace Gunfray.Tests.Headless;

public sealed class SaveFileTests : IDisposable
{
    /// <summary>
    /// Shared by all the runs of one test case and by no other case, as xUnit makes a new instance
    /// for each.
    /// </summary>
    readonly string _dir = Path.Combine(Path.GetTempPath(), "gunfray-save-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// One entry for each finished load, over all the runs of a test: false when a record was
    /// loaded, true when the player starts without one.
    /// </summary>
    readonly List<bool> _loaded = new();

    public SaveFileTests()
    {
        Directory.CreateDirectory(_dir);
    }

    public void Dispose()
    {
        Directory.Delete(_dir, recursive: true);
    }

    void OnLoaded(bool fresh) => _loaded.Add(fresh);

    /// <summary>
    /// Begins a run over the folder without loading anything; the test calls LoadGame itself. The
    /// events belong to the engine, so each new run has to be subscribed to again, before its load.
    /// </summary>
    GameStateFixture Start()
    {
        var f = new GameStateFixture(_dir);
        SaveDataManager.EventsOf(f.Engine).onDataLoaded += OnLoaded;
        return f;
    }

    string NewFile => Path.Combine(_dir, SaveDataManager.newSaveIdentifier);
    string OldFile => Path.Combine(_dir, SaveDataManager.oldSaveIdentifier);

    /// <summary>
    /// Moves every part of the state away from its starting value: player, settings, reward dates
    /// and the no-adverts flag. A field that a save or load forgets then shows up in Snapshot. A
    /// new stored field should be changed here too.
    /// </summary>
    static void Play(GameManager gm)
    {
        var p = gm.GetPlayerData();
        p.AddExperience(1234);
        p.AddSacs(321);
        p.SetUsingModel(2);
        p.SetSkinForModel(2, 6);
        // Writes into the player's own ownership array, so the skin is owned without the sound,
        // the event and the save that UnlockSkin brings.
        p.GetSkinsOwned()[2][6] = true;
        p.GetMapsOwned()[3] = true;
        p.AddTotalKills(40);
        p.AddVsWin();
        p.AddRoyaleWin();
        p.AddRoyaleWin();
        var s = gm.GetSettings();
        s.SetSelectedLanguage(1);
        s.SetVolume(0.4f);
        s.ToggleMuteMusic(false);
        s.SetControlType(CONTROL_TYPE.TWO_FIRE_ON_RAYCAST);
        s.ToggleVibration(false);
        gm.GetBoostRewarded().UpdateDate();
        gm.GetExpSacRewarded().UpdateSacDate();
        gm.GetMapRewarded().UpdateDate();
        gm.SetNoAds(true);
    }

    /// <summary>The whole stored form of the live state, for comparing two states.</summary>
    static string Snapshot(GameManager gm)
    {
        // Goes through the same SaveData and JSON settings as the stored record but without cipher
        // or file, so two states are equal when their texts are.
        var d = new SaveData();
        d.LoadFrom(gm);
        return JsonSerializer.Serialize(d, LocalSaveStore.Json);
    }

    /// <summary>
    /// The same state enciphers to a different text on each save, so files can't be compared to
    /// find out whether the progress changed. Both texts must still load to the same state.
    /// </summary>
    [Fact]
    public void Two_saves_of_one_state_differ_and_both_load_to_it()
    {
        string expected, first, second;
        using (var f = Start())
        {
            Play(f.GM);
            expected = Snapshot(f.GM);
            f.GM.SaveGame();
            first = File.ReadAllText(NewFile);
            f.GM.SaveGame();
            second = File.ReadAllText(NewFile);
        }
        Assert.NotEqual(first, second);
        // Each save first keeps the file before it as the backup, so after two saves the backup is
        // the first text, byte for byte.
        Assert.Equal(first, File.ReadAllText(NewFile + ".bak"));

        foreach (var content in new[] { first, second })
        {
            File.WriteAllText(NewFile, content);
            // With the backup gone, only the text under test can supply the progress.
            File.Delete(NewFile + ".bak");
            using var f = Start();
            f.GM.LoadGame();
            Assert.Equal(expected, Snapshot(f.GM));
            Assert.True(f.GM.GetSaveData().HasData());
        }
        Assert.Equal([false, false], _loaded);
    }

    /// <summary>
    /// Pins the stored format itself: key names, their order, and the type of each value. A change
    /// here means that files already on players' disks no longer match.
    /// </summary>
    [Fact]
    public void The_file_deciphers_independently_to_JSON_with_the_keys_in_order()
    {
        using (var f = Start())
        {
            Play(f.GM);
            f.GM.SaveGame();
        }
        // Deciphered with the reference and not with the game's own code, as a mistake shared by
        // the game's writer and reader would cancel out in a round trip.
        using var doc = JsonDocument.Parse(SaveFileCipherReference.Decrypt(File.ReadAllText(NewFile)));
        // EnumerateObject goes through the properties in the order they stand in the text, so this
        // also checks the order.
        static string[] Keys(JsonElement e) => e.EnumerateObject().Select(p => p.Name).ToArray();
        var root = doc.RootElement;

        Assert.Equal(["spd", "ss", "br", "esr", "scr", "mr", "noAds"], Keys(root));
        var spd = root.GetProperty("spd");
        Assert.Equal(["exp", "sacs", "modelSkin", "skinsOwned", "usingModel", "tk", "avaw", "rw", "mo"], Keys(spd));
        Assert.Equal(["skinsOwned"], Keys(spd.GetProperty("skinsOwned")));
        // The matrix is stored as a list of objects, each holding its row under the same key
        // again: {"skinsOwned":[{"skinsOwned":[true, …]}]}.
        var rows = spd.GetProperty("skinsOwned").GetProperty("skinsOwned");
        Assert.Equal(JsonValueKind.Array, rows.ValueKind);
        Assert.Equal(["skinsOwned"], Keys(rows[0]));
        Assert.True(rows[2].GetProperty("skinsOwned")[6].GetBoolean());
        Assert.Equal(["language", "volume", "sfxMuted", "musicMuted", "notifSubscribed", "ct", "vibrate"], Keys(root.GetProperty("ss")));
        foreach (var date in new[] { root.GetProperty("br"), root.GetProperty("esr").GetProperty("eld"), root.GetProperty("esr").GetProperty("sld"), root.GetProperty("scr"), root.GetProperty("mr") })
            Assert.Equal(["year", "month", "day", "hour", "minute", "second"], Keys(date));
        Assert.Equal(["eld", "sld"], Keys(root.GetProperty("esr")));
        // The flag is stored as the number 1 or 0, not as true or false.
        Assert.Equal(1, root.GetProperty("noAds").GetInt32());
        Assert.Equal(1234, spd.GetProperty("exp").GetInt32());
        Assert.Equal(2, spd.GetProperty("usingModel").GetInt32());
        // Boost started at 12:00:00 on the harness clock ends ten minutes later.
        Assert.Equal(10, root.GetProperty("br").GetProperty("minute").GetInt32());
    }

    /// <summary>
    /// A record in the legacy form, where skinsOwned is a plain list of lists without the wrapping
    /// objects. The values are chosen to differ from a new player's. The boost ends at 12:05, ahead
    /// of the harness clock's 12:00, the experience advert was used at 11:58, and the year 1 dates
    /// belong to rewards that can be picked.
    /// </summary>
    const string LegacyJson = """
        {"spd":{"exp":2500,"sacs":77,"modelSkin":[1,0,11,3],"skinsOwned":[[true,true,true,true,false,true,false,false,false,false,false,false],
        [true,true,true,true,false,false,false,false,false,false,false,false],[true,true,true,true,false,false,false,false,false,false,false,true],
        [true,true,true,true,true,true,false,false,false,false,false,false]],"usingModel":3,"tk":12,"avaw":4,"rw":5,"mo":[true,false,true,false,true]},
        "ss":{"language":1,"volume":0.5,"sfxMuted":true,"musicMuted":false,"notifSubscribed":false,"ct":1,"vibrate":false},
        "br":{"year":2026,"month":6,"day":1,"hour":12,"minute":5,"second":0},
        "esr":{"eld":{"year":2026,"month":6,"day":1,"hour":11,"minute":58,"second":0},"sld":{"year":1,"month":1,"day":1,"hour":0,"minute":0,"second":0}},
        "scr":{"year":2026,"month":5,"day":31,"hour":9,"minute":0,"second":0},"mr":{"year":1,"month":1,"day":1,"hour":0,"minute":0,"second":0},"noAds":1}
        """;

    /// <summary>
    /// Follows a legacy file through its conversion and into a second run. The first load reads it,
    /// writes the new file and renames the old one; the second must read the new file alone.
    /// </summary>
    [Fact]
    public void A_legacy_file_converts_with_every_value_kept_and_never_wins_over_later_progress()
    {
        File.WriteAllText(OldFile, SaveFileCipherReference.Encrypt(LegacyJson));
        using (var f = Start())
        {
            f.GM.LoadGame();
            var gm = f.GM;
            var p = gm.GetPlayerData();
            // The log text tells which path was taken: this one for the legacy file, NuevoSaveData
            // for the new one.
            Assert.True(f.Engine.Log.Contains("AntiguoSaveData"));
            Assert.Equal([false], _loaded);
            Assert.Equal((2500, 77, 3, 12, 4, 5), (p.GetExperience(), p.GetSacs(), p.GetUsingModel(), p.GetTotalKills(), p.GetAllVsAllWins(), p.GetRoyaleWins()));
            Assert.Equal([1, 0, 11, 3], p.GetModelsSkins());
            Assert.Equal([true, false, true, false, true], p.GetMapsOwned());
            // Picks cells where the record and the free defaults disagree or border on each other.
            // Skin 5 of model 0 is owned while skin 4 is not, which no default would give.
            Assert.True(p.HasSkin(0, 5) && !p.HasSkin(0, 4) && p.HasSkin(2, 11) && p.HasSkin(3, 5) && !p.HasSkin(1, 4));
            var s = gm.GetSettings();
            Assert.Equal((1, 0.5f, true, false, false, CONTROL_TYPE.TWO_FIRE_ON_DRAG, false),
                (s.GetSelectedLanguage(), s.GetVolume(), s.GetMuteSFX(), s.GetMuteMusic(), s.GetNotifSubscription(), s.GetControlType(), s.GetVibrate()));
            // The dates are checked by what they allow at the harness clock: a boost still
            // running, an experience advert used two minutes ago and not yet ready, and the others
            // free to pick.
            Assert.True(gm.GetBoostRewarded().IsBoostActive());
            Assert.False(gm.GetExpSacRewarded().CanPickExp());
            Assert.True(gm.GetExpSacRewarded().CanPickSac());
            Assert.True(gm.GetMapRewarded().CanPick());
            Assert.Equal(new DateTime(2026, 5, 31, 9, 0, 0, DateTimeKind.Utc), gm.GetSacCustomizeRewarded().GetDate());
            Assert.True(gm.GetNoAds());

            // Converted once: the progress is in the new file and the legacy one is kept, renamed.
            Assert.True(File.Exists(NewFile));
            Assert.False(File.Exists(OldFile));
            Assert.Single(Directory.GetFiles(_dir, "SaveData.converted-*"));

            p.AddExperience(1000);
            gm.SaveGame();
        }
        using (var f = Start())
        {
            f.GM.LoadGame();
            Assert.True(f.Engine.Log.Contains("NuevoSaveData"));
            // 2500 from the legacy file plus the 1000 earned later. Converting a second time would
            // bring back 2500.
            Assert.Equal(3500, f.GM.GetPlayerData().GetExperience());
        }
    }

    /// <summary>
    /// With both files present the new one wins whatever they hold, here 9000 against 2500. The
    /// legacy file is still renamed, so it can't come up again in a later run.
    /// </summary>
    [Fact]
    public void A_legacy_file_left_beside_a_newer_save_is_set_aside_not_loaded()
    {
        File.WriteAllText(OldFile, SaveFileCipherReference.Encrypt(LegacyJson));
        File.WriteAllText(NewFile, SaveFileCipherReference.Encrypt("""{"spd":{"exp":9000,"sacs":1},"noAds":0}"""));
        using var f = Start();
        f.GM.LoadGame();
        Assert.Equal(9000, f.GM.GetPlayerData().GetExperience());
        Assert.False(File.Exists(OldFile));
        Assert.Single(Directory.GetFiles(_dir, "SaveData.converted-*"));
    }

    /// <summary>
    /// This legacy record has no skinsOwned and no mo. Both are filled as for a new player, the
    /// first four skins of each model and the first map, while the values it does have are kept.
    /// </summary>
    [Fact]
    public void A_legacy_record_without_its_ownership_matrix_gets_the_new_player_ownership()
    {
        File.WriteAllText(OldFile, SaveFileCipherReference.Encrypt("""{"spd":{"exp":100,"sacs":5,"modelSkin":[0,0,0,0],"usingModel":1,"tk":0,"avaw":0,"rw":0},"noAds":0}"""));
        using var f = Start();
        f.GM.LoadGame();
        var p = f.GM.GetPlayerData();
        Assert.Equal((100, 1), (p.GetExperience(), p.GetUsingModel()));
        for (int m = 0; m < 4; m++)
            for (int i = 0; i < 12; i++) Assert.Equal(i < 4, p.HasSkin(m, i));
        Assert.Equal([true, false, false, false, false], p.GetMapsOwned());
    }

    /// <summary>
    /// Texts that must be refused whole, not patched up: ones that don't decipher, ones that aren't
    /// a record, and records with a value out of bounds. 2147483648 is one more than an int holds,
    /// and 1e39 is beyond a float. Year 5 is refused, although the year 1 dates of the legacy
    /// record are accepted. A row added here must fail to load, since the test expects the backup
    /// to come up instead.
    /// </summary>
    public static TheoryData<string, string> Damaged => new()
    {
        { "not Base64", "this is %% not a save file" },
        { "cut short", SaveFileCipherReference.Encrypt(LegacyJson)[..40] },
        { "another password", SaveFileCipherReference.Encrypt("""{"noAds":0}""", "hunter2") },
        { "not JSON", SaveFileCipherReference.Encrypt("{\"spd\": [1, 2") },
        { "a null record", SaveFileCipherReference.Encrypt("null") },
        { "a wrong type", SaveFileCipherReference.Encrypt("""{"spd":{"exp":"lots"}}""") },
        { "a date that is no day", SaveFileCipherReference.Encrypt("""{"spd":{},"br":{"year":2026,"month":13,"day":40,"hour":0,"minute":0,"second":0}}""") },
        { "empty", "" },
        // Without the player's progress a record would load as a new player.
        { "an empty record", SaveFileCipherReference.Encrypt("{}") },
        { "no player record", SaveFileCipherReference.Encrypt("""{"ss":{"volume":0.5},"noAds":1}""") },
        { "a null player record", SaveFileCipherReference.Encrypt("""{"spd":null,"noAds":0}""") },
        // Read strictly: each of these used to load as other progress, or crash after the file checks.
        { "a null ownership list", SaveFileCipherReference.Encrypt("""{"spd":{"exp":10,"sacs":5,"skinsOwned":{"skinsOwned":null}},"noAds":0}""") },
        { "a null ownership row", SaveFileCipherReference.Encrypt("""{"spd":{"skinsOwned":{"skinsOwned":[null]}}}""") },
        { "a null record", SaveFileCipherReference.Encrypt("""{"spd":{},"ss":null}""") },
        { "a null list of maps", SaveFileCipherReference.Encrypt("""{"spd":{"mo":null}}""") },
        { "a volume too big to be a number", SaveFileCipherReference.Encrypt("""{"spd":{},"ss":{"volume":1e39}}""") },
        { "negative experience", SaveFileCipherReference.Encrypt("""{"spd":{"exp":-5}}""") },
        { "negative sacs", SaveFileCipherReference.Encrypt("""{"spd":{"sacs":-1}}""") },
        { "negative kills", SaveFileCipherReference.Encrypt("""{"spd":{"tk":-40}}""") },
        { "a count beyond 32 bits", SaveFileCipherReference.Encrypt("""{"spd":{"sacs":2147483648}}""") },
        { "a fraction for a count", SaveFileCipherReference.Encrypt("""{"spd":{"exp":10.5}}""") },
        { "a renamed key", SaveFileCipherReference.Encrypt("""{"rpd":{"exp":10,"sacs":5},"noAds":0}""") },
        { "an unknown key in a record", SaveFileCipherReference.Encrypt("""{"spd":{},"ss":{"volume":0.5,"volumf":0.5}}""") },
        { "a repeated key", SaveFileCipherReference.Encrypt("""{"spd":{},"noAds":0,"noAds":1}""") },
        { "a text for a flag", SaveFileCipherReference.Encrypt("""{"spd":{},"ss":{"vibrate":"yes"}}""") },
        { "a list for a record", SaveFileCipherReference.Encrypt("""{"spd":{},"esr":[1,2]}""") },
        { "a date at the end of the calendar", SaveFileCipherReference.Encrypt("""{"spd":{},"esr":{"eld":{"year":9999,"month":12,"day":31,"hour":23,"minute":59,"second":59}}}""") },
        { "a date before any clock", SaveFileCipherReference.Encrypt("""{"spd":{},"mr":{"year":5,"month":1,"day":1,"hour":0,"minute":0,"second":0}}""") },
    };

    /// <summary>
    /// Saves twice so that a backup exists, replaces the main file with the damaged text, and
    /// starts a new run. That run must come up with the backup's state, report an error and keep
    /// the damaged text under another name.
    /// </summary>
    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_save_is_kept_aside_and_the_backup_of_the_previous_save_loads(string damage, string content)
    {
        string expected;
        using (var f = Start())
        {
            Play(f.GM);
            f.GM.SaveGame();
            expected = Snapshot(f.GM);
            // Makes the second save differ from the first: 326 sacs against 321. The comparison
            // with expected then shows that the backup was loaded.
            f.GM.GetPlayerData().AddSacs(5);
            f.GM.SaveGame(); // the first save is now the backup
        }
        File.WriteAllText(NewFile, content);

        using (var f = Start())
        {
            f.GM.LoadGame();
            Assert.Equal(expected, Snapshot(f.GM));
            Assert.True(f.Engine.Log.Recent.Any(l => l.StartsWith("ERROR", StringComparison.Ordinal)), damage);
            // The error line may describe the damage but must not carry the password the file is
            // enciphered with.
            Assert.DoesNotContain(f.Engine.Log.Recent, l => l.Contains(SaveFileCipherReference.Password, StringComparison.Ordinal));
            var kept = Assert.Single(Directory.GetFiles(_dir, "NewSaveData.bad-*"));
            Assert.Equal(content, File.ReadAllText(kept));

            // Saving after the recovery writes a new main file and must leave the copy that was
            // set aside untouched.
            f.GM.SaveGame();
            Assert.Equal(content, File.ReadAllText(kept));
        }
        // One entry, since the first run only saved. It is false because a recovery from the
        // backup counts as a loaded record, not as a new player.
        Assert.Equal([false], _loaded);
    }

    /// <summary>
    /// The log line has to be enough to find the trouble: the full path of the field inside the
    /// record, and the name the file was kept under.
    /// </summary>
    [Fact]
    public void The_refusal_names_the_field_and_the_file_kept()
    {
        File.WriteAllText(NewFile, SaveFileCipherReference.Encrypt("""{"spd":{"exp":10,"sacs":5,"skinsOwned":{"skinsOwned":null}},"noAds":0}"""));
        using var f = Start();
        f.GM.LoadGame();
        var line = Assert.Single(f.Engine.Log.Recent, l => l.StartsWith("ERROR Could not read NewSaveData", StringComparison.Ordinal));
        Assert.Contains("'spd.skinsOwned.skinsOwned' must be a list, not null", line);
        Assert.Contains("kept it as NewSaveData.bad-", line);
    }

    [Fact]
    public void Stale_temporary_files_of_interrupted_writes_are_removed_at_start_up()
    {
        // The shape of a temporary file's name: a dot, the target's name, a random part of 32 hex
        // digits, then .tmp. The file .notes.tmp has no such random part, so it must be left
        // alone.
        string Temp(string name) => Path.Combine(_dir, "." + name + "." + Guid.NewGuid().ToString("N") + ".tmp");
        var stale = new[] { Temp(SaveDataManager.newSaveIdentifier), Temp("prefs.json") };
        var inUse = Temp(SaveDataManager.newSaveIdentifier);
        var notOurs = Path.Combine(_dir, ".notes.tmp");
        foreach (var p in stale.Append(inUse).Append(notOurs)) File.WriteAllText(p, "half a save");
        // Holds one temporary file open without sharing, as a writer still at work would. It is
        // opened before Start and closed after the engine ends, so the clean-up at start-up meets
        // it locked and must pass over it.
        using (new FileStream(inUse, FileMode.Open, FileAccess.Write, FileShare.None))
        using (Start())
        {
            foreach (var p in stale) Assert.False(File.Exists(p), p);
            Assert.True(File.Exists(inUse));
            Assert.True(File.Exists(notOurs));
        }
    }

    /// <summary>
    /// A failed save repeated with the same cause is reported once, both to listeners and in the
    /// log. SaveProblem stays set until a save succeeds, which a valid volume brings about at the
    /// end.
    /// </summary>
    [Fact]
    public void A_record_that_cannot_be_written_leaves_the_previous_file_and_is_said_once()
    {
        var problems = new List<string>();
        void OnProblem(string why) => problems.Add(why);
        using var f = Start();
        SaveDataManager.EventsOf(f.Engine).onSaveProblem += OnProblem;
        f.GM.SaveGame();
        var before = File.ReadAllText(NewFile);
        // A record from elsewhere (the backend) can carry what no JSON can hold.
        f.GM.RebuildFrom(new SaveData { ss = new SerializableSettings { volume = float.PositiveInfinity } });
        f.GM.SaveGame();
        f.GM.SaveGame();
        // JSON has no number for infinity, so both saves fail, and the file from before them must
        // still be there unchanged.
        Assert.Equal(before, File.ReadAllText(NewFile));
        Assert.Single(problems);
        Assert.Single(f.Engine.Log.Recent, l => l.StartsWith("ERROR Progress cannot be saved", StringComparison.Ordinal));
        Assert.NotNull(f.GM.GetSaveData().SaveProblem);

        f.GM.GetSettings().SetVolume(0.5f);
        f.GM.SaveGame();
        Assert.Null(f.GM.GetSaveData().SaveProblem);
    }

    /// <summary>
    /// The first text does more than name the case: the test looks for the words "data folder" and
    /// "backup" in it to decide what to put in the way. A reworded row must keep them.
    /// </summary>
    public static TheoryData<string, string> Unwritable => new()
    {
        { "a file where the data folder belongs", "is a file" },
        { "a folder where the save belongs", "NewSaveData is a folder, not a file" },
        { "a folder where the backup belongs", "NewSaveData.bak is a folder, not a file" },
    };

    [Theory]
    [MemberData(nameof(Unwritable))]
    public void A_save_place_that_cannot_be_written_is_said_once_at_start_up_and_saves_do_not_throw(string place, string said)
    {
        var dataDir = _dir;
        if (place.Contains("data folder", StringComparison.Ordinal))
        {
            dataDir = Path.Combine(_dir, "data");
            File.WriteAllText(dataDir, "not a folder");
        }
        else
        {
            Directory.CreateDirectory(place.Contains("backup", StringComparison.Ordinal) ? NewFile + ".bak" : NewFile);
        }
        // Built directly and not with Start, because the data folder may be a path below _dir that
        // is taken by a file.
        using var f = new GameStateFixture(dataDir);
        // The problem is known right after start-up, before anything has been saved, so a player
        // can be told before there is progress to lose.
        Assert.Contains(said, f.GM.GetSaveData().SaveProblem);
        f.GM.GetPlayerData().AddSacs(10);
        f.GM.SaveGame();
        f.GM.SaveGame();
        var lines = f.Engine.Log.Recent.Where(l => l.StartsWith("ERROR Progress cannot be saved", StringComparison.Ordinal)).ToList();
        // Start-up and two failed saves together leave a single line in the log.
        Assert.Contains(said, Assert.Single(lines));
    }

    /// <summary>
    /// With no backup to turn to, a refused file leads to a new player: the 50 sacs added before
    /// the load are gone. The load still counts as finished, so HasDataLoaded is true while HasData
    /// is false.
    /// </summary>
    [Fact]
    public void A_damaged_save_without_a_backup_starts_a_new_player_and_keeps_the_file()
    {
        File.WriteAllText(NewFile, "garbage");
        using var f = Start();
        f.GM.GetPlayerData().AddSacs(50);
        f.GM.LoadGame();
        Assert.Equal(0, f.GM.GetPlayerData().GetSacs());
        Assert.True(f.Engine.Log.Contains("No readable save file"));
        Assert.Equal("garbage", File.ReadAllText(Assert.Single(Directory.GetFiles(_dir, "NewSaveData.bad-*"))));
        Assert.Equal([true], _loaded);
        Assert.False(f.GM.GetSaveData().HasData());
        Assert.True(f.GM.GetSaveData().HasDataLoaded());
    }

    /// <summary>
    /// Unlike a damaged file, a missing one leaves the live state alone, so the 50 sacs added
    /// before the load remain. It is also reported as a fresh start.
    /// </summary>
    [Fact]
    public void Without_a_file_the_load_finishes_at_once_and_changes_nothing()
    {
        using var f = Start();
        f.GM.GetPlayerData().AddSacs(50);
        f.GM.LoadGame();
        Assert.Equal(50, f.GM.GetPlayerData().GetSacs());
        Assert.True(f.Engine.Log.Contains("noLocalData"));
        Assert.Equal([true], _loaded);
        Assert.True(f.GM.GetSaveData().HasDataLoaded());
        Assert.False(f.GM.GetSaveData().HasData());
    }

    /// <summary>
    /// A well-formed record for other models and skins is fitted, not refused. Worn skin 15 is out
    /// of range and becomes 0, 2 is kept, and the two missing ones become 0; model 6 in use becomes
    /// 0. Sixteen skins are cut to twelve and eight maps to five, while the single cell of model 1
    /// is filled up with the free skins.
    /// </summary>
    [Fact]
    public void A_record_written_for_another_catalogue_loads_without_a_crash()
    {
        File.WriteAllText(NewFile, SaveFileCipherReference.Encrypt("""
            {"spd":{"exp":10,"sacs":2,"modelSkin":[15,2],"skinsOwned":{"skinsOwned":[{"skinsOwned":[true,true,true,true,false,true,true,true,true,true,true,true,true,true,true,true]},{"skinsOwned":[true]}]},
            "usingModel":6,"tk":1,"avaw":0,"rw":0,"mo":[true,true,false,false,true,true,true,true]},"noAds":0}
            """));
        using var f = Start();
        f.GM.LoadGame();
        var p = f.GM.GetPlayerData();
        Assert.Equal([0, 2, 0, 0], p.GetModelsSkins());
        Assert.Equal(0, p.GetUsingModel());
        Assert.True(p.HasSkin(0, 11) && !p.HasSkin(0, 4));
        Assert.True(p.HasSkin(1, 0) && p.HasSkin(1, 3) && !p.HasSkin(1, 4));
        Assert.Equal([true, true, false, false, true], p.GetMapsOwned());
        // Looks up the texture with the restored model and skin. An index left out of range would
        // throw here.
        _ = f.GM.GetModelTexture();
    }

    /// <summary>
    /// Odd settings are no reason to refuse a record. A language number that fits no language reads
    /// as 0, while a volume outside 0 to 1 comes back just as stored.
    /// </summary>
    [Theory]
    [InlineData(-1, 1.5f)]
    [InlineData(7, -0.25f)]
    [InlineData(int.MinValue, 0f)]
    public void What_the_records_allow_loads_as_stored(int language, float volume)
    {
        // In a $$ raw string single braces are plain JSON and double ones insert a value. The
        // invariant culture keeps the decimal point, as a comma from the machine's own culture
        // would break the JSON.
        var settings = $$"""{"language":{{language}},"volume":{{volume.ToString(System.Globalization.CultureInfo.InvariantCulture)}}}""";
        File.WriteAllText(NewFile, SaveFileCipherReference.Encrypt(
            """{"spd":{"exp":250,"skinsOwned":{"skinsOwned":[{"skinsOwned":[true,false,true,true,true]}]}},"ss":""" + settings + ""","noAds":0}"""));
        using var f = Start();
        f.GM.LoadGame();
        Assert.Empty(Directory.GetFiles(_dir, "NewSaveData.bad-*"));
        Assert.Equal(250, f.GM.GetPlayerData().GetExperience());
        // Ownership comes from the record alone, a free skin included.
        Assert.False(f.GM.GetPlayerData().HasSkin(0, 1));
        Assert.Equal(0, f.GM.GetSettings().GetSelectedLanguage());
        Assert.Equal(volume, f.GM.GetSettings().GetVolume());
    }

    /// <summary>
    /// The altered file still deciphers and reads as a valid record, so only the digest can tell
    /// that it changed. The backup from the first save, with 1000 experience, is loaded in its
    /// place.
    /// </summary>
    [Fact]
    public void A_record_changed_under_the_cipher_is_caught_by_its_digest_and_the_backup_loads()
    {
        string first;
        using (var f = Start())
        {
            f.GM.GetPlayerData().AddExperience(1000);
            f.GM.SaveGame();
            first = File.ReadAllText(NewFile);
            f.GM.GetPlayerData().AddExperience(311);
            f.GM.SaveGame();
        }
        var damaged = TurnExperience1311Into3311(NewFile);

        using (var f = Start())
        {
            f.GM.LoadGame();
            Assert.Equal(1000, f.GM.GetPlayerData().GetExperience());
            Assert.Equal(damaged, File.ReadAllText(Assert.Single(Directory.GetFiles(_dir, "NewSaveData.bad-*"))));
            Assert.True(f.Engine.Log.Contains("does not match its digest"));
        }
    }

    /// <summary>
    /// The initialisation vector is laid over the first block: one bit of it turns an experience of 1311 into
    /// 3311, a record that still reads. Returns the damaged file's text, written in its place.
    /// </summary>
    static string TurnExperience1311Into3311(string file)
    {
        var text = File.ReadAllText(file);
        var plain = SaveFileCipher.Decrypt(text, SaveFileCipherReference.Password);
        // The 6 is the length of "exp": with its quotes and colon, so at points to the first digit
        // of 1311. In compact JSON beginning with {"spd":{"exp": that is position 14.
        int at = plain.IndexOf("\"exp\":1311", StringComparison.Ordinal) + 6;
        // The digit must lie in the first block, the only one the vector reaches. A text that
        // wasn't found gives −1 + 6 = 5, which falls below the range, so that fails here too.
        Assert.InRange(at, 6, SaveFileCipher.IvSize - 1);
        var bytes = Convert.FromBase64String(text);
        // The bytes are the salt, then the vector, then the cipher text. When the first block is
        // deciphered the vector is combined with it by exclusive or, so changing a vector byte
        // changes the same character of the text: '1' becomes '3'.
        bytes[SaveFileCipher.SaltSize + at] ^= '1' ^ '3';
        var damaged = Convert.ToBase64String(bytes);
        // Makes sure that the altered record still reads without complaint, so a refusal in the
        // tests can only come from the digest.
        Assert.Equal(3311, SaveRecordReader.ReadSaveData(SaveFileCipher.Decrypt(damaged, SaveFileCipherReference.Password)).spd!.exp);
        File.WriteAllText(file, damaged);
        return damaged;
    }

    /// <summary>
    /// A save writes its digest before it replaces the file. When it then fails, the file on disk
    /// is still the earlier one, and its digest must still be known, or a later change to that file
    /// would go unnoticed.
    /// </summary>
    [Fact]
    public void A_save_that_fails_after_its_digest_was_written_leaves_the_file_in_place_still_checked()
    {
        using (var f = Start())
        {
            f.GM.GetPlayerData().AddExperience(1311);
            f.GM.SaveGame();
            // The next write cannot keep its backup, so it fails once the digest is written.
            Directory.CreateDirectory(NewFile + ".bak");
            f.GM.GetPlayerData().AddExperience(100);
            // Returns false without throwing. The file still holds 1311, not 1411, which the
            // alteration below relies on.
            Assert.False(f.GM.GetSaveData().SaveToLocalFile());
        }
        Directory.Delete(NewFile + ".bak");
        TurnExperience1311Into3311(NewFile);
        using (var f = Start())
        {
            f.GM.LoadGame();
            // The backup path is empty by now, so there is no exact value to expect, only that the
            // altered 3311 was not taken and that its file was set aside.
            Assert.NotEqual(3311, f.GM.GetPlayerData().GetExperience());
            Assert.Single(Directory.GetFiles(_dir, "NewSaveData.bad-*"));
        }
    }

    /// <summary>
    /// A missing digest means there is nothing to compare with, not that the file is damaged: the
    /// save loads as it is and no copy is set aside.
    /// </summary>
    [Fact]
    public void A_save_without_a_digest_beside_it_still_loads()
    {
        using (var f = Start())
        {
            f.GM.GetPlayerData().AddExperience(1200);
            f.GM.SaveGame();
        }
        // A save of an older version has none.
        File.Delete(Path.Combine(_dir, "NewSaveData.sum"));
        using (var f = Start())
        {
            f.GM.LoadGame();
            Assert.Equal(1200, f.GM.GetPlayerData().GetExperience());
            Assert.Empty(Directory.GetFiles(_dir, "NewSaveData.bad-*"));
        }
    }
}
