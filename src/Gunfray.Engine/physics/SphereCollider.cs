/*
 * Keeps a ball's world center, radius and bounds, derived from its local values in
 * UpdateWorldShape, and answers shape queries from them. The queries read only those derived
 * values, so a change of radius or transform shows once that method has run again. Ray hits are
 * worked out by ShapeMath.RaySphere.
 */
using System.Numerics;

namespace Gunfray.Engine;

/// <summary>A ball of <see cref="Radius"/> (local units, grown by the object's largest scale).</summary>
public sealed class SphereCollider : Collider
{
    float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set { _radius = value; ShapeChanged(); }
    }

    internal float WorldRadius { get; private set; }

    private protected override void UpdateWorldShape(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        WorldCenter = WorldPoint(Center, position, rotation, scale);
        var s = Vector3.Abs(scale);
        // A ball stays round under uneven scale: radius 0.5 with scale (1,-3,2) gives 1.5.
        WorldRadius = MathF.Abs(_radius) * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
        var r = new Vector3(WorldRadius);
        _bounds = new Bounds(WorldCenter - r, WorldCenter + r);
    }

    internal override Vector3 ClosestPointOnShape(Vector3 p)
    {
        var d = p - WorldCenter;
        float len = d.Length();
        // A point at the center takes the first branch, so len is never zero in the division.
        return len <= WorldRadius ? p : WorldCenter + d * (WorldRadius / len);
    }

    internal override bool IntersectRay(Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        normal = default;
        bool hit = ShapeMath.RaySphere(origin, direction, WorldCenter, WorldRadius, out distance);
        if (!hit || distance > maxDistance) return false;
        normal = Vector3.Normalize(origin + direction * distance - WorldCenter);
        return true;
    }

    /// <summary>
    /// Tests the ball's outline seen from above, ignoring height, with the radius widened by
    /// margin.
    /// </summary>
    internal override bool FootprintCovers(float x, float z, float margin)
    {
        float dx = x - WorldCenter.X, dz = z - WorldCenter.Z, r = WorldRadius + margin;
        return dx * dx + dz * dz <= r * r;
    }
}
