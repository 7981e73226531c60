using Gunfray.Engine;
using Gunfray.Core;

namespace Gunfray.Scenes;

/// <summary>
/// A solid box of the map: walls, houses, parked cars, containers. It blocks walking, shots and sight,
/// and becomes a hole in the walkable grid.
/// </summary>
public sealed record MapBuilding
{
    public string? Name { get; init; }

    /// <summary>Centre of the footprint (x, z).</summary>
    [DataRange(-1000, 1000)]
    public required float[] Position { get; init; }

    /// <summary>Height of the bottom face; above 0 only for a box resting on another (stacked containers).</summary>
    [DataRange(0, 1000)]
    public float Y { get; init; }

    /// <summary>Width (x), height (y) and depth (z) before the yaw.</summary>
    [DataRange(0.001, 1000)]
    public required float[] Size { get; init; }

    /// <summary>Turn about the vertical axis in degrees; 90 turns +Z towards +X.</summary>
    [DataRange(-360, 360)]
    public float Yaw { get; init; }

    public required string Color { get; init; }

    public string? TextureId { get; init; }

    /// <summary>A procedural part (see <see cref="PropParts"/>) drawn in place of a plain box.</summary>
    public string? Part { get; init; }

    /// <summary>Tall enough to hide the player: it turns see-through while the player is behind it.</summary>
    public bool Fade { get; init; }
}
