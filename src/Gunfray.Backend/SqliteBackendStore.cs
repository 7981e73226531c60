using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Gunfray.Backend;

/// <summary>
/// The store in one SQLite file, in WAL mode so readers never wait for the writer. Writers in this
/// process take turns on a lock instead of spinning on the file's busy state; other processes wait
/// on the busy timeout. Each commit is synced (synchronous=FULL), so an acknowledged write survives a crash.
/// </summary>
public sealed class SqliteBackendStore : SqlBackendStore
{
    readonly string _connectionString;
    readonly SemaphoreSlim _writer = new(1, 1);

    SqliteBackendStore(string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            DefaultTimeout = 30,
        }.ToString();
    }

    /// <summary>Opens (creating when missing) and brings the schema up to date.</summary>
    public static async Task<SqliteBackendStore> OpenAsync(string path)
    {
        var store = new SqliteBackendStore(path);
        await using (var c = new SqliteConnection(store._connectionString))
        {
            await c.OpenAsync();
            await Exec(c, null, "PRAGMA journal_mode=WAL");
        }
        await store.MigrateAsync();
        return store;
    }

    protected override async Task<DbConnection> OpenAsync()
    {
        var c = new SqliteConnection(_connectionString);
        await c.OpenAsync();
        await Exec(c, null, "PRAGMA synchronous=FULL; PRAGMA busy_timeout=30000");
        return c;
    }

    protected override async Task<DbTransaction> BeginWriteAsync(DbConnection connection)
    {
        await _writer.WaitAsync();
        try
        {
            // Immediate: the write lock is taken at the start, so a transaction never fails half-way to upgrade.
            return ((SqliteConnection)connection).BeginTransaction(deferred: false);
        }
        catch
        {
            _writer.Release();
            throw;
        }
    }

    protected override void EndWrite() => _writer.Release();

    protected override Task LockForMigrationAsync(DbConnection connection, DbTransaction tx) => Task.CompletedTask;

    /// <summary>How many accounts the file holds, and whether one of them is the device's (by its hash).</summary>
    public async Task<(long Players, bool HasDevice)> CountPlayersAsync(string deviceHash)
    {
        await using var c = await OpenAsync();
        var players = Convert.ToInt64(await Scalar(c, null, "SELECT COUNT(*) FROM players"), System.Globalization.CultureInfo.InvariantCulture);
        var mine = Convert.ToInt64(await Scalar(c, null, "SELECT COUNT(*) FROM players WHERE device_hash = @h", ("@h", deviceHash)), System.Globalization.CultureInfo.InvariantCulture);
        return (players, mine > 0);
    }

    /// <summary>
    /// Links the file's one account to another device hash: only the hash of an identifier is kept, so a
    /// player whose identifier was lost gets the account back under a new one. False unless the file holds
    /// exactly one account.
    /// </summary>
    public async Task<bool> RelinkSolePlayerAsync(string deviceHash)
    {
        bool relinked = false;
        await Write(async (c, tx) =>
        {
            relinked = await Exec(c, tx, "UPDATE players SET device_hash = @h WHERE (SELECT COUNT(*) FROM players) = 1", ("@h", deviceHash)) == 1;
            // Tickets of the lost identifier are no use to anyone now.
            if (relinked) await Exec(c, tx, "DELETE FROM sessions");
        });
        return relinked;
    }

    // The writer's turn already holds every other write off.
    protected override string LockedStatisticsSql => "SELECT name, value, reached_at FROM statistics WHERE player_id = @p";

    protected override bool IsUniqueViolation(DbException e) =>
        e is SqliteException { SqliteErrorCode: 19 };

    public override void Dispose()
    {
        // Only this file's connections: another store in the process (the game's own backend) keeps its pool.
        using (var c = new SqliteConnection(_connectionString)) SqliteConnection.ClearPool(c);
        _writer.Dispose();
        base.Dispose();
    }
}
