using System.Numerics;
using Gunfray.Engine;
using Raylib_cs;

namespace Gunfray.Desktop.Drawing;

/// <summary>
/// Sun shadows of the scenery on the ground: each mesh's vertices are cast along the sunlight onto the
/// ground and the outline of what lands there (its convex hull) is drawn as one soft-edged dark polygon.
/// Still objects keep their outline from frame to frame; only what moves is cast again.
/// </summary>
public sealed class ShadowCaster
{
    /// <summary>Just above the highest ground patches, so shadows lie on roads and lawns alike.</summary>
    public const float GroundY = 0.06f;

    sealed class Entry
    {
        public Matrix4x4 Model;
        public Vector3 Sun;
        // Kept between casts, grown only when a cast needs more room: moving things recast every frame.
        public Vector2[] Hull = [];
        public int Count;
        // The core's triangles when the mesh is a solid block on the ground: the outline less the block's
        // own footprint, which the block hides from every eye above the ground. Empty: the whole outline.
        // Made with the entry, as an entry is reused for whatever mesh comes next: a block's ring has a
        // dozen cuts or so.
        public Vector2[] Outer = new Vector2[32], Inner = new Vector2[32];
        public int CoreCount;
        public float Solid;
        // The outline's box on the ground, in game space (the hull is in Raylib's, Z mirrored).
        public Vector3 Centre, Half;
        public bool Cast;
        public int Seen;
    }

    readonly Dictionary<MeshView, Entry> _cache = new(ReferenceEqualityComparer.Instance);
    // Room for a sweep after a fight: a list that grows in the middle of a match makes garbage.
    readonly List<MeshView> _stale = new(1024);
    // Outlines of meshes gone, with their arrays, for the next ones: shots come and go all match.
    readonly Stack<Entry> _spare = new();
    readonly List<Entry> _frame = new();
    readonly List<Vector2> _points = new();
    // The corners a mesh is cast from: its vertices without repeats (a flat-shaded mesh lists each corner
    // once per face). The hull is the same, for a fraction of the sorting: pickups turn, so they are cast
    // again every frame.
    readonly System.Runtime.CompilerServices.ConditionalWeakTable<GpuMesh, Vector3[]> _corners = new();
    Vector2[] _chain = new Vector2[2048];
    int _frameNo;

    public void Begin()
    {
        _frame.Clear();
        _frameNo++;
        if (_frameNo % 60 == 0)
        {
            // Forget the outlines of meshes gone from the scene.
            _stale.Clear();
            foreach (var (view, entry) in _cache)
                if (view.IsDestroyed || _frameNo - entry.Seen > 120) _stale.Add(view);
            foreach (var k in _stale)
            {
                _spare.Push(_cache[k]);
                _cache.Remove(k);
            }
            _stale.Clear();
        }
    }

    /// <summary>Finds the corners a mesh is cast from before it is first cast.</summary>
    public void Prepare(GpuMesh mesh) => _corners.GetValue(mesh, Corners);

    /// <summary>Room for this many more outlines, arrays and all, made before they are needed.</summary>
    public void Reserve(int more)
    {
        _cache.EnsureCapacity(_cache.Count + more);
        _frame.EnsureCapacity(_cache.Count + more);
        _points.EnsureCapacity(1024);
        while (_spare.Count < Math.Max(128, more)) _spare.Push(new Entry { Hull = new Vector2[64] });
    }

    /// <summary>
    /// Casts the mesh (game-space model matrix) along the sun (game space). A solid block (<paramref name="solid"/>
    /// above 0: the share of its box's footprint, about the box's centre, that its sides enclose all the
    /// way down) standing upright on the ground leaves that footprint out of its shadow: no eye above the
    /// ground sees the ground inside a closed block, so the rasteriser need not cover it.
    /// </summary>
    public void Add(MeshView view, GpuMesh mesh, in Matrix4x4 gameModel, Vector3 sunGame, float solid = 0f)
    {
        if (!_cache.TryGetValue(view, out var e))
        {
            e = _spare.Count > 0 ? _spare.Pop() : new Entry();
            e.Cast = false;
            e.Count = 0;
            _cache[view] = e;
        }
        e.Seen = _frameNo;
        // A mesh that throws no shadow (flat, or high in the air) is not cast again while it stays put.
        if (!e.Cast || e.Model != gameModel || e.Sun != sunGame || e.Solid != solid)
        {
            e.Model = gameModel;
            e.Sun = sunGame;
            e.Solid = solid;
            e.Cast = true;
            Cast(mesh, gameModel, sunGame, e);
        }
        if (e.Count >= 3) _frame.Add(e);
    }

