/*
 * Chooses the database by the case-sensitive prefix of one setting and hands the remaining text to
 * that store, so "sqlite:game.db" opens "game.db"; any other prefix throws ArgumentException.
 */
namespace Gunfray.Backend;

/// <summary>Opens a store from "sqlite:PATH" or "postgres:CONNECTION STRING".</summary>
public static class BackendStores
{
    public static async Task<IBackendStore> OpenAsync(string spec)
    {
        if (spec.StartsWith("sqlite:", StringComparison.Ordinal)) return await SqliteBackendStore.OpenAsync(spec["sqlite:".Length..]);
        if (spec.StartsWith("postgres:", StringComparison.Ordinal)) return await PostgresBackendStore.OpenAsync(spec["postgres:".Length..]);
        throw new ArgumentException("The database is \"sqlite:PATH\" or \"postgres:CONNECTION STRING\".");
    }
}
