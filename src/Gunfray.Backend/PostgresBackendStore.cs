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
        _source = NpgsqlDataSource.Create(builder.ConnectionString);
    }

    public static async Task<PostgresBackendStore> OpenAsync(string connectionString)
    {
        var store = new PostgresBackendStore(connectionString);
        try
        {
            await store.MigrateAsync();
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

    protected override bool IsUniqueViolation(DbException e) =>
        e is PostgresException { SqlState: PostgresErrorCodes.UniqueViolation };

    public override void Dispose()
    {
        _source.Dispose();
        base.Dispose();
    }
}
