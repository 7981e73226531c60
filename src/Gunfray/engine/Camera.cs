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
}
