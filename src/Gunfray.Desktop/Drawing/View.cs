using System.Numerics;
using Gunfray.Engine;

namespace Gunfray.Desktop.Drawing;

/// <summary>Where a drawing is seen from, in game space (left-handed, +Z forward).</summary>
public readonly record struct View(Vector3 Position, Quaternion Rotation, float FieldOfView, float Near, float Far, Rgba Background,
    bool Orthographic = false, float OrthoHeight = 20f, bool Sky = true)
{
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public static View FromCamera(Camera c) =>
        new(c.Transform.Position, c.Transform.Rotation, c.FieldOfView, c.Near, c.Far, c.Background);

    /// <summary>Looking from a point at a target.</summary>
    public static View LookingAt(Vector3 from, Vector3 target, float fov, Rgba background) =>
        new(from, MathUtil.LookRotation(target - from, Vector3.UnitY), fov, 0.1f, 400f, background);
}
