using Gunfray.Core;
using Gunfray.Engine;
using Gunfray.Match;

namespace Gunfray.Match;

/// <summary>A weapon lying on the map; a character walking into it takes the weapon, once it has been armed.</summary>
public sealed class WeaponDrop : Component
{
    protected internal override bool PausesWithGame => true;

    public WEAPON_TYPE type;
    public ParticleEffect? particlesOnPickUp;
    public bool up = true;
    // Room for the one action a drop is armed with, made with the drop rather than when it is armed.
    public readonly List<Action> onDestroyAction = new(2);

    /// <summary>Hands over its weapon only once <see cref="SetOnDestroyAction"/> has armed it.</summary>
    public bool interactable;

    bool _taken;

    public void SetOnDestroyAction(Action act)
    {
        onDestroyAction.Add(act);
        interactable = true;
    }

    // Pickups come and go all match long: a taken one goes back to its pool and comes out again as new.
    protected internal override void OnReuse()
    {
        up = true;
        interactable = false;
        _taken = false;
        onDestroyAction.Clear();
        var box = GetComponent<BoxCollider>();
        if (box != null) box.Enabled = true;
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++) children[i].SceneObject.SetActive(true);
    }

    protected internal override void Update()
    {
        if (!_taken) up = DropBob.Step(Transform, Time.DeltaTime, up);
    }

    protected internal override void OnTriggerEnter(Collider other) => Take(other);

    protected internal override void OnCollisionEnter(Collider other) => Take(other);

    void Take(Collider other)
    {
        if (!interactable || !other.SceneObject.CompareTag("Character")) return;
        var c = other.GetComponentInParent<Character>();
        if (c == null) return;
        _taken = true;
        c.record.PickedUp(type);
        c.SetWeapon(c.NewWeapon(type));
        DropVanish.RunActions(onDestroyAction);
        interactable = false;
        var box = GetComponent<BoxCollider>();
        if (box != null) box.Enabled = false;
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
            if (particlesOnPickUp == null || children[i].SceneObject != particlesOnPickUp.SceneObject) children[i].SceneObject.SetActive(false);
        particlesOnPickUp?.Play();
        DropVanish.RecycleAfter(this, particlesOnPickUp, null);
    }
}