    void Cast(GpuMesh mesh, in Matrix4x4 gameModel, Vector3 sun, Entry into)
    {
        into.Count = 0;
        into.CoreCount = 0;
        if (sun.Y > -0.05f) return;
        var m = Matrix4x4.Transpose(Mirror.ToRaylib(gameModel));
        var d = Mirror.Point(sun);
        var pos = _corners.GetValue(mesh, Corners);
        _points.Clear();
        float lowest = float.MaxValue, highest = float.MinValue;
        for (int i = 0; i < pos.Length; i++)
        {
            var p = Vector3.Transform(pos[i], m);
            lowest = MathF.Min(lowest, p.Y);
            highest = MathF.Max(highest, p.Y);
            float t = (GroundY - MathF.Min(p.Y, GroundY + 50f)) / d.Y;
            if (p.Y < GroundY) t = 0f;
            var q = p + d * t;
            _points.Add(new Vector2(q.X, q.Z));
        }
        // Flat things (patches, decals) and things high in the air throw no shadow worth drawing.
        if (highest - MathF.Max(lowest, 0f) < 0.12f || lowest > 8f) return;
        int n = Hull(_points, ref _chain);
        // Room for as many points as a turning mesh's outline may take, so that it is made once.
        if (into.Hull.Length < n) into.Hull = new Vector2[Math.Max(n, Math.Min(pos.Length, 64))];
        Array.Copy(_chain, into.Hull, n);
        into.Count = n;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (int i = 0; i < n; i++)
        {
            min = Vector2.Min(min, _chain[i]);
            max = Vector2.Max(max, _chain[i]);
        }
        if (into.Solid > 0f && Footprint(mesh, m, into.Solid, _footprint)) CutFootprint(into, _footprint);
        // The rim grows the outline about its centroid, which lies inside the box: a tenth more covers it.
        var mid = (min + max) / 2f;
        into.Centre = new Vector3(mid.X, GroundY, -mid.Y);
        into.Half = new Vector3((max.X - min.X) * 0.55f, 0.01f, (max.Y - min.Y) * 0.55f);
    }

    readonly Vector2[] _footprint = new Vector2[4];

    /// <summary>
    /// The share of the mesh's box footprint about its centre at the bottom, on the ground (Raylib's x, z,
    /// counter-clockwise as the hull), when the mesh stands upright with its bottom at or below the
    /// shadows' level; false otherwise.
    /// </summary>
    static bool Footprint(GpuMesh mesh, in Matrix4x4 m, float share, Vector2[] into)
    {
        // Upright: the mesh's own up is the world's up, so its sides stand straight over the footprint.
        var up = Vector3.TransformNormal(Vector3.UnitY, m);
        if (MathF.Abs(up.X) > 1e-4f * MathF.Abs(up.Y) || MathF.Abs(up.Z) > 1e-4f * MathF.Abs(up.Y) || up.Y <= 0f) return false;
        var c = (mesh.Min + mesh.Max) / 2f;
        var h = (mesh.Max - mesh.Min) / 2f * share;
        if (Vector3.Transform(new Vector3(c.X, mesh.Min.Y, c.Z), m).Y > GroundY) return false;
        ReadOnlySpan<(float X, float Z)> corners = [(-1, -1), (1, -1), (1, 1), (-1, 1)];
        for (int i = 0; i < 4; i++)
        {
            var p = Vector3.Transform(new Vector3(c.X + corners[i].X * h.X, mesh.Min.Y, c.Z + corners[i].Z * h.Z), m);
            into[i] = new Vector2(p.X, p.Z);
        }
        // Counter-clockwise in (x, z), as the hull: a mirroring model matrix turns the corners round.
        float area = 0f;
        for (int i = 0; i < 4; i++) area += Cross(into[i], into[(i + 1) % 4]);
        if (area < 0f) (into[1], into[3]) = (into[3], into[1]);
        return MathF.Abs(area) > 1e-6f;
    }

