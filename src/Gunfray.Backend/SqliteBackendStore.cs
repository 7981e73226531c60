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
