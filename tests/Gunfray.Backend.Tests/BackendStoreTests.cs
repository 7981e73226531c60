/*
 * Checks accounts, sessions, user data, statistics, leaderboards and display names through
 * BackendService on a real store. Each scenario is a static method taking the kind of database,
 * and a pair of thin tests runs it, with the PostgreSQL one skipped when no server is reachable.
 * Most scenarios open a store of their own through TestDatabases; the schema scenario keeps the
 * spec so that it can open the same database twice. The helpers at the end reach the database with
 * plain SQL, past the service, and RankTests shares them.
 */
using System.Data.Common;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Gunfray.Backend.Tests;

/// <summary>The same behaviours against both stores: each is written once and run on SQLite and on PostgreSQL.</summary>
public sealed class BackendStoreTests
{
    [Fact] public Task Sqlite_schema_is_made_once_and_reopening_keeps_the_data() => SchemaKeepsData("sqlite");
    [PostgresFact] public Task Postgres_schema_is_made_once_and_reopening_keeps_the_data() => SchemaKeepsData("postgres");
    [Fact] public Task Sqlite_accounts_sessions_and_user_data() => AccountsAndData("sqlite");
    [PostgresFact] public Task Postgres_accounts_sessions_and_user_data() => AccountsAndData("postgres");
    [Fact] public Task Sqlite_leaderboard_order_and_around_player() => Leaderboards("sqlite");
    [PostgresFact] public Task Postgres_leaderboard_order_and_around_player() => Leaderboards("postgres");
    [Fact] public Task Sqlite_display_names_are_unique_by_key_even_when_racing() => NamesUnique("sqlite");
    [PostgresFact] public Task Postgres_display_names_are_unique_by_key_even_when_racing() => NamesUnique("postgres");

    /// <summary>
    /// Logs in and saves through one store, disposes it, then opens the same spec again and expects
    /// the same account and data. The tables are then read directly, because the service does not
    /// show what was recorded about the schema or the device.
    /// </summary>
    static async Task SchemaKeepsData(string kind)
    {
        var spec = TestDatabases.NewSpec(kind);
        const string device = "5f3c1d2e9a8b7c6d5e4f3a2b1c0d9e8f";
        using (var store = await BackendStores.OpenAsync(spec))
        {
            var service = new BackendService(store);
            var login = await service.LoginWithDeviceAsync(device, "Test box", true);
            await service.UpdateUserDataAsync(login.PlayerId, new Dictionary<string, string> { ["Player"] = "{\"exp\":250}" });
        }
        // A second open (a restart, or another server on the same database) migrates nothing again.
        using (var store = await BackendStores.OpenAsync(spec))
        {
            var service = new BackendService(store);
            var again = await service.LoginWithDeviceAsync(device, "Test box", true);
            Assert.False(again.NewlyCreated);
            Assert.Equal("{\"exp\":250}", (await service.GetUserDataAsync(again.PlayerId, ["Player"]))["Player"]);
        }
        await using var c = Connect(spec);
        // One row is expected per schema version, so the row count and the highest version must
        // agree. With four versions both would be 4, and a step recorded twice would raise the
        // count to 5.
        Assert.Equal((long)SqlBackendStore.SchemaVersion, Count(await Scalar(c, "SELECT COUNT(*) FROM schema_version")));
        Assert.Equal((long)SqlBackendStore.SchemaVersion, Count(await Scalar(c, "SELECT MAX(version) FROM schema_version")));
        // Only a hash of the device identifier is kept, and no ticket is kept in the clear.
        Assert.Equal(0L, Count(await Scalar(c, $"SELECT COUNT(*) FROM players WHERE device_hash = '{device}' OR device_hash LIKE '%{device}%'")));
        // Has no WHERE clause: both logins used one device, so the table holds a single player.
        Assert.Equal(BackendService.HashDevice(device), await Scalar(c, "SELECT device_hash FROM players"));
    }

