namespace Gunfray.Core;

/// <summary>What one shot of a weapon is.</summary>
public enum SHOOT_TYPE
{
    /// <summary>One projectile straight ahead (a burst under the fire-on-release scheme).</summary>
    NORMAL = 0,

    /// <summary>Four projectiles fanned at −5, −2.5, +2.5 and +5 degrees, a quarter of the damage each.</summary>
    SPREAD = 1,

    /// <summary>The knife's immediate strike along a ray.</summary>
    INSTANT = 2,
}
