using System.Numerics;
using Gunfray.Core;
using Gunfray.Engine;

namespace Gunfray.Match;

/// <summary>
/// A computer-controlled fighter. While it holds only the knife it runs for the nearest weapon pickup;
/// otherwise it heads for a random point around the nearest character (player or bot) within its weapon's
/// range, re-deciding every <see cref="timeBetweenUpdates"/>; it fires <see cref="timeWaitingShoot"/> after a
/// live character stands in its line of fire. Its navigation agent finds the way and turns it.
/// </summary>
public class Enemy : Character
{
    public float timeBetweenUpdates = 0.1f;
    public float timeWaitingShoot = 0.1f;

    /// <summary>Largest error, either way, of the turn to the target as the delayed shot goes, degrees.</summary>
    public float aimErrorDegrees;

    /// <summary>Shows the damage the player dealt this bot (the floating number over it); set by the HUD.</summary>
    public Action<float, bool>? floatingDamage;

    public ScriptableEnemyDifficulty? sed;
    public BOT_DIFFICULTY difficulty = BOT_DIFFICULTY.BAD;
    public bool canUpdatePosition = true;

    /// <summary>Raised after the bot died.</summary>
    public event Action<Enemy>? dieAction;

    readonly List<Collider> _found = new();
    NavAgent? _agent;

    /// <summary>Decisions in a row after which the bot had hit nobody.</summary>
    int _missedDecisions;

    /// <summary>Whether the bot hit anyone since its last decision.</summary>
    bool _hitSomeone;

    public void SetDifficulty(BOT_DIFFICULTY bd)
    {
        difficulty = bd;
        if (sed == null) return;
        timeBetweenUpdates = sed.timeBetweenUpdates[(int)bd];
        timeWaitingShoot = sed.timeWaitingShoot[(int)bd];
        aimErrorDegrees = sed.aimErrorDegrees[(int)bd];
    }

    /// <summary>The royale's finale: the bot keeps its grade but re-decides, reacts and aims like the best one.</summary>
    public void Press()
    {
        if (sed == null) return;
        int best = (int)BOT_DIFFICULTY.GOOD;
        timeBetweenUpdates = MathF.Min(timeBetweenUpdates, sed.timeBetweenUpdates[best]);
        timeWaitingShoot = MathF.Min(timeWaitingShoot, sed.timeWaitingShoot[best]);
        aimErrorDegrees = MathF.Min(aimErrorDegrees, sed.aimErrorDegrees[best]);
    }

    protected internal override void Awake()
    {
        base.Awake();
        GetComponent<Skinner>()?.ApplyRandomSkin();
    }

    protected internal override void Start()
    {
        base.Start();
        _agent = GetComponent<NavAgent>();
        GetComponent<Animator>()?.SetBool("Running", true);
    }

    protected internal override void Update()
    {
        if (!IsGameStarted()) return;
        base.Update();
        if (!IsAlive()) return;
        if (GetWeapon().GetWeaponType() == WEAPON_TYPE.KNIFE && !TargetCloserThanAWeapon() && WeaponSearch()) return;
        if (canUpdatePosition) TargetSearch();
    }

    /// <summary>
    /// A bot with the knife fights whoever stands close by and nearer than the nearest weapon pickup, rather
    /// than turn its back on them to run for the weapon.
    /// </summary>
    bool TargetCloserThanAWeapon()
    {
        var here = Transform.Position;
        var target = BotSenses.Nearest(Engine, here, BotSenses.CharacterLayer, SceneObject, _found);
        if (target == null) return false;
        float toTarget = Vector3.DistanceSquared(target.Transform.Position, here);
        if (toTarget > KnifeFightReach * KnifeFightReach) return false;
        var drop = BotSenses.Nearest(Engine, here, BotSenses.WeaponDropLayer, null, _found);
        return drop == null || toTarget < Vector3.DistanceSquared(drop.Transform.Position, here);
    }

    /// <summary>How near a character must be for a bot with the knife to fight it rather than run for a weapon.</summary>
    public const float KnifeFightReach = 3f;

    /// <summary>Heads for the nearest weapon pickup; false when there is none.</summary>
    bool WeaponSearch()
    {
        var drop = BotSenses.Nearest(Engine, Transform.Position, BotSenses.WeaponDropLayer, null, _found);
        if (drop == null || _agent == null) return false;
        var at = drop.Transform.Position;
        if (_agent.Destination != at) _agent.SetDestination(at);
        return true;
    }

    void TargetSearch()
    {
        var target = BotSenses.Nearest(Engine, Transform.Position, BotSenses.CharacterLayer, SceneObject, _found);
        if (target == null || _agent == null) return;
        var targetPos = target.Transform.Position;
        float d = Vector3.Distance(targetPos, Transform.Position);
        _missedDecisions = _hitSomeone ? 0 : _missedDecisions + 1;
        _hitSomeone = false;
        _agent.SetDestination(_missedDecisions > MissedDecisionsBeforeClosingIn ? CloseInGoal(target, targetPos) : ChaseGoal(targetPos, d));
        canUpdatePosition = false;
        StartTimer(Wait.Seconds(timeBetweenUpdates), ReDecide);
    }

    /// <summary>
    /// The target's position plus a random offset, drawn again (a few times) while it falls off the walkable
    /// ground: beyond the map's edge or inside a building the bot would only stand at the nearest wall.
    /// </summary>
    Vector3 ChaseGoal(Vector3 targetPos, float distance)
    {
        for (int i = 0; i < ChaseGoalTries; i++)
        {
            var goal = targetPos + BotSenses.ChooseOffset(Engine.Random, GetWeapon().GetRange(), distance);
            if (OnOpenGround(goal)) return goal;
        }
        return targetPos;
    }

