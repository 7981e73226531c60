namespace Gunfray.Core;

/// <summary>Weapon types, by value the index of every per-weapon table (statistics, icons, hand models).</summary>
public enum WEAPON_TYPE
{
    BAZOOKA = 0,
    KNIFE = 1,
    SHOTGUN = 2,
    GRENADE_LAUNCHER = 3,
    MACHINE_GUN = 4,
    MACHINE_GANGSTA = 5,
    REVOLVER = 6,
    UZI = 7,
}
