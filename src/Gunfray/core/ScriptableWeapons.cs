/*
 * Holds the statistics of the weapon types in an array whose index is the numeric value of the
 * type. Load reads the table and returns it only after Check has passed. Check first compares the
 * lengths, then tests the rules shared by all weapons, and last those that depend on whether the
 * weapon is the knife or fires projectiles.
 */
using Gunfray.Engine;

namespace Gunfray.Core;

/// <summary>The weapon table (data/Weapons.json): one entry per weapon type, indexed by its value.</summary>
public sealed record ScriptableWeapons
{
    public const string FileName = "Weapons.json";

    public required ScriptableWeapon[] weapons { get; init; }

    public static ScriptableWeapons Load(string directory)
    {
        var table = DataFile.Load<ScriptableWeapons>(directory, FileName);
        table.Check();
        return table;
    }

    /// <summary>Throws <see cref="DataFileException"/> naming the first entry that cannot work.</summary>
    public void Check()
    {
        var types = Enum.GetValues<WEAPON_TYPE>();
        if (weapons.Length != types.Length)
            throw new DataFileException(FileName, $"has {weapons.Length} weapons; there are {types.Length} weapon types");
        foreach (var t in types)
        {
            // The equal lengths checked above keep this index in range as long as the enum values
            // run from 0 without gaps.
            var w = weapons[(int)t];
            if (w.type != t)
                throw new DataFileException(FileName, $"entry {(int)t} is {w.type}; the table must follow the weapon types in order ({t} here)");
            // Each test is a negated comparison because NaN compares false with everything: "range
            // <= 0" would let NaN through, "!(range > 0)" does not.
            if (!(w.range > 0) || !(w.cadence >= 0) || !(w.cooldown >= 0) || !(w.damage >= 0) || !(w.playerSpeed >= 0) || !(w.animSpeed > 0))
                throw new DataFileException(FileName, $"{t} needs a positive range and animSpeed and no negative damage, cadence, cooldown or playerSpeed");
            if (t == WEAPON_TYPE.KNIFE)
            {
                // The knife has no projectile template: any other shot type would fire nothing at all.
                if (w.shootType != SHOOT_TYPE.INSTANT)
                    throw new DataFileException(FileName, "the KNIFE must have the shoot type INSTANT");
                // The knife skips the projectile rules below, so its clip, ammo, speed and ttl may
                // be zero.
                continue;
            }
            if (w.shootType == SHOOT_TYPE.INSTANT)
                throw new DataFileException(FileName, $"{t} has the shoot type INSTANT, which only the KNIFE can fire; it would never shoot");
            // An ammo of 0 passes: such a weapon starts with no reserve shots.
            if (w.clip < 1 || w.bulletsToShoot < 1 || w.ammo < 0)
                throw new DataFileException(FileName, $"{t} needs a clip and bulletsToShoot of at least 1 and no negative ammo");
            if (!(w.speed > 0) || !(w.ttl > 0))
                throw new DataFileException(FileName, $"{t} fires projectiles and needs a positive speed and ttl");
        }
    }
}
