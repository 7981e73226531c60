using System.Numerics;
using Gunfray.Engine;

namespace Gunfray.Dev;

/// <summary>
/// Walks its object round a loop of points for the demonstration scenes: along its navigation agent's path
/// when it has one, else straight at each point, pausing now and then, and (when it is a shooter) firing
/// its muzzle flash.
/// </summary>
public sealed class DemoWalker : Component
{
    int _next;
    float _pause;
    float _shootIn = 1f;
    bool _travelling;

    public List<Vector3> Points { get; } = new();

    public float Speed { get; set; } = 3f;

    public bool Shoots { get; set; }

    public ParticleEffect? Muzzle { get; set; }

    public SoundSource? ShotSound { get; set; }

    protected internal override void Start()
    {
        if (Points.Count > 0) _next = Engine.CosmeticRandom.Range(0, Points.Count);
    }

    /// <summary>With a navigation agent: walk the grid's path round the buildings to each point in turn.</summary>
    void Navigate(NavAgent agent, Animator? anim)
    {
        if (!agent.HasPath || agent.RemainingDistance < 0.4f)
        {
            if (_travelling) Arrive();
            var target = Points[_next];
            if (Engine.Navigation.SamplePosition(target, out var walkable, 6f)) target = walkable;
            // Standing on the point already (no path to walk) counts as having arrived.
            _travelling = agent.SetDestination(target) && agent.HasPath;
            if (!_travelling) _next = (_next + 1) % Points.Count;
        }
        anim?.SetBool("Running", agent.Velocity.LengthSquared() > 0.04f);
    }

    void Arrive()
    {
        _next = (_next + 1) % Points.Count;
        if (Engine.CosmeticRandom.Value() < 0.3f) _pause = Engine.CosmeticRandom.Range(0.5f, 1.5f);
    }

    /// <summary>Without one: straight at each point.</summary>
    void Walk(Animator? anim)
    {
        var target = Points[_next];
        var pos = Transform.Position;
        var flat = MathUtil.Flat(target - pos);
        if (flat.Length() < 0.2f) Arrive();
        else
        {
            Transform.Position = MathUtil.MoveTowards(pos, new Vector3(target.X, pos.Y, target.Z), Speed * Time.DeltaTime);
            var wanted = MathUtil.FromYaw(MathUtil.YawOf(flat));
            Transform.Rotation = MathUtil.RotateTowards(Transform.Rotation, wanted, 360f * Time.DeltaTime);
        }
        anim?.SetBool("Running", _pause <= 0f);
    }

    protected internal override void Update()
    {
        var anim = GetComponent<Animator>();
        if (Points.Count == 0) return;
        var agent = GetComponent<NavAgent>();
        if (_pause > 0f)
        {
            _pause -= Time.DeltaTime;
            anim?.SetBool("Running", false);
        }
        else if (agent != null && agent.IsActiveAndEnabled) Navigate(agent, anim);
        else Walk(anim);
        if (!Shoots) return;
        _shootIn -= Time.DeltaTime;
        if (_shootIn > 0f) return;
        _shootIn = Engine.CosmeticRandom.Range(0.6f, 1.6f);
        anim?.SetTrigger("Shoot");
        Muzzle?.Play();
        ShotSound?.Play();
    }
}
