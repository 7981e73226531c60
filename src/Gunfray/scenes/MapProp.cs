using Gunfray.Engine;
using Gunfray.Core;

namespace Gunfray.Scenes;

/// <summary>Decoration that nothing collides with: trees, lamps, benches, cones.</summary>
public sealed record MapProp
{
    /// <summary>A part id of <see cref="PropParts"/>.</summary>
    public required string Part { get; init; }

    /// <summary>Centre of the footprint (x, z).</summary>
    [DataRange(-1000, 1000)]
    public required float[] Position { get; init; }

    [DataRange(-100, 1000)]
    public float Y { get; init; }

    /// <summary>Width, height and depth of the box the part fills; the part's default size when absent.</summary>
    [DataRange(0.001, 1000)]
    public float[]? Size { get; init; }

    [DataRange(-360, 360)]
    public float Yaw { get; init; }

    public required string Color { get; init; }

    public string? TextureId { get; init; }

    /// <summary>Big enough to hide the player (a tree's crown): it turns see-through while the player is behind it.</summary>
    public bool Fade { get; init; }
}