    static async Task AccountsAndData(string kind)
    {
        using var store = await TestDatabases.Open(kind);
        // A limit of three keys lets a small update go past it below.
        var service = new BackendService(store, new BackendOptions { MaxKeysPerPlayer = 3 });

        // Must come before the first creating login for this device, or the account would be
        // found.
        var ex = await Assert.ThrowsAsync<BackendException>(() => service.LoginWithDeviceAsync("aaaaaaaaaaaaaaaa", "m", createAccount: false));
        Assert.Equal(BackendErrorCode.AccountNotFound, ex.Code);

        var a = await service.LoginWithDeviceAsync("aaaaaaaaaaaaaaaa", "m", true);
        var b = await service.LoginWithDeviceAsync("bbbbbbbbbbbbbbbb", "m", true);
        // The same device again: the player is the same, but the ticket is a new one.
        var a2 = await service.LoginWithDeviceAsync("aaaaaaaaaaaaaaaa", "m", true);
        Assert.True(a.NewlyCreated);
        Assert.False(a2.NewlyCreated);
        Assert.Equal(a.PlayerId, a2.PlayerId);
        Assert.NotEqual(a.PlayerId, b.PlayerId);
        Assert.NotEqual(a.SessionTicket, a2.SessionTicket);

        // Both tickets of one player stay valid; a made-up one is not.
        Assert.Equal(a.PlayerId, await service.AuthenticateAsync(a.SessionTicket));
        Assert.Equal(a.PlayerId, await service.AuthenticateAsync(a2.SessionTicket));
        Assert.Null(await service.AuthenticateAsync("not-a-ticket"));
        Assert.Null(await service.AuthenticateAsync(null));

        await service.UpdateUserDataAsync(a.PlayerId, new Dictionary<string, string> { ["Player"] = "one", ["Other"] = "x" });
        await service.UpdateUserDataAsync(a.PlayerId, new Dictionary<string, string> { ["Player"] = "two" });
        // The other player writes the same key, so the read below also shows that data is kept
        // apart by player. A key that was never stored is left out of the result.
        await service.UpdateUserDataAsync(b.PlayerId, new Dictionary<string, string> { ["Player"] = "b's" });
        var got = await service.GetUserDataAsync(a.PlayerId, ["Player", "Missing"]);
        Assert.Equal(new Dictionary<string, string> { ["Player"] = "two" }, got);

        // Past the key limit the whole update is refused and nothing of it is kept.
        var limit = await Assert.ThrowsAsync<BackendException>(() =>
            service.UpdateUserDataAsync(a.PlayerId, new Dictionary<string, string> { ["Player"] = "three", ["K3"] = "3", ["K4"] = "4" }));
        // The player already holds Player and Other, so K3 and K4 would make four keys against a
        // limit of three. Player still reading "two" shows that the overwrite in the same update
        // was dropped as well.
        Assert.Equal(BackendErrorCode.DataLimitExceeded, limit.Code);
        Assert.Equal("two", (await service.GetUserDataAsync(a.PlayerId, ["Player"]))["Player"]);

        var big = await Assert.ThrowsAsync<BackendException>(() =>
            service.UpdateUserDataAsync(a.PlayerId, new Dictionary<string, string> { ["Player"] = new string('x', 64 * 1024 + 1) }));
        Assert.Equal(BackendErrorCode.DataLimitExceeded, big.Code);
        // In UTF-8 é takes two bytes, so this value is 65,536 bytes and must be accepted, while
        // the 65,537 bytes above are refused.
        await service.UpdateUserDataAsync(a.PlayerId, new Dictionary<string, string> { ["Player"] = new string('é', 32 * 1024) });

        // The nearest values outside the accepted range, one below zero and one above
        // int.MaxValue. Both ends of the range are pushed successfully further down.
        foreach (var v in new long[] { -1, (long)int.MaxValue + 1 })
        {
            var range = await Assert.ThrowsAsync<BackendException>(() => service.UpdateStatisticsAsync(a.PlayerId, [new("Level", v)]));
            Assert.Equal(BackendErrorCode.StatisticOutOfRange, range.Code);
        }
        var unknown = await Assert.ThrowsAsync<BackendException>(() => service.UpdateStatisticsAsync(a.PlayerId, [new("Gold", 1)]));
        Assert.Equal(BackendErrorCode.UnknownStatistic, unknown.Code);
        await service.UpdateStatisticsAsync(a.PlayerId, [new("Level", int.MaxValue), new("TotalKills", 0)]);
        // The comparison depends on order, and it also shows that the refused pushes left nothing
        // behind.
        Assert.Equal([new("Level", int.MaxValue), new("TotalKills", 0)], await service.GetStatisticsAsync(a.PlayerId));
    }

