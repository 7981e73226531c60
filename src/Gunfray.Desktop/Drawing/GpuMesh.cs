using System.Numerics;
using Raylib_cs;

namespace Gunfray.Desktop.Drawing;

/// <summary>A mesh uploaded to the GPU, stored mirrored into Raylib's space, with its bounds in game space.</summary>
public sealed class GpuMesh : IDisposable
{
    GpuMesh(Mesh mesh, Vector3 min, Vector3 max, Vector3[] positions, Vector3[] normals, Vector2[] uvs, Color[] colors)
    {
        Mesh = mesh;
        Min = min;
        Max = max;
        Positions = positions;
        Normals = normals;
        Uvs = uvs;
        Colors = colors;
    }

    /// <summary>CPU copies in Raylib's space, for batching many small meshes into one draw.</summary>
    public Vector3[] Positions { get; }

    public Vector3[] Normals { get; }

    public Vector2[] Uvs { get; }

    public Color[] Colors { get; }

    public Mesh Mesh { get; private set; }

    public Vector3 Min { get; }

    public Vector3 Max { get; }

    public Vector3 Centre => (Min + Max) / 2f;

    public Vector3 Extent => Max - Min;

    /// <summary>Uploads the builder's triangles; the game's +Z becomes Raylib's -Z.</summary>
    public static GpuMesh Upload(MeshBuilder b)
    {
        if (b.IsEmpty) b.Box(Vector3.Zero, new Vector3(0.01f), Gunfray.Engine.Rgba.White);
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
            var p = b.Positions[i];
            v[i] = new Vector3(p.X, p.Y, -p.Z);
            var q = b.Normals[i];
            nn[i] = new Vector3(q.X, q.Y, -q.Z);
            uv[i] = b.Uvs[i];
            c[i] = ColorOf(b.Colors[i]);
        }
        var positions = v.ToArray();
        var normals = nn.ToArray();
        var uvs = uv.ToArray();
        var colors = c.ToArray();
        Raylib.UploadMesh(ref mesh, false);
        var (min, max) = b.Bounds();
        return new GpuMesh(mesh, min, max, positions, normals, uvs, colors);
    }

    public static Color ColorOf(Gunfray.Engine.Rgba c) => new(
        (byte)Math.Clamp((int)MathF.Round(c.R * 255f), 0, 255), (byte)Math.Clamp((int)MathF.Round(c.G * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.B * 255f), 0, 255), (byte)Math.Clamp((int)MathF.Round(c.A * 255f), 0, 255));

    public void Dispose()
    {
        if (Mesh.VaoId == 0) return;
        Raylib.UnloadMesh(Mesh);
        Mesh = default;
    }
}
