using System.Numerics;

namespace Gunfray.Match;

/// <summary>What a map sets for its match: bot counts, the bots' spawn area, the drop range and spawn points.</summary>
public sealed record MatchSceneSettings
{
    public int VsEnemies { get; init; } = 7;
    public int RoyaleEnemies { get; init; } = 9;

    /// <summary>The bots' spawn area as (from, to) on x and on z; its quadrants split at the middles.</summary>
    public Vector2 SpawnX { get; init; } = new(-20f, 20f);
    public Vector2 SpawnZ { get; init; } = new(-20f, 20f);

    /// <summary>The drop manager's random placement range.</summary>
    public Vector2 DropX { get; init; } = new(-22f, 22f);
    public Vector2 DropZ { get; init; } = new(-22f, 22f);

    public IReadOnlyList<MatchSpawnPointSettings> SpawnPoints { get; init; } = [];
}
