using System.Collections;
using System.Numerics;
using Gunfray.Engine;
using Gunfray.Match;

namespace Gunfray.Match;

/// <summary>A sac on the ground: one more sac for a living character that walks into it.</summary>
public sealed class SacDrop : Component
{
    public const float HopSpread = 5f;

    public ParticleEffect? particlesOnTrigger;
    public MeshView? model;
    public SceneObject? floorParticles;
    public readonly List<Action> onDestroyAction = new();

    /// <summary>False while the sac is hopping.</summary>
    public bool interactable = true;

    bool _taken;

    public void SetOnDestroyAction(Action act) => onDestroyAction.Add(act);

    protected internal override void OnReuse()
    {
        interactable = true;
        _taken = false;
        onDestroyAction.Clear();
        DropVanish.Restore(this, model, floorParticles);
    }

    /// <summary>Hops to a nearby random walkable place over half a second; it cannot be taken meanwhile.</summary>
    public void JumpAround() => StartRoutine(Hop());

    IEnumerator Hop()
    {
        interactable = false;
        var box = GetComponent<BoxCollider>();
        if (box != null) box.Enabled = false;
        var v = Engine.Random.InsideUnitSphere() * HopSpread;
        var start = Transform.Position;
        var aim = start + new Vector3(v.X, 1f, v.Z);
        if (!Engine.Navigation.SamplePosition(aim, out var ground, 10f)) ground = aim;
        var target = new Vector3(ground.X, Engine.Navigation.GroundY + 1f, ground.Z);
        float progress = 0f;
        while (progress < 1f)
        {
            progress += 2f * Time.DeltaTime;
            Transform.Position = Vector3.Lerp(start, target, MathUtil.Clamp01(progress));
            yield return LaterFrame.After(Time);
        }
        Transform.Position = target;
        interactable = true;
        if (box != null) box.Enabled = true;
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
        StartRoutine(DropVanish.Run(this, particlesOnTrigger, model, floorParticles, onDestroyAction));
    }
}
