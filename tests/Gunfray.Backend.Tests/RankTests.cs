using System.Data.Common;
using static Gunfray.Backend.Tests.BackendStoreTests;

namespace Gunfray.Backend.Tests;

/// <summary>
/// The rank kept in counts against a count of every row: ties, values and times on the edges of the count
/// levels, moves up and down, pushes racing, and the end of a match written whole or not at all.
/// </summary>
public sealed class RankTests
{
    [Fact] public Task Sqlite_rank_is_the_number_of_entries_ahead() => RankIsEntriesAhead("sqlite");
    [PostgresFact] public Task Postgres_rank_is_the_number_of_entries_ahead() => RankIsEntriesAhead("postgres");
    [Fact] public Task Sqlite_end_of_match_keeps_save_and_statistics_together() => EndMatchIsOneTransaction("sqlite");
    [PostgresFact] public Task Postgres_end_of_match_keeps_save_and_statistics_together() => EndMatchIsOneTransaction("postgres");
    [Fact] public Task Sqlite_counts_of_an_older_database_are_made_when_it_is_opened() => OlderDatabaseIsCounted("sqlite");
    [PostgresFact] public Task Postgres_counts_of_an_older_database_are_made_when_it_is_opened() => OlderDatabaseIsCounted("postgres");

    // Values on the edges of the levels (255/256, 65535/65536, 2^24), the ends of the range, and a crowd at 40.
    static readonly long[] Palette = [0, 1, 255, 256, 257, 65535, 65536, 65537, 1 << 24, int.MaxValue, 40, 40, 40, 40];

    // Steps that land in the same millisecond, the same 1,024 ms step, and across both.
    static readonly long[] StepsMs = [0, 0, 1, 1023, 1024, 700];

    static long Now(ManualClock clock) => clock.GetUtcNow().ToUnixTimeMilliseconds();

    static async Task RankIsEntriesAhead(string kind)
    {
        var spec = TestDatabases.NewSpec(kind);
        using var store = await BackendStores.OpenAsync(spec);
        var clock = new ManualClock();
        var service = new BackendService(store, clock: clock);
        // Starts a few seconds before the finest count level's edge (2^26 ms), so the moves cross it.
        long edge = ((Now(clock) >> 26) + 1) << 26;
        clock.Advance(TimeSpan.FromMilliseconds(edge - 3000 - Now(clock)));
        var ids = new List<string>();
        for (int i = 0; i < 30; i++) ids.Add((await service.LoginWithDeviceAsync($"rank-device-{i:D4}", "m", true)).PlayerId);

        var rng = new Random(28);
        for (int round = 0; round < 5; round++)
        {
            foreach (var id in ids.OrderBy(_ => rng.Next()))
            {
                clock.Advance(TimeSpan.FromMilliseconds(StepsMs[rng.Next(StepsMs.Length)]));
                // A quarter of pushes repeat a value already held, which keeps its time reached.
                StatisticValue[] values = [new("TotalKills", Palette[rng.Next(Palette.Length)]), new("Level", rng.Next(4) == 0 ? 3 : rng.Next(0, 300))];
                if (rng.Next(2) == 0) await service.UpdateStatisticsAsync(id, values);
                else await service.EndMatchAsync(id, new Dictionary<string, string> { ["Player"] = $"round {round}" }, values);
            }
            if (round == 2)
            {
                // Pushes at once: different players, and two for one player racing.
                await Task.WhenAll(ids.Take(12).Select((id, k) => service.UpdateStatisticsAsync(id, [new("TotalKills", Math.Min(int.MaxValue, Palette[k % Palette.Length] + 1))]))
                    .Append(service.UpdateStatisticsAsync(ids[0], [new("TotalKills", 256)]))
                    .Append(service.EndMatchAsync(ids[0], new Dictionary<string, string> { ["Player"] = "race" }, [new("TotalKills", 65536)])));
            }
            await AssertRanksAndCounts(spec, service, ids);
        }
    }

    /// <summary>Every player's rank from the store equals the entries sorting before it; the counts equal a recount of the rows.</summary>
    static async Task AssertRanksAndCounts(string spec, BackendService service, List<string> ids)
    {
        var rows = new List<(string Player, string Name, long Value, long Reached)>();
        await using (var c = Connect(spec))
        await using (var cmd = c.CreateCommand())
        {
            cmd.CommandText = "SELECT player_id, name, value, reached_at FROM statistics";
            await using var r = await cmd.ExecuteReaderAsync();
            while (await r.ReadAsync()) rows.Add((r.GetString(0), r.GetString(1), Count(r.GetValue(2)), Count(r.GetValue(3))));
        }
        foreach (var name in new[] { "TotalKills", "Level" })
        {
            var board = rows.Where(r => r.Name == name).OrderByDescending(r => r.Value).ThenBy(r => r.Reached)
                .ThenBy(r => r.Player, StringComparer.Ordinal).Select(r => r.Player).ToList();
            foreach (var id in ids)
            {
                var around = await service.GetLeaderboardAroundPlayerAsync(id, name, 3);
                var me = Assert.Single(around, e => e.PlayerId == id);
                Assert.Equal(board.IndexOf(id), me.Position);
                Assert.Equal(board.Skip(around[0].Position).Take(around.Count), around.Select(e => e.PlayerId));
            }
        }
        var expected = rows.SelectMany(r => SqlBackendStore.Levels.Select(shift => (r.Name, shift, SqlBackendStore.BoardPosition(r.Value, r.Reached) >> shift, SqlBackendStore.StripeOf(r.Player))))
            .GroupBy(k => k).Select(g => $"{g.Key.Name} {g.Key.shift} {g.Key.Item3} {g.Key.Item4} {g.Count()}").Order(StringComparer.Ordinal).ToList();
        Assert.Equal(expected, await CountRows(spec));
    }

