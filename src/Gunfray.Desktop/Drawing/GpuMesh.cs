using System.Numerics;
using Raylib_cs;

namespace Gunfray.Desktop.Drawing;

/// <summary>A mesh uploaded to the GPU, stored mirrored into Raylib's space, with its bounds in game space.</summary>
public sealed class GpuMesh : IDisposable
{
    GpuMesh(Mesh mesh, Mesh whole, Vector3 min, Vector3 max, Vector3[] positions, Vector3[] castFrom, Vector3[] normals, Vector2[] uvs, Color[] colors)
    {
        Mesh = mesh;
        Whole = whole;
        Min = min;
        Max = max;
        Positions = positions;
        CastFrom = castFrom;
        Normals = normals;
        Uvs = uvs;
        Colors = colors;
    }

    /// <summary>CPU copies in Raylib's space, for batching many small meshes into one draw.</summary>
    public Vector3[] Positions { get; }

    /// <summary>
    /// Every vertex the mesh was built with, in Raylib's space, faces left out as hidden included: what
    /// its shadow is cast from, so leaving them out changes no shadow.
    /// </summary>
    public Vector3[] CastFrom { get; }

    public Vector3[] Normals { get; }

    public Vector2[] Uvs { get; }

    public Color[] Colors { get; }

    public Mesh Mesh { get; private set; }

    /// <summary>
    /// The mesh with the faces hidden inside it: a faded mesh shows them (a window set into a wall). The
    /// same as <see cref="Mesh"/> when none are hidden.
    /// </summary>
    public Mesh Whole { get; private set; }

    public Vector3 Min { get; }

    public Vector3 Max { get; }

    public Vector3 Centre => (Min + Max) / 2f;

    public Vector3 Extent => Max - Min;

    /// <summary>
    /// Uploads the builder's triangles, less the hidden parts of its boxes' faces, and whole for drawing
    /// faded; the game's +Z becomes Raylib's -Z.
    /// </summary>
    public static GpuMesh Upload(MeshBuilder built)
    {
        if (built.IsEmpty) built.Box(Vector3.Zero, new Vector3(0.01f), Gunfray.Rgba.White);
        var b = built.Trimmed();
        bool trimmed = !ReferenceEquals(b, built);
        var mesh = Send(b);
        var whole = trimmed ? Send(built) : mesh;
        var positions = mesh.VerticesAs<Vector3>().ToArray();
        var castFrom = trimmed ? whole.VerticesAs<Vector3>().ToArray() : positions;
        var (min, max) = built.Bounds();
        return new GpuMesh(mesh, whole, min, max, positions, castFrom, mesh.NormalsAs<Vector3>().ToArray(), mesh.TexCoordsAs<Vector2>().ToArray(),
            mesh.ColorsAs<Color>().ToArray());
    }

    static Mesh Send(MeshBuilder b)
    {
        int n = b.Positions.Count;
        var mesh = new Mesh(n, n / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocColors();
        var v = mesh.VerticesAs<Vector3>();
        var nn = mesh.NormalsAs<Vector3>();
        var uv = mesh.TexCoordsAs<Vector2>();
        var c = mesh.ColorsAs<Color>();
        for (int i = 0; i < n; i++)
        {
            v[i] = Mirror.Point(b.Positions[i]);
            nn[i] = Mirror.Point(b.Normals[i]);
            uv[i] = b.Uvs[i];
            c[i] = ColorOf(b.Colors[i]);
        }
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    public static Color ColorOf(Gunfray.Rgba c) => new(
        (byte)Math.Clamp((int)MathF.Round(c.R * 255f), 0, 255), (byte)Math.Clamp((int)MathF.Round(c.G * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.B * 255f), 0, 255), (byte)Math.Clamp((int)MathF.Round(c.A * 255f), 0, 255));

    public void Dispose()
    {
        if (Mesh.VaoId == 0) return;
        if (Whole.VaoId != Mesh.VaoId) Raylib.UnloadMesh(Whole);
        Raylib.UnloadMesh(Mesh);
        Mesh = default;
        Whole = default;
    }
}
