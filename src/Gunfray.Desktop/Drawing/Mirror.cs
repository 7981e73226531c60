using System.Numerics;

namespace Gunfray.Desktop.Drawing;

/// <summary>
/// The one place the game's left-handed space meets Raylib's right-handed one: Z is mirrored. A model
/// matrix M becomes S·M·S (S the Z mirror), which keeps its determinant, so face winding survives.
/// </summary>
public static class Mirror
{
    static readonly Matrix4x4 S = Matrix4x4.CreateScale(1f, 1f, -1f);

    public static Vector3 Point(Vector3 p) => new(p.X, p.Y, -p.Z);

    /// <summary>A game-space model matrix (row-vector convention) as Raylib wants it (column-major).</summary>
    public static Matrix4x4 ToRaylib(in Matrix4x4 gameModel) => Matrix4x4.Transpose(S * gameModel * S);
}