    const int ChaseGoalTries = 4;

    const float OpenGroundReach = 0.5f;

    /// <summary>
    /// Where a bot that keeps landing no hit goes instead of a random point. It only faces where it walks, and
    /// a target that stands still where few points around it give a clear shot (in a pocket between cars,
    /// against a wall) would otherwise be circled for ever. Hidden from here: the target itself, so the path's
    /// last leg runs at it. In sight: a point on the straight line to it, short of its body so the muzzle
    /// stays outside it, walked to head-on. Already that close: it waits there while the target stands in its
    /// line of fire, else it steps out to another side in sight of it, to come in again at the next decision.
    /// </summary>
    Vector3 CloseInGoal(Collider target, Vector3 targetPos)
    {
        var here = Transform.Position;
        if (!InSight(here, targetPos)) return targetPos;
        var weapon = GetWeapon();
        float standOff = weapon.GetWeaponType() == WEAPON_TYPE.KNIFE ? KnifeStandOff : MathF.Min(GunStandOff, weapon.GetRange() * 0.3f);
        var away = MathUtil.Flat(here - targetPos);
        float distance = away.Length();
        var toHere = distance > 1e-3f ? away / distance : Vector3.UnitX;
        if (distance > standOff * 1.25f)
        {
            // Nearer along the same line where a wall's margin covers the stopping point.
            for (float share = 1f; share > 0.2f; share -= 0.25f)
                if (OnOpenGround(targetPos + toHere * (standOff * share))) return targetPos + toHere * (standOff * share);
            return targetPos;
        }
        // In place with the target in its line of fire: stay while the delayed shot comes, but not for ever,
        // since a shot can keep failing to land from the same spot.
        if (_stays < MaxStays && InLineOfFire(target))
        {
            _stays++;
            return here;
        }
        _stays = 0;
        for (int i = 0; i < ChaseGoalTries; i++)
        {
            var side = MathUtil.Flat(Engine.Random.InsideUnitSphere());
            if (side.LengthSquared() < 1e-4f) continue;
            var goal = targetPos + Vector3.Normalize(side) * (standOff * 2f);
            if (OnOpenGround(goal) && InSight(goal, targetPos)) return goal;
        }
        var back = targetPos + toHere * (standOff * 2f);
        return OnOpenGround(back) ? back : targetPos;
    }

    bool OnOpenGround(Vector3 p) => Engine.Navigation.SamplePosition(p, out _, OpenGroundReach);

    /// <summary>Whether no building stands between the two points at the height guns are held.</summary>
    bool InSight(Vector3 from, Vector3 to)
    {
        var hand = new Vector3(0f, CharacterRig.Hand.Y, 0f);
        return !Engine.Physics.Linecast(from + hand, to + hand, out _, Engine.Layers.Mask(BotSenses.BuildingLayer));
    }

    /// <summary>Decisions in a row without a hit after which the bot closes in.</summary>
    const int MissedDecisionsBeforeClosingIn = 3;

    /// <summary>How far from the target a closing bot stops: the knife strikes from within its reach, a gun's muzzle stays clear of the body.</summary>
    const float KnifeStandOff = 1.1f;
    const float GunStandOff = 3f;

    /// <summary>Decisions in a row a closing bot waits in place for its shot.</summary>
    const int MaxStays = 2;

    int _stays;

    bool InLineOfFire(Collider target)
    {
        var m = Muzzle;
        return Engine.Physics.Raycast(m.Position, m.Forward, out var seen, GetWeapon().GetRange(), PhysicsWorld.DefaultRaycastLayers) && seen.Collider == target;
    }

    static readonly Func<Component, object?, Wait?> ReDecide = static (e, _) =>
    {
        ((Enemy)e).canUpdatePosition = true;
        return null;
    };

    /// <summary>Schedules the shot after the reaction delay; it fires only if the weapon is ready by then.</summary>
    public override void FireWeapon() => StartTimer(Wait.Seconds(timeWaitingShoot), DelayedShot);

    static readonly Func<Component, object?, Wait?> DelayedShot = static (o, _) =>
    {
        var e = (Enemy)o;
        // A bot that died or a match that ended during the delay no longer shoots.
        if (e.IsAlive() && e.IsGameStarted() && e.GetWeapon().CanFire())
        {
            e.FaceTarget();
            e.FireNow();
        }
        return null;
    };

    /// <summary>
    /// Turns to the character it saw in its line of fire, where that one stands now, give or take its grade's
    /// aim error: the bot has waited its reaction delay, and a target that moved meanwhile is not simply missed.
    /// </summary>
    void FaceTarget()
    {
        if (inRangeEnemy is not { } t || !t.IsAlive()) return;
        var d = MathUtil.Flat(t.Transform.Position - Transform.Position);
        if (d.LengthSquared() < 1e-6f || d.Length() > GetWeapon().GetRange() + 1f) return;
        var look = MathUtil.LookRotation(Vector3.Normalize(d), Vector3.UnitY);
        float error = aimErrorDegrees > 0f ? Engine.Random.Range(-aimErrorDegrees, aimErrorDegrees) : 0f;
        Transform.Rotation = MathUtil.FromYaw(error) * look;
    }

    void FireNow() => base.FireWeapon();

    public override void SubstractLife(float d, Character from)
    {
        bool hadArmor = GetArmorPercentage() > 0f;
        base.SubstractLife(d, from);
        if (from is Player) floatingDamage?.Invoke(d, hadArmor);
    }

    public override void DamagedCharacter(Character character)
    {
        base.DamagedCharacter(character);
        _hitSomeone = true;
    }

    public override void Die()
    {
        base.Die();
        dieAction?.Invoke(this);
    }
}
