using System.Numerics;

namespace Gunfray.Match;

/// <summary>One pickup spawn point of a match scene: where it stands and what it holds how often.</summary>
public sealed record MatchSpawnPointSettings
{
    public required Vector3 Position { get; init; }
    public float Cooldown { get; init; } = 10f;
    public float WeaponPercentage { get; init; } = 40f;

    /// <summary>Weight of each weapon template, indexed by weapon type.</summary>
    public float[] WeaponsProb { get; init; } = [0f, 0f, 20f, 10f, 20f, 20f, 15f, 15f];

    public float HealthArmorPercentage { get; init; } = 40f;
    public float[] HealthArmorProb { get; init; } = [50f, 50f];
}
