using Xunit.Sdk;

namespace Gunfray.Backend.Tests;

/// <summary>A test against a real PostgreSQL server; skipped, saying why (or failed, under GUNFRAY_REQUIRE_ALL_TESTS=1), when none is reachable.</summary>
[XunitTestCaseDiscoverer("Gunfray.Testing.RequiredFactDiscoverer", "Gunfray.Backend.Tests")]
public sealed class PostgresFactAttribute : FactAttribute
{
    public PostgresFactAttribute()
    {
        if (TestDatabases.PostgresSkipReason is { } why) Skip = why;
    }
}
