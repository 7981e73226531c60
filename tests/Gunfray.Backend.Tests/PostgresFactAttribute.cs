namespace Gunfray.Backend.Tests;

/// <summary>A test against a real PostgreSQL server; skipped, saying why, when none is reachable.</summary>
public sealed class PostgresFactAttribute : FactAttribute
{
    public PostgresFactAttribute()
    {
        if (TestDatabases.PostgresSkipReason is { } why) Skip = why;
    }
}
