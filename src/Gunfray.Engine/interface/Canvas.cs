using System.Numerics;

namespace Gunfray.Engine;

/// <summary>
/// The root of an interface tree. A screen canvas covers the window: it is laid out at a reference
/// resolution (1920 x 1080) and scaled to the window, matching the width, the height or a blend
/// (<see cref="MatchWidthOrHeight"/>, 0 = width, 1 = height, blended in log space), but never shorter
/// than the reference height. Its size in reference
/// pixels is the window size divided by <see cref="ScaleFactor"/>, so it is exactly 1920 x 1080 headless.
/// A world canvas is a flat panel at its object's transform (x right, y up in the object's plane), its
/// size taken from its node's <see cref="UiRect.SizeDelta"/> and shrunk by the transform's scale. Canvases
/// draw in <see cref="SortOrder"/> (higher on top); a canvas inside another one is drawn as part of it.
/// Disabling the component hides the canvas and its nodes.
/// </summary>
public sealed class Canvas : Component
{
    public CanvasRenderMode RenderMode { get; set; } = CanvasRenderMode.ScreenSpace;

    public int SortOrder { get; set; }

    /// <summary>Keys and the gamepad may move the focus on its widgets (a match HUD, steered by the same keys, says no).</summary>
    public bool Navigable { get; set; } = true;

    public Vector2 ReferenceResolution { get; set; } = new(1920, 1080);

    /// <summary>
    /// Grows or shrinks with the player's interface scale (<see cref="UiSystem.InterfaceScale"/>). It
    /// shrinks freely, but grows only as far as the window, less a banner's strip, still holds
    /// <see cref="MinScaledSize"/> reference pixels: what its widest and tallest contents need.
    /// </summary>
    public bool ScalesWithInterface { get; set; }

    /// <summary>The reference size a scaled canvas's contents need (0: no limit that way).</summary>
    public Vector2 MinScaledSize { get; set; } = FullScreen;

    /// <summary>What a screen laid out over the whole window needs: the reference height, and the width of a 4:3 window.</summary>
    public static readonly Vector2 FullScreen = new(1660, 1080);

    /// <summary>0 keeps the reference width on screen, 1 the reference height.</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;

    internal int EnableSerial { get; private set; }

    /// <summary>The canvas's own node (a canvas without one acts as if it had a default node).</summary>
    public UiRect? Rect => SceneObject.GetComponent<UiRect>();

    /// <summary>True when no canvas lies above this one.</summary>
    public bool IsRoot
    {
        get
        {
            for (var t = Transform.Parent; t != null; t = t.Parent)
                if (t.SceneObject.GetComponent<Canvas>() != null) return false;
            return true;
        }
    }

    /// <summary>
    /// Window pixels a screen canvas lays out in, from the top: the window's height less the bottom strip a
    /// canvas drawn above this one paints (an advert banner), so nothing of this one hides behind it.
    /// </summary>
    public float AreaHeight => Engine.Input.WindowHeight - Engine.Ui.BottomStripPixels(this);

    /// <summary>Window pixels per reference pixel.</summary>
    public float ScaleFactor
    {
        get
        {
            var input = Engine.Input;
            if (RenderMode == CanvasRenderMode.WorldSpace) return 1f;
            float rw = MathF.Max(1, ReferenceResolution.X), rh = MathF.Max(1, ReferenceResolution.Y);
            float area = MathF.Max(1f, AreaHeight);
            float lw = MathF.Log2(input.WindowWidth / rw), lh = MathF.Log2(area / rh);
            // Never shorter than the reference: screens are laid out for its height, and a window made
            // wide (or shortened by a banner) widens them instead of pushing their top under their bottom.
            float sf = MathF.Min(MathF.Pow(2, lw + (lh - lw) * Math.Clamp(MatchWidthOrHeight, 0f, 1f)), area / rh);
            if (!ScalesWithInterface) return sf;
            float scale = Engine.Ui.InterfaceScale;
            if (scale <= 1f) return sf * scale;
            var need = MinScaledSize;
            float room = MathF.Min(need.X > 0 ? input.WindowWidth / (sf * need.X) : scale, need.Y > 0 ? area / (sf * need.Y) : scale);
            return sf * MathF.Max(1f, MathF.Min(scale, room));
        }
    }

    /// <summary>The canvas's size in reference pixels (screen) or in its own units (world).</summary>
    public Vector2 Size
    {
        get
        {
            if (RenderMode == CanvasRenderMode.WorldSpace) return Rect?.SizeDelta ?? new Vector2(100, 100);
            float sf = ScaleFactor;
            return new Vector2(Engine.Input.WindowWidth / sf, AreaHeight / sf);
        }
    }

    /// <summary>A window pixel (origin top-left, Y down) as a point of this screen canvas (origin lower-left, Y up).</summary>
    public Vector2 WindowToCanvas(Vector2 windowPixels)
    {
        float sf = ScaleFactor;
        return new Vector2(windowPixels.X / sf, (AreaHeight - windowPixels.Y) / sf);
    }

    /// <summary>A point of this screen canvas as a window pixel (origin top-left, Y down).</summary>
    public Vector2 CanvasToWindow(Vector2 canvasPoint)
    {
        float sf = ScaleFactor;
        return new Vector2(canvasPoint.X * sf, AreaHeight - canvasPoint.Y * sf);
    }

    /// <summary>A rectangle of this screen canvas in window pixels, as (left, top, width, height).</summary>
    public RectF CanvasToWindow(RectF r)
    {
        float sf = ScaleFactor;
        return new RectF(r.X * sf, AreaHeight - r.YMax * sf, r.Width * sf, r.Height * sf);
    }

    /// <summary>A point of this world canvas (its own units, relative to the canvas's pivot) in the world.</summary>
    public Vector3 CanvasToWorld(Vector2 canvasPoint) => Transform.TransformPoint(new Vector3(canvasPoint.X, canvasPoint.Y, 0));

    /// <summary>Creates a root screen canvas object filling the window.</summary>
    public static Canvas CreateScreenCanvas(Scene scene, string name, int sortOrder = 0)
    {
        var obj = scene.CreateObject(name);
        obj.AddComponent<UiRect>();
        var canvas = obj.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>A screen canvas that follows the interface scale, growing while it still holds the given size.</summary>
    public static Canvas CreateScaledCanvas(Scene scene, string name, int sortOrder, Vector2 minScaledSize)
    {
        var canvas = CreateScreenCanvas(scene, name, sortOrder);
        canvas.ScalesWithInterface = true;
        canvas.MinScaledSize = minScaledSize;
        return canvas;
    }

    internal UiFrame RootFrame(UiRect rect)
    {
        var size = Size;
        var pivot = rect.Pivot;
        var local = new RectF(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        return RenderMode == CanvasRenderMode.WorldSpace
            ? new UiFrame(Vector2.Zero, Vector2.One, local)
            : new UiFrame(pivot * size, Vector2.One, local);
    }

    protected internal override void OnEnable() => EnableSerial = Engine.Ui.Register(this);

    protected internal override void OnDisable() => Engine.Ui.Unregister(this);
}
