using System.Numerics;

namespace Gunfray.Engine;

/// <summary>The view the desktop draws the scene from: the object's transform looking along +Z.</summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 50f;

    public float Near { get; set; } = 0.1f;

    public float Far { get; set; } = 300f;

    public Rgba Background { get; set; } = new(0.55f, 0.75f, 0.95f);

    /// <summary>Among several cameras the desktop draws from the highest depth.</summary>
    public int Depth { get; set; }

    /// <summary>
    /// Where a world point shows in the window: x from 0 (left) to 1 (right), y from 0 (bottom) to 1
    /// (top), z its distance ahead of the camera (at or below zero behind it, where x and y mean nothing).
    /// </summary>
    public Vector3 WorldToViewport(Vector3 world)
    {
        var local = Vector3.Transform(world - Transform.Position, Quaternion.Inverse(Transform.Rotation));
        if (local.Z <= 1e-4f) return new Vector3(0.5f, 0.5f, local.Z);
        float aspect = Engine.Input.WindowWidth / (float)Math.Max(1, Engine.Input.WindowHeight);
        float halfHeight = local.Z * MathF.Tan(FieldOfView * MathF.PI / 360f);
        return new Vector3(0.5f + local.X / (halfHeight * aspect) / 2f, 0.5f + local.Y / halfHeight / 2f, local.Z);
    }
}
