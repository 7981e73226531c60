using Gunfray.Engine;
using Gunfray.Core;

namespace Gunfray.Scenes;

/// <summary>A flat coloured rectangle lying on the ground; walkable and purely visual.</summary>
public sealed record MapPatch
{
    /// <summary>Centre (x, z).</summary>
    [DataRange(-1000, 1000)]
    public required float[] Position { get; init; }

    /// <summary>Width (x) and depth (z).</summary>
    [DataRange(0.001, 2000)]
    public required float[] Size { get; init; }

    [DataRange(-360, 360)]
    public float Yaw { get; init; }

    public required string Color { get; init; }

    public string? TextureId { get; init; }

    /// <summary>Patches that overlap are drawn in order; a higher layer lies on top.</summary>
    [DataRange(0, 100)]
    public int Layer { get; init; }
}
