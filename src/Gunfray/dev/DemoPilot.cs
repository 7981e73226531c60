using System.Numerics;
using Gunfray.Core;
using Gunfray.Engine;
using Gunfray.Match;

namespace Gunfray.Dev;

/// <summary>
/// Plays the player for demonstrations and benchmarks: it reads the match like a bot (the nearest weapon
/// while it holds the knife, else the nearest character) and drives the player only through the device
/// sticks a person would use, so every control rule of the player still applies.
/// </summary>
public sealed class DemoPilot : Component
{
    protected internal override bool PausesWithGame => true;

    /// <summary>Seconds between two choices of where to stand around the target.</summary>
    public float decisionInterval = 0.6f;

    /// <summary>Seconds a new nearest character must be there before the pilot turns to it.</summary>
    public float noticeSeconds;

    /// <summary>Largest turn, either way, of a heading that wanders off where the pilot means to go.</summary>
    public float wobbleDegrees;

    /// <summary>Whether it walks for the sacs lying close by when nobody is in reach.</summary>
    public bool huntsSacs = true;

    /// <summary>A first-time player's hands: slow to choose, late to notice, a wandering heading, no sac hunting.</summary>
    public void Newcomer()
    {
        decisionInterval = NewcomerDecisionSeconds;
        noticeSeconds = NewcomerNoticeSeconds;
        wobbleDegrees = NewcomerWobbleDegrees;
        huntsSacs = false;
    }

    public const float NewcomerDecisionSeconds = 1.5f, NewcomerNoticeSeconds = 0.6f, NewcomerWobbleDegrees = 30f;

    /// <summary>The handicaps of <see cref="Newcomer"/>, as the benchmark states them.</summary>
    public static string NewcomerHandicaps => System.FormattableString.Invariant(
        $"decides every {NewcomerDecisionSeconds} s (the demo pilot 0.6 s), turns to a new nearest character only after {NewcomerNoticeSeconds} s, heading wanders up to {NewcomerWobbleDegrees} degrees either way, hunts no sacs");

    Character? _seen;
    double _seenSince;
    float _wobble, _wobbleGoal;
    double _nextWobble;

    readonly List<Collider> _found = new();
    readonly List<Vector3> _path = new(NavAgent.PathCornerRoom);
    Player? _player;
    Vector3 _offset;
    double _nextDecision;

    protected internal override void Awake() => _player = GetComponent<Player>();

    // The window's input polling would otherwise put the keyboard's (idle) sticks back every frame.
    protected internal override void OnEnable() => Engine.Input.SticksPiloted = true;

    protected internal override void OnDisable()
    {
        Engine.Input.SticksPiloted = false;
        Release(Engine.Input);
    }

