using Gunfray.Engine;
using Gunfray.Match;

namespace Gunfray.Match;

/// <summary>A health or armor pickup: 50 points to whoever walks into it, used up even when nothing was missing.</summary>
public sealed class HealthArmorDrop : Component
{
    protected internal override bool PausesWithGame => true;

    public const float Amount = 50f;

    public ParticleEffect? particlesOnTrigger;
    public MeshView? model;
    public SceneObject? floorParticles;
    public H_DROP type;
    public bool up = true;
    // Room for the one action a drop is armed with, made with the drop rather than when it is armed.
    public readonly List<Action> onDestroyAction = new(2);

    bool _taken;

    public void SetOnDestroyAction(Action act) => onDestroyAction.Add(act);

    protected internal override void OnReuse()
    {
        up = true;
        _taken = false;
        onDestroyAction.Clear();
        DropVanish.Restore(this, model, floorParticles);
    }

    protected internal override void Update()
    {
        if (!_taken) up = DropBob.Step(Transform, Time.DeltaTime, up);
    }

    protected internal override void OnTriggerEnter(Collider other) => Take(other);

    protected internal override void OnCollisionEnter(Collider other) => Take(other);

    void Take(Collider other)
    {
        // Two characters touching in one frame would otherwise both be served by the one pickup.
        if (_taken || !other.SceneObject.CompareTag("Character")) return;
        var c = other.GetComponentInParent<Character>();
        if (c == null) return;
        _taken = true;
        if (type == H_DROP.HEALTH) c.RestoreHealth(Amount);
        else if (type == H_DROP.ARMOR) c.RestoreArmor(Amount);
        DropVanish.Run(this, particlesOnTrigger, model, floorParticles, onDestroyAction);
    }
}
