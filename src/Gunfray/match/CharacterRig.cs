using System.Numerics;
using Gunfray.Core;
using Gunfray.Engine;

namespace Gunfray.Match;

/// <summary>
/// The body every fighter shares: tag and layer "Character", a capsule, a body, a navigation agent, animation
/// flags, the models dressed from the skin catalogue, a weapon model per weapon type in the right hand (muzzle
/// point and effect, the bazooka's loaded rocket), the armor vest, the floating bar and the sound sources.
/// </summary>
public static class CharacterRig
{
    public const string CharacterTag = "Character";
    public const float Radius = 0.4f;
    public const float Height = 1.8f;

    /// <summary>Where guns are held, in character space (feet at the origin, facing +Z).</summary>
    public static readonly Vector3 Hand = new(0.3f, 1.0f, 0.3f);

    /// <summary>The bot template: a rig with an <see cref="Enemy"/> on it.</summary>
    public static Template Bot(SkinDictionary catalogue, ScriptableEnemyDifficulty? sed = null) => obj =>
    {
        obj.Name = "Enemy";
        Build(obj, catalogue, aimingLines: false);
        var e = obj.AddComponent<Enemy>();
        Wire(e);
        e.sed = sed;
    };

    /// <summary>Adds the shared parts to a fresh object; the character component comes after, then <see cref="Wire"/>.</summary>
    public static void Build(SceneObject obj, SkinDictionary catalogue, bool aimingLines)
    {
        obj.Tag = CharacterTag;
        obj.LayerName = BotSenses.CharacterLayer;
        var capsule = obj.AddComponent<CapsuleCollider>();
        capsule.Radius = Radius;
        capsule.Height = Height;
        capsule.Center = new Vector3(0f, Height / 2f, 0f);
        obj.AddComponent<Rigidbody>().Constraints = RigidbodyConstraints.FreezeRotation;
        var agent = obj.AddComponent<NavAgent>();
        agent.Radius = Radius;
        agent.Height = Height;
        agent.AngularSpeed = 720f;
        agent.Acceleration = 40f;
        agent.StoppingDistance = 0.2f;
        obj.AddComponent<Animator>();

        var hands = obj.CreateChild("Weapons");
        foreach (var type in Enum.GetValues<WEAPON_TYPE>()) Weapon(hands, type, aimingLines);
        var knifeSlot = hands.Transform.Find("Weapon." + WEAPON_TYPE.KNIFE)!;
        CharacterModelBuilder.Build(obj, catalogue, knifeSlot);

        var vest = obj.CreateChild("Vest");
        var vv = vest.AddComponent<MeshView>();
        vv.Shape = MeshShape.Box;
        vv.Size = new Vector3(0.62f, 0.5f, 0.4f);
        vv.Offset = new Vector3(0f, 1.12f, 0f);
        vv.Color = Rgba.FromHex("#2F4A6B");
        vest.SetActive(false);

        var bar = obj.CreateChild("HealthArmorBar");
        bar.Transform.LocalPosition = new Vector3(0f, 2.3f, 0f);

        var sounds = obj.CreateChild("Sounds");
        foreach (var clip in SoundClips) sounds.CreateChild(clip).AddComponent<SoundSource>().Clip = clip;
    }

    static readonly string[] SoundClips = ["death", "grenadeLauncher", "gun", "pickArmor", "pickLife", "pickWeapon", "rocketLauncher", "shotgun", "pickSac"];

    /// <summary>Points the character's fields at the parts <see cref="Build"/> made.</summary>
    public static void Wire(Character c)
    {
        var t = c.Transform;
        var hands = t.Find("Weapons")!;
        foreach (var type in Enum.GetValues<WEAPON_TYPE>())
            c.weaponsReferences[(int)type] = hands.Find("Weapon." + type)?.SceneObject.GetComponent<WeaponReferences>();
        c.vestMesh = t.Find("Vest")?.SceneObject;
        c.HealthArmorBar = t.Find("HealthArmorBar")?.SceneObject;
        SoundSource? S(string n) => t.Find("Sounds")?.Find(n)?.SceneObject.GetComponent<SoundSource>();
        c.deathSource = S("death");
        c.grenadeLauncher = S("grenadeLauncher");
        c.gun = S("gun");
        c.pickArmor = S("pickArmor");
        c.pickLife = S("pickLife");
        c.pickWeapon = S("pickWeapon");
        c.rocketLauncher = S("rocketLauncher");
        c.shotgun = S("shotgun");
        c.pickSac = S("pickSac");
    }

    static void Weapon(SceneObject hands, WEAPON_TYPE type, bool aimingLines)
    {
        bool knife = type == WEAPON_TYPE.KNIFE;
        var w = hands.CreateChild("Weapon." + type);
        // The knife slot stays at the character's origin: knife parts are modelled in character space.
        if (!knife)
        {
            w.Transform.LocalPosition = Hand;
            var view = w.AddComponent<MeshView>();
            view.Shape = MeshShape.Part;
            view.PartId = "weapon." + type;
        }
        var refs = w.AddComponent<WeaponReferences>();
        var muzzle = w.CreateChild("Muzzle");
        muzzle.Transform.LocalPosition = knife ? new Vector3(0f, Hand.Y, 0.2f) : new Vector3(0f, 0.04f, BarrelLength(type));
        refs.projSpawn = muzzle.Transform;
        if (!knife)
        {
            var fx = muzzle.AddComponent<ParticleEffect>();
            fx.EffectId = "muzzle";
            fx.Duration = 0.1f;
            fx.Size = 0.4f;
            refs.shootParticles = fx;
        }
        if (aimingLines && !knife)
        {
            var line = muzzle.AddComponent<LineView>();
            line.UseWorldSpace = false;
            line.SetPositions(Vector3.Zero, Vector3.UnitZ);
            line.StartColor = new Rgba(1f, 1f, 1f, 0.8f);
            line.EndColor = new Rgba(1f, 1f, 1f, 0f);
            line.Enabled = false;
        }
        if (type == WEAPON_TYPE.BAZOOKA)
        {
            var rocket = w.CreateChild("Rocket");
            rocket.Transform.LocalPosition = new Vector3(0f, 0.04f, BarrelLength(type) - 0.1f);
            var rv = rocket.AddComponent<MeshView>();
            rv.Shape = MeshShape.Part;
            rv.PartId = "projectile.rocket";
            refs.proj = rocket;
        }
    }

    static float BarrelLength(WEAPON_TYPE type) => type switch
    {
        WEAPON_TYPE.BAZOOKA => 0.7f,
        WEAPON_TYPE.SHOTGUN => 0.72f,
        WEAPON_TYPE.MACHINE_GUN or WEAPON_TYPE.MACHINE_GANGSTA => 0.68f,
        WEAPON_TYPE.GRENADE_LAUNCHER => 0.55f,
        _ => 0.3f,
    };
}
