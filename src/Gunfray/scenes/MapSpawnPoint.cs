using Gunfray.Engine;
using Gunfray.Core;

namespace Gunfray.Scenes;

/// <summary>A fixed pickup place; its kind (data/maps/SpawnKinds.json) says what it holds and how often.</summary>
public sealed record MapSpawnPoint
{
    /// <summary>(x, z) on the ground.</summary>
    [DataRange(-1000, 1000)]
    public required float[] Position { get; init; }

    public required string Kind { get; init; }
}
