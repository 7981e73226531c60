using System.Numerics;

namespace Gunfray.Desktop.Drawing;

/// <summary>
/// What a perspective view can see, in game space, for skipping meshes wholly outside it. The test is
/// on a mesh's bounding box and errs on the side of drawing: a mesh is skipped only when its whole box
/// lies beyond one of the planes.
/// </summary>
public sealed class Frustum
{
    // Five planes (four sides and the near one) as inward normals n with n·p + d >= 0 inside.
    readonly Vector3[] _normals = new Vector3[5];
    readonly float[] _offsets = new float[5];

    /// <summary>False for views it does not cull (orthographic ones): everything counts as seen.</summary>
    public bool Active { get; private set; }

    /// <summary>
    /// The facings (as <see cref="MeshBatcher.Facing"/> gives them, in Raylib's space) of faces square to
    /// an axis that this view can see only from behind, where they are culled: every ray from the eye into
    /// the view runs the way they face, as the undersides of things run for a view looking down.
    /// </summary>
    public int FacingsOutOfSight { get; private set; }

    /// <summary>How nearly a face's normal runs along an axis (the cosine) to count as square to it.</summary>
    public const float Square = 0.9999f;

    // A facing is out of sight only when every ray is this far (a cosine) on its side: more than a face
    // square to the axis can lean, so the culling the rasteriser would do is certain.
    const float Margin = 0.02f;

    public void Set(in View view, float aspect)
    {
        Active = !view.Orthographic && aspect > 0f && view.FieldOfView is > 0f and < 179f;
        FacingsOutOfSight = 0;
        if (!Active) return;
        var f = view.Forward;
        var u = view.Up;
        var r = Vector3.Cross(u, f); // left-handed: up × forward is right
        // A little wider than the picture, so rounding never takes away a mesh at the edge.
        float tv = MathF.Tan(view.FieldOfView * MathF.PI / 360f) * 1.02f;
        float th = tv * aspect;
        var p = view.Position;
        Plane(0, f * tv - u, p);
        Plane(1, f * tv + u, p);
        Plane(2, f * th - r, p);
        Plane(3, f * th + r, p);
        _normals[4] = f;
        _offsets[4] = -Vector3.Dot(f, p) - view.Near * 0.5f;
        // The view's four corner rays span every ray into it, so a facing the four run along, all do.
        int facings = 63;
        for (int corner = 0; corner < 4; corner++)
        {
            var ray = Mirror.Point(Vector3.Normalize(f + u * (corner < 2 ? tv : -tv) + r * (corner % 2 == 0 ? th : -th)));
            facings &= (ray.X > Margin ? 1 : 0) | (ray.X < -Margin ? 2 : 0) | (ray.Y > Margin ? 4 : 0) | (ray.Y < -Margin ? 8 : 0) |
                       (ray.Z > Margin ? 16 : 0) | (ray.Z < -Margin ? 32 : 0);
        }
        FacingsOutOfSight = facings;
    }