    /// <summary>
    /// Builds a board of nine players with ties, then reads it whole, by page and around a player.
    /// The manual clock moves one second before each push, so the order among equal values is fixed
    /// by the test.
    /// </summary>
    static async Task Leaderboards(string kind)
    {
        using var store = await TestDatabases.Open(kind);
        var clock = new ManualClock();
        var service = new BackendService(store, clock: clock);
        var ids = new List<string>();
        for (int i = 0; i < 9; i++) ids.Add((await service.LoginWithDeviceAsync($"device-{i:D8}", "m", true)).PlayerId);

        // Values 50, 40, 40, 40, 30, 20, 20, 10, 0; among equals the one that reached it first ranks higher.
        long[] values = [50, 40, 40, 40, 30, 20, 20, 10, 0];
        // Players 1, 2 and 3 all hold 40, but 3 gets there first, so they rank 3, 1, 2. Likewise 6
        // comes before 5 at 20.
        int[] order = [0, 3, 1, 2, 4, 6, 5, 7, 8]; // the time order in which players reach their value
        foreach (var i in order)
        {
            clock.Advance(TimeSpan.FromSeconds(1));
            await service.UpdateStatisticsAsync(ids[i], [new("TotalKills", values[i]), new("Level", i)]);
        }
        // Sending the same value again does not make it newer.
        clock.Advance(TimeSpan.FromSeconds(1));
        // If this repeat renewed the time, player 3 would drop behind 1 and 2, from position 1 to
        // position 3.
        await service.UpdateStatisticsAsync(ids[3], [new("TotalKills", 40), new("Level", 3)]);
        // The index is the position on the board, counted from 0, and the value is the player's
        // index in ids.
        int[] expected = [0, 3, 1, 2, 4, 6, 5, 7, 8];

        var all = await service.GetLeaderboardAsync("TotalKills", 0, 100);
        Assert.Equal(expected.Select(i => ids[i]), all.Select(e => e.PlayerId));
        Assert.Equal(Enumerable.Range(0, 9), all.Select(e => e.Position));
        Assert.All(all, e => Assert.Equal(2, e.Statistics.Count));
        // Position 5 belongs to player 6, whose Level was set to its own index.
        Assert.Contains(new StatisticValue("Level", 6), all[5].Statistics);

        var page = await service.GetLeaderboardAsync("TotalKills", 3, 3);
        Assert.Equal([3, 4, 5], page.Select(e => e.Position));
        Assert.Equal(expected[3..6].Select(i => ids[i]), page.Select(e => e.PlayerId));
        // A start past the last entry gives an empty page, not an error.
        Assert.Empty(await service.GetLeaderboardAsync("TotalKills", 20, 3));

        // Around: centred in the middle, shifted at either end, never more than asked.
        (int Rank, int Max, int First)[] cases = [(4, 5, 2), (4, 4, 3), (0, 5, 0), (1, 5, 0), (8, 5, 4), (7, 3, 6), (4, 1, 4), (4, 100, 0)];
        // First is Rank - (Max - 1) / 2 in whole numbers, kept between 0 and 9 - count. Rank 4
        // with Max 4 gives 4 - 1 = 3, so the extra entry falls below the player. Rank 8 with Max 5
        // gives 6, pulled back to 4 so that five entries still fit.
        foreach (var (rank, max, first) in cases)
        {
            var around = await service.GetLeaderboardAroundPlayerAsync(ids[expected[rank]], "TotalKills", max);
            int count = Math.Min(max, 9);
            Assert.Equal(Enumerable.Range(first, count), around.Select(e => e.Position));
            Assert.Equal(expected.Skip(first).Take(count).Select(i => ids[i]), around.Select(e => e.PlayerId));
        }
        // A player who exists but has no value on this board gets an empty list.
        var nobody = (await service.LoginWithDeviceAsync("device-nostats", "m", true)).PlayerId;
        Assert.Empty(await service.GetLeaderboardAroundPlayerAsync(nobody, "TotalKills", 10));
    }

