using System.Numerics;

namespace Gunfray.Engine;

/// <summary>
/// A node of the interface tree: a rectangle placed by anchors in its parent's rectangle. Coordinates are
/// Y up, origin at the lower-left: an anchor of (0, 0) is the parent's lower-left corner and (1, 1) its
/// upper-right; the pivot (0..1 in the node's own rectangle) is the point that <see cref="AnchoredPosition"/>
/// places, relative to the anchor point, and the point the object's scale shrinks towards. The size is the
/// span between the anchors plus <see cref="SizeDelta"/>. Units are the canvas's reference pixels.
/// Children draw over their parent, later siblings over earlier ones.
/// </summary>
public sealed class UiRect : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchoredPosition { get; set; }

    public Vector2 SizeDelta { get; set; } = new(100, 100);

    /// <summary>Descendants are drawn and hit only inside this node's rectangle (a scroll view's viewport).</summary>
    public bool ClipChildren { get; set; }

    /// <summary>Sets both anchors to one point.</summary>
    public void SetAnchors(Vector2 point)
    {
        AnchorMin = point;
        AnchorMax = point;
    }

    /// <summary>Anchors to the parent's whole rectangle, inset by nothing.</summary>
    public void Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        AnchoredPosition = Vector2.Zero;
        SizeDelta = Vector2.Zero;
    }

    /// <summary>The lower-left edge offset from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - SizeDelta * Pivot;
        set
        {
            var offsetMax = OffsetMax;
            SizeDelta = offsetMax - value;
            AnchoredPosition = value + SizeDelta * Pivot;
        }
    }

    /// <summary>The upper-right edge offset from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + SizeDelta * (Vector2.One - Pivot);
        set
        {
            var offsetMin = OffsetMin;
            SizeDelta = value - offsetMin;
            AnchoredPosition = offsetMin + SizeDelta * Pivot;
        }
    }

    /// <summary>The nearest ancestor node (null for a canvas root or a node with no node above it).</summary>
    public UiRect? ParentNode
    {
        get
        {
            if (IsCanvasRoot) return null;
            for (var t = Transform.Parent; t != null; t = t.Parent)
            {
                var r = t.SceneObject.GetComponent<UiRect>();
                if (r != null) return r;
            }
            return null;
        }
    }

    /// <summary>The canvas this node belongs to: the outermost canvas above it (or on it).</summary>
    public Canvas? Canvas
    {
        get
        {
            Canvas? found = null;
            for (var t = Transform; t != null; t = t.Parent)
            {
                var c = t.SceneObject.GetComponent<Canvas>();
                if (c != null) found = c;
            }
            return found;
        }
    }

    bool IsCanvasRoot
    {
        get
        {
            var c = SceneObject.GetComponent<Canvas>();
            return c != null && c.IsRoot;
        }
    }

    /// <summary>The node's size in its own (unscaled) units.</summary>
    public Vector2 Size => GetFrame().Local.Size;

    /// <summary>The node's rectangle relative to its pivot, in its own unscaled units.</summary>
    public RectF LocalRect => GetFrame().Local;

    /// <summary>
    /// The node's rectangle in its canvas's reference pixels (Y up, origin lower-left); for a screen canvas
    /// that is the screen rectangle. Scale of the node and its ancestors is applied.
    /// </summary>
    public RectF GetScreenRect() => GetFrame().CanvasRect;

    /// <summary>Converts a point in reference pixels to this node's local space (relative to its pivot).</summary>
    public bool ScreenPointToLocal(Vector2 screenPoint, out Vector2 local) => GetFrame().TryToLocal(screenPoint, out local);

    /// <summary>A point of this node's local space (relative to its pivot) in reference pixels.</summary>
    public Vector2 LocalToScreen(Vector2 local) => GetFrame().ToCanvas(local);

    /// <summary>True when the point (reference pixels) is inside the node's screen rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint) => GetScreenRect().Contains(screenPoint);

    /// <summary>A new child object with its own node.</summary>
    public UiRect CreateChild(string name)
    {
        var child = SceneObject.CreateChild(name);
        return child.GetComponent<UiRect>() ?? child.AddComponent<UiRect>();
    }

    internal UiFrame GetFrame()
    {
        var canvas = SceneObject.GetComponent<Canvas>();
        if (canvas != null && canvas.IsRoot) return canvas.RootFrame(this);
        var parent = ParentNode;
        if (parent == null)
        {
            // Not under a canvas: lay out against a default screen so the numbers still mean something.
            return new UiFrame(new Vector2(960, 540), Vector2.One, new RectF(-960, -540, 1920, 1080)).Child(this);
        }
        return parent.GetFrame().Child(this);
    }
}
