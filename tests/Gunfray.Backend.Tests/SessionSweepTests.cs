using System.Net;
using System.Net.Http.Json;
using Gunfray.Backend.Api;
using static Gunfray.Backend.Tests.BackendStoreTests;

namespace Gunfray.Backend.Tests;

/// <summary>Expired sessions go on a timer, whoever they belong to; a store lets go of its own connections only.</summary>
public sealed class SessionSweepTests
{
    [Fact] public Task Sqlite_a_sweep_deletes_expired_sessions_only() => SweepDeletesExpired("sqlite");
    [PostgresFact] public Task Postgres_a_sweep_deletes_expired_sessions_only() => SweepDeletesExpired("postgres");

    static async Task SweepDeletesExpired(string kind)
    {
        var spec = TestDatabases.NewSpec(kind);
        var clock = new ManualClock();
        using var store = await BackendStores.OpenAsync(spec);
        var service = new BackendService(store, new BackendOptions { SessionLifetime = TimeSpan.FromHours(1) }, clock);
        var gone = await service.LoginWithDeviceAsync("device-sweep-gone", "m", true);
        clock.Advance(TimeSpan.FromMinutes(50));
        var live = await service.LoginWithDeviceAsync("device-sweep-live", "m", true);
        clock.Advance(TimeSpan.FromMinutes(20));

        // The first player never logs in again, so nothing but the sweep would ever delete their session.
        Assert.Equal(1, await service.SweepSessionsAsync());
        Assert.Equal(0, await service.SweepSessionsAsync());
        await using var c = Connect(spec);
        Assert.Equal(1L, Count(await Scalar(c, "SELECT COUNT(*) FROM sessions")));
        Assert.Equal(live.PlayerId, await service.AuthenticateAsync(live.SessionTicket));
        Assert.Null(await service.AuthenticateAsync(gone.SessionTicket));
    }

    [Fact]
    public async Task The_server_sweeps_on_its_timer()
    {
        var path = TestDatabases.NewSqlitePath();
        await using var server = await RunningServer.StartAsync("sqlite:" + path, configure: s => s.SessionSweepInterval = TimeSpan.FromMilliseconds(50));
        await server.LoginAsync("device-sweep-timer");
        await using var c = Connect("sqlite:" + path);
        await Exec(c, "UPDATE sessions SET expires_at = 0");
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (Count(await Scalar(c, "SELECT COUNT(*) FROM sessions")) != 0)
        {
            Assert.True(DateTime.UtcNow < deadline, "The expired session was not swept.");
            await Task.Delay(20);
        }
    }

    [Fact]
    public async Task Closing_a_store_leaves_another_stores_connections_open()
    {
        var first = TestDatabases.NewSqlitePath();
        var second = TestDatabases.NewSqlitePath();
        var a = await SqliteBackendStore.OpenAsync(first);
        using var b = await SqliteBackendStore.OpenAsync(second);
        await a.CheckAsync();
        await b.CheckAsync();
        Assert.True(HeldOpen(first) && HeldOpen(second));
        a.Dispose();
        // The pooled connection of the other store (the game's own backend, say) is still there.
        Assert.False(HeldOpen(first));
        Assert.True(HeldOpen(second));
    }

    /// <summary>Whether this process has the file open (a pooled connection holds it).</summary>
    static bool HeldOpen(string file) =>
        new DirectoryInfo("/proc/self/fd").EnumerateFileSystemInfos().Any(fd =>
        {
            try { return fd.LinkTarget == file; }
            catch (IOException) { return false; }
        });
}
