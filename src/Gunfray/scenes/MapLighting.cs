using Gunfray.Engine;
using Gunfray.Core;

namespace Gunfray.Scenes;

/// <summary>The sun, the ambient light, the fog and the sky of a map.</summary>
public sealed record MapLighting
{
    /// <summary>Direction the sunlight travels (x, y, z); y must point down.</summary>
    [DataRange(-10, 10)]
    public required float[] SunDirection { get; init; }

    public required string SunColor { get; init; }

    public required string Ambient { get; init; }

    public required string FogColor { get; init; }

    [DataRange(0, 10000)]
    public float FogStart { get; init; } = 40f;

    [DataRange(0, 10000)]
    public float FogEnd { get; init; } = 140f;

    /// <summary>The sky behind everything.</summary>
    public required string Background { get; init; }
}