    static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    /// <summary>
    /// The core as the ring between the hull and the footprint inside it: seen from the footprint's centre
    /// both are star-shaped, so between two neighbouring corners (of either) each boundary is one straight
    /// piece. The hull's boundary is kept as the points it is cut at, which the rim is drawn along too, so
    /// the two meet without a seam.
    /// </summary>
    void CutFootprint(Entry e, Vector2[] footprint)
    {
        int n = e.Count + footprint.Length;
        if (e.Outer.Length < n) (e.Outer, e.Inner) = (new Vector2[Math.Max(n, 32)], new Vector2[Math.Max(n, 32)]);
        e.CoreCount = CutRing(new ReadOnlySpan<Vector2>(e.Hull, 0, e.Count), footprint, _events, e.Outer, e.Inner);
    }

    /// <summary>
    /// Cuts the hull and the footprint inside it (both counter-clockwise) at the directions of their
    /// corners from the footprint's centre, into <paramref name="outer"/> and <paramref name="inner"/>
    /// (room for both counts): ring piece i lies between cuts i and i + 1. The number of cuts; 0 when the
    /// footprint does not lie inside the hull.
    /// </summary>
    internal static int CutRing(ReadOnlySpan<Vector2> hull, ReadOnlySpan<Vector2> footprint, List<(float Angle, int Corner)> events, Vector2[] outer, Vector2[] inner)
    {
        var c = Vector2.Zero;
        foreach (var f in footprint) c += f;
        c /= footprint.Length;
        // The footprint must lie inside the outline; rounding at a shared corner is allowed for.
        foreach (var f in footprint)
            if (!Inside(hull, f)) return 0;
        events.Clear();
        for (int i = 0; i < hull.Length; i++) events.Add((MathF.Atan2(hull[i].Y - c.Y, hull[i].X - c.X), i));
        for (int i = 0; i < footprint.Length; i++) events.Add((MathF.Atan2(footprint[i].Y - c.Y, footprint[i].X - c.X), -1 - i));
        events.Sort(EventOrder);
        int k = 0;
        for (int i = 0; i < events.Count; i++)
        {
            var (angle, corner) = events[i];
            // Two corners in one direction (a footprint corner on the hull) make one cut.
            if (k > 0 && angle - events[i - 1].Angle < 1e-6f) continue;
            var d = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            outer[k] = corner >= 0 ? hull[corner] : c + d * Exit(hull, c, d);
            inner[k] = corner < 0 ? footprint[-1 - corner] : c + d * Exit(footprint, c, d);
            k++;
        }
        return k >= 3 ? k : 0;
    }

    readonly List<(float Angle, int Corner)> _events = new(128);
    static readonly Comparison<(float Angle, int Corner)> EventOrder = static (a, b) => a.Angle.CompareTo(b.Angle);

    static bool Inside(ReadOnlySpan<Vector2> hull, Vector2 p)
    {
        for (int i = 0; i < hull.Length; i++)
        {
            var a = hull[i];
            var b = hull[(i + 1) % hull.Length];
            var edge = b - a;
            if (Cross(edge, p - a) < -1e-4f * edge.Length()) return false;
        }
        return true;
    }

    /// <summary>How far along the ray from a point inside the convex polygon its boundary lies.</summary>
    static float Exit(ReadOnlySpan<Vector2> poly, Vector2 from, Vector2 dir)
    {
        float best = 0f;
        for (int i = 0; i < poly.Length; i++)
        {
            var a = poly[i] - from;
            var b = poly[(i + 1) % poly.Length] - from;
            var edge = b - a;
            float den = Cross(dir, edge);
            if (MathF.Abs(den) < 1e-12f) continue;
            // from + dir t = a + edge u, with u in [0, 1].
            float t = Cross(a, edge) / den, u = Cross(a, dir) / den;
            if (u >= -1e-5f && u <= 1f + 1e-5f && t > best) best = t;
        }
        return best;
    }

    /// <summary>Every vertex of a small mesh, an even spread of a big one's, each place once.</summary>
    static Vector3[] Corners(GpuMesh mesh)
    {
        var pos = mesh.CastFrom;
        int stride = Math.Max(1, pos.Length / 360);
        var seen = new HashSet<Vector3>();
        var corners = new List<Vector3>();
        for (int i = 0; i < pos.Length; i += stride)
            if (seen.Add(pos[i])) corners.Add(pos[i]);
        return corners.ToArray();
    }

    // One delegate for every sort: a comparer struct would be boxed, and wrapped in a fresh delegate, on each.
    static readonly Comparison<Vector2> PointOrder = static (a, b) => a.X != b.X ? a.X.CompareTo(b.X) : a.Y.CompareTo(b.Y);