    /// <summary>
    /// The most one pixel of a perspective view, <paramref name="height"/> pixels high, spans in metres on a
    /// face square to each axis (x, y, z; the same in Raylib's space), for every face it shows: the rays to
    /// what it shows end at the farthest point of anything in sight, and when they all run down, at the
    /// level of the lowest thing too. Infinity along an axis some ray meets faces square to it edge on, and
    /// for views it cannot bound (orthographic ones, or with nothing known of what is in sight).
    /// </summary>
    /// <remarks>
    /// A pixel turns its ray through at most 2 tan(fov / 2) / height (less away from the middle), so it
    /// spans at most that times the ray's length across the ray, and that over the cosine of the ray's
    /// angle to the face's normal on the face. Both the length to a level and the cosine are at their
    /// worst at a corner of any part of the view, so the view is cut into a grid and each cell is bounded
    /// from its four corners.
    /// </remarks>
    public static void MeasurePixelSpans(in View view, float aspect, int height, float lowest, float farthest, Span<float> spans)
    {
        spans[..3].Fill(float.PositiveInfinity);
        if (view.Orthographic || aspect <= 0f || height <= 0 || view.FieldOfView is <= 0f or >= 179f || float.IsInfinity(farthest)) return;
        var f = view.Forward;
        var u = view.Up;
        var r = Vector3.Cross(u, f);
        float tv = MathF.Tan(view.FieldOfView * MathF.PI / 360f), th = tv * aspect;
        float above = view.Position.Y - lowest;
        // Where the grid's lines cross the picture plane at distance 1, top to bottom and left to right.
        float Up(int i) => tv * (1f - 2f * i / Cells);
        float Across(int j) => th * (1f - 2f * j / Cells);
        Span<Vector3> rays = stackalloc Vector3[(Cells + 1) * (Cells + 1)];
        Span<float> reach = stackalloc float[rays.Length];
        for (int i = 0; i <= Cells; i++)
            for (int j = 0; j <= Cells; j++)
            {
                var ray = Vector3.Normalize(f + u * Up(i) + r * Across(j));
                int k = i * (Cells + 1) + j;
                rays[k] = ray;
                reach[k] = above > 0f && ray.Y < 0f ? MathF.Min(farthest, above / -ray.Y) : farthest;
            }
        Span<float> worst = stackalloc float[3];
        float pixel = 2f * tv / height;
        for (int i = 0; i < Cells; i++)
            for (int j = 0; j < Cells; j++)
            {
                int a = i * (Cells + 1) + j, b = a + 1, c = a + Cells + 1, d = c + 1;
                // A pixel's step on the picture plane at distance 1 turns the ray by at most the step over
                // the distance to it, which is least at the cell's point nearest the middle of the picture.
                float y0 = Up(i), y1 = Up(i + 1), x0 = Across(j), x1 = Across(j + 1);
                float ny = y0 * y1 <= 0f ? 0f : MathF.Min(MathF.Abs(y0), MathF.Abs(y1)), nx = x0 * x1 <= 0f ? 0f : MathF.Min(MathF.Abs(x0), MathF.Abs(x1));
                float turn = pixel / MathF.Sqrt(1f + nx * nx + ny * ny);
                float longest = turn * MathF.Max(MathF.Max(reach[a], reach[b]), MathF.Max(reach[c], reach[d]));
                for (int axis = 0; axis < 3; axis++)
                {
                    float ca = rays[a][axis], cb = rays[b][axis], cc = rays[c][axis], cd = rays[d][axis];
                    bool oneSide = (ca > 0f && cb > 0f && cc > 0f && cd > 0f) || (ca < 0f && cb < 0f && cc < 0f && cd < 0f);
                    float flattest = oneSide ? MathF.Min(MathF.Min(MathF.Abs(ca), MathF.Abs(cb)), MathF.Min(MathF.Abs(cc), MathF.Abs(cd))) : 0f;
                    worst[axis] = MathF.Max(worst[axis], flattest > 0f ? longest / flattest : float.PositiveInfinity);
                }
            }
        worst.CopyTo(spans);
    }

    const int Cells = 16;

    void Plane(int i, Vector3 n, Vector3 through)
    {
        _normals[i] = n;
        _offsets[i] = -Vector3.Dot(n, through);
    }

    /// <summary>True when any of the box (local centre and half size, moved by the game-space model matrix) may be seen.</summary>
    public bool Sees(Vector3 localCentre, Vector3 localHalf, in Matrix4x4 model)
    {
        if (!Active) return true;
        var (c, h) = WorldBox(localCentre, localHalf, model);
        return Sees(c, h);
    }

    /// <summary>True when any of the box (centre and half size along the game's axes) may be seen.</summary>
    public bool Sees(Vector3 centre, Vector3 half)
    {
        if (!Active) return true;
        for (int i = 0; i < 5; i++)
        {
            var n = _normals[i];
            float reach = MathF.Abs(n.X) * half.X + MathF.Abs(n.Y) * half.Y + MathF.Abs(n.Z) * half.Z;
            if (Vector3.Dot(n, centre) + _offsets[i] + reach < 0f) return false;
        }
        return true;
    }

    /// <summary>The box along the game's axes around a local box moved by a model matrix: its centre and half size.</summary>
    public static (Vector3 Centre, Vector3 Half) WorldBox(Vector3 localCentre, Vector3 localHalf, in Matrix4x4 model) =>
        (Vector3.Transform(localCentre, model), new Vector3(
            MathF.Abs(model.M11) * localHalf.X + MathF.Abs(model.M21) * localHalf.Y + MathF.Abs(model.M31) * localHalf.Z,
            MathF.Abs(model.M12) * localHalf.X + MathF.Abs(model.M22) * localHalf.Y + MathF.Abs(model.M32) * localHalf.Z,
            MathF.Abs(model.M13) * localHalf.X + MathF.Abs(model.M23) * localHalf.Y + MathF.Abs(model.M33) * localHalf.Z));
}