    static async Task<List<string>> CountRows(string spec)
    {
        var kept = new List<string>();
        await using var c = Connect(spec);
        await using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT name, shift, prefix, stripe, n FROM board_counts";
        await using var r = await cmd.ExecuteReaderAsync();
        while (await r.ReadAsync()) kept.Add($"{r.GetString(0)} {Count(r.GetValue(1))} {Count(r.GetValue(2))} {Count(r.GetValue(3))} {Count(r.GetValue(4))}");
        kept.Sort(StringComparer.Ordinal);
        return kept;
    }

    static async Task EndMatchIsOneTransaction(string kind)
    {
        using var store = await TestDatabases.Open(kind);
        var service = new BackendService(store, new BackendOptions { MaxKeysPerPlayer = 2 });
        var a = (await service.LoginWithDeviceAsync("match-device-a", "m", true)).PlayerId;
        var b = (await service.LoginWithDeviceAsync("match-device-b", "m", true)).PlayerId;
        await service.EndMatchAsync(a, new Dictionary<string, string> { ["Player"] = "first" }, [new("TotalKills", 5), new("Level", 1)]);
        await service.UpdateStatisticsAsync(b, [new("TotalKills", 7)]);
        Assert.Equal("first", (await service.GetUserDataAsync(a, ["Player"]))["Player"]);
        Assert.Equal([new("Level", 1), new("TotalKills", 5)], await service.GetStatisticsAsync(a));

        // A refusal of either half, found before or inside the transaction, keeps neither.
        (Dictionary<string, string> Data, StatisticValue[] Stats, BackendErrorCode Code)[] refused =
        [
            (new() { ["Player"] = "second", ["K2"] = "x", ["K3"] = "y" }, [new("TotalKills", 9)], BackendErrorCode.DataLimitExceeded),
            (new() { ["Player"] = "second", ["K2"] = "x" }, [new("TotalKills", 9), new("Gold", 1)], BackendErrorCode.UnknownStatistic),
            (new() { ["Player"] = "second" }, [new("TotalKills", (long)int.MaxValue + 1)], BackendErrorCode.StatisticOutOfRange),
            (new(), [new("TotalKills", 9)], BackendErrorCode.InvalidParams),
            (new() { ["Player"] = "second" }, [], BackendErrorCode.InvalidParams),
        ];
        foreach (var (data, stats, code) in refused)
            Assert.Equal(code, (await Assert.ThrowsAsync<BackendException>(() => service.EndMatchAsync(a, data, stats))).Code);
        // Within the key limit alone, but past it with the key already stored: refused inside the transaction.
        await service.UpdateUserDataAsync(a, new Dictionary<string, string> { ["K2"] = "kept" });
        var inside = await Assert.ThrowsAsync<BackendException>(() =>
            service.EndMatchAsync(a, new Dictionary<string, string> { ["Player"] = "second", ["K3"] = "z" }, [new("TotalKills", 9)]));
        Assert.Equal(BackendErrorCode.DataLimitExceeded, inside.Code);

        Assert.Equal(new Dictionary<string, string> { ["Player"] = "first", ["K2"] = "kept" }, await service.GetUserDataAsync(a, ["Player", "K2"]));
        Assert.Empty(await service.GetUserDataAsync(a, ["K3"]));
        Assert.Equal([new("Level", 1), new("TotalKills", 5)], await service.GetStatisticsAsync(a));
        // The refused push left the board as it was: a is still behind b.
        Assert.Equal([b, a], (await service.GetLeaderboardAroundPlayerAsync(a, "TotalKills", 10)).Select(e => e.PlayerId));
    }

    /// <summary>A database of the schema before the counts, with players on the board, gets its counts on the first open.</summary>
    static async Task OlderDatabaseIsCounted(string kind)
    {
        var spec = TestDatabases.NewSpec(kind);
        var clock = new ManualClock();
        var ids = new List<string>();
        using (var store = await BackendStores.OpenAsync(spec))
        {
            var service = new BackendService(store, clock: clock);
            for (int i = 0; i < 6; i++)
            {
                var id = (await service.LoginWithDeviceAsync($"old-device-{i:D4}", "m", true)).PlayerId;
                ids.Add(id);
                clock.Advance(TimeSpan.FromMilliseconds(StepsMs[i % StepsMs.Length]));
                await service.UpdateStatisticsAsync(id, [new("TotalKills", Palette[i * 2 % Palette.Length]), new("Level", 40)]);
            }
        }
        await using (var c = Connect(spec))
        {
            // Back to the older schema: no counts table, and the version before it.
            foreach (var sql in new[] { "DROP TABLE board_counts", $"DELETE FROM schema_version WHERE version > {SqlBackendStore.SchemaVersion - 1}" })
                await Exec(c, sql);
        }
        using (var store = await BackendStores.OpenAsync(spec))
            await AssertRanksAndCounts(spec, new BackendService(store, clock: clock), ids);
    }
}
