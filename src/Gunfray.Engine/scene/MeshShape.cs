namespace Gunfray.Engine;

/// <summary>What a mesh view draws: a primitive, or a procedural low-poly part named by <see cref="MeshView.PartId"/>.</summary>
public enum MeshShape
{
    Box,
    Cylinder,
    Sphere,
    Capsule,
    Plane,
    Cone,
    Part,
}
