/*
 * Checks what the leaderboard controller sends to the backend and how answers come back to the
 * caller. Its methods are static and take the engine, through which they reach the backend that
 * the fixture has set up. With the scripted backend the tests read the recorded arguments and
 * answer by hand; the display name test uses the embedded one, whose answers have to be waited
 * for.
 */
using Gunfray.Backend;
using Gunfray.Services;
using Gunfray.State;

namespace Gunfray.Tests.Headless;

public sealed class BackendLeaderboardControllerTests
{
    /// <summary>
    /// The instant answer completes the login inside LogIn, so no frames are needed before the
    /// first request. The caller owns the fixture and must dispose it.
    /// </summary>
    static ScriptedBackendSdk LoggedIn(out BackendFixture f)
    {
        var sdk = new ScriptedBackendSdk { InstantLogin = new DeviceLoginResult(false, "Rider", "P1") };
        f = new BackendFixture(sdk);
        f.Controller.LogIn();
        return sdk;
    }

    [Fact]
    public void Statistics_go_as_four_lifetime_totals_with_the_level_rounded_down()
    {
        var sdk = LoggedIn(out var f);
        using (f)
        {
            var p = f.Game.GM.GetPlayerData();
            p.AddExperience(250); // level 1.5
            p.AddTotalKills(12);
            p.AddVsWin();
            p.AddRoyaleWin();
            p.AddRoyaleWin();
            BackendLeaderboardController.UpdateAllStatistics(f.H.Engine, p);
            var sent = (List<StatisticUpdate>)sdk.Of("statistics").Single().Args!;
            // Level 1.5 is sent as the whole number 1. The comparison also fixes the order of the
            // four entries.
            Assert.Equal([new("TotalKills", 12), new("AllVsAllWins", 1), new("RoyaleWins", 2), new("Level", 1)], sent);
        }
    }

    [Fact]
    public void Leaderboards_ask_for_the_podium_from_zero_and_around_the_player_for_at_most_n()
    {
        var sdk = LoggedIn(out var f);
        using (f)
        {
            var got = new List<IReadOnlyList<LeaderboardEntry>>();
            foreach (var st in Enum.GetValues<STATISTIC>()) BackendLeaderboardController.GetLeaderboardPodium(f.H.Engine, st, got.Add);
            // The statistic's enum value is the index into keys, so the two must stay in the same
            // order. Each request starts at position 0 and asks for 3 entries.
            Assert.Equal(Enum.GetValues<STATISTIC>().Select(st => ((object)(BackendLeaderboardController.keys[(int)st], 0, 3))),
                sdk.Of("leaderboard").Select(c => c.Args));
            BackendLeaderboardController.GetLeaderboardAroundUser(f.H.Engine, STATISTIC.LEVEL, 10, got.Add);
            Assert.Equal(("Level", 10), sdk.Of("around").Single().Args);
            BackendLeaderboardController.GetLeaderboardStarting(f.H.Engine, STATISTIC.VS_WINS, 20, 7, got.Add);
            Assert.Equal(("AllVsAllWins", 20, 7), sdk.Of("leaderboard").Last().Args);

            // The answer goes to the caller as it is; an error only reaches the log.
            IReadOnlyList<LeaderboardEntry> board = [new LeaderboardEntry(0, "P1", "Rider", 5, [new("Level", 5)])];
            sdk.Of("around").Single().Succeed(board);
            Assert.Same(board, Assert.Single(got));
            // The error belongs to a podium request whose callback is also got.Add, so a count
            // that stays at one shows the callback was not run.
            sdk.Of("leaderboard").First().Fail();
            Assert.Single(got);
        }
    }

    [Fact]
    public void Nothing_is_sent_and_no_callback_runs_while_logged_out()
    {
        var sdk = new ScriptedBackendSdk();
        using var f = new BackendFixture(sdk);
        int calls = 0;
        // The size of the log is noted so that the end can show the refused calls wrote nothing
        // there either.
        var before = f.H.Engine.Log.Recent.Count;
        BackendLeaderboardController.UpdateAllStatistics(f.H.Engine, f.Game.GM.GetPlayerData());
        BackendLeaderboardController.GetLeaderboardPodium(f.H.Engine, STATISTIC.LEVEL, _ => calls++);
        BackendLeaderboardController.GetLeaderboardAroundUser(f.H.Engine, STATISTIC.LEVEL, 10, _ => calls++);
        BackendLeaderboardController.GetLeaderboardStarting(f.H.Engine, STATISTIC.LEVEL, 0, 10, _ => calls++);
        BackendLeaderboardController.UpdateDisplayName(f.H.Engine, "Rider", _ => calls++, _ => calls++);
        Assert.Empty(sdk.Calls);
        Assert.Equal(0, calls);
        Assert.Equal(before, f.H.Engine.Log.Recent.Count);
    }

    [Fact]
    public void The_display_name_error_codes_reach_the_caller_from_the_embedded_backend()
    {
        var dir = Path.Combine(Path.GetTempPath(), "gunfray-backend-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var f = new BackendFixture(dataDirectory: dir);
            f.LogInNow();
            var codes = new List<int>();
            string? accepted = null;
            // Each name must be refused with a code of its own. A name that was accepted would add
            // 0 and fail the comparison.
            foreach (var name in new[] { "x", "Bad!Name", "Admin", "Shithead" })
                BackendLeaderboardController.UpdateDisplayName(f.H.Engine, name, _ => codes.Add(0), e => codes.Add(e.Error));
            f.StepUntil(() => codes.Count == 4);
            // Sorted first, because the check does not depend on the order in which the answers
            // arrive.
            Assert.Equal([1000, 1009, 1193, 1234], codes.Order());
            BackendLeaderboardController.UpdateDisplayName(f.H.Engine, "  Rider One ", n => accepted = n, _ => { });
            // Outer spaces are removed and the inner one is kept, so the callback gets the name as
            // stored, not as typed.
            f.StepUntil(() => accepted != null);
            Assert.Equal("Rider One", accepted);
        }
        finally
        {
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(dir, true);
        }
    }
}
