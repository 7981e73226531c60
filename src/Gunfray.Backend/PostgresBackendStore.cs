using System.Data.Common;
using Npgsql;

namespace Gunfray.Backend;

/// <summary>The store in a PostgreSQL database, which several servers may share.</summary>
public sealed class PostgresBackendStore : SqlBackendStore
{
    // Any fixed number: the servers sharing a database agree on it to take turns migrating.
    const long MigrationLockId = 0x47756e667261;

    readonly NpgsqlDataSource _source;

    PostgresBackendStore(string connectionString)
    {
        var builder = new NpgsqlConnectionStringBuilder(connectionString);
        // The store sends a handful of statement shapes over and over: keep them prepared on the server.
        if (builder.MaxAutoPrepare == 0) builder.MaxAutoPrepare = 64;
        // Each new connection is a server process to start; a few kept open spare the first burst after a start.
        if (builder.MinPoolSize == 0) builder.MinPoolSize = Math.Min(WarmConnections, builder.MaxPoolSize);
        _warm = builder.MinPoolSize;
        // The store changes nothing session-wide (no SET, no session locks, no temporary tables; a transaction
        // left open is rolled back on return anyway), so the reset statements sent with the next command of
        // every pooled connection would only be work for the server.
        // (Npgsql's builder knows every keyword; whether the string names this one is read from the string as given.)
        var given = new DbConnectionStringBuilder { ConnectionString = connectionString };
        if (!given.ContainsKey("No Reset On Close") && !given.ContainsKey("NoResetOnClose")) builder.NoResetOnClose = true;
        _source = NpgsqlDataSource.Create(builder.ConnectionString);
    }

    const int WarmConnections = 16;
    readonly int _warm;

    /// <summary>Opens the pool's minimum of connections at once, so they are ready before the first players arrive.</summary>
    async Task WarmAsync()
    {
        var open = await Task.WhenAll(Enumerable.Range(0, _warm).Select(async _ =>
        {
            var c = await _source.OpenConnectionAsync();
            await using var cmd = c.CreateCommand();
            cmd.CommandText = "SELECT 1";
            await cmd.ExecuteScalarAsync();
            return c;
        }));
        foreach (var c in open) await c.DisposeAsync();
    }

    public static async Task<PostgresBackendStore> OpenAsync(string connectionString)
    {
        var store = new PostgresBackendStore(connectionString);
        try
        {
            await store.MigrateAsync();
            await store.WarmAsync();
        }
        catch
        {
            store.Dispose();
            throw;
        }
        return store;
    }

    protected override async Task<DbConnection> OpenAsync() => await _source.OpenConnectionAsync();

    protected override async Task<DbTransaction> BeginWriteAsync(DbConnection connection) =>
        await ((NpgsqlConnection)connection).BeginTransactionAsync();

    protected override async Task LockForMigrationAsync(DbConnection connection, DbTransaction tx) =>
        await Exec(connection, tx, "SELECT pg_advisory_xact_lock(@id)", ("@id", MigrationLockId));

    // Two statements in one round trip: the read must start after the lock is held, to see the values of a
    // write it waited for (one statement would read the rows as they were when it started).
    protected override string LockedStatisticsSql =>
        "SELECT 1 FROM players WHERE player_id = @p FOR NO KEY UPDATE; SELECT name, value, reached_at FROM statistics WHERE player_id = @p";

    protected override bool PlaceReadInline => true;

    protected override bool IsUniqueViolation(DbException e) =>
        e is PostgresException { SqlState: PostgresErrorCodes.UniqueViolation };

    public override void Dispose()
    {
        _source.Dispose();
        base.Dispose();
    }
}
