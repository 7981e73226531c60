using Gunfray.Backend;
using Npgsql;

namespace Gunfray.Backend.Tests;

/// <summary>Fresh databases for one test each: an SQLite file in a temporary folder, or a new PostgreSQL database.</summary>
public static class TestDatabases
{
    public const string PostgresVariable = "GUNFRAY_TEST_POSTGRES";

    static readonly Lazy<string?> Unreachable = new(ProbePostgres);

    /// <summary>The connection string of the test server, or null with why not in <see cref="PostgresSkipReason"/>.</summary>
    public static string? PostgresAdmin => Environment.GetEnvironmentVariable(PostgresVariable) is { Length: > 0 } s && Unreachable.Value == null ? s : null;

    public static string? PostgresSkipReason =>
        Environment.GetEnvironmentVariable(PostgresVariable) is not { Length: > 0 }
            ? $"No PostgreSQL server: set {PostgresVariable} to a connection string (.ci/run starts a throwaway cluster and sets it)."
            : Unreachable.Value;

    static string? ProbePostgres()
    {
        var s = Environment.GetEnvironmentVariable(PostgresVariable);
        if (string.IsNullOrEmpty(s)) return null;
        try
        {
            using var c = new NpgsqlConnection(new NpgsqlConnectionStringBuilder(s) { Timeout = 3 }.ToString());
            c.Open();
            return null;
        }
        catch (Exception e)
        {
            return $"The PostgreSQL server in {PostgresVariable} cannot be reached: {e.Message}";
        }
    }

    public static string NewSqlitePath()
    {
        var dir = Path.Combine(Path.GetTempPath(), "gunfray-backend-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return Path.Combine(dir, "backend.db");
    }

    /// <summary>A new, empty database on the test server; its connection string.</summary>
    public static string NewPostgres()
    {
        var admin = PostgresAdmin ?? throw new InvalidOperationException(PostgresSkipReason);
        var name = "gunfray_t_" + Guid.NewGuid().ToString("N")[..12];
        using (var c = new NpgsqlConnection(admin))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            // A database name cannot be a parameter; this one is made here from hex digits only.
            cmd.CommandText = $"CREATE DATABASE {name}";
            cmd.ExecuteNonQuery();
        }
        return new NpgsqlConnectionStringBuilder(admin) { Database = name }.ToString();
    }

    public static async Task<IBackendStore> Open(string kind) => kind switch
    {
        "sqlite" => await SqliteBackendStore.OpenAsync(NewSqlitePath()),
        "postgres" => await PostgresBackendStore.OpenAsync(NewPostgres()),
        _ => throw new ArgumentException(kind),
    };

    public static string NewSpec(string kind) => kind == "sqlite" ? "sqlite:" + NewSqlitePath() : "postgres:" + NewPostgres();
}
