using Gunfray.Engine;
namespace Gunfray.Scenes;

/// <summary>
/// One match arena as the designer wrote it in data/maps/NAME.json: the ground, the light, the camera,
/// the blocking buildings, the decorative props and ground patches, and where bots and pickups go.
/// Positions are world metres; a 2D position is (x, z) on the ground.
/// </summary>
public sealed record MapLayout
{
    /// <summary>The scene name, the same as the file name ("Port").</summary>
    public required string Name { get; init; }

    public required MapGround Ground { get; init; }

    /// <summary>The walkable rectangle: the navigation grid covers it and nothing outside it.</summary>
    public required MapArea Area { get; init; }

    public required MapLighting Lighting { get; init; }

    public required MapCameraSettings Camera { get; init; }

    public MapNavigationSettings Navigation { get; init; } = new();

    public required MapBotCounts Bots { get; init; }

    /// <summary>EnemyManager's spawn area; its four quadrants are split at the middles of the ranges.</summary>
    public required MapArea EnemySpawn { get; init; }

    /// <summary>The drop manager's range for random placements.</summary>
    public required MapArea Drops { get; init; }

    public IReadOnlyList<MapSpawnPoint> SpawnPoints { get; init; } = [];

    public IReadOnlyList<MapBuilding> Buildings { get; init; } = [];

    public IReadOnlyList<MapProp> Props { get; init; } = [];

    /// <summary>Flat coloured areas drawn on the ground: roads, lawns, markings, water.</summary>
    public IReadOnlyList<MapPatch> Patches { get; init; } = [];
}
