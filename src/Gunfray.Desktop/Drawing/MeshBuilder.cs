using System.Numerics;
using Gunfray.Engine;

namespace Gunfray.Desktop.Drawing;

/// <summary>
/// Collects flat-shaded, vertex-coloured triangles in the game's own space (left-handed, +Z forward).
/// Every piece is convex, so each triangle is turned to face away from its piece's centre: callers never
/// have to think about winding, and the mirror into Raylib's space keeps faces the right way out.
/// </summary>
public sealed class MeshBuilder
{
    internal readonly List<Vector3> Positions = new();
    internal readonly List<Vector3> Normals = new();
    internal readonly List<Vector2> Uvs = new();
    internal readonly List<Rgba> Colors = new();

    /// <summary>Metres of surface per texture repeat on boxes and cylinders.</summary>
    public float UvScale { get; set; } = 0.5f;

    public int TriangleCount => Positions.Count / 3;

    public bool IsEmpty => Positions.Count == 0;

    public void Triangle(Vector3 a, Vector3 b, Vector3 c, Vector3 pieceCentre, Rgba color, Vector2 ua, Vector2 ub, Vector2 uc)
    {
        var n = Vector3.Cross(b - a, c - a);
        if (n.LengthSquared() < 1e-14f) return;
        n = Vector3.Normalize(n);
        // Left-handed space: a clockwise triangle seen from outside has its cross product pointing in.
        var centre = (a + b + c) / 3f;
        if (Vector3.Dot(n, centre - pieceCentre) > 0f)
        {
            (b, c) = (c, b);
            (ub, uc) = (uc, ub);
            n = -n;
        }
        Positions.Add(a); Positions.Add(b); Positions.Add(c);
        var outward = -n;
        Normals.Add(outward); Normals.Add(outward); Normals.Add(outward);
        Uvs.Add(ua); Uvs.Add(ub); Uvs.Add(uc);
        Colors.Add(color); Colors.Add(color); Colors.Add(color);
    }

