using System.Text.Json.Serialization;

namespace Gunfray.Core;

/// <summary>One weapon type's statistics, an entry of data/Weapons.json.</summary>
public sealed record ScriptableWeapon
{
    /// <summary>Which entry this is; the table is indexed by type and the loader checks the order.</summary>
    [JsonConverter(typeof(JsonStringEnumConverter<WEAPON_TYPE>))]
    public required WEAPON_TYPE type { get; init; }

    /// <summary>Reload duration, seconds of game time.</summary>
    public required float cooldown { get; init; }

    /// <summary>Length of the aiming ray, the knife's reach and the aiming line; the bots' keeping distance.</summary>
    public required float range { get; init; }

    public required float damage { get; init; }

    /// <summary>Projectile travel per frame, world units.</summary>
    public required float speed { get; init; }

    /// <summary>Reserve shots when the weapon is made.</summary>
    public required int ammo { get; init; }

    public required int clip { get; init; }

    /// <summary>Minimum seconds between shots; also the gap inside a burst.</summary>
    public required float cadence { get; init; }

    /// <summary>Projectiles per burst, and clip spent per shot in burst mode.</summary>
    public required int bulletsToShoot { get; init; }

    /// <summary>Projectile lifetime, seconds of real time.</summary>
    public required float ttl { get; init; }

    [JsonConverter(typeof(JsonStringEnumConverter<SHOOT_TYPE>))]
    public required SHOOT_TYPE shootType { get; init; }

    /// <summary>The holder's navigation speed while holding it.</summary>
    public required float playerSpeed { get; init; }

    /// <summary>The holder's animation playback speed while holding it.</summary>
    public required float animSpeed { get; init; }
}
