using System.Numerics;
using Gunfray.Desktop.Drawing;
using Gunfray.Engine;

namespace Gunfray.Tests.Headless;

/// <summary>
/// Faces no camera can see are left out of what is drawn: the parts of box faces inside other boxes of
/// the same mesh, and the faces of still scenery that a view sees only from behind.
/// </summary>
public class HiddenFaceTests
{
    static readonly Quaternion Turned = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);

    public static TheoryData<string> Meshes() => new() { "container", "crate", "forklift", "warehouse", "ribbed", "nested", "corner", "turned", "touching" };

    static MeshBuilder Build(string name) => name switch
    {
        // A body with ribs through it and a door on one end, as the map's containers are made.
        "ribbed" => Ribbed(),
        "nested" => new MeshBuilder().Box(Vector3.Zero, new Vector3(2, 2, 2), Rgba.White).Box(new Vector3(0.2f, 0, 0), new Vector3(1, 1, 1), Rgba.Black),
        // Poking out of a corner: no face of it is spanned whole either way.
        "corner" => new MeshBuilder().Box(Vector3.Zero, new Vector3(2, 2, 2), Rgba.White).Box(new Vector3(0.9f, 0.9f, 0.9f), new Vector3(0.4f, 0.4f, 0.4f), Rgba.Black),
        "turned" => new MeshBuilder().Box(Vector3.Zero, new Vector3(2, 2, 2), Rgba.White).Box(Vector3.Zero, new Vector3(2.4f, 0.5f, 0.5f), Rgba.Black, Turned),
        "touching" => new MeshBuilder().Box(Vector3.Zero, new Vector3(2, 2, 2), Rgba.White).Box(new Vector3(1.5f, 0, 0), new Vector3(1, 2, 2), Rgba.Black),
        _ => PropToolkit.Build(name),
    };

    static MeshBuilder Ribbed()
    {
        var b = new MeshBuilder().Box(new Vector3(0, 1.3f, 0), new Vector3(2.4f, 2.6f, 6f), new Rgba(0.8f, 0.3f, 0.2f));
        for (int i = 0; i < 6; i++) b.Box(new Vector3(0, 1.3f, -2.5f + i), new Vector3(2.45f, 2.4f, 0.2f), new Rgba(0.8f, 0.3f, 0.2f));
        b.Box(new Vector3(0, 1.3f, -3.01f), new Vector3(2.2f, 2.3f, 0.04f), Rgba.Black);
        b.Centre();
        return b;
    }

    /// <summary>
    /// Seen from anywhere outside, a trimmed mesh shows what the whole one shows: the nearest face each
    /// ray meets from the front lies as far, faces the same way, and has the same texture place and colour.
    /// </summary>
    [Theory]
    [MemberData(nameof(Meshes))]
    public void A_trimmed_mesh_looks_the_same_from_every_side(string name)
    {
        var whole = Build(name);
        var trimmed = whole.Trimmed();
        var (min, max) = whole.Bounds();
        Assert.Equal((min, max), trimmed.Bounds());
        var centre = (min + max) / 2f;
        float size = (max - min).Length();
        var rng = new Random(7);
        int hits = 0;
        for (int i = 0; i < 3000; i++)
        {
            var from = centre + RandomDirection(rng) * size * 2f;
            var at = min + new Vector3(rng.NextSingle(), rng.NextSingle(), rng.NextSingle()) * (max - min);
            var dir = Vector3.Normalize(at - from);
            var a = Nearest(whole, from, dir);
            var b = Nearest(trimmed, from, dir);
            Assert.Equal(a.HasValue, b.HasValue);
            if (a is not { } x || b is not { } y) continue;
            hits++;
            Assert.True(MathF.Abs(x.Distance - y.Distance) < 1e-4f * size, $"{name}: ray {i} meets a face {x.Distance} away whole, {y.Distance} trimmed");
            // On a crease two faces are as near: either may be the one a ray meets.
            if (Vector3.Distance(x.Normal, y.Normal) > 1e-4f && Nearest(whole, from, dir, y.Normal) is { } z && MathF.Abs(z.Distance - x.Distance) < 1e-4f * size)
                continue;
            Assert.True(Vector3.Distance(x.Normal, y.Normal) < 1e-4f, $"{name}: ray {i} meets a face turned {x.Normal} whole, {y.Normal} trimmed");
            Assert.True(Vector2.Distance(x.Uv, y.Uv) < 1e-3f, $"{name}: ray {i} meets texture {x.Uv} whole, {y.Uv} trimmed");
            Assert.Equal(x.Color, y.Color);
        }
        Assert.True(hits > 500, $"{name}: only {hits} rays met the mesh");
    }

    /// <summary>What trimming takes away, and when it leaves a mesh alone.</summary>
    [Theory]
    [InlineData("container", 0.6f)] // the ribs' ends and tops, all but their edges
    [InlineData("ribbed", 0.6f)]
    [InlineData("nested", 0.81f)] // the inner box, all of it
    [InlineData("corner", 1f)] // poking out: left whole
    [InlineData("turned", 1f)] // not square to the body
    [InlineData("touching", 1f)] // side by side: the shared plane is on both surfaces, not inside either
    public void Trimming_takes_away_only_what_lies_inside(string name, float areaLeftAtMost)
    {
        var whole = Build(name);
        var trimmed = whole.Trimmed();
        float before = Area(whole), after = Area(trimmed);
        if (areaLeftAtMost >= 1f) Assert.Same(whole, trimmed);
        else Assert.True(after < before * areaLeftAtMost, $"{name}: {after / before:P0} of the area is left");
        if (name == "nested") Assert.Equal(whole.Positions.Count - 36, trimmed.Positions.Count);
        var single = new MeshBuilder().Box(Vector3.Zero, Vector3.One, Rgba.White);
        Assert.Same(single, single.Trimmed());
    }

    /// <summary>
    /// Faces left out of a view's still scenery are seen only from behind: for points all through the
    /// view, the faces pointing each way it names would be turned away from the eye. A view looking down
    /// names the undersides and, with them, the faces pointing on along its way; a level one only the latter.
    /// </summary>
    [Theory]
    [InlineData(56f, 0f, 8 | 32)]
    [InlineData(56f, 90f, 8 | 1)]
    [InlineData(56f, 30f, 8)]
    [InlineData(0f, 0f, 32)]
    [InlineData(-40f, 0f, 4 | 32)]
    [InlineData(89f, 0f, 8)]
    public void Faces_left_out_are_seen_only_from_behind(float pitch, float yaw, int expected)
    {
        float p = pitch * MathF.PI / 180f, y = yaw * MathF.PI / 180f;
        var forward = new Vector3(MathF.Cos(p) * MathF.Sin(y), -MathF.Sin(p), MathF.Cos(p) * MathF.Cos(y));
        var eye = new Vector3(3f, 12f, -8f);
        var view = View.LookingAt(eye, eye + forward, 50f, Rgba.White);
        var frustum = new Frustum();
        frustum.Set(view, 16f / 9f);
        Assert.Equal(expected, frustum.FacingsOutOfSight);
        var right = Vector3.Cross(view.Up, view.Forward);
        float ty = MathF.Tan(25f * MathF.PI / 180f), tx = ty * 16f / 9f;
        var rng = new Random(3);
        for (int i = 0; i < 2000; i++)
        {
            var seen = view.Forward + view.Up * (ty * (rng.NextSingle() * 2 - 1)) + right * (tx * (rng.NextSingle() * 2 - 1));
            var ray = Mirror.Point(seen * (0.2f + rng.NextSingle() * 100f));
            for (int bit = 0; bit < 6; bit++)
            {
                if ((expected & 1 << bit) == 0) continue;
                var normal = new Vector3(bit / 2 == 0 ? 1 : 0, bit / 2 == 1 ? 1 : 0, bit / 2 == 2 ? 1 : 0) * (bit % 2 == 0 ? 1 : -1);
                Assert.True(Vector3.Dot(normal, ray) > 0f, $"a face pointing {normal} is seen from the front at {ray}");
            }
        }
    }

    [Fact]
    public void A_box_has_two_triangles_facing_each_way()
    {
        var b = new MeshBuilder().Box(new Vector3(1, 2, 3), new Vector3(1, 2, 0.5f), Rgba.White, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f));
        var counts = new Dictionary<int, int>();
        for (int i = 0; i < b.Positions.Count; i += 3)
        {
            int f = MeshBatcher.Facing(Mirror.Point(b.Positions[i]), Mirror.Point(b.Positions[i + 1]), Mirror.Point(b.Positions[i + 2]));
            counts[f] = counts.GetValueOrDefault(f) + 1;
        }
        Assert.Equal(new[] { 1, 2, 4, 8, 16, 32 }, counts.Keys.Order());
        Assert.All(counts.Values, n => Assert.Equal(2, n));
        var slant = new MeshBuilder().Box(Vector3.Zero, Vector3.One, Rgba.White, Turned);
        Assert.Equal(0, MeshBatcher.Facing(Mirror.Point(slant.Positions[0]), Mirror.Point(slant.Positions[1]), Mirror.Point(slant.Positions[2])));
    }

    readonly record struct Hit(float Distance, Vector3 Normal, Vector2 Uv, Rgba Color);

    /// <summary>The nearest triangle a ray meets from its front (the side its normal points to), optionally only those facing one way.</summary>
    static Hit? Nearest(MeshBuilder b, Vector3 from, Vector3 dir, Vector3? facing = null)
    {
        Hit? best = null;
        for (int i = 0; i < b.Positions.Count; i += 3)
        {
            var n = b.Normals[i];
            if (Vector3.Dot(n, dir) >= 0f) continue;
            if (facing is { } f && Vector3.Distance(f, n) > 1e-4f) continue;
            Vector3 p0 = b.Positions[i], e1 = b.Positions[i + 1] - p0, e2 = b.Positions[i + 2] - p0;
            var q = Vector3.Cross(dir, e2);
            float det = Vector3.Dot(e1, q);
            if (MathF.Abs(det) < 1e-12f) continue;
            var s = from - p0;
            float u = Vector3.Dot(s, q) / det;
            var r = Vector3.Cross(s, e1);
            float v = Vector3.Dot(dir, r) / det;
            if (u < 0f || v < 0f || u + v > 1f) continue;
            float t = Vector3.Dot(e2, r) / det;
            if (t <= 0f || best is { } h && h.Distance <= t) continue;
            var uv = b.Uvs[i] * (1f - u - v) + b.Uvs[i + 1] * u + b.Uvs[i + 2] * v;
            best = new Hit(t, n, uv, b.Colors[i]);
        }
        return best;
    }

    static float Area(MeshBuilder b)
    {
        float area = 0f;
        for (int i = 0; i < b.Positions.Count; i += 3)
            area += Vector3.Cross(b.Positions[i + 1] - b.Positions[i], b.Positions[i + 2] - b.Positions[i]).Length() / 2f;
        return area;
    }

    static Vector3 RandomDirection(Random rng)
    {
        while (true)
        {
            var v = new Vector3(rng.NextSingle() * 2 - 1, rng.NextSingle() * 2 - 1, rng.NextSingle() * 2 - 1);
            if (v.LengthSquared() is > 0.01f and <= 1f) return Vector3.Normalize(v);
        }
    }
}
