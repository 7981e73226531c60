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