    /// <summary>Andrew's monotone chain: the convex hull, counter-clockwise, into the start of <paramref name="h"/>; its length.</summary>
    static int Hull(List<Vector2> pts, ref Vector2[] h)
    {
        if (pts.Count < 3) return 0;
        System.Runtime.InteropServices.CollectionsMarshal.AsSpan(pts).Sort(PointOrder);
        if (h.Length < pts.Count * 2) h = new Vector2[pts.Count * 2];
        int k = 0;
        static float Cross(Vector2 o, Vector2 a, Vector2 b) => (a.X - o.X) * (b.Y - o.Y) - (a.Y - o.Y) * (b.X - o.X);
        for (int i = 0; i < pts.Count; i++)
        {
            while (k >= 2 && Cross(h[k - 2], h[k - 1], pts[i]) <= 0) k--;
            h[k++] = pts[i];
        }
        for (int i = pts.Count - 2, t = k + 1; i >= 0; i--)
        {
            while (k >= t && Cross(h[k - 2], h[k - 1], pts[i]) <= 0) k--;
            h[k++] = pts[i];
        }
        return Math.Max(0, k - 1);
    }

    /// <summary>
    /// Draws this frame's shadows that the view may see (call inside the 3D mode, depth test on), each
    /// triangle in its own colour by the flat shader: no texture is read.
    /// </summary>
    public void Draw(Shader flat, Frustum? view)
    {
        if (_frame.Count == 0) return;
        Raylib.BeginShaderMode(flat);
        Rlgl.Begin(DrawMode.Triangles);
        foreach (var e in _frame)
        {
            // Most of a map's shadows lie out of sight; the rasteriser would throw them away, but only
            // after each corner had been sent to it.
            if (view != null && !view.Sees(e.Centre, e.Half)) continue;
            var hull = new ReadOnlySpan<Vector2>(e.Hull, 0, e.Count);
            // A darker core and a lighter rim a little wider: a soft edge without blur. Each pixel is
            // blended once, the core with the two layers' alphas combined, 1 - (1 - 45/255)(1 - 75/255).
            var c = Centroid(hull);
            if (e.CoreCount > 0)
            {
                var outer = new ReadOnlySpan<Vector2>(e.Outer, 0, e.CoreCount);
                Ring(outer, new ReadOnlySpan<Vector2>(e.Inner, 0, e.CoreCount), 107);
                Rim(outer, c, 1.05f, 45);
            }
            else
            {
                Core(hull, c, 107);
                Rim(hull, c, 1.05f, 45);
            }
        }
        Rlgl.End();
        Raylib.EndShaderMode();
    }

    static Vector2 Centroid(ReadOnlySpan<Vector2> hull)
    {
        var s = Vector2.Zero;
        foreach (var p in hull) s += p;
        return s / hull.Length;
    }

    static void Core(ReadOnlySpan<Vector2> hull, Vector2 c, byte alpha)
    {
        Rlgl.Color4ub(10, 12, 30, alpha);
        for (int i = 0; i < hull.Length; i++)
        {
            var a = hull[i];
            var b = hull[(i + 1) % hull.Length];
            Vertex(c);
            Vertex(b);
            Vertex(a);
        }
    }

    /// <summary>The band between an outline and a footprint inside it, cut at the same directions.</summary>
    static void Ring(ReadOnlySpan<Vector2> outer, ReadOnlySpan<Vector2> inner, byte alpha)
    {
        Rlgl.Color4ub(10, 12, 30, alpha);
        for (int i = 0; i < outer.Length; i++)
        {
            int j = (i + 1) % outer.Length;
            Vertex(inner[i]);
            Vertex(outer[i]);
            Vertex(outer[j]);
            Vertex(inner[i]);
            Vertex(outer[j]);
            Vertex(inner[j]);
        }
    }

    /// <summary>The band between the hull and the hull grown about its centre.</summary>
    static void Rim(ReadOnlySpan<Vector2> hull, Vector2 c, float grow, byte alpha)
    {
        Rlgl.Color4ub(10, 12, 30, alpha);
        for (int i = 0; i < hull.Length; i++)
        {
            var a = hull[i];
            var b = hull[(i + 1) % hull.Length];
            var ga = c + (a - c) * grow;
            var gb = c + (b - c) * grow;
            Vertex(a);
            Vertex(b);
            Vertex(gb);
            Vertex(a);
            Vertex(gb);
            Vertex(ga);
        }
    }

    static void Vertex(Vector2 p) => Rlgl.Vertex3f(p.X, GroundY, p.Y);
}
