/*
 * Checks what reaches the player's account when the game saves, and which records end up in play
 * when it loads. Tests about request order use a scripted SDK, whose pending calls the test
 * answers by hand with Succeed or Fail; tests about stored content pass no SDK and step the
 * fixture until the answer has arrived. Both report through SaveDataManager's two load hooks into
 * _loaded and _failed, which outlive a single fixture. Tests that reopen the same data directory
 * must wait for the pending save before they dispose the first fixture.
 */
using Gunfray.Backend;
using Gunfray.Core;
using Gunfray.Services;
using Gunfray.State;

namespace Gunfray.Tests.Headless;

public sealed class CloudSaveTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "gunfray-cloud-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Holds one flag per finished load: true when the game started fresh, false when records were
    /// found, in the cloud or in the local file.
    /// </summary>
    readonly List<bool> _loaded = new();
    readonly List<string> _failed = new();

    public CloudSaveTests()
    {
        Directory.CreateDirectory(_dir);
    }

    public void Dispose()
    {
        // Pooled connections keep the database file open after a store is disposed, and an open
        // file can make the delete below fail.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        Directory.Delete(_dir, true);
    }

    string NewFile => Path.Combine(_dir, SaveDataManager.newSaveIdentifier);

    /// <summary>
    /// The hooks are passed as a callback, so each fixture subscribes the same two lists. A test
    /// with two fixtures therefore counts on from the first one's entries unless it clears the
    /// list.
    /// </summary>
    BackendFixture Fixture(IBackendSdk? sdk = null, string? dataDirectory = null) => new(sdk, dataDirectory, () =>
    {
        SaveDataManager.onDataLoaded += _loaded.Add;
        SaveDataManager.onDataLoadFailed += _failed.Add;
    });

    /// <summary>
    /// InstantLogin is set before LogIn is called, so the tests begin logged in with no login
    /// request left to answer. The caller owns the returned fixture and must dispose it.
    /// </summary>
    ScriptedBackendSdk LoggedIn(out BackendFixture f, string? dir = null)
    {
        var sdk = new ScriptedBackendSdk { InstantLogin = new DeviceLoginResult(false, "Rider", "P1") };
        f = Fixture(sdk, dir);
        f.Controller.LogIn();
        return sdk;
    }

    /// <summary>
    /// A save request carries its records as one JSON text under the key "Player", which is what
    /// the content checks search.
    /// </summary>
    static string Sent(ScriptedBackendSdk.Pending p) => ((Dictionary<string, string>)p.Args!)["Player"];

    [Fact]
    public void Saves_made_while_one_is_in_flight_go_out_as_one_request_with_the_newest_state()
    {
        var sdk = LoggedIn(out var f, _dir);
        using (f)
        {
            var gm = f.Game.GM;
            // This save goes out at once and stays unanswered, so the two that follow have to wait
            // behind it.
            gm.SaveGame();
            gm.GetPlayerData().AddSacs(10);
            gm.SaveGame();
            gm.GetPlayerData().AddSacs(20);
            gm.SaveGame();
            var saves = sdk.Of("save").ToList();
            Assert.Single(saves);
            // Answering the first request releases a single second one. It must hold the balance
            // after both additions, 10 and then 20, and not the balance at the time of the middle
            // save.
            saves[0].Succeed();
            saves = sdk.Of("save").ToList();
            Assert.Equal(2, saves.Count);
            Assert.Contains($"\"sacs\":{gm.GetPlayerData().GetSacs()}", Sent(saves[1]));
            // Nothing changed while the second request was out, so its answer must not start a
            // third.
            saves[1].Succeed();
            Assert.Equal(2, sdk.Of("save").Count());
            // Logged in: the local file is never written.
            Assert.False(File.Exists(NewFile));
        }
    }

    [Fact]
    public void A_failed_save_is_not_retried_and_the_next_save_carries_the_whole_state()
    {
        var sdk = LoggedIn(out var f);
        using (f)
        {
            var gm = f.Game.GM;
            gm.SaveGame();
            sdk.Of("save").Single().Fail();
            // The count is still one after the failure, which shows that the failure by itself
            // sends nothing.
            Assert.Single(sdk.Of("save"));
            gm.GetPlayerData().AddExperience(500);
            gm.SaveGame();
            var second = sdk.Of("save").Last();
            Assert.Contains($"\"exp\":{gm.GetPlayerData().GetExperience()}", Sent(second));
        }
    }

    [Fact]
    public void A_save_that_cannot_be_sent_does_not_stop_later_saves_from_going_out()
    {
        var sdk = LoggedIn(out var f);
        using (f)
        {
            // The call itself throws here, instead of failing later through an answer. If the
            // waiting flag stayed set, each later save would be held back behind a request that
            // can get no answer.
            sdk.ThrowAtOnce.Add("save");
            f.Game.GM.SaveGame();
            Assert.False(f.Game.GM.GetSaveData().GetDataFromCloud().IsAwaitingServerResponse);
            sdk.ThrowAtOnce.Clear();
            f.Game.GM.SaveGame();
            Assert.Single(sdk.Of("save"));
        }
    }

    [Fact]
    public void A_failed_load_is_reported_and_an_unreadable_entry_is_a_failure_not_a_fresh_start()
    {
        var sdk = LoggedIn(out var f);
        using (f)
        {
            var gm = f.Game.GM;
            // This change is in memory only, so a failed load that replaced the records in play
            // would show up in the balance.
            gm.GetPlayerData().AddSacs(777);
            var sacs = gm.GetPlayerData().GetSacs();
            gm.LoadGame();
            Assert.Equal(["Player"], (List<string>)sdk.Of("load").Single().Args!);
            sdk.Of("load").Single().Fail("timed out");
            Assert.Equal(["timed out"], _failed);

            // Each text breaks at a different stage: empty, not JSON, a list where an object
            // belongs, a word where a number belongs, and well-formed JSON with an impossible
            // date.
            foreach (var bad in new[] { "", "not json", "[1,2]", "{\"spd\":{\"exp\":\"many\"}}", "{\"br\":{\"year\":2026,\"month\":13,\"day\":40}}" })
            {
                gm.LoadGame();
                sdk.Of("load").Last().Succeed(new Dictionary<string, UserDataRecord> { ["Player"] = new(bad) });
            }
            // One timeout and five unreadable entries make six failures.
            Assert.Equal(6, _failed.Count);
            Assert.Empty(_loaded);
            Assert.False(gm.GetSaveData().HasDataLoaded());
            Assert.Equal(sacs, gm.GetPlayerData().GetSacs()); // the records in play are left alone
            // A failed load must not write the records in play over the entry it could not read.
            Assert.Empty(sdk.Of("save"));
        }
    }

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
            // The save has to be answered before lastSavedData can be compared, and before the
            // fixture closes the store that is opened again below.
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
            // Logging in with the device id kept in the data directory leads to the same player,
            // so the entry can be read without the game.
            var login = await service.LoginWithDeviceAsync(File.ReadAllText(Path.Combine(_dir, "device-id")).Trim(), "x", false);
            Assert.Equal(saved, (await service.GetUserDataAsync(login.PlayerId, ["Player"]))["Player"]);
        }
        using (var f = Fixture(dataDirectory: _dir))
        {
            f.LogInNow();
            f.Game.GM.LoadGame();
            // The list still holds the first fixture's entry, so this load is finished when the
            // count reaches two.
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
        // The bytes are kept because the move to the account must leave the local file exactly as
        // it was.
        var fileBefore = File.ReadAllBytes(NewFile);

        using (var f = Fixture(dataDirectory: _dir))
        {
            f.LogInNow();
            Assert.True(f.Controller.isNewAccount);
            f.Game.GM.LoadGame();
            f.StepUntil(() => _loaded.Count == 1);
            // The account is new, yet the flag is false, because the local file supplied the
            // records.
            Assert.Equal([false], _loaded);
            Assert.Equal(2500, f.Game.GM.GetPlayerData().GetExperience());
            var cloud = f.Game.GM.GetSaveData().GetDataFromCloud();
            // No SaveGame was called here: the load itself sends the local progress to the
            // account, and that request must finish before the fixture closes.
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
            // The local file still exists, so a null here shows that the records came from the
            // cloud alone.
            Assert.Null(f.Game.GM.GetSaveData().GetDataFromLocal());
        }
    }

    [Fact]
    public void Logged_out_saves_and_loads_stay_local()
    {
        // LogIn is not called, so the save writes the file, the load reads it back, and the SDK
        // sees no call of any kind.
        var sdk = new ScriptedBackendSdk();
        using var f = Fixture(sdk, _dir);
        f.Game.GM.SaveGame();
        f.Game.GM.LoadGame();
        Assert.True(File.Exists(NewFile));
        Assert.Empty(sdk.Calls);
        Assert.Equal([false], _loaded);
    }
}
