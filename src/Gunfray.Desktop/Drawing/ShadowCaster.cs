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
        // The outline's box on the ground, in game space (the hull is in Raylib's, Z mirrored).
        public Vector3 Centre, Half;
        public bool Cast;
        public int Seen;
    }

    readonly Dictionary<MeshView, Entry> _cache = new(ReferenceEqualityComparer.Instance);
    readonly List<MeshView> _stale = new();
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
        while (_spare.Count < 128) _spare.Push(new Entry { Hull = new Vector2[64] });
    }

    /// <summary>Casts the mesh (game-space model matrix) along the sun (game space).</summary>
    public void Add(MeshView view, GpuMesh mesh, in Matrix4x4 gameModel, Vector3 sunGame)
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
        if (!e.Cast || e.Model != gameModel || e.Sun != sunGame)
        {
            e.Model = gameModel;
            e.Sun = sunGame;
            e.Cast = true;
            Cast(mesh, gameModel, sunGame, e);
        }
        if (e.Count >= 3) _frame.Add(e);
    }

    void Cast(GpuMesh mesh, in Matrix4x4 gameModel, Vector3 sun, Entry into)
    {
        into.Count = 0;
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
        // The rim grows the outline about its centroid, which lies inside the box: a tenth more covers it.
        var mid = (min + max) / 2f;
        into.Centre = new Vector3(mid.X, GroundY, -mid.Y);
        into.Half = new Vector3((max.X - min.X) * 0.55f, 0.01f, (max.Y - min.Y) * 0.55f);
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
            Core(hull, c, 107);
            Rim(hull, c, 1.05f, 45);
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
