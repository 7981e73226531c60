using System.Numerics;

namespace Gunfray.Engine;

/// <summary>
/// Marks a moving body: its colliders (on this object and its children) take part in trigger and
/// collision enter. No forces act on it; characters are moved by navigation and projectiles by code, so
/// velocity and constraints are recorded for the game to read and set, not integrated.
/// </summary>
public sealed class Rigidbody : Component
{
    public bool IsKinematic { get; set; } = true;

    public bool UseGravity { get; set; }

    public float Mass { get; set; } = 1f;

    public Vector3 Velocity { get; set; }

    public Vector3 AngularVelocity { get; set; }

    public RigidbodyConstraints Constraints { get; set; }

    public Vector3 Position
    {
        get => Transform.Position;
        set => Transform.Position = value;
    }

    protected internal override void OnEnable() => Engine.Physics.BodiesChanged(SceneObject);

    protected internal override void OnDisable() => Engine.Physics.BodiesChanged(SceneObject);
}
