namespace Gunfray.Scenes;

/// <summary>A flat coloured rectangle lying on the ground; walkable and purely visual.</summary>
public sealed record MapPatch
{
    /// <summary>Centre (x, z).</summary>
    public required float[] Position { get; init; }

    /// <summary>Width (x) and depth (z).</summary>
    public required float[] Size { get; init; }

    public float Yaw { get; init; }

    public required string Color { get; init; }

    public string? TextureId { get; init; }

    /// <summary>Patches that overlap are drawn in order; a higher layer lies on top.</summary>
    public int Layer { get; init; }
}
