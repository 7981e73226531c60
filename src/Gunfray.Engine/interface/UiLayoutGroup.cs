using System.Numerics;

namespace Gunfray.Engine;

/// <summary>
/// Places the active child nodes of its node in a row, a column or a grid, every frame after the late
/// calls of the frame's other components have run (and at once with <see cref="LayoutNow"/>). Children keep
/// their own sizes unless told to expand; the laid-out children get their anchors at the group's upper-left
/// corner. With <see cref="FitToContent"/> the group's own size follows its children along the layout axis.
/// </summary>
public sealed class UiLayoutGroup : Component
{
    public UiLayoutKind Kind { get; set; } = UiLayoutKind.Vertical;

    /// <summary>Gap between children (row and column).</summary>
    public float Spacing { get; set; }

    public UiPadding Padding { get; set; }

    public UiAlignment ChildAlignment { get; set; } = UiAlignment.UpperLeft;

    /// <summary>Children take the full width: shared along a row, whole across a column.</summary>
    public bool ExpandChildWidth { get; set; }

    /// <summary>Children take the full height: shared along a column, whole across a row.</summary>
    public bool ExpandChildHeight { get; set; }

    /// <summary>Size of each cell of a grid.</summary>
    public Vector2 CellSize { get; set; } = new(100, 100);

    /// <summary>Gaps between grid cells (x between columns, y between rows).</summary>
    public Vector2 CellSpacing { get; set; }

    /// <summary>Columns of a grid; 0 fits as many as the width allows.</summary>
    public int ColumnCount { get; set; }

    public bool FitToContent { get; set; }

    protected internal override void LateUpdate()
    {
        // The outermost group lays out the whole nest, inner groups first (for their fitted sizes) and then again outer first.
        for (var t = Transform.Parent; t != null; t = t.Parent)
        {
            var g = t.SceneObject.GetComponent<UiLayoutGroup>();
            if (g != null && g.IsActiveAndEnabled) return;
        }
        LayoutNow();
    }

    /// <summary>Lays out this group and every group nested in it.</summary>
    public void LayoutNow()
    {
        var nested = SceneObject.GetComponentsInChildren<UiLayoutGroup>();
        for (int i = nested.Count - 1; i >= 0; i--)
            if (nested[i].IsActiveAndEnabled) nested[i].LayoutOwnChildren();
        foreach (var g in nested)
            if (g.IsActiveAndEnabled) g.LayoutOwnChildren();
    }

