using System.Collections;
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

    /// <summary>Shows the damage the player dealt this bot (the floating number over it); set by the HUD.</summary>
    public Action<float, bool>? floatingDamage;

    public ScriptableEnemyDifficulty? sed;
    public BOT_DIFFICULTY difficulty = BOT_DIFFICULTY.BAD;
    public bool canUpdatePosition = true;

    /// <summary>Raised after the bot died.</summary>
    public event Action<Enemy>? dieAction;

    readonly List<Collider> _found = new();
    NavAgent? _agent;

    public void SetDifficulty(BOT_DIFFICULTY bd)
    {
        difficulty = bd;
        if (sed == null) return;
        timeBetweenUpdates = sed.timeBetweenUpdates[(int)bd];
        timeWaitingShoot = sed.timeWaitingShoot[(int)bd];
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
        if (GetWeapon().GetWeaponType() == WEAPON_TYPE.KNIFE && WeaponSearch()) return;
        if (canUpdatePosition) TargetSearch();
    }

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
        _agent.SetDestination(ChaseGoal(targetPos, d));
        canUpdatePosition = false;
        StartRoutine(ReDecideLater());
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
            if (Engine.Navigation.SamplePosition(goal, out _, OpenGroundReach)) return goal;
        }
        return targetPos;
    }

    const int ChaseGoalTries = 4;
    const float OpenGroundReach = 0.5f;

    IEnumerator ReDecideLater()
    {
        yield return Wait.Seconds(timeBetweenUpdates);
        canUpdatePosition = true;
    }

    /// <summary>Schedules the shot after the reaction delay; it fires only if the weapon is ready by then.</summary>
    public override void FireWeapon() => StartRoutine(DelayedShot());

    IEnumerator DelayedShot()
    {
        yield return Wait.Seconds(timeWaitingShoot);
        // A bot that died or a match that ended during the delay no longer shoots.
        if (IsAlive() && IsGameStarted() && GetWeapon().CanFire()) base.FireWeapon();
    }

    public override void SubstractLife(float d, Character from)
    {
        bool hadArmor = GetArmorPercentage() > 0f;
        base.SubstractLife(d, from);
        if (from is Player) floatingDamage?.Invoke(d, hadArmor);
    }

    public override void Die()
    {
        base.Die();
        dieAction?.Invoke(this);
    }
}
