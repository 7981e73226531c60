/*
 * Holds a turned box in world space and answers nearest-point, ray and footprint queries against
 * it. The base class calls UpdateWorldShape from RefreshPose when the pose or the shape version
 * has changed, and that stores the centre, rotation, inverse rotation and half sizes. Queries
 * carry their input into the box's own frame, where the box is just a range of plus or minus the
 * half size on each axis. They read only this stored state, so the pose has to be refreshed before
 * they run.
 */
using System.Numerics;

namespace Gunfray.Engine;

/// <summary>A box of <see cref="Size"/> (local units) around <see cref="Collider.Center"/>, turned and scaled with its object.</summary>
public sealed class BoxCollider : Collider
{
    Vector3 _size = Vector3.One;

    public Vector3 Size
    {
        get => _size;
        // Only marks the shape as changed: HalfExtents and the bounds keep their old values until
        // the next pose refresh.
        set { _size = value; ShapeChanged(); }
    }

    /// <summary>World half sizes along the box's own axes.</summary>
    internal Vector3 HalfExtents { get; private set; }

    internal Quaternion WorldRotation { get; private set; } = Quaternion.Identity;

    Quaternion _inverse = Quaternion.Identity;

    private protected override void UpdateWorldShape(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        WorldCenter = WorldPoint(Center, position, rotation, scale);
        WorldRotation = rotation;
        // The conjugate undoes a rotation only while the quaternion has unit length.
        _inverse = Quaternion.Conjugate(rotation);
        // Abs keeps the half sizes from going negative under a mirrored scale, which the clamp and
        // the slab tests rely on: size 2 at scale -3 gives 3.
        var he = Vector3.Abs(_size * scale) * 0.5f;
        HalfExtents = he;
        // Box around the turned box: each world axis gathers the projections of the three box axes.
        var ax = Vector3.Transform(Vector3.UnitX, rotation);
        var ay = Vector3.Transform(Vector3.UnitY, rotation);
        var az = Vector3.Transform(Vector3.UnitZ, rotation);
        // With half sizes of 1 and a 45 degree turn about Y, X gathers 0.707 + 0 + 0.707, about
        // 1.414.
        var ext = Vector3.Abs(ax) * he.X + Vector3.Abs(ay) * he.Y + Vector3.Abs(az) * he.Z;
        _bounds = new Bounds(WorldCenter - ext, WorldCenter + ext);
    }

    internal Vector3 ToLocal(Vector3 world) => Vector3.Transform(world - WorldCenter, _inverse);

    internal Vector3 ToWorld(Vector3 local) => WorldCenter + Vector3.Transform(local, WorldRotation);

    internal Vector3 AxisX => Vector3.Transform(Vector3.UnitX, WorldRotation);

    internal Vector3 AxisY => Vector3.Transform(Vector3.UnitY, WorldRotation);

    internal Vector3 AxisZ => Vector3.Transform(Vector3.UnitZ, WorldRotation);

    internal override Vector3 ClosestPointOnShape(Vector3 p)
    {
        var local = ToLocal(p);
        var clamped = Vector3.Clamp(local, -HalfExtents, HalfExtents);
        // An inside point is returned as it came, free of rounding from the trip to local space
        // and back.
        return clamped == local ? p : ToWorld(clamped);
    }

    internal override bool IntersectRay(Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        var o = ToLocal(origin);
        var d = Vector3.Transform(direction, _inverse);
        var he = HalfExtents;
        if (MathF.Abs(o.X) < he.X && MathF.Abs(o.Y) < he.Y && MathF.Abs(o.Z) < he.Z) return false;
        float tEnter = float.NegativeInfinity, tExit = float.PositiveInfinity;
        int axisHit = -1;
        float sign = 0f;
        for (int axis = 0; axis < 3; axis++)
        {
            float oa = o[axis], da = d[axis], h = he[axis];
            // A ray parallel to this pair of faces never crosses them, so it misses if it starts
            // outside them and otherwise leaves the interval alone; this also avoids dividing by
            // zero.
            if (MathF.Abs(da) < 1e-12f)
            {
                if (oa < -h || oa > h) return false;
                continue;
            }
            float inv = 1f / da;
            float t1 = (-h - oa) * inv, t2 = (h - oa) * inv;
            // The sign tells which face is entered. With h = 1, oa = 5 and da = -1, t1 is 6 and t2
            // is 4; the swap makes 4 the entry, through the +1 face.
            float s = -1f;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
                s = 1f;
            }
            if (t1 > tEnter)
            {
                tEnter = t1;
                axisHit = axis;
                sign = s;
            }
            if (t2 < tExit) tExit = t2;
        }
        // The latest entry must not come after the earliest exit, and an exit below zero means the
        // box lies behind the origin.
        if (axisHit < 0 || tEnter > tExit || tExit < 0f) return false;
        float tMin = MathF.Max(0f, tEnter);
        if (tMin > maxDistance) return false;
        distance = tMin;
        var ln = Vector3.Zero;
        ln[axisHit] = sign;
        normal = Vector3.Transform(ln, WorldRotation);
        return true;
    }

    internal override bool FootprintCovers(float x, float z, float margin)
    {
        // Judged at the box's own height, so a box turned about Y is exact and a tilted one close enough.
        var local = ToLocal(new Vector3(x, WorldCenter.Y, z));
        var he = HalfExtents;
        return MathF.Abs(local.X) <= he.X + margin && MathF.Abs(local.Z) <= he.Z + margin && MathF.Abs(local.Y) <= he.Y + margin;
    }
}