    // Written after everything has moved, so the sticks hold the same values through the next whole frame.
    protected internal override void LateUpdate()
    {
        var input = Engine.Input;
        input.DeviceSticksActive = true;
        var p = _player;
        if (p == null || !p.IsGameStarted() || !p.IsAlive())
        {
            Release(input);
            return;
        }
        var pos = Transform.Position;
        var weapon = p.GetWeapon();
        bool knife = weapon.GetWeaponType() == WEAPON_TYPE.KNIFE;
        var targetCollider = BotSenses.Nearest(Engine, pos, BotSenses.CharacterLayer, SceneObject, _found);
        var target = targetCollider?.GetComponentInParent<Character>();
        if (target != _seen)
        {
            _seen = target;
            _seenSince = Time.Time;
        }
        // Not noticed yet: as if nobody were there.
        if (Time.Time - _seenSince < noticeSeconds) target = null;
        float range = weapon.GetRange();
        float distance = target == null ? float.PositiveInfinity : Vector3.Distance(target.Transform.Position, pos);

        Vector3? goal = null;
        if (knife && distance > 2.5f)
            goal = BotSenses.Nearest(Engine, pos, BotSenses.WeaponDropLayer, null, _found)?.Transform.Position;
        // A person picks up the sacs lying close by when nobody is in reach.
        if (goal == null && distance > range && huntsSacs) goal = NearbySac(pos);
        if (goal == null && target != null)
        {
            if (Time.Time >= _nextDecision)
            {
                _offset = BotSenses.ChooseOffset(Engine.Random, range * 0.6f, distance);
                _nextDecision = Time.Time + decisionInterval;
            }
            // With one stick the heading is the way it walks: walk at a target in range to shoot it.
            bool oneStick = p.GetControlType() is CONTROL_TYPE.ONE_HANDED;
            goal = target.Transform.Position + (oneStick && distance < range ? Vector3.Zero : _offset);
        }

        var stick = goal is Vector3 g ? Steer(pos, g) : Vector2.Zero;
        // Close enough: keep facing the target with a slight push instead of walking into it, where the
        // muzzle would pass beyond its body.
        float standOff = knife ? 1.1f : MathF.Min(3f, range * 0.3f);
        if (target != null && distance < standOff) stick = Vector2.Normalize(Flat2(target.Transform.Position - pos) + new Vector2(1e-4f, 0f)) * 0.05f;
        input.MoveStick = Wobble(stick);
        bool aim = target != null && distance < range;
        if (aim)
        {
            var d = MathUtil.Flat(target!.Transform.Position - pos);
            input.AimStick = d.LengthSquared() > 1e-6f ? Vector2.Normalize(new Vector2(d.X, d.Z)) : Vector2.Zero;
        }
        else input.AimStick = Vector2.Zero;
        input.AimHeld = aim;
    }

    Vector2 Wobble(Vector2 stick)
    {
        if (wobbleDegrees <= 0f || stick == Vector2.Zero) return stick;
        if (Time.Time >= _nextWobble)
        {
            _wobbleGoal = Engine.Random.Range(-wobbleDegrees, wobbleDegrees);
            _nextWobble = Time.Time + 0.4;
        }
        _wobble += (_wobbleGoal - _wobble) * MathF.Min(1f, Time.DeltaTime * 6f);
        float a = _wobble * MathF.PI / 180f, c = MathF.Cos(a), s = MathF.Sin(a);
        return new Vector2(stick.X * c - stick.Y * s, stick.X * s + stick.Y * c);
    }

    Vector3? NearbySac(Vector3 pos)
    {
        Engine.Physics.OverlapSphereNonAlloc(pos, SacReach, _found, Engine.Layers.Mask(PickupTemplates.PickupLayer));
        Vector3? best = null;
        float bestSq = float.PositiveInfinity;
        foreach (var c in _found)
        {
            if (c.GetComponent<SacDrop>() is not { interactable: true }) continue;
            float d = Vector3.DistanceSquared(c.Transform.Position, pos);
            if (d < bestSq)
            {
                bestSq = d;
                best = c.Transform.Position;
            }
        }
        return best;
    }

    /// <summary>How far the pilot walks for a sac when nobody is in reach.</summary>
    public const float SacReach = 7f;

    /// <summary>The stick direction toward the next corner of the walkable path to the goal.</summary>
    Vector2 Steer(Vector3 pos, Vector3 goal)
    {
        var next = goal;
        if (Engine.Navigation.CalculatePath(pos, goal, _path) && _path.Count >= 2)
        {
            next = _path[1];
            if (Vector2.Distance(new(next.X, next.Z), new(pos.X, pos.Z)) < 0.3f && _path.Count >= 3) next = _path[2];
        }
        var d = MathUtil.Flat(next - pos);
        if (d.LengthSquared() < 0.04f) return Vector2.Zero;
        var v = Vector2.Normalize(new Vector2(d.X, d.Z));
        return v;
    }

    static Vector2 Flat2(Vector3 v) => new(v.X, v.Z);

    static void Release(InputState input)
    {
        input.MoveStick = Vector2.Zero;
        input.AimStick = Vector2.Zero;
        input.AimHeld = false;
    }
}
