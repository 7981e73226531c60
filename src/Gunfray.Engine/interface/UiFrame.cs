using System.Numerics;

namespace Gunfray.Engine;

/// <summary>
/// Where a node sits in its canvas: its local rectangle (relative to its pivot, unscaled) and the mapping
/// of local points to canvas points (canvas = Origin + Scale * local).
/// </summary>
internal readonly record struct UiFrame(Vector2 Origin, Vector2 Scale, RectF Local)
{
    public RectF CanvasRect
    {
        get
        {
            var a = Origin + Scale * Local.Min;
            var b = Origin + Scale * Local.Max;
            return RectF.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
        }
    }

    public Vector2 ToCanvas(Vector2 local) => Origin + Scale * local;

    public bool TryToLocal(Vector2 canvas, out Vector2 local)
    {
        if (Scale.X == 0 || Scale.Y == 0)
        {
            local = default;
            return false;
        }
        local = (canvas - Origin) / Scale;
        return true;
    }

    /// <summary>The frame of a child laid out by its anchors inside this one.</summary>
    public UiFrame Child(UiRect child)
    {
        var p = Local;
        var aMin = p.Min + p.Size * child.AnchorMin;
        var aMax = p.Min + p.Size * child.AnchorMax;
        var size = aMax - aMin + child.SizeDelta;
        var pivotAt = aMin + (aMax - aMin) * child.Pivot + child.AnchoredPosition;
        var s = child.Transform.LocalScale;
        return new UiFrame(ToCanvas(pivotAt), Scale * new Vector2(s.X, s.Y),
            new RectF(-child.Pivot.X * size.X, -child.Pivot.Y * size.Y, size.X, size.Y));
    }
}
