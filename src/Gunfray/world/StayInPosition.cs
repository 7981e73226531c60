using System.Numerics;
using Gunfray.Engine;

namespace Gunfray.World;

/// <summary>Pins its object in the world (position and level rotation) while its parent moves.</summary>
public sealed class StayInPosition : Component
{
    public Vector3 initPos;
    public Vector3 localPos;

    protected internal override void Awake() => localPos = Transform.LocalPosition;

    protected internal override void OnEnable()
    {
        initPos = Transform.Position;
        Transform.Position = initPos;
    }

    protected internal override void LateUpdate()
    {
        Transform.Position = initPos;
        Transform.Rotation = Quaternion.Identity;
    }

    protected internal override void OnDisable() => Transform.LocalPosition = localPos;
}
