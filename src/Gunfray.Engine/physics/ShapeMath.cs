/*
 * Answers ray and overlap questions by treating a ball as a point, and a capsule as a segment,
 * with a radius around it. Overlap picks a routine from the types of both colliders, hands box
 * pairs with a round shape to the round shape's routine, and uses the axis-aligned _bounds where
 * no closer test exists. The ray methods need a unit direction, and their out distance counts only
 * when they return true. World centers, radii and axes are read from the colliders as they stand,
 * so they must be current before a call.
 */
using System.Numerics;

namespace Gunfray.Engine;

/// <summary>Geometry of the collider shapes: rays, nearest points and overlap tests. Pure functions.</summary>
internal static class ShapeMath
{
    /// <summary>
    /// Projects p onto the line and clamps the fraction to the ends. With a = (0,0,0), b = (4,0,0),
    /// p = (6,1,0), t is 24/16 = 1.5, clamped to 1, giving b. A segment of almost no length returns
    /// a, which avoids dividing by zero.
    /// </summary>
    public static Vector3 ClosestOnSegment(Vector3 a, Vector3 b, Vector3 p)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        if (len2 < 1e-12f) return a;
        float t = Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
        return a + ab * t;
    }

    /// <summary>Squared distance between two segments.</summary>
    public static float SegmentSegmentSq(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        float a = d1.LengthSquared(), e = d2.LengthSquared(), f = Vector3.Dot(d2, r);
        float s, t;
        // Segments shrunk to points are handled first, because the later steps divide by a and e.
        if (a < 1e-12f && e < 1e-12f) return r.LengthSquared();
        if (a < 1e-12f)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e < 1e-12f)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = a * e - b * b;
                // denom falls to zero as the segments become parallel. Many pairs are then equally
                // near, so s = 0 serves as the start and t is fitted to it.
                s = denom > 1e-12f ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                // Best t for the chosen s, not yet limited to the second segment.
                t = (b * s + f) / e;
                // When t leaves 0..1 it is pinned to that end, and s must be solved again for the
                // end point, since the earlier s belonged to the unclamped t.
                if (t < 0f)
                {
                    t = 0f;
                    s = Math.Clamp(-c / a, 0f, 1f);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = Math.Clamp((b - c) / a, 0f, 1f);
                }
            }
        }
        return Vector3.DistanceSquared(p1 + d1 * s, p2 + d2 * t);
    }

    /// <summary>Entry distance of a ray (unit direction) into a ball; a start inside is no hit.</summary>
    public static bool RaySphere(Vector3 origin, Vector3 direction, Vector3 center, float radius, out float distance)
    {
        distance = 0f;
        var oc = origin - center;
        float c = oc.LengthSquared() - radius * radius;
        // c is negative only when the origin is inside the ball. On the surface it is 0, and a ray
        // heading inward then hits at distance 0.
        if (c < 0f) return false;
        float b = Vector3.Dot(oc, direction);
        // Outside the ball and heading away from its center, so the ray cannot enter.
        if (b > 0f) return false;
        float h = b * b - c;
        if (h < 0f) return false;
        // The smaller root is the entry. From (0,0,-5) along +Z at a ball of radius 1 around zero,
        // b = -5, c = 24, h = 1, so the distance is 4. Max removes a tiny negative left by
        // rounding.
        distance = MathF.Max(0f, -b - MathF.Sqrt(h));
        return true;
    }

    /// <summary>Entry distance of a ray (unit direction) into a capsule; a start inside is no hit.</summary>
    public static bool RayCapsule(Vector3 origin, Vector3 direction, Vector3 a, Vector3 b, float radius, out float distance)
    {
        // Infinity lets the side and both end balls compete for the smallest distance; it stays
        // there on a miss.
        distance = float.PositiveInfinity;
        if (Vector3.DistanceSquared(origin, ClosestOnSegment(a, b, origin)) < radius * radius) return false;
        bool hit = false;
        var ba = b - a;
        var oa = origin - a;
        float baba = Vector3.Dot(ba, ba);
        if (baba > 1e-12f)
        {
            float bard = Vector3.Dot(ba, direction);
            float baoa = Vector3.Dot(ba, oa);
            float rdoa = Vector3.Dot(direction, oa);
            float oaoa = Vector3.Dot(oa, oa);
            // qa nears zero when the ray runs along the capsule's axis. The side cannot be entered
            // from outside then, and the end balls below give the hit.
            float qa = baba - bard * bard;
            if (qa > 1e-9f)
            {
                float qb = baba * rdoa - baoa * bard;
                float qc = baba * oaoa - baoa * baoa - radius * radius * baba;
                float h = qb * qb - qa * qc;
                if (h >= 0f)
                {
                    float t = (-qb - MathF.Sqrt(h)) / qa;
                    // y is the hit's place along the axis, scaled by baba, so 0 is at a and baba
                    // is at b. Hits beyond either end lie on the endless cylinder rather than the
                    // capsule, and are left to the balls.
                    float y = baoa + t * bard;
                    if (t >= 0f && y > 0f && y < baba)
                    {
                        distance = t;
                        hit = true;
                    }
                }
            }
        }
        if (RaySphere(origin, direction, a, radius, out float ta) && ta < distance)
        {
            distance = ta;
            hit = true;
        }
        if (RaySphere(origin, direction, b, radius, out float tb) && tb < distance)
        {
            distance = tb;
            hit = true;
        }
        return hit;
    }

    /// <summary>True when the two shapes overlap or touch.</summary>
    public static bool Overlap(Collider x, Collider y)
    {
        switch (x)
        {
            case SphereCollider s:
                return SphereOverlaps(s.WorldCenter, s.WorldRadius, y);
            case CapsuleCollider c:
                return CapsuleOverlaps(c, y);
            case BoxCollider b:
                return y switch
                {
                    SphereCollider s2 => SphereOverlaps(s2.WorldCenter, s2.WorldRadius, b),
                    CapsuleCollider c2 => CapsuleOverlaps(c2, b),
                    BoxCollider b2 => BoxBox(b, b2),
                    _ => x._bounds.Intersects(y._bounds),
                };
            default:
                return x._bounds.Intersects(y._bounds);
        }
    }

    /// <summary>
    /// Relies on ClosestPointOnShape giving back the point itself when it is inside, so a center
    /// within the other shape is at distance 0. An infinite radius overlaps everything without
    /// asking the shape.
    /// </summary>
    public static bool SphereOverlaps(Vector3 center, float radius, Collider other)
    {
        if (float.IsPositiveInfinity(radius)) return true;
        return Vector3.DistanceSquared(center, other.ClosestPointOnShape(center)) <= radius * radius;
    }

    /// <summary>
    /// Compares the distance from the capsule's inner segment with the summed radii, or with its
    /// own radius for a box. Equality counts as touching.
    /// </summary>
    static bool CapsuleOverlaps(CapsuleCollider c, Collider other)
    {
        switch (other)
        {
            case SphereCollider s:
                float r = c.WorldRadius + s.WorldRadius;
                return Vector3.DistanceSquared(s.WorldCenter, ClosestOnSegment(c.PointA, c.PointB, s.WorldCenter)) <= r * r;
            case CapsuleCollider c2:
                float rr = c.WorldRadius + c2.WorldRadius;
                return SegmentSegmentSq(c.PointA, c.PointB, c2.PointA, c2.PointB) <= rr * rr;
            case BoxCollider b:
                return SegmentTouchesBox(c.PointA, c.PointB, b, c.WorldRadius);
            default:
                return c._bounds.Intersects(other._bounds);
        }
    }

    /// <summary>True when a segment comes within radius of a box. The distance is convex along the
    /// segment, so a narrowing search finds its least value; it stops as soon as a point is close enough.</summary>
    static bool SegmentTouchesBox(Vector3 a, Vector3 b, BoxCollider box, float radius)
    {
        // In the box's own frame the box is axis-aligned around zero. The radius is used there
        // unchanged, so ToLocal has to preserve lengths.
        var la = box.ToLocal(a);
        var lb = box.ToLocal(b);
        var he = box.HalfExtents;
        float r2 = radius * radius;
        const float Phi = 0.618034f;
        float lo = 0f, hi = 1f;
        // Golden-section probes: on 0..1 they sit near 0.382 and 0.618. Dropping either outer part
        // leaves one old probe in the right place, so each step measures only one new point.
        float m1 = hi - Phi * (hi - lo), m2 = lo + Phi * (hi - lo);
        float f1 = PointBoxSq(Vector3.Lerp(la, lb, m1), he), f2 = PointBoxSq(Vector3.Lerp(la, lb, m2), he);
        // The ends are tested apart because the probes only approach 0 and 1.
        if (PointBoxSq(la, he) <= r2 || PointBoxSq(lb, he) <= r2) return true;
        // Each pass keeps about 0.618 of the range, so the width limit is reached after about 24
        // passes; 40 is a cap.
        for (int i = 0; i < 40 && hi - lo > 1e-5f; i++)
        {
            if (f1 <= r2 || f2 <= r2) return true;
            if (f1 <= f2)
            {
                hi = m2;
                m2 = m1;
                f2 = f1;
                m1 = hi - Phi * (hi - lo);
                f1 = PointBoxSq(Vector3.Lerp(la, lb, m1), he);
            }
            else
            {
                lo = m1;
                m1 = m2;
                f1 = f2;
                m2 = lo + Phi * (hi - lo);
                f2 = PointBoxSq(Vector3.Lerp(la, lb, m2), he);
            }
        }
        return MathF.Min(f1, f2) <= r2;
    }

    /// <summary>
    /// Clamping leaves a point inside the box unchanged, so its squared distance is 0.
    /// </summary>
    static float PointBoxSq(Vector3 local, Vector3 he) => Vector3.DistanceSquared(local, Vector3.Clamp(local, -he, he));

    /// <summary>Separating-axis test of two turned boxes.</summary>
    static bool BoxBox(BoxCollider a, BoxCollider b)
    {
        Span<Vector3> axA = stackalloc Vector3[3] { a.AxisX, a.AxisY, a.AxisZ };
        Span<Vector3> axB = stackalloc Vector3[3] { b.AxisX, b.AxisY, b.AxisZ };
        var ea = a.HalfExtents;
        var eb = b.HalfExtents;
        var t = b.WorldCenter - a.WorldCenter;
        // One separating axis proves the boxes apart. The six face directions come first, then the
        // nine cross products of edges, which catch boxes that pass edge to edge.
        for (int i = 0; i < 3; i++)
        {
            if (Separated(axA[i], t, axA, ea, axB, eb)) return false;
            if (Separated(axB[i], t, axA, ea, axB, eb)) return false;
        }
        for (int i = 0; i < 3; i++)
        {
            for (int j = 0; j < 3; j++)
            {
                var axis = Vector3.Cross(axA[i], axB[j]);
                // Nearly parallel edges give a cross product too short to be a usable direction;
                // the face axes cover that case.
                if (axis.LengthSquared() < 1e-10f) continue;
                if (Separated(axis, t, axA, ea, axB, eb)) return false;
            }
        }
        return true;
    }

    /// <summary>
    /// Projects both boxes onto the axis and compares the center gap with the summed half-widths.
    /// Half-widths of 1 and 1 with a gap of 2 are not separated, so touching boxes overlap. The
    /// axis may have another length than 1, as both sides scale with it.
    /// </summary>
    static bool Separated(Vector3 axis, Vector3 t, ReadOnlySpan<Vector3> axA, Vector3 ea, ReadOnlySpan<Vector3> axB, Vector3 eb)
    {
        float ra = MathF.Abs(Vector3.Dot(axA[0], axis)) * ea.X + MathF.Abs(Vector3.Dot(axA[1], axis)) * ea.Y +
                   MathF.Abs(Vector3.Dot(axA[2], axis)) * ea.Z;
        float rb = MathF.Abs(Vector3.Dot(axB[0], axis)) * eb.X + MathF.Abs(Vector3.Dot(axB[1], axis)) * eb.Y +
                   MathF.Abs(Vector3.Dot(axB[2], axis)) * eb.Z;
        return MathF.Abs(Vector3.Dot(t, axis)) > ra + rb + 1e-6f;
    }
}
