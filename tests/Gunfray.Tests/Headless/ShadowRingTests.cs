using System.Numerics;
using Gunfray.Desktop.Drawing;

namespace Gunfray.Tests.Headless;

/// <summary>
/// A block's shadow leaves out the footprint the block hides: the ring drawn instead covers the outline
/// less the footprint, no more (double shading) and no less (holes), whatever the sun's side.
/// </summary>
public class ShadowRingTests
{
    static float Area(ReadOnlySpan<Vector2> poly)
    {
        float a = 0f;
        for (int i = 0; i < poly.Length; i++) a += poly[i].X * poly[(i + 1) % poly.Length].Y - poly[i].Y * poly[(i + 1) % poly.Length].X;
        return a / 2f;
    }

    static float Triangle(Vector2 a, Vector2 b, Vector2 c) => ((b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X)) / 2f;

    // A 2 x 4 footprint and its shadow cast towards each side, a corner and straight along one axis
    // (corners of the footprint then lie on the hull's edges).
    [Theory]
    [InlineData(3f, 1.5f)]
    [InlineData(-2.5f, 0.7f)]
    [InlineData(0f, -3f)]
    [InlineData(4f, 0f)]
    [InlineData(-6f, -5f)]
    public void The_ring_covers_the_outline_less_the_footprint_once(float ox, float oz)
    {
        Vector2[] footprint = [new(-1, -2), new(1, -2), new(1, 2), new(-1, 2)];
        var o = new Vector2(ox, oz);
        // The shadow of an upright block: the hull of the footprint and the footprint moved along the sun.
        var hull = ConvexHull(footprint.Concat(footprint.Select(p => p + o)).ToList());
        var outer = new Vector2[32];
        var inner = new Vector2[32];
        int n = ShadowCaster.CutRing(hull, footprint, new(), outer, inner);
        Assert.True(n >= 4);
        float ring = 0f;
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            float t1 = Triangle(inner[i], outer[i], outer[j]), t2 = Triangle(inner[i], outer[j], inner[j]);
            // Every piece turns the same way: none folds back over another.
            Assert.True(t1 >= -1e-4f && t2 >= -1e-4f, $"piece {i} folds: {t1}, {t2}");
            ring += t1 + t2;
        }
        Assert.Equal(Area(hull) - Area(footprint), ring, 3);
    }

    [Fact]
    public void A_footprint_outside_the_outline_is_not_cut()
    {
        Vector2[] footprint = [new(-1, -2), new(1, -2), new(1, 2), new(-1, 2)];
        Vector2[] hull = [new(-1, -2), new(1, -2), new(1, 1), new(-1, 1)];
        Assert.Equal(0, ShadowCaster.CutRing(hull, footprint, new(), new Vector2[32], new Vector2[32]));
    }

    static Vector2[] ConvexHull(List<Vector2> pts)
    {
        pts.Sort((a, b) => a.X != b.X ? a.X.CompareTo(b.X) : a.Y.CompareTo(b.Y));
        var h = new List<Vector2>();
        static float Cross(Vector2 o, Vector2 a, Vector2 b) => (a.X - o.X) * (b.Y - o.Y) - (a.Y - o.Y) * (b.X - o.X);
        foreach (var pass in new[] { pts, Enumerable.Reverse(pts).ToList() })
        {
            int start = h.Count;
            foreach (var p in pass)
            {
                while (h.Count >= start + 2 && Cross(h[^2], h[^1], p) <= 0) h.RemoveAt(h.Count - 1);
                h.Add(p);
            }
            h.RemoveAt(h.Count - 1);
        }
        return h.ToArray();
    }
}
