using System.Numerics;

namespace Gunfray.Engine;

/// <summary>A drawn polyline (the aiming lines), in world space or relative to the object.</summary>
public sealed class LineView : Component
{
    public List<Vector3> Points { get; } = new();

    public bool UseWorldSpace { get; set; } = true;

    public float Width { get; set; } = 0.05f;

    public Rgba StartColor { get; set; } = Rgba.White;

    public Rgba EndColor { get; set; } = Rgba.White;

    public void SetPositions(params Vector3[] points)
    {
        Points.Clear();
        Points.AddRange(points);
    }
}
