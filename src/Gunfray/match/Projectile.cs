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

    public RaycastHit hit;

    bool _flying;
    bool _removed;
    int _buildingMask;

    public void SetAttributesFromWeapon(Weapon w)
    {
        speed = w.GetSpeed();
        damage = w.GetShootType() == SHOOT_TYPE.SPREAD ? w.GetDamage() * 0.25f : w.GetDamage();
        character = w.GetCharacter();
        ttl = w.GetTtl();
    }

    public void SetAndLaunch(Weapon w)
    {
        SetAttributesFromWeapon(w);
        start = true;
    }

    public void LaunchProjectile() => start = true;

    public void SetDamage(float d) => damage = d;

    public void SetSpeed(float f) => speed = f;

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
        victim.SubstractLife(damage, character);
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
            victim.SubstractLife(damage, character);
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

    // Shots come many a second: a removed projectile goes back to its pool and comes out again as a new one.
    protected internal override void OnReuse()
    {
        ttl = 5f;
        speed = 0f;
        damage = 0f;
        start = false;
        time = 0;
        character = null;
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
