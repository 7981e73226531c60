using System.Numerics;

namespace Gunfray.Engine;

/// <summary>
/// Something drawn at the object's transform: a primitive of <see cref="Size"/> (a box of that size, a
/// cylinder or capsule of diameter X and height Y, a sphere of diameter X, a plane of X by Z) or a
/// procedural part. Headless runs keep it as data; the desktop draws it.
/// </summary>
public sealed class MeshView : Component
{
    public MeshShape Shape { get; set; } = MeshShape.Box;

    /// <summary>The procedural part drawn when <see cref="Shape"/> is <see cref="MeshShape.Part"/> ("hat.cowboy").</summary>
    public string? PartId { get; set; }

    public Vector3 Size { get; set; } = Vector3.One;

    /// <summary>Local offset of the drawing from the object's origin.</summary>
    public Vector3 Offset { get; set; }

    public Rgba Color { get; set; } = Rgba.White;

    /// <summary>A procedural texture id ("brick", "skin.cowboy.2"); null for a plain colour.</summary>
    public string? TextureId { get; set; }

    /// <summary>Faded draws see-through at <see cref="Alpha"/>; opaque ignores it.</summary>
    public bool Faded { get; set; }

    public float Alpha { get; set; } = 1f;

    public bool Outline { get; set; }

    public Rgba OutlineColor { get; set; } = Rgba.Black;

    public bool CastShadow { get; set; } = true;
}
