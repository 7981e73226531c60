using System.Numerics;

namespace Gunfray.Engine;

/// <summary>
/// A viewport that clips a larger content node and moves it by drag or wheel. The content must be a child
/// of the viewport (the scroll view's own node when no viewport is set). Positions run from 0 to 1:
/// horizontal 0 shows the left end, vertical 1 the top. Movement stops at the content's edges.
/// </summary>
public sealed class UiScrollView : Component, IDragHandler, IScrollHandler
{
    UiRect? _viewport;

    public UiRect? Content { get; set; }

    public UiRect? Viewport
    {
        get => _viewport;
        set
        {
            _viewport = value;
            if (value != null) value.ClipChildren = true;
        }
    }

    public bool Horizontal { get; set; } = true;

    public bool Vertical { get; set; } = true;

    /// <summary>Reference pixels moved per wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 60f;

    public UiValueEvent<Vector2> onValueChanged { get; } = new();

    UiRect? ViewRect => _viewport ?? SceneObject.GetComponent<UiRect>();

    protected internal override void Awake()
    {
        var view = ViewRect;
        if (view != null) view.ClipChildren = true;
    }

    public float HorizontalNormalizedPosition
    {
        get => GetPosition(0);
        set => SetPosition(0, value);
    }

    public float VerticalNormalizedPosition
    {
        get => GetPosition(1);
        set => SetPosition(1, value);
    }

    public Vector2 NormalizedPosition
    {
        get => new(GetPosition(0), GetPosition(1));
        set
        {
            SetPosition(0, value.X, notify: false);
            SetPosition(1, value.Y);
        }
    }

    public void OnDrag(PointerEvent e)
    {
        var view = ViewRect;
        if (view == null) return;
        var scale = view.GetFrame().Scale;
        if (scale.X == 0 || scale.Y == 0) return;
        MoveBy(e.Delta / scale);
    }

    public void OnScroll(PointerEvent e)
    {
        var step = e.ScrollDelta * ScrollSensitivity;
        MoveBy(Vertical ? new Vector2(0, -step) : new Vector2(step, 0));
    }

    /// <summary>Moves the content by an offset in the viewport's units, stopping at its edges.</summary>
    public void MoveBy(Vector2 offset)
    {
        if (Content == null || ViewRect == null) return;
        var before = NormalizedPosition;
        var moved = Content.AnchoredPosition;
        var (view, content) = Bounds();
        if (Horizontal && content.Width > view.Width)
            moved.X += Math.Clamp(offset.X, view.XMax - content.XMax, view.XMin - content.XMin);
        if (Vertical && content.Height > view.Height)
            moved.Y += Math.Clamp(offset.Y, view.YMax - content.YMax, view.YMin - content.YMin);
        Content.AnchoredPosition = moved;
        var after = NormalizedPosition;
        if (after != before) onValueChanged.Invoke(after);
    }

    /// <summary>Moves the content just enough to show the whole of one of its descendants.</summary>
    public void Reveal(UiRect child)
    {
        var view = ViewRect;
        if (Content == null || view == null) return;
        var v = view.GetScreenRect();
        var c = child.GetScreenRect();
        var scale = view.GetFrame().Scale;
        if (scale.X == 0 || scale.Y == 0) return;
        float dx = c.XMin < v.XMin ? v.XMin - c.XMin : c.XMax > v.XMax ? v.XMax - c.XMax : 0f;
        float dy = c.YMin < v.YMin ? v.YMin - c.YMin : c.YMax > v.YMax ? v.YMax - c.YMax : 0f;
        var offset = new Vector2(Horizontal ? dx : 0f, Vertical ? dy : 0f) / scale;
        if (offset != Vector2.Zero) MoveBy(offset);
    }

    float GetPosition(int axis)
    {
        if (Content == null || ViewRect == null) return 0f;
        var (view, content) = Bounds();
        float hidden = axis == 0 ? content.Width - view.Width : content.Height - view.Height;
        float viewMin = axis == 0 ? view.XMin : view.YMin;
        float contentMin = axis == 0 ? content.XMin : content.YMin;
        if (hidden <= 0) return viewMin > contentMin ? 1f : 0f;
        return (viewMin - contentMin) / hidden;
    }

    void SetPosition(int axis, float value, bool notify = true)
    {
        if (Content == null || ViewRect == null || float.IsNaN(value)) return;
        var before = NormalizedPosition;
        value = Math.Clamp(value, 0f, 1f);
        var (view, content) = Bounds();
        float hidden = axis == 0 ? content.Width - view.Width : content.Height - view.Height;
        if (hidden <= 0) return;
        var p = Content.AnchoredPosition;
        if (axis == 0) p.X += view.XMin - value * hidden - content.XMin;
        else p.Y += view.YMin - value * hidden - content.YMin;
        Content.AnchoredPosition = p;
        var after = NormalizedPosition;
        if (notify && after != before) onValueChanged.Invoke(after);
    }

    /// <summary>The viewport and the content, both in the viewport's own unscaled units.</summary>
    (RectF View, RectF Content) Bounds()
    {
        var viewLocal = ViewRect!.LocalRect;
        var content = new UiFrame(Vector2.Zero, Vector2.One, viewLocal).Child(Content!).CanvasRect;
        return (viewLocal, content);
    }
}
