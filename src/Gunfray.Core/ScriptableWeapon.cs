using System.Text.Json.Serialization;
using Gunfray.Core;

namespace Gunfray.Core;

/// <summary>One weapon type's statistics, an entry of data/Weapons.json.</summary>
public sealed record ScriptableWeapon
{
    /// <summary>Which entry this is; the table is indexed by type and the loader checks the order.</summary>
    [JsonConverter(typeof(JsonStringEnumConverter<WEAPON_TYPE>))]
    public required WEAPON_TYPE type { get; init; }

    /// <summary>Reload duration, seconds of game time.</summary>
    [DataRange(0, 60)]
    public required float cooldown { get; init; }

    /// <summary>Length of the aiming ray, the knife's reach and the aiming line; the bots' keeping distance.</summary>
    [DataRange(0.01, 100)]
    public required float range { get; init; }

    [DataRange(0, 1000)]
    public required float damage { get; init; }

    /// <summary>Projectile travel per frame, world units.</summary>
    [DataRange(0, 10)]
    public required float speed { get; init; }

    /// <summary>Reserve shots when the weapon is made.</summary>
    [DataRange(0, 10000)]
    public required int ammo { get; init; }

    [DataRange(1, 1000)]
    public required int clip { get; init; }

    /// <summary>Minimum seconds between shots; also the gap inside a burst.</summary>
    [DataRange(0, 60)]
    public required float cadence { get; init; }

    /// <summary>Projectiles per burst, and clip spent per shot in burst mode.</summary>
    [DataRange(1, 100)]
    public required int bulletsToShoot { get; init; }

    /// <summary>Projectile lifetime, seconds of real time.</summary>
    [DataRange(0, 60)]
    public required float ttl { get; init; }

    [JsonConverter(typeof(JsonStringEnumConverter<SHOOT_TYPE>))]
    public required SHOOT_TYPE shootType { get; init; }

    /// <summary>The holder's navigation speed while holding it.</summary>
    [DataRange(0, 50)]
    public required float playerSpeed { get; init; }

    /// <summary>The holder's animation playback speed while holding it.</summary>
    [DataRange(0.01, 10)]
    public required float animSpeed { get; init; }
}
