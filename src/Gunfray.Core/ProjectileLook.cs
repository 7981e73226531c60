using System.Numerics;
using System.Text.Json.Serialization;
using Gunfray.Core;

namespace Gunfray.Core;

/// <summary>How one projectile template looks: its model, its trigger box and the effect played on removal.</summary>
public sealed record ProjectileLook
{
    [JsonConverter(typeof(JsonStringEnumConverter<MeshShape>))]
    public required MeshShape shape { get; init; }

    /// <summary>The procedural part when the shape is Part ("projectile.rocket").</summary>
    public string? partId { get; init; }

    [DataRange(0.001, 10)]
    public required float[] size { get; init; }

    /// <summary>"#RRGGBB".</summary>
    public required string color { get; init; }

    /// <summary>Size of the trigger box that touches characters and buildings.</summary>
    [DataRange(0.001, 10)]
    public required float[] triggerSize { get; init; }

    /// <summary>Effect played where it is removed; null for none (the projectile then vanishes at once).</summary>
    public string? destroyEffect { get; init; }

    [DataRange(0, 10)]
    public float destroyEffectSeconds { get; init; }

    [DataRange(0, 20)]
    public float destroyEffectSize { get; init; } = 1f;

    public string? destroyEffectColor { get; init; }

    /// <summary>Reach of the blast where it is removed, world units; 0 for none (a bullet hurts only whom it touches).</summary>
    [DataRange(0, 20)]
    public float splashRadius { get; init; }

    /// <summary>Share of the projectile's damage dealt to everyone else the blast reaches.</summary>
    [DataRange(0, 1)]
    public float splashShare { get; init; }

    internal Vector3 Size => ToVector(size, nameof(size));

    internal Vector3 TriggerSize => ToVector(triggerSize, nameof(triggerSize));

    static Vector3 ToVector(float[] v, string name) =>
        v.Length == 3 ? new Vector3(v[0], v[1], v[2]) : throw new FormatException($"{name} needs three numbers");
}
