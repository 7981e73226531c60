namespace Gunfray;

/// <summary>What a mesh view draws: a primitive, or a procedural low-poly part named by the mesh view's part id.</summary>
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
