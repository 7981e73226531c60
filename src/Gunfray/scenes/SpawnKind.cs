using Gunfray.Engine;
using Gunfray.Core;
using Gunfray.Match;

namespace Gunfray.Scenes;

/// <summary>
/// What a pickup spawn point holds: the share of weapons, of health or armor and (the rest) of sacs,
/// the weapon weights by weapon type name, and the wait after a pickup is taken.
/// </summary>
public sealed record SpawnKind
{
    [DataRange(0.01, 3600)]
    public required float Cooldown { get; init; }

    [DataRange(0, 100)]
    public required float WeaponPercentage { get; init; }

    /// <summary>Weight in percent of each weapon type ("SHOTGUN": 40); absent types weigh 0.</summary>
    [DataRange(0, 100)]
    public IReadOnlyDictionary<string, float> Weapons { get; init; } = new Dictionary<string, float>();

    [DataRange(0, 100)]
    public required float HealthArmorPercentage { get; init; }

    /// <summary>Weight of health, then of armor, in percent.</summary>
    [DataRange(0, 100)]
    public float[] HealthArmor { get; init; } = [50f, 50f];

    /// <summary>The weapon weights as a table indexed by weapon type value.</summary>
    public float[] WeaponWeightsByType()
    {
        var table = new float[Enum.GetValues<WEAPON_TYPE>().Length];
        foreach (var (name, weight) in Weapons) table[(int)Enum.Parse<WEAPON_TYPE>(name)] = weight;
        return table;
    }
}
