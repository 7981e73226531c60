using System.Numerics;
using Gunfray.Engine;
using Gunfray.Match;

namespace Gunfray.Match;

/// <summary>A sac on the ground: one more sac for a living character that walks into it.</summary>
public sealed class SacDrop : Component
{
    protected internal override bool PausesWithGame => true;

    public const float HopSpread = 5f;

    public ParticleEffect? particlesOnTrigger;
    public MeshView? model;
    public SceneObject? floorParticles;
    // Room for the one action a drop is armed with, made with the drop rather than when it is armed.
    public readonly List<Action> onDestroyAction = new(2);

    /// <summary>False while the sac is hopping.</summary>
    public bool interactable = true;

    bool _taken;

    public void SetOnDestroyAction(Action act) => onDestroyAction.Add(act);

    protected internal override void OnReuse()
    {
        interactable = true;
        _taken = false;
        _hopping = false;
        onDestroyAction.Clear();
        DropVanish.Restore(this, model, floorParticles);
    }

    /// <summary>Hops to a nearby random walkable place over half a second; it cannot be taken meanwhile.</summary>
    public void JumpAround() => RunTimer(Hop);

    static readonly Func<Component, object?, Wait?> Hop = static (c, _) => ((SacDrop)c).HopFrame();

    Vector3 _hopFrom, _hopTo;
    float _hopProgress;
    bool _hopping;

    /// <summary>One frame of the hop, the first one choosing where to; null once landed.</summary>
    Wait? HopFrame()
    {
        var box = GetComponent<BoxCollider>();
        if (!_hopping)
        {
            _hopping = true;
            interactable = false;
            if (box != null) box.Enabled = false;
            var v = Engine.Random.InsideUnitSphere() * HopSpread;
            _hopFrom = Transform.Position;
            var aim = _hopFrom + new Vector3(v.X, 1f, v.Z);
            if (!Engine.Navigation.SamplePosition(aim, out var ground, 10f)) ground = aim;
            _hopTo = new Vector3(ground.X, Engine.Navigation.GroundY + 1f, ground.Z);
            _hopProgress = 0f;
        }
        if (_hopProgress < 1f)
        {
            _hopProgress += 2f * Time.DeltaTime;
            Transform.Position = Vector3.Lerp(_hopFrom, _hopTo, MathUtil.Clamp01(_hopProgress));
            return Wait.NextFrame;
        }
        _hopping = false;
        Transform.Position = _hopTo;
        interactable = true;
        if (box != null) box.Enabled = true;
        return null;
    }

    protected internal override void OnTriggerEnter(Collider other) => Take(other);

    protected internal override void OnCollisionEnter(Collider other) => Take(other);

    void Take(Collider other)
    {
        if (_taken || !interactable || !other.SceneObject.CompareTag("Character")) return;
        var c = other.GetComponentInParent<Character>();
        if (c == null || !c.IsAlive()) return;
        _taken = true;
        c.AddSac();
        DropVanish.Run(this, particlesOnTrigger, model, floorParticles, onDestroyAction);
    }
}