    static async Task NamesUnique(string kind)
    {
        using var store = await TestDatabases.Open(kind);
        var service = new BackendService(store);
        var a = (await service.LoginWithDeviceAsync("device-aaaaaaaa", "m", true)).PlayerId;
        var b = (await service.LoginWithDeviceAsync("device-bbbbbbbb", "m", true)).PlayerId;
        // The name comes back without its outer spaces, and that form is the one stored.
        Assert.Equal("Río Bravo", await service.UpdateDisplayNameAsync(a, "  Río Bravo "));
        Assert.Equal("Río Bravo", (await service.GetPlayerAsync(a)).DisplayName);
        // The holder may change the case of its own name.
        Assert.Equal("RÍO BRAVO", await service.UpdateDisplayNameAsync(a, "RÍO BRAVO"));
        // Each spelling must collide with the held name: lower case, mixed case, full-width
        // letters, and an i followed by a combining accent in place of the single letter í.
        foreach (var taken in new[] { "río bravo", "RÍO bravo", "Ｒíｏ Ｂｒａｖｏ", "Ri\u0301o Bravo" })
        {
            var ex = await Assert.ThrowsAsync<BackendException>(() => service.UpdateDisplayNameAsync(b, taken));
            Assert.Equal(BackendErrorCode.NameTaken, ex.Code);
        }

        // Many players racing for one free name: exactly one gets it.
        var players = new List<string>();
        // Logins finish before the race, so only the name updates compete.
        for (int i = 0; i < 8; i++) players.Add((await service.LoginWithDeviceAsync($"device-race-{i:D4}", "m", true)).PlayerId);
        var results = await Task.WhenAll(players.Select(async p =>
        {
            // Only NameTaken counts as losing. Another error passes through WhenAll and fails the
            // test.
            try { await service.UpdateDisplayNameAsync(p, "Quick Draw"); return true; }
            catch (BackendException e) when (e.Code == BackendErrorCode.NameTaken) { return false; }
        }));
        // Fails when nobody wins as well as when two do.
        Assert.Single(results, r => r);
    }

    /// <summary>
    /// Opens a direct connection, which the caller must dispose. The prefix picks the provider and
    /// is cut off: "sqlite:a.db" becomes "Data Source=a.db". A spec without that prefix is taken to
    /// start with "postgres:".
    /// </summary>
    internal static DbConnection Connect(string spec)
    {
        DbConnection c = spec.StartsWith("sqlite:", StringComparison.Ordinal)
            ? new SqliteConnection("Data Source=" + spec["sqlite:".Length..])
            : new NpgsqlConnection(spec["postgres:".Length..]);
        c.Open();
        return c;
    }

    /// <summary>
    /// Providers may return a whole number as int or long, and this makes both long so that they
    /// compare equal. A null gives 0, while DBNull throws.
    /// </summary>
    internal static long Count(object? value) => Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture);

    internal static async Task Exec(DbConnection c, string sql)
    {
        await using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        await cmd.ExecuteNonQueryAsync();
    }

    /// <summary>
    /// Returns the first column of the first row, or null when there are no rows.
    /// </summary>
    internal static async Task<object?> Scalar(DbConnection c, string sql)
    {
        await using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        return await cmd.ExecuteScalarAsync();
    }
}
