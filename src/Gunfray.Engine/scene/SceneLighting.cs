using System.Numerics;

namespace Gunfray.Engine;

/// <summary>The light of a scene: a sun, ambient light and fog. The desktop uses the first it finds.</summary>
public sealed class SceneLighting : Component
{
    /// <summary>Direction the sunlight travels.</summary>
    public Vector3 SunDirection { get; set; } = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.3f));

    public Rgba SunColor { get; set; } = new(1f, 0.96f, 0.88f);

    public Rgba Ambient { get; set; } = new(0.45f, 0.5f, 0.6f);

    public Rgba FogColor { get; set; } = new(0.7f, 0.82f, 0.95f);

    /// <summary>Distance at which fog starts and where it is complete.</summary>
    public float FogStart { get; set; } = 40f;

    public float FogEnd { get; set; } = 140f;
}
