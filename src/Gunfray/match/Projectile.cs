using System.Numerics;
using Gunfray.Core;
using Gunfray.Engine;

namespace Gunfray.Match;

/// <summary>
/// A fired bullet, rocket or grenade. It copies speed, damage, lifetime and owner from the weapon, flies
/// straight ahead a fixed distance per frame, damages the first live character other than its owner that
/// it touches, and removes itself on a character, on a building, or when its lifetime is over.
/// </summary>
public sealed class Projectile : Component
{
    protected internal override bool PausesWithGame => true;

    /// <summary>Played where the projectile is removed; when set, removal waits for it to finish.</summary>
    public ParticleEffect? onDestroyParticle;

    /// <summary>Lifetime in seconds of real time outside a pause, counted from launch.</summary>
    public float ttl = 5f;

    /// <summary>World units per frame.</summary>
    public float speed;

    public float damage;

    public bool start;

    /// <summary>Launch time, real seconds since start-up.</summary>
    public double time;

    /// <summary>The owner: never hit by its own projectile, and credited for the hits.</summary>
    public Character? character;

    /// <summary>The weapon that fired it, for the owner's and the victim's records.</summary>
    public WEAPON_TYPE weapon;

    public RaycastHit hit;

    /// <summary>The blast where it is removed: its reach and the share of the damage it deals; 0 for none.</summary>
    public float splashRadius, splashShare;

    /// <summary>Whom it touched, spared by its own blast.</summary>
    Character? _touched;

    readonly List<Collider> _inBlast = new(BlastRoom);
    readonly List<Character> _blasted = new(BlastRoom);

    // Room for everyone a blast can reach, made with the projectile (they come from a pool made before the fight).
    const int BlastRoom = 24;

    bool _flying;
    bool _removed;
    int _buildingMask;

    public void SetAttributesFromWeapon(Weapon w)
    {
        speed = w.GetSpeed();
        damage = w.GetShootType() == SHOOT_TYPE.SPREAD ? w.GetDamage() * 0.25f : w.GetDamage();
        character = w.GetCharacter();
        weapon = w.GetWeaponType();
        ttl = w.GetTtl();
    }

    public void SetAndLaunch(Weapon w)
    {
        SetAttributesFromWeapon(w);
        start = true;
    }

    public void LaunchProjectile() => start = true;

    public float GetDamage() => damage;

    protected internal override void Update()
    {
        if (_removed)
        {
            if (onDestroyParticle == null || !onDestroyParticle.IsPlaying) Engine.Recycle(SceneObject);
            return;
        }
        if (!start) return;
        if (!_flying)
        {
            _flying = true;
            time = Time.PlayTime;
            _buildingMask = Engine.Layers.Mask("Building");
        }
        if (Time.PlayTime - time >= ttl - 1e-6)
        {
            DestroyThis();
            return;
        }
        // Per frame, not per second: the game always steps fixed frames, and slow motion leaves bullets at full speed.
        var forward = Transform.Forward;
        Transform.Position += forward * speed;
        // A short probe ahead keeps fast projectiles from passing through walls between frames.
        if (Engine.Physics.Raycast(Transform.Position, forward, out hit, 1f, _buildingMask) && !HitBeforeWall(forward, hit.Distance)) DestroyThis();
    }

    /// <summary>
    /// The probe sees a wall up to a metre ahead, before the trigger has touched a character standing in
    /// front of it: whoever stands on the way from where the projectile was a frame ago to that wall is
    /// hit now, or nobody standing with their back to a wall could ever be shot.
    /// </summary>
    bool HitBeforeWall(Vector3 forward, float wallDistance)
    {
        if (character == null) return false;
        var from = Transform.Position - forward * speed;
        if (!Engine.Physics.Raycast(from, forward, out var onTheWay, speed + wallDistance, Engine.Layers.Mask(BotSenses.CharacterLayer))) return false;
        var victim = onTheWay.Collider?.GetComponentInParent<Character>();
        if (victim == null || victim == character || !victim.IsAlive()) return false;
        _touched = victim;
        victim.TakeHit(damage, character, weapon);
        DestroyThis();
        return true;
    }

    protected internal override void OnTriggerEnter(Collider other)
    {
        if (_removed || character == null) return;
        if (other.SceneObject.CompareTag("Character"))
        {
            var victim = other.GetComponentInParent<Character>();
            if (victim == null || victim == character || !victim.IsAlive()) return;
            _touched = victim;
            victim.TakeHit(damage, character, weapon);
            DestroyThis();
        }
        else if (other.SceneObject.CompareTag("Building"))
        {
            DestroyThis();
        }
    }

    /// <summary>Removes the projectile at once, or leaves it invisible and harmless until its effect ends.</summary>
    public void DestroyThis()
    {
        if (_removed) return;
        _removed = true;
        if (splashRadius > 0f && splashShare > 0f) Blast();
        if (onDestroyParticle == null)
        {
            Engine.Recycle(SceneObject);
            return;
        }
        var mesh = GetComponent<MeshView>();
        if (mesh != null) mesh.Enabled = false;
        var box = GetComponent<BoxCollider>();
        if (box != null) box.Enabled = false;
        onDestroyParticle.Play();
    }

    /// <summary>
    /// The explosion hurts everyone it reaches but the owner and whom the projectile touched: its share of the
    /// damage at the centre, half that at its edge. Walls are not in the way: the blast is as wide as drawn.
    /// </summary>
    void Blast()
    {
        var owner = character;
        if (owner == null) return;
        var at = Transform.Position;
        Engine.Physics.OverlapSphereNonAlloc(at, splashRadius, _inBlast, Engine.Layers.Mask(BotSenses.CharacterLayer));
        bool counted = _touched != null;
        _blasted.Clear();
        foreach (var c in _inBlast)
        {
            var victim = c.GetComponentInParent<Character>();
            if (victim == null || victim == owner || victim == _touched || !victim.IsAlive() || _blasted.Contains(victim)) continue;
            _blasted.Add(victim);
            float near = 1f - 0.5f * MathUtil.Clamp01(Vector3.Distance(MathUtil.Flat(victim.Transform.Position), MathUtil.Flat(at)) / splashRadius);
            // One shot lands once: the first one the blast reaches counts as its hit, unless it touched someone.
            victim.TakeHit(damage * splashShare * near, owner, weapon, countsAsHit: !counted);
            counted = true;
        }
    }

    // Shots come many a second: a removed projectile goes back to its pool and comes out again as a new one.
    protected internal override void OnReuse()
    {
        ttl = 5f;
        speed = 0f;
        damage = 0f;
        start = false;
        time = 0;
        character = null;
        _touched = null;
        hit = default;
        _flying = false;
        _removed = false;
        var mesh = GetComponent<MeshView>();
        if (mesh != null) mesh.Enabled = true;
        var box = GetComponent<BoxCollider>();
        if (box != null) box.Enabled = true;
    }

    internal bool IsRemoved => _removed;

    internal Vector3 Heading => Transform.Forward;
}
