using Gunfray.Core;
using Gunfray.Engine;

namespace Gunfray.Match;

/// <summary>The match scene's lookup of weapon statistics and projectile templates.</summary>
public sealed class WeaponFactory : Component
{
    sealed class Slot
    {
        public WeaponFactory? live;
    }

    /// <summary>The factory of an engine's match scene (the last one created).</summary>
    public static WeaponFactory? Of(GameEngine engine) => engine.Singletons.Of<Slot>().live;

    /// <summary>Set by the scene builder or a test; otherwise read from data/ when the factory is created.</summary>
    public ScriptableWeapons? weapons;

    public Template? normalProjectile;
    public Template? rocketProjectile;
    public Template? grenadeProjectile;

    protected internal override void Awake()
    {
        Engine.Singletons.Of<Slot>().live = this;
        try
        {
            weapons ??= ScriptableWeapons.Load(Engine.Resources.Directory);
            if (normalProjectile == null || rocketProjectile == null || grenadeProjectile == null)
            {
                var looks = ScriptableProjectiles.Load(Engine.Resources.Directory);
                normalProjectile ??= ProjectileTemplates.Build("NormalProjectile", looks.normalProjectile);
                rocketProjectile ??= ProjectileTemplates.Build("RocketProjectile", looks.rocketProjectile);
                grenadeProjectile ??= ProjectileTemplates.Build("GrenadeProjectile", looks.grenadeProjectile);
            }
        }
        catch (DataFileException e)
        {
            // Without the weapon table no character can even hold a knife: stop with the file's name.
            Engine.ReportDataError(e, "Cannot start the match");
            throw;
        }
    }

    protected internal override void OnDestroy()
    {
        var slot = Engine.Singletons.Of<Slot>();
        if (slot.live == this) slot.live = null;
    }

    /// <summary>The live factory; throws with a clear message when the scene has none.</summary>
    public static WeaponFactory Require(GameEngine engine) =>
        Of(engine) ?? throw new InvalidOperationException("This scene has no WeaponFactory; characters need one for their weapons.");

    public ScriptableWeapon GetScriptableWeapon(WEAPON_TYPE type) => weapons!.weapons[(int)type];

    /// <summary>The projectile template of a weapon type; none for the knife.</summary>
    public Template? GetProjectileForWeapon(WEAPON_TYPE type) => type switch
    {
        WEAPON_TYPE.BAZOOKA => rocketProjectile,
        WEAPON_TYPE.KNIFE => null,
        WEAPON_TYPE.GRENADE_LAUNCHER => grenadeProjectile,
        _ => normalProjectile,
    };

    /// <summary>A new weapon of the type for a holder, with the table's statistics.</summary>
    public Weapon MakeWeapon(WEAPON_TYPE type, Character holder) => new(type, holder, GetScriptableWeapon(type));
}