    void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 centre, Rgba color, Vector2 ua, Vector2 ub, Vector2 uc, Vector2 ud)
    {
        Triangle(a, b, c, centre, color, ua, ub, uc);
        Triangle(a, c, d, centre, color, ua, uc, ud);
    }

    /// <summary>A box of the given size, rotated about its centre.</summary>
    public MeshBuilder Box(Vector3 centre, Vector3 size, Rgba color, Quaternion? rotation = null)
    {
        var h = size / 2f;
        var q = rotation ?? Quaternion.Identity;
        Vector3 P(float x, float y, float z) => centre + Vector3.Transform(new Vector3(x * h.X, y * h.Y, z * h.Z), q);
        float s = UvScale;
        Vector2 U(float u, float v) => new(u * s, v * s);
        int box = _boxes.Count;
        _boxes.Add(new Solid(centre, h, q));
        // +X, -X
        BoxFace(box, P(1, -1, -1), P(1, 1, -1), P(1, 1, 1), P(1, -1, 1), color, U(0, size.Y), U(0, 0), U(size.Z, 0), U(size.Z, size.Y));
        BoxFace(box, P(-1, -1, 1), P(-1, 1, 1), P(-1, 1, -1), P(-1, -1, -1), color, U(0, size.Y), U(0, 0), U(size.Z, 0), U(size.Z, size.Y));
        // +Y, -Y
        BoxFace(box, P(-1, 1, -1), P(-1, 1, 1), P(1, 1, 1), P(1, 1, -1), color, U(0, 0), U(0, size.Z), U(size.X, size.Z), U(size.X, 0));
        BoxFace(box, P(-1, -1, 1), P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), color, U(0, 0), U(0, size.Z), U(size.X, size.Z), U(size.X, 0));
        // +Z, -Z
        BoxFace(box, P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1), P(-1, -1, 1), color, U(0, size.Y), U(0, 0), U(size.X, 0), U(size.X, size.Y));
        BoxFace(box, P(-1, -1, -1), P(-1, 1, -1), P(1, 1, -1), P(1, -1, -1), color, U(0, size.Y), U(0, 0), U(size.X, 0), U(size.X, size.Y));
        return this;
    }

    void BoxFace(int box, Vector3 a, Vector3 b, Vector3 c, Vector3 d, Rgba color, Vector2 ua, Vector2 ub, Vector2 uc, Vector2 ud)
    {
        int first = Positions.Count;
        Quad(a, b, c, d, _boxes[box].Centre, color, ua, ub, uc, ud);
        if (Positions.Count - first == 6) _faces.Add(new Face(first, box));
    }

    readonly record struct Solid(Vector3 Centre, Vector3 Half, Quaternion Rotation);

    // A box face: where its two triangles start in the lists, and the box it belongs to.
    readonly record struct Face(int First, int Box);

    readonly List<Solid> _boxes = new();
    readonly List<Face> _faces = new();

    /// <summary>Moves the triangles so their bounds are centred on the origin.</summary>
    public void Centre()
    {
        var (min, max) = Bounds();
        var by = -(min + max) / 2f;
        for (int i = 0; i < Positions.Count; i++) Positions[i] += by;
        for (int i = 0; i < _boxes.Count; i++) _boxes[i] = _boxes[i] with { Centre = _boxes[i].Centre + by };
    }

    /// <summary>
    /// The same triangles, less what of each box face lies inside another box: a rib through a container,
    /// a band round a crate. Hidden, such a face still costs a software rasteriser its whole area (the depth
    /// test runs per pixel), and parts are drawn by the hundred. A face is cut only where what shows is
    /// a strip or two, cut along the other box's sides; what shows of it keeps its place, texture and colour.
    /// Faces on another box's surface are kept, so what the depth test picks where two meet is unchanged.
    /// With nothing to cut away this builder itself comes back.
    /// </summary>
    public MeshBuilder Trimmed()
    {
        if (_boxes.Count < 2) return this;
        var t = new MeshBuilder { UvScale = UvScale };
        var pieces = new List<(float S0, float S1, float T0, float T1)>();
        int face = 0;
        bool cut = false;
        for (int v = 0; v < Positions.Count;)
        {
            if (face < _faces.Count && _faces[face].First == v)
            {
                cut |= TrimFace(_faces[face++], pieces, t);
                v += 6;
                continue;
            }
            t.Positions.Add(Positions[v]);
            t.Normals.Add(Normals[v]);
            t.Uvs.Add(Uvs[v]);
            t.Colors.Add(Colors[v]);
            v++;
        }
        return cut ? t : this;
    }

    // Adds what shows of the face; true if that is not all of it.
    bool TrimFace(Face f, List<(float S0, float S1, float T0, float T1)> pieces, MeshBuilder into)
    {
        int v = f.First;
        // Triangle keeps a, b, c then a, c, d, or turns both round: a, c, b then a, d, c.
        bool turned = Positions[v + 1] == Positions[v + 5];
        int ib = turned ? v + 2 : v + 1, ic = turned ? v + 1 : v + 2, id = turned ? v + 4 : v + 5;
        Vector3 a = Positions[v], b = Positions[ib], d = Positions[id];
        pieces.Clear();
        pieces.Add((0f, 1f, 0f, 1f));
        bool cut = false;
        for (int k = 0; k < _boxes.Count && pieces.Count > 0; k++)
            if (k != f.Box) cut |= Cut(pieces, _boxes[k], a, b, d);
        if (!cut)
        {
            for (int i = v; i < v + 6; i++)
            {
                into.Positions.Add(Positions[i]);
                into.Normals.Add(Normals[i]);
                into.Uvs.Add(Uvs[i]);
                into.Colors.Add(Colors[i]);
            }
            return false;
        }
        int[] order = turned ? [0, 2, 1, 0, 3, 2] : [0, 1, 2, 0, 2, 3];
        Span<(float S, float T)> corner = stackalloc (float, float)[4];
        foreach (var (s0, s1, t0, t1) in pieces)
        {
            // a, b, c, d of the piece: s runs from a to d, t from a to b.
            corner[0] = (s0, t0); corner[1] = (s0, t1); corner[2] = (s1, t1); corner[3] = (s1, t0);
            foreach (int o in order)
            {
                var (s, tt) = corner[o];
                into.Positions.Add(Mix(Positions[v], Positions[ib], Positions[ic], Positions[id], s, tt));
                into.Normals.Add(Normals[v]);
                into.Uvs.Add(Mix(Uvs[v], Uvs[ib], Uvs[ic], Uvs[id], s, tt));
                into.Colors.Add(Colors[v]);
            }
        }
        return true;
    }

    // The point at (s, t) of the parallelogram a, b, c, d (s from a to d, t from a to b), its corners and edges exact.
    static Vector3 Mix(Vector3 a, Vector3 b, Vector3 c, Vector3 d, float s, float t) => Lerp(Lerp(a, d, s), Lerp(b, c, s), t);

    static Vector2 Mix(Vector2 a, Vector2 b, Vector2 c, Vector2 d, float s, float t) => Lerp(Lerp(a, d, s), Lerp(b, c, s), t);

    static Vector3 Lerp(Vector3 x, Vector3 y, float u) => u == 0f ? x : u == 1f ? y : x + (y - x) * u;

    static Vector2 Lerp(Vector2 x, Vector2 y, float u) => u == 0f ? x : u == 1f ? y : x + (y - x) * u;

    /// <summary>
    /// Cuts the pieces (rectangles in the face's own s, t) to what lies outside the box; true if any changed.
    /// Only a face lying square to the box and strictly inside it across its plane is cut, and a piece only
    /// where the box spans it whole one way (what is left is a strip either side) or both (nothing is left).
    /// </summary>
    static bool Cut(List<(float S0, float S1, float T0, float T1)> pieces, Solid box, Vector3 a, Vector3 b, Vector3 d)
    {
        const float Eps = 1e-4f;
        var inv = Quaternion.Conjugate(box.Rotation);
        var la = Vector3.Transform(a - box.Centre, inv);
        var ls = Vector3.Transform(d - a, inv);
        var lt = Vector3.Transform(b - a, inv);
        int si = Axis(ls), ti = Axis(lt);
        if (si < 0 || ti < 0 || si == ti) return false;
        int ni = 3 - si - ti;
        if (MathF.Abs(la[ni]) >= box.Half[ni] - Eps) return false;
        // The box's span along each of the face's directions, in s and in t.
        var (cs0, cs1) = Span(la[si], ls[si], box.Half[si]);
        var (ct0, ct1) = Span(la[ti], lt[ti], box.Half[ti]);
        float es = Eps / ls.Length(), et = Eps / lt.Length();
        bool changed = false;
        for (int i = pieces.Count - 1; i >= 0; i--)
        {
            var (s0, s1, t0, t1) = pieces[i];
            bool wholeS = cs0 <= s0 + es && cs1 >= s1 - es, wholeT = ct0 <= t0 + et && ct1 >= t1 - et;
            bool meetsS = cs0 < s1 - es && cs1 > s0 + es, meetsT = ct0 < t1 - et && ct1 > t0 + et;
            if (!(wholeS && meetsT) && !(wholeT && meetsS)) continue;
            pieces.RemoveAt(i);
            changed = true;
            if (wholeS && wholeT) continue;
            if (wholeT)
            {
                if (cs0 > s0 + es) pieces.Add((s0, cs0, t0, t1));
                if (cs1 < s1 - es) pieces.Add((cs1, s1, t0, t1));
            }
            else
            {
                if (ct0 > t0 + et) pieces.Add((s0, s1, t0, ct0));
                if (ct1 < t1 - et) pieces.Add((s0, s1, ct1, t1));
            }
        }
        return changed;
    }

    // The parameter range over which a + u * step lies within [-half, half].
    static (float, float) Span(float start, float step, float half)
    {
        float u0 = (-half - start) / step, u1 = (half - start) / step;
        return u0 < u1 ? (u0, u1) : (u1, u0);
    }

    // The one axis a direction runs along, or -1 if it runs slantwise.
    static int Axis(Vector3 v)
    {
        float len = v.Length();
        if (len < 1e-6f) return -1;
        var n = Vector3.Abs(v) / len;
        return n.X > 0.99999f ? 0 : n.Y > 0.99999f ? 1 : n.Z > 0.99999f ? 2 : -1;
    }


    /// <summary>A frustum along its local Y (a cylinder, or a cone when the top radius is 0).</summary>
    public MeshBuilder Cylinder(Vector3 centre, float radiusBottom, float radiusTop, float height, int segments, Rgba color,
        Quaternion? rotation = null, bool capped = true)
    {
        var q = rotation ?? Quaternion.Identity;
        segments = Math.Max(3, segments);
        float hh = height / 2f;
        Vector3 P(float r, float angle, float y) => centre + Vector3.Transform(new Vector3(MathF.Cos(angle) * r, y, MathF.Sin(angle) * r), q);
        float circumference = MathF.PI * 2f * MathF.Max(radiusBottom, radiusTop);
        for (int i = 0; i < segments; i++)
        {
            float a0 = i * MathF.Tau / segments, a1 = (i + 1) * MathF.Tau / segments;
            float u0 = circumference * i / segments * UvScale, u1 = circumference * (i + 1) / segments * UvScale;
            float vTop = 0f, vBottom = height * UvScale;
            if (radiusTop <= 1e-5f)
                Triangle(P(radiusBottom, a0, -hh), P(radiusBottom, a1, -hh), P(0, 0, hh), centre, color,
                    new(u0, vBottom), new(u1, vBottom), new((u0 + u1) / 2f, vTop));
            else if (radiusBottom <= 1e-5f)
                Triangle(P(radiusTop, a0, hh), P(radiusTop, a1, hh), P(0, 0, -hh), centre, color,
                    new(u0, vTop), new(u1, vTop), new((u0 + u1) / 2f, vBottom));
            else
                Quad(P(radiusBottom, a0, -hh), P(radiusBottom, a1, -hh), P(radiusTop, a1, hh), P(radiusTop, a0, hh), centre, color,
                    new(u0, vBottom), new(u1, vBottom), new(u1, vTop), new(u0, vTop));
            if (!capped) continue;
            var c0 = new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * 0.5f + new Vector2(0.5f);
            var c1 = new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * 0.5f + new Vector2(0.5f);
            if (radiusTop > 1e-5f)
                Triangle(P(radiusTop, a0, hh), P(radiusTop, a1, hh), P(0, 0, hh), centre, color, c0, c1, new(0.5f, 0.5f));
            if (radiusBottom > 1e-5f)
                Triangle(P(radiusBottom, a0, -hh), P(radiusBottom, a1, -hh), P(0, 0, -hh), centre, color, c0, c1, new(0.5f, 0.5f));
        }
        return this;
    }

    /// <summary>A low-poly ellipsoid (faceted: the look the game wants).</summary>
    public MeshBuilder Sphere(Vector3 centre, Vector3 radii, int slices, int stacks, Rgba color, Quaternion? rotation = null)
    {
        var q = rotation ?? Quaternion.Identity;
        Vector3 P(int i, int j)
        {
            float theta = MathF.PI * j / stacks - MathF.PI / 2f;
            float phi = MathF.Tau * i / slices;
            var v = new Vector3(MathF.Cos(theta) * MathF.Cos(phi) * radii.X, MathF.Sin(theta) * radii.Y, MathF.Cos(theta) * MathF.Sin(phi) * radii.Z);
            return centre + Vector3.Transform(v, q);
        }
        Vector2 U(int i, int j) => new((float)i / slices, 1f - (float)j / stacks);
        for (int j = 0; j < stacks; j++)
            for (int i = 0; i < slices; i++)
            {
                if (j > 0) Triangle(P(i, j), P(i + 1, j), P(i + 1, j + 1), centre, color, U(i, j), U(i + 1, j), U(i + 1, j + 1));
                if (j < stacks - 1) Triangle(P(i, j), P(i + 1, j + 1), P(i, j + 1), centre, color, U(i, j), U(i + 1, j + 1), U(i, j + 1));
            }
        return this;
    }

    /// <summary>A capsule along local Y of total height, made of a cylinder and two half-spheres.</summary>
    public MeshBuilder Capsule(Vector3 centre, float radius, float height, int segments, Rgba color, Quaternion? rotation = null)
    {
        var q = rotation ?? Quaternion.Identity;
        float body = MathF.Max(0f, height - 2f * radius);
        Cylinder(centre, radius, radius, body, segments, color, q, capped: false);
        var up = Vector3.Transform(new Vector3(0, body / 2f, 0), q);
        HalfSphere(centre + up, radius, segments, 1f, color, q);
        HalfSphere(centre - up, radius, segments, -1f, color, q);
        return this;
    }

    void HalfSphere(Vector3 centre, float r, int slices, float sign, Rgba color, Quaternion q)
    {
        int stacks = 3;
        Vector3 P(int i, int j)
        {
            float theta = MathF.PI / 2f * j / stacks;
            float phi = MathF.Tau * i / slices;
            var v = new Vector3(MathF.Cos(theta) * MathF.Cos(phi) * r, sign * MathF.Sin(theta) * r, MathF.Cos(theta) * MathF.Sin(phi) * r);
            return centre + Vector3.Transform(v, q);
        }
        Vector2 U(int i, int j) => new((float)i / slices, (float)j / stacks);
        // Orient against a point just behind the flat side, so the dome faces out.
        var pivot = centre - Vector3.Transform(new Vector3(0, sign * r * 0.01f, 0), q);
        for (int j = 0; j < stacks; j++)
            for (int i = 0; i < slices; i++)
            {
                Triangle(P(i, j), P(i + 1, j), P(i + 1, j + 1), pivot, color, U(i, j), U(i + 1, j), U(i + 1, j + 1));
                if (j < stacks - 1) Triangle(P(i, j), P(i + 1, j + 1), P(i, j + 1), pivot, color, U(i, j), U(i + 1, j + 1), U(i, j + 1));
            }
    }

    /// <summary>A flat quad facing +Y (or the rotated up), with one texture repeat per UV scale.</summary>
    public MeshBuilder Plane(Vector3 centre, float sizeX, float sizeZ, Rgba color, Quaternion? rotation = null, float uvRepeat = 0f)
    {
        var q = rotation ?? Quaternion.Identity;
        float hx = sizeX / 2f, hz = sizeZ / 2f;
        Vector3 P(float x, float z) => centre + Vector3.Transform(new Vector3(x, 0, z), q);
        var below = centre - Vector3.Transform(Vector3.UnitY, q);
        float ux = uvRepeat > 0 ? uvRepeat : sizeX * UvScale, uz = uvRepeat > 0 ? uvRepeat : sizeZ * UvScale;
        Quad(P(-hx, -hz), P(-hx, hz), P(hx, hz), P(hx, -hz), below, color, new(0, uz), new(0, 0), new(ux, 0), new(ux, uz));
        return this;
    }

    /// <summary>A wedge (a ramp or a roof): a box whose top edge runs along X at the back.</summary>
    public MeshBuilder Prism(Vector3 centre, Vector3 size, Rgba color, Quaternion? rotation = null)
    {
        var q = rotation ?? Quaternion.Identity;
        var h = size / 2f;
        Vector3 P(float x, float y, float z) => centre + Vector3.Transform(new Vector3(x * h.X, y * h.Y, z * h.Z), q);
        var inside = centre + Vector3.Transform(new Vector3(0, -h.Y * 0.5f, 0), q);
        Vector2 U(float u, float v) => new(u * UvScale, v * UvScale);
        // Roof ridge along X on top, centred in Z.
        var r0 = P(-1, 1, 0); var r1 = P(1, 1, 0);
        var a = P(-1, -1, -1); var b = P(1, -1, -1); var c = P(1, -1, 1); var d = P(-1, -1, 1);
        Quad(a, b, r1, r0, inside, color, U(0, size.Y), U(size.X, size.Y), U(size.X, 0), U(0, 0));
        Quad(d, c, r1, r0, inside, color, U(0, size.Y), U(size.X, size.Y), U(size.X, 0), U(0, 0));
        Quad(a, b, c, d, inside, color, U(0, 0), U(size.X, 0), U(size.X, size.Z), U(0, size.Z));
        Triangle(a, d, r0, inside, color, U(0, size.Y), U(size.Z, size.Y), U(size.Z / 2f, 0));
        Triangle(b, c, r1, inside, color, U(0, size.Y), U(size.Z, size.Y), U(size.Z / 2f, 0));
        return this;
    }

    /// <summary>The axis-aligned bounds of what has been added.</summary>
    public (Vector3 Min, Vector3 Max) Bounds()
    {
        if (Positions.Count == 0) return (Vector3.Zero, Vector3.Zero);
        var min = new Vector3(float.MaxValue); var max = new Vector3(float.MinValue);
        foreach (var p in Positions) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
        return (min, max);
    }
}
