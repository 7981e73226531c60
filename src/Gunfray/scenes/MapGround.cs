using Gunfray.Engine;
using Gunfray.Core;

namespace Gunfray.Scenes;

/// <summary>The ground plane, centred on the origin; larger than the walkable area so the view never shows its edge.</summary>
public sealed record MapGround
{
    /// <summary>Width (x) and depth (z) in metres.</summary>
    [DataRange(1, 2000)]
    public required float[] Size { get; init; }

    public required string Color { get; init; }

    public string? TextureId { get; init; }
}
