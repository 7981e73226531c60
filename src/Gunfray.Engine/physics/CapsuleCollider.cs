/*
 * Holds a capsule as a world-space segment, PointA to PointB, with a radius around it, so each
 * query comes down to a distance from that segment. The setters only raise the shape version; the
 * base class's RefreshPose then calls UpdateWorldShape, which rebuilds the segment, radius and
 * bounds. Queries read those stored values, so a refresh has to come first.
 */
using System.Numerics;

namespace Gunfray.Engine;

/// <summary>
/// A capsule standing along the object's Y axis: <see cref="Height"/> from end to end, <see cref="Radius"/>
/// around the axis (local units; height scales with Y, radius with the larger of X and Z).
/// </summary>
public sealed class CapsuleCollider : Collider
{
    float _radius = 0.5f;
    float _height = 2f;

    public float Radius
    {
        get => _radius;
        set { _radius = value; ShapeChanged(); }
    }

    public float Height
    {
        get => _height;
        set { _height = value; ShapeChanged(); }
    }

    internal float WorldRadius { get; private set; }

    /// <summary>Ends of the inner segment (the centres of the two end balls).</summary>
    internal Vector3 PointA { get; private set; }

    internal Vector3 PointB { get; private set; }

    private protected override void UpdateWorldShape(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        WorldCenter = WorldPoint(Center, position, rotation, scale);
        var s = Vector3.Abs(scale);
        WorldRadius = MathF.Abs(_radius) * MathF.Max(s.X, s.Z);
        // The end balls are part of the height: height 2 and radius 0.5 at scale 1 leave a half
        // segment of 0.5. A height below the diameter gives 0, and the capsule becomes a ball.
        float half = MathF.Max(0f, MathF.Abs(_height) * s.Y * 0.5f - WorldRadius);
        var axis = Vector3.Transform(Vector3.UnitY, rotation);
        PointA = WorldCenter - axis * half;
        PointB = WorldCenter + axis * half;
        var r = new Vector3(WorldRadius);
        _bounds = new Bounds(Vector3.Min(PointA, PointB) - r, Vector3.Max(PointA, PointB) + r);
    }

    internal override Vector3 ClosestPointOnShape(Vector3 p)
    {
        var q = ShapeMath.ClosestOnSegment(PointA, PointB, p);
        var d = p - q;
        float len = d.Length();
        // Past the comparison len is greater than a radius that is not negative, so the division
        // cannot be by zero.
        return len <= WorldRadius ? p : q + d * (WorldRadius / len);
    }

    internal override bool IntersectRay(Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        normal = default;
        if (!ShapeMath.RayCapsule(origin, direction, PointA, PointB, WorldRadius, out distance) || distance > maxDistance)
            return false;
        var p = origin + direction * distance;
        var n = p - ShapeMath.ClosestOnSegment(PointA, PointB, p);
        // With a radius near zero the hit point lies on the segment itself and gives no direction
        // to normalise, so the normal faces back along the ray.
        normal = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : -direction;
        return true;
    }

    internal override bool FootprintCovers(float x, float z, float margin)
    {
        // Dropping Y flattens the segment onto the ground: an upright capsule shrinks to one point
        // and covers a circle, a tilted one covers a rounded strip.
        var q = ShapeMath.ClosestOnSegment(new Vector3(PointA.X, 0, PointA.Z), new Vector3(PointB.X, 0, PointB.Z), new Vector3(x, 0, z));
        float dx = x - q.X, dz = z - q.Z, r = WorldRadius + margin;
        return dx * dx + dz * dz <= r * r;
    }
}
