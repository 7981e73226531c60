/*
 * Checks how a game's progress travels between the game state, the local save file and the
 * backend. Some tests use a scripted SDK, whose requests stay pending until the test answers them,
 * so the order of saves, failures and time steps is exact; others run the embedded backend over a
 * SQLite file in a temporary directory. Both kinds get their game from Fixture, which records load
 * results in the two shared lists, and then drive it through its GM. Tests that span several runs
 * open one fixture after another on the same directory and dispose each before the next, so the
 * device id, database and local save carry over.
 */
using Gunfray.Backend;
using Gunfray.Core;
using Gunfray.Services;
using Gunfray.State;

namespace Gunfray.Tests.Headless;

/// <summary>
/// xUnit builds a new instance for each test and each theory row, so the directory and both lists
/// start empty every time.
/// </summary>
public sealed class CloudSaveTests : IDisposable
{
    /// <summary>
    /// The Guid keeps tests that run at the same time, or leftovers of a run that was killed, out
    /// of each other's files.
    /// </summary>
    readonly string _dir = Path.Combine(Path.GetTempPath(), "gunfray-cloud-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// One entry for each load that went through: true when the player starts fresh, false when
    /// existing progress was taken, whether from the cloud or from the local file.
    /// </summary>
    readonly List<bool> _loaded = new();
    readonly List<string> _failed = new();

    public CloudSaveTests()
    {
        // Needed up front because some tests write a file here before any fixture exists.
        Directory.CreateDirectory(_dir);
    }

    public void Dispose()
    {
        // Pooled connections hold the database file open after they are closed, and on Windows an
        // open file would make the delete below fail.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        Directory.Delete(_dir, true);
    }

    string NewFile => Path.Combine(_dir, SaveDataManager.newSaveIdentifier);

    /// <summary>
    /// The handlers are attached per engine but fill the lists of the test, so a second fixture in
    /// the same test adds to what the first one recorded. Without an SDK the fixture runs on the
    /// embedded backend.
    /// </summary>
    BackendFixture Fixture(IBackendSdk? sdk = null, string? dataDirectory = null) => new(sdk, dataDirectory, engine =>
    {
        SaveDataManager.EventsOf(engine).onDataLoaded += _loaded.Add;
        SaveDataManager.EventsOf(engine).onDataLoadFailed += _failed.Add;
    });

    /// <summary>
    /// InstantLogin lets LogIn finish within the call, so the caller gets a game that is already
    /// logged in, here to an account that is not new. The caller owns the fixture and has to
    /// dispose it.
    /// </summary>
    ScriptedBackendSdk LoggedIn(out BackendFixture f, string? dir = null)
    {
        var sdk = new ScriptedBackendSdk { InstantLogin = new DeviceLoginResult(false, "Rider", "P1") };
        f = Fixture(sdk, dir);
        f.Controller.LogIn();
        return sdk;
    }

    /// <summary>
    /// Fits plain save requests, whose Args is the dictionary itself; an end of match carries a
    /// tuple, and this cast would throw on it.
    /// </summary>
    static string Sent(ScriptedBackendSdk.Pending p) => ((Dictionary<string, string>)p.Args!)["Player"];

    /// <summary>
    /// Three saves make two requests: the first goes out at once, the other two wait and merge.
    /// With S sacs at the start, the follow-up has to carry S + 30, not the S + 10 of the second
    /// save.
    /// </summary>
    [Fact]
    public void Saves_made_while_one_is_in_flight_go_out_as_one_request_with_the_newest_state()
    {
        var sdk = LoggedIn(out var f, _dir);
        using (f)
        {
            var gm = f.Game.GM;
            gm.SaveGame();
            gm.GetPlayerData().AddSacs(10);
            gm.SaveGame();
            gm.GetPlayerData().AddSacs(20);
            gm.SaveGame();
            var saves = sdk.Of("save").ToList();
            Assert.Single(saves);
            // The answer sends the follow-up within this call, so the list, a snapshot, has to be
            // taken again.
            saves[0].Succeed();
            saves = sdk.Of("save").ToList();
            Assert.Equal(2, saves.Count);
            Assert.Contains($"\"sacs\":{gm.GetPlayerData().GetSacs()}", Sent(saves[1]));
            // Nothing was saved since the follow-up left, so its success must not set off a third
            // request.
            saves[1].Succeed();
            Assert.Equal(2, sdk.Of("save").Count());
            // Logged in: the local file is never written.
            Assert.False(File.Exists(NewFile));
        }
    }

    /// <summary>
    /// Saving with statistics goes out as one "match-end" request that holds both the data and the
    /// statistics, so the backend gets the two together or not at all.
    /// </summary>
    [Fact]
    public void Statistics_ride_with_the_save_and_its_retries_and_newer_ones_replace_them()
    {
        var sdk = LoggedIn(out var f);
        using (f)
        {
            var gm = f.Game.GM;
            StatisticUpdate[] first = [new("TotalKills", 3)], second = [new("TotalKills", 5)];
            static (Dictionary<string, string> Data, List<StatisticUpdate> Stats) Args(ScriptedBackendSdk.Pending p) =>
                ((Dictionary<string, string>, List<StatisticUpdate>))p.Args!;

            gm.GetSaveData().Save(first);
            var sent = Assert.Single(sdk.Calls, c => c.Op != "login");
            Assert.Equal("match-end", sent.Op);
            Assert.Equal(first, Args(sent).Stats);
            Assert.Contains("\"spd\"", Args(sent).Data["Player"]);
            // A failed end of match goes again whole, statistics and all.
            sent.Fail();
            // Just past the 2 s wait that follows a first failure.
            f.H.StepSeconds(2.1f);
            Assert.Equal(first, Args(sdk.Of("match-end").Last()).Stats);

            // The next match ends while that one is in flight: its statistics replace the first's in the follow-up.
            gm.GetSaveData().Save(second);
            // This answers the retry of the first match. The second save was waiting behind it, so
            // the third request leaves here with 5 kills instead of 3.
            sdk.Of("match-end").Last().Succeed();
            Assert.Equal(3, sdk.Of("match-end").Count());
            Assert.Equal(second, Args(sdk.Of("match-end").Last()).Stats);
            sdk.Of("match-end").Last().Succeed();
            // Once in, a plain save carries none; nothing went as a lone statistics push.
            gm.SaveGame();
            Assert.Single(sdk.Of("save"));
            Assert.Empty(sdk.Of("statistics"));
        }
    }

    [Fact]
    public void The_embedded_backend_keeps_the_end_of_a_match_whole()
    {
        using var f = Fixture(dataDirectory: _dir);
        f.LogInNow();
        var gm = f.Game.GM;
        gm.GetPlayerData().AddExperience(250);
        var stats = BackendLeaderboardController.StatisticsOf(gm.GetPlayerData());
        gm.GetSaveData().Save(stats);
        var cloud = gm.GetSaveData().GetDataFromCloud();
        // The embedded backend answers over later steps; reading the leaderboard before the save
        // is in could miss the new statistics.
        f.StepUntil(() => !cloud.IsAwaitingServerResponse);
        Assert.Equal(0, cloud.FailedAttempts);
        IReadOnlyList<LeaderboardEntry>? around = null;
        BackendLeaderboardController.GetLeaderboardAroundUser(f.Game.Engine, STATISTIC.LEVEL, 10, r => around = r);
        f.StepUntil(() => around != null);
        var me = Assert.Single(around!);
        // Relies on the order StatisticsOf returns: index 3 has to be the statistic that the LEVEL
        // leaderboard ranks by.
        Assert.Equal(stats[3].Value, me.StatValue);
        // Both sides are sorted because the order of the statistics does not matter, and the cast
        // to long makes the tuple types match.
        Assert.Equal(stats.Select(s => (s.StatisticName, (long)s.Value)).Order(), me.Statistics.Select(s => (s.Name, s.Value)).Order());
    }

    /// <summary>
    /// One run of failures is followed through its waits: 2 s after the first, 8 s after the third
    /// and 16 s after the fourth. The wait after the second is cut short by a save of the game. The
    /// whole run gives one notice, and a success ends it.
    /// </summary>
    [Fact]
    public void A_failed_save_is_said_retried_with_back_off_and_the_notice_goes_when_one_works()
    {
        var problems = new List<string>();
        int cleared = 0;
        var sdk = LoggedIn(out var f);
        using (f)
        {
            SaveDataManager.EventsOf(f.Game.Engine).onSaveProblem += problems.Add;
            SaveDataManager.EventsOf(f.Game.Engine).onSaveProblemCleared += () => cleared++;
            var gm = f.Game.GM;
            var cloud = gm.GetSaveData().GetDataFromCloud();
            // Counts the lines rather than looking for one, to show that repeated failures of a
            // run are not logged as errors again.
            int ErrorLines() => f.Game.Engine.Log.Recent.Count(l => l.StartsWith("ERROR Saving to the backend failed", StringComparison.Ordinal));

            gm.SaveGame();
            sdk.Of("save").Single().Fail("disk full");
            Assert.Contains("disk full", Assert.Single(problems));
            Assert.NotNull(gm.GetSaveData().SaveProblem);

            // Sent again after 2 s; a save of the game meanwhile goes at once, with the whole state.
            f.H.StepSeconds(1.9f);
            // At 1.9 s the retry is not yet due; the next step brings the total to 2.1 s.
            Assert.Single(sdk.Of("save"));
            f.H.StepSeconds(0.2f);
            Assert.Equal(2, sdk.Of("save").Count());
            sdk.Of("save").Last().Fail("disk full");
            // Changed while a retry is pending, so the request sent by the next save must hold the
            // new experience, not the data that failed.
            gm.GetPlayerData().AddExperience(500);
            gm.SaveGame();
            Assert.Contains($"\"exp\":{gm.GetPlayerData().GetExperience()}", Sent(sdk.Of("save").Last()));
            sdk.Of("save").Last().Fail("disk full");
            // The third failure waits 8 s.
            f.H.StepSeconds(7.9f);
            // The save made by the game counts in the same run of failures as the automatic retry;
            // a count that began anew would have sent the next request after 2 s.
            Assert.Equal(3, sdk.Of("save").Count());
            f.H.StepSeconds(0.2f);
            Assert.Equal(4, sdk.Of("save").Count());

            // A server that never answers: the request times out and counts as one more failure.
            var hung = sdk.Of("save").Last();
            // The request is left unanswered. Stepping past the timeout turns it into the fourth
            // failure, which starts the 16 s wait.
            f.H.StepSeconds(cloud.saveTimeoutSeconds + 0.1f);
            Assert.False(cloud.IsAwaitingServerResponse);
            Assert.Equal(4, cloud.FailedAttempts);
            f.H.StepSeconds(16.1f);
            Assert.Equal(5, sdk.Of("save").Count());
            // By now the fifth request is the one awaited. If the late answer to the fourth were
            // accepted, the game would take the fifth as done and clear the notice too early.
            hung.Succeed(); // too late: ignored
            Assert.True(cloud.IsAwaitingServerResponse);
            // Four failures so far, still one notice and one error line.
            Assert.Single(problems);
            Assert.Equal(1, ErrorLines());

            // Success drops the stored problem, raises the cleared event once and leaves no retry
            // behind.
            sdk.Of("save").Last().Succeed();
            Assert.Null(gm.GetSaveData().SaveProblem);
            Assert.Equal(1, cleared);
            Assert.True(f.Game.Engine.Log.Contains("works again, after 4 failed attempts"));
            Assert.False(cloud.RetryPending);

            // A later run of failures is said again, with the same words.
            gm.SaveGame();
            sdk.Of("save").Last().Fail("disk full");
            Assert.Equal(2, problems.Count);
            Assert.Equal(2, ErrorLines());
        }
    }

    /// <summary>
    /// The retry timer belongs to the save manager that failed. Once InitValues has put another in
    /// its place, the old data must not go out over newer progress.
    /// </summary>
    [Fact]
    public void A_retry_of_a_replaced_save_manager_never_goes_out()
    {
        var sdk = LoggedIn(out var f);
        using (f)
        {
            f.Game.GM.SaveGame();
            sdk.Of("save").Single().Fail();
            f.Game.GM.InitValues();
            // Well past the 2 s at which the old manager's retry would have been due.
            f.H.StepSeconds(5);
            Assert.Single(sdk.Of("save"));
        }
    }

    /// <summary>
    /// Disposing the engine is the quit. With a retry still pending it sends the save a last time
    /// instead of dropping it.
    /// </summary>
    [Fact]
    public void A_save_still_failing_at_quit_is_sent_once_more()
    {
        var sdk = LoggedIn(out var f);
        try
        {
            // The scripted SDK will not answer the last request, so a longer wait would just hold
            // up the disposal.
            f.Game.GM.GetSaveData().quitSaveWait = TimeSpan.Zero;
            f.Game.GM.SaveGame();
            sdk.Of("save").Single().Fail();
            Assert.True(f.Game.GM.GetSaveData().GetDataFromCloud().RetryPending);
            f.Game.Engine.Dispose();
            Assert.Equal(2, sdk.Of("save").Count());
        }
        finally
        {
            // Runs after the engine has already been disposed on the normal path, and also cleans
            // up when an assertion fails before that.
            f.Dispose();
        }
    }

    /// <summary>
    /// Here the SDK call itself throws instead of failing through its callback.
    /// </summary>
    [Fact]
    public void A_save_that_cannot_be_sent_does_not_stop_later_saves_from_going_out()
    {
        var sdk = LoggedIn(out var f);
        using (f)
        {
            sdk.ThrowAtOnce.Add("save");
            f.Game.GM.SaveGame();
            // The in-flight state has to be undone after the throw. If it stayed set, later saves
            // would queue behind a request that will get no answer.
            Assert.False(f.Game.GM.GetSaveData().GetDataFromCloud().IsAwaitingServerResponse);
            sdk.ThrowAtOnce.Clear();
            f.Game.GM.SaveGame();
            Assert.Single(sdk.Of("save"));
        }
    }

    /// <summary>
    /// Rows are a label and the entry's text; the label serves as the assertion message. They cover
    /// text that does not parse, values of a wrong type or range, unknown keys, and valid JSON
    /// without a usable "spd" record. Key names are case-sensitive: "Spd" does not count as "spd".
    /// </summary>
    public static TheoryData<string, string> Unreadable => new()
    {
        { "empty", "" },
        { "not JSON", "not json" },
        { "a list", "[1,2]" },
        { "a wrong type", """{"spd":{"exp":"many"}}""" },
        { "a date that is no day", """{"spd":{},"br":{"year":2026,"month":13,"day":40}}""" },
        { "negative experience", """{"spd":{"exp":-1312}}""" },
        { "an unknown key", """{"spd":{},"ss":{"volume":0.5,"volumf":1}}""" },
        // Each of these used to start a new player, whose first save then went over the entry.
        { "an empty record", "{}" },
        { "no player record", """{"ss":{"volume":0.5},"noAds":0}""" },
        { "a null player record", """{"spd":null}""" },
        { "a renamed player record", """{"Spd":{"exp":1311}}""" },
    };

    /// <summary>
    /// A refused entry must leave three things alone: the entry on the backend, the records in play
    /// and the load state. It is copied to the data folder, and saving is held back afterwards.
    /// </summary>
    [Theory]
    [MemberData(nameof(Unreadable))]
    public void An_entry_the_local_reader_refuses_is_kept_and_never_saved_over_nor_taken_as_a_fresh_start(string damage, string entry)
    {
        var refused = new List<(CloudEntryRefusal R, bool Local)>();
        var sdk = LoggedIn(out var f, _dir);
        using (f)
        {
            SaveDataManager.EventsOf(f.Game.Engine).onCloudEntryRefused += (r, local) => refused.Add((r, local));
            var gm = f.Game.GM;
            gm.GetPlayerData().AddSacs(777);
            // The same entry is refused twice so that the check on a single kept file below means
            // something.
            for (int attempt = 0; attempt < 2; attempt++)
            {
                gm.LoadGame();
                sdk.Of("load").Last().Succeed(new Dictionary<string, UserDataRecord> { ["Player"] = new(entry) });
            }
            Assert.Equal(2, refused.Count);
            // False because this directory holds no local save the player could fall back on.
            Assert.False(refused[0].Local, damage);
            Assert.Empty(_loaded);
            Assert.False(gm.GetSaveData().HasDataLoaded());
            Assert.Equal(777, gm.GetPlayerData().GetSacs()); // the records in play are left alone
            // Kept once in the data folder, however often it is refused, and named in the log.
            var kept = Assert.Single(Directory.GetFiles(_dir, "Player.bad-*"));
            Assert.Equal(entry, File.ReadAllText(kept));
            Assert.Equal(Path.GetFileName(kept), refused[1].R.KeptAs);
            Assert.True(f.Game.Engine.Log.Contains("kept as " + kept));
            // Both ways of saving must send nothing. Other tests here save without having loaded,
            // so it is the refusal that blocks these, not the missing load.
            gm.SaveGame();
            Assert.False(gm.SaveLoadedGame());
            Assert.Empty(sdk.Of("save"));
        }
    }

    /// <summary>
    /// A request that fails is told apart from an entry that is refused: it goes to
    /// onDataLoadFailed with the backend's message and counts as no load.
    /// </summary>
    [Fact]
    public void A_failed_load_is_reported_for_a_retry()
    {
        var sdk = LoggedIn(out var f);
        using (f)
        {
            f.Game.GM.LoadGame();
            Assert.Equal(["Player"], (List<string>)sdk.Of("load").Single().Args!);
            sdk.Of("load").Single().Fail("timed out");
            Assert.Equal(["timed out"], _failed);
            Assert.Empty(_loaded);
        }
    }

    /// <summary>An account of the embedded backend whose "Player" entry is <paramref name="entry"/>; returns its device id.</summary>
    void AccountWithEntry(string entry)
    {
        // Logging in creates the account for the device id kept in the directory, so later
        // fixtures there reach the same account. The entry is written straight through the SDK,
        // past the checks of the save code, which is how damaged text gets in.
        using var f = Fixture(dataDirectory: _dir);
        f.LogInNow();
        bool done = false;
        f.Controller.Sdk.UpdateUserData(new Dictionary<string, string> { ["Player"] = entry }, () => done = true, e => throw new InvalidOperationException(e.ErrorMessage));
        f.StepUntil(() => done);
    }

    /// <summary>
    /// Reads the database without the game, logging in with the device id from the directory to
    /// reach the same player. Call it once the fixtures are disposed.
    /// </summary>
    async Task<IReadOnlyDictionary<string, string>> StoredEntries(params string[] keys)
    {
        using var store = await SqliteBackendStore.OpenAsync(Path.Combine(_dir, EmbeddedBackendSdk.FileName));
        var service = new BackendService(store);
        var login = await service.LoginWithDeviceAsync(File.ReadAllText(Path.Combine(_dir, "device-id")).Trim(), "x", false);
        return await service.GetUserDataAsync(login.PlayerId, keys);
    }

    /// <summary>
    /// Sets up a good local save with 2500 experience and a damaged cloud entry for the same
    /// directory. Accepting the local copy has to load it, push it as the new "Player" entry and
    /// store the damaged text under a key of its own.
    /// </summary>
    [Fact]
    public async Task After_a_refused_entry_the_player_plays_this_machines_save_and_the_entry_is_kept_on_the_backend_too()
    {
        const string damaged = """{"spd":{"exp":-1312,"sacs":40}}""";
        using (var g = new GameStateFixture(_dir))
        {
            g.GM.GetPlayerData().AddExperience(2500);
            g.GM.SaveGame(); // nobody logged in: the local file
        }
        AccountWithEntry(damaged);
        var refused = new List<(CloudEntryRefusal R, bool Local)>();
        string pushed;
        using (var f = Fixture(dataDirectory: _dir))
        {
            SaveDataManager.EventsOf(f.Game.Engine).onCloudEntryRefused += (r, local) => refused.Add((r, local));
            f.LogInNow();
            f.Game.GM.LoadGame();
            f.StepUntil(() => refused.Count == 1);
            // True this time, since the first block left a local save in the directory.
            Assert.True(refused[0].Local);
            var saves = f.Game.GM.GetSaveData();
            // Loads the local save and starts the push, hence the wait for the server below.
            Assert.True(saves.UseLocalCopy());
            Assert.Equal([false], _loaded);
            Assert.Equal(2500, f.Game.GM.GetPlayerData().GetExperience());
            var cloud = saves.GetDataFromCloud();
            f.StepUntil(() => !cloud.IsAwaitingServerResponse);
            pushed = cloud.lastSavedData["Player"];
            // Carried once: later saves send the progress alone.
            Assert.Equal(["Player"], cloud.lastSavedData.Keys);
        }
        // KeptAs names both the backend key and the file in the data folder, so one name finds
        // either copy.
        var stored = await StoredEntries("Player", refused[0].R.KeptAs);
        Assert.Equal(pushed, stored["Player"]);
        Assert.Contains("\"exp\":2500", pushed);
        Assert.Equal(damaged, stored[refused[0].R.KeptAs]);
        Assert.Equal(damaged, File.ReadAllText(Path.Combine(_dir, refused[0].R.KeptAs)));
    }

    /// <summary>
    /// The counterpart without a local save: UseLocalCopy returns false and loads nothing, and it
    /// takes an explicit StartOver to give the player a fresh start.
    /// </summary>
    [Fact]
    public void Without_a_save_on_this_machine_the_player_may_start_over_and_the_entry_is_still_kept()
    {
        const string damaged = "{}";
        AccountWithEntry(damaged);
        var refused = new List<(CloudEntryRefusal R, bool Local)>();
        using var f = Fixture(dataDirectory: _dir);
        SaveDataManager.EventsOf(f.Game.Engine).onCloudEntryRefused += (r, local) => refused.Add((r, local));
        f.LogInNow();
        f.Game.GM.LoadGame();
        f.StepUntil(() => refused.Count == 1);
        var saves = f.Game.GM.GetSaveData();
        Assert.False(refused[0].Local);
        Assert.False(saves.UseLocalCopy());
        saves.StartOver();
        Assert.Equal([true], _loaded);
        var cloud = saves.GetDataFromCloud();
        f.StepUntil(() => !cloud.IsAwaitingServerResponse);
        Assert.Equal(damaged, File.ReadAllText(Path.Combine(_dir, refused[0].R.KeptAs)));
    }

    /// <summary>
    /// The push must be built from the game state after loading, not copied from the file. The
    /// file's language 7, ct 9 and noAds 2 come out as 0, and keys it lacks are filled in.
    /// </summary>
    [Fact]
    public void A_new_account_adopting_a_local_save_pushes_what_the_game_state_made_of_it()
    {
        // Odd but readable values, and keys left out, as an older version wrote them.
        File.WriteAllText(NewFile, SaveFileCipherReference.Encrypt("""{"spd":{"exp":900},"ss":{"language":7,"ct":9},"noAds":2}"""));
        var sdk = new ScriptedBackendSdk { InstantLogin = new DeviceLoginResult(true, null, "P1") };
        using var f = Fixture(sdk, _dir);
        f.Controller.LogIn();
        f.Game.GM.LoadGame();
        // No "Player" entry in the answer, which together with the new account makes the game
        // adopt the local file.
        sdk.Of("load").Single().Succeed(new Dictionary<string, UserDataRecord>());
        Assert.Equal([false], _loaded);
        // Serialises the game state afresh, to compare with the request as exact text.
        var rebuilt = new SaveData();
        rebuilt.LoadFrom(f.Game.GM);
        var sent = Sent(sdk.Of("save").Single());
        Assert.Equal(LocalSaveStore.ToJson(rebuilt), sent);
        Assert.Contains("\"language\":0", sent);
        Assert.Contains("\"ct\":0", sent);
        Assert.EndsWith("\"noAds\":0}", sent);
    }

    /// <summary>
    /// Goes the whole way round: the first fixture saves, the store is read directly, and a second
    /// fixture loads the values back.
    /// </summary>
    [Fact]
    public async Task The_cloud_entry_is_the_local_records_json_unenciphered_and_loads_back_whole()
    {
        string saved;
        using (var f = Fixture(dataDirectory: _dir))
        {
            f.LogInNow();
            f.Game.GM.LoadGame();
            f.StepUntil(() => _loaded.Count == 1);
            Assert.Equal([true], _loaded); // a new account with nothing anywhere starts fresh
            var p = f.Game.GM.GetPlayerData();
            p.AddExperience(1234);
            p.AddSacs(321);
            p.AddTotalKills(40);
            p.GetMapsOwned()[3] = true;
            f.Game.GM.GetSettings().SetVolume(0.4f);
            f.Game.GM.SetNoAds(true);
            f.Game.GM.SaveGame();
            var cloud = f.Game.GM.GetSaveData().GetDataFromCloud();
            f.StepUntil(() => !cloud.IsAwaitingServerResponse);

            var local = new SaveData();
            local.LoadFrom(f.Game.GM);
            saved = LocalSaveStore.ToJson(local);
            Assert.Equal(saved, cloud.lastSavedData["Player"]);
            Assert.False(File.Exists(NewFile));
        }
        // What the store holds is that same text, readable as it stands.
        using (var store = await SqliteBackendStore.OpenAsync(Path.Combine(_dir, EmbeddedBackendSdk.FileName)))
        {
            var service = new BackendService(store);
            var login = await service.LoginWithDeviceAsync(File.ReadAllText(Path.Combine(_dir, "device-id")).Trim(), "x", false);
            Assert.Equal(saved, (await service.GetUserDataAsync(login.PlayerId, ["Player"]))["Player"]);
        }
        using (var f = Fixture(dataDirectory: _dir))
        {
            f.LogInNow();
            f.Game.GM.LoadGame();
            // The first fixture's load is still in the list, so the second one is entry 2, at
            // index 1.
            f.StepUntil(() => _loaded.Count == 2);
            Assert.False(_loaded[1]);
            var p = f.Game.GM.GetPlayerData();
            Assert.Equal(1234, p.GetExperience());
            Assert.Equal(40, p.GetTotalKills());
            Assert.True(p.GetMapsOwned()[3]);
            Assert.True(f.Game.GM.GetNoAds());
            Assert.Equal(0.4f, f.Game.GM.GetSettings().GetVolume());
        }
    }

    /// <summary>
    /// Three runs on one directory: play logged out, log in to a new account that adopts the file,
    /// then log in again and load from the cloud.
    /// </summary>
    [Fact]
    public void A_new_account_takes_the_local_progress_as_its_first_cloud_entry_and_keeps_the_file()
    {
        using (var g = new GameStateFixture(_dir))
        {
            g.GM.GetPlayerData().AddExperience(2500);
            g.GM.GetPlayerData().AddSacs(900);
            g.GM.SaveGame(); // nobody logged in: the local file
        }
        Assert.True(File.Exists(NewFile));
        // Compared byte for byte after the login, to show that adopting the progress does not even
        // rewrite the file.
        var fileBefore = File.ReadAllBytes(NewFile);

        using (var f = Fixture(dataDirectory: _dir))
        {
            f.LogInNow();
            Assert.True(f.Controller.isNewAccount);
            f.Game.GM.LoadGame();
            f.StepUntil(() => _loaded.Count == 1);
            Assert.Equal([false], _loaded);
            Assert.Equal(2500, f.Game.GM.GetPlayerData().GetExperience());
            var cloud = f.Game.GM.GetSaveData().GetDataFromCloud();
            f.StepUntil(() => !cloud.IsAwaitingServerResponse);
        }
        Assert.Equal(fileBefore, File.ReadAllBytes(NewFile));

        // The progress is now the account's: a later login loads it from the cloud.
        _loaded.Clear();
        using (var f = Fixture(dataDirectory: _dir))
        {
            f.LogInNow();
            f.Game.GM.LoadGame();
            f.StepUntil(() => _loaded.Count == 1);
            Assert.Equal(900, f.Game.GM.GetPlayerData().GetSacs());
            // The local file still exists, so null here shows that the 900 sacs came from the
            // cloud entry and not from it.
            Assert.Null(f.Game.GM.GetSaveData().GetDataFromLocal());
        }
    }

    /// <summary>
    /// LogIn is not called, so the save goes to the file and the load reads it back within the
    /// calls, without stepping the game or a single SDK call.
    /// </summary>
    [Fact]
    public void Logged_out_saves_and_loads_stay_local()
    {
        var sdk = new ScriptedBackendSdk();
        using var f = Fixture(sdk, _dir);
        f.Game.GM.SaveGame();
        f.Game.GM.LoadGame();
        Assert.True(File.Exists(NewFile));
        Assert.Empty(sdk.Calls);
        Assert.Equal([false], _loaded);
    }
}