    void LayoutOwnChildren()
    {
        var self = SceneObject.GetComponent<UiRect>();
        if (self == null) return;
        var children = new List<UiRect>();
        foreach (var t in Transform.Children)
        {
            if (!t.SceneObject.ActiveSelf) continue;
            var r = t.SceneObject.GetComponent<UiRect>();
            if (r != null) children.Add(r);
        }
        var local = self.LocalRect;
        var sizes = new Vector2[children.Count];
        for (int i = 0; i < children.Count; i++) sizes[i] = children[i].Size;

        float innerW = local.Width - Padding.Left - Padding.Right;
        float innerH = local.Height - Padding.Top - Padding.Bottom;
        var positions = new Vector2[children.Count];
        Vector2 block;
        switch (Kind)
        {
            case UiLayoutKind.Horizontal:
                block = Line(sizes, positions, horizontal: true, innerW, innerH);
                break;
            case UiLayoutKind.Vertical:
                block = Line(sizes, positions, horizontal: false, innerW, innerH);
                break;
            default:
                block = Grid(sizes, positions, innerW);
                break;
        }

        if (FitToContent) Fit(self, block, ref local, ref innerW, ref innerH);

        // Align the block inside the padded area; y is measured downwards from the top edge here.
        int col = (int)ChildAlignment % 3, row = (int)ChildAlignment / 3;
        float ox = Padding.Left + (innerW - block.X) * col * 0.5f;
        float oy = Padding.Top + (innerH - block.Y) * row * 0.5f;
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            var size = sizes[i];
            var topLeft = positions[i] + new Vector2(ox, oy);
            c.SetAnchors(new Vector2(0, 1));
            c.SizeDelta = size;
            c.AnchoredPosition = new Vector2(topLeft.X + c.Pivot.X * size.X, -topLeft.Y - (1 - c.Pivot.Y) * size.Y);
        }
    }

    Vector2 Line(Vector2[] sizes, Vector2[] positions, bool horizontal, float innerW, float innerH)
    {
        int n = sizes.Length;
        float gaps = Spacing * Math.Max(0, n - 1);
        bool expandMain = horizontal ? ExpandChildWidth : ExpandChildHeight;
        bool expandCross = horizontal ? ExpandChildHeight : ExpandChildWidth;
        float mainAvail = horizontal ? innerW : innerH;
        float crossAvail = horizontal ? innerH : innerW;
        float at = 0, cross = 0;
        for (int i = 0; i < n; i++)
        {
            var s = sizes[i];
            float main = horizontal ? s.X : s.Y;
            float across = horizontal ? s.Y : s.X;
            if (expandMain && n > 0) main = MathF.Max(0, (mainAvail - gaps) / n);
            if (expandCross) across = MathF.Max(0, crossAvail);
            sizes[i] = horizontal ? new Vector2(main, across) : new Vector2(across, main);
            positions[i] = horizontal ? new Vector2(at, 0) : new Vector2(0, at);
            at += main + (i < n - 1 ? Spacing : 0);
            cross = MathF.Max(cross, across);
        }
        // Children narrower than the widest one sit by the alignment across the line.
        int crossSlot = horizontal ? (int)ChildAlignment / 3 : (int)ChildAlignment % 3;
        for (int i = 0; i < n; i++)
        {
            float across = horizontal ? sizes[i].Y : sizes[i].X;
            float shift = (cross - across) * crossSlot * 0.5f;
            positions[i] += horizontal ? new Vector2(0, shift) : new Vector2(shift, 0);
        }
        return horizontal ? new Vector2(at, cross) : new Vector2(cross, at);
    }

    Vector2 Grid(Vector2[] sizes, Vector2[] positions, float innerW)
    {
        int n = sizes.Length;
        int cols = ColumnCount > 0
            ? ColumnCount
            : Math.Max(1, (int)MathF.Floor((innerW + CellSpacing.X + 1e-3f) / MathF.Max(1e-3f, CellSize.X + CellSpacing.X)));
        int usedCols = Math.Min(cols, Math.Max(n, 1));
        int rows = n == 0 ? 0 : (n + cols - 1) / cols;
        for (int i = 0; i < n; i++)
        {
            sizes[i] = CellSize;
            positions[i] = new Vector2(i % cols * (CellSize.X + CellSpacing.X), i / cols * (CellSize.Y + CellSpacing.Y));
        }
        return new Vector2(
            n == 0 ? 0 : usedCols * CellSize.X + (usedCols - 1) * CellSpacing.X,
            rows == 0 ? 0 : rows * CellSize.Y + (rows - 1) * CellSpacing.Y);
    }

    void Fit(UiRect self, Vector2 block, ref RectF local, ref float innerW, ref float innerH)
    {
        var wanted = new Vector2(block.X + Padding.Left + Padding.Right, block.Y + Padding.Top + Padding.Bottom);
        var sd = self.SizeDelta;
        bool fitW = Kind == UiLayoutKind.Horizontal || (Kind == UiLayoutKind.Grid && ColumnCount > 0);
        bool fitH = Kind != UiLayoutKind.Horizontal;
        if (fitW) sd.X += wanted.X - local.Width;
        if (fitH) sd.Y += wanted.Y - local.Height;
        self.SizeDelta = sd;
        local = self.LocalRect;
        innerW = local.Width - Padding.Left - Padding.Right;
        innerH = local.Height - Padding.Top - Padding.Bottom;
    }
}
