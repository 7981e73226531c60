using System.Numerics;

namespace Gunfray.Engine;

/// <summary>
/// The interface tree's pointer and keyboard handling, run in the input phase of every frame.
/// <para>Hit test: the topmost node under the pointer among the screen canvases (a higher
/// <see cref="Canvas.SortOrder"/> is on top; children over their parent; later siblings over earlier ones).
/// A node can be hit when it holds a raycast-target image or text, or a component that takes pointer
/// notices (every widget does). Nodes under a <see cref="UiGroup"/> that does not block raycasts, and parts
/// outside a clipping viewport, are skipped. World canvases take no pointer events.</para>
/// <para>Delivery: each notice goes to the nearest component on the hit node or above it that takes it.
/// A press picks its down, up, drag and click receivers once; drags and the release go to them wherever
/// the pointer is; a click needs the release over a node with the same click receiver. When the drag
/// receiver is another component than the press's (a button in a scroll view), the drag starts past
/// <see cref="DragThreshold"/> and cancels the press (it gets its up notice, and no click).</para>
/// </summary>
public sealed class UiSystem
{
    /// <summary>The player's interface scale (1 is as laid out), for canvases that take it.</summary>
    public float InterfaceScale { get; set; } = 1f;

    /// <summary>How much larger the player wants text that fits itself to its box (1 is as laid out).</summary>
    public float TextScale { get; set; } = 1f;

    readonly GameEngine _engine;
    readonly List<Canvas> _canvases = new();
    readonly List<Canvas> _sorted = new();
    readonly List<SceneObject> _hoverChain = new();
    int _serial;
    Press? _press;
    UiRect? _hover;

    sealed class Press
    {
        public UiRect? Node;
        public Canvas? Canvas;
        public Vector2 Start, Last;
        public IPointerDownHandler? Down;
        public IPointerUpHandler? Up;
        public IDragHandler? Drag;
        public IPointerClickHandler? Click;
        public bool Dragging;
        public bool Cancelled;
    }

    internal UiSystem(GameEngine engine)
    {
        _engine = engine;
        Navigation = new UiNavigation(engine, this);
    }

    /// <summary>The keyboard and gamepad focus.</summary>
    public UiNavigation Navigation { get; }

    /// <summary>Reference pixels the pointer must travel before a press turns into a drag of another receiver.</summary>
    public float DragThreshold { get; set; } = 8f;

    /// <summary>The text entry that has the keyboard.</summary>
    public UiTextEntry? FocusedEntry { get; private set; }

    /// <summary>The topmost node under the pointer at the start of this frame.</summary>
    public UiRect? HoveredNode => _hover;

    /// <summary>The node that got the current press (null while the pointer is up).</summary>
    public UiRect? PressedNode => _press?.Node;

    /// <summary>Window pixels the pointer has travelled since the engine started (a widget tells by it whether the pointer moved since it appeared).</summary>
    public double PointerTravel { get; private set; }

    /// <summary>True while the pointer is over a hit-testable node (the game then ignores the press for the world).</summary>
    public bool PointerOverInterface => _hover != null;

    /// <summary>Enabled root canvases, screen ones in drawing order (bottom first), then world ones.</summary>
    public IReadOnlyList<Canvas> Canvases
    {
        get
        {
            Sort();
            return _sorted.ToArray();
        }
    }

    /// <summary>The same canvases as <see cref="Canvases"/>, into a list the caller keeps (a drawer, every frame).</summary>
    public void CopyCanvases(List<Canvas> into)
    {
        Sort();
        into.Clear();
        into.AddRange(_sorted);
    }

    /// <summary>A window pixel in reference pixels (origin lower-left, Y up) at the default 1920 x 1080 reference, matching halfway.</summary>
    public Vector2 WindowToReference(Vector2 windowPixels)
    {
        var input = _engine.Input;
        float lw = MathF.Log2(input.WindowWidth / 1920f), lh = MathF.Log2(input.WindowHeight / 1080f);
        float sf = MathF.Pow(2, (lw + lh) * 0.5f);
        return new Vector2(windowPixels.X / sf, (input.WindowHeight - windowPixels.Y) / sf);
    }

    /// <summary>The point of the canvas under a window pixel (the canvas's reference pixels, Y up).</summary>
    public static Vector2 WindowToCanvas(Canvas canvas, Vector2 windowPixels) => canvas.WindowToCanvas(windowPixels);

    /// <summary>The topmost hit-testable node under a window pixel, or null.</summary>
    public UiRect? HitTest(Vector2 windowPixels) => Hit(windowPixels, out _);

    /// <summary>Gives a text entry the keyboard (null takes it away); the entry that loses it ends its edit.</summary>
    public void Focus(UiTextEntry? entry)
    {
        if (FocusedEntry == entry) return;
        var old = FocusedEntry;
        FocusedEntry = entry;
        if (old != null) Call(old, () => old.LoseFocus(notify: true));
        entry?.GainFocus();
    }

    /// <summary>Every node of the canvas to draw, parents before children, skipping hidden ones.</summary>
    public void CollectDrawItems(Canvas canvas, List<UiDrawItem> into)
    {
        var rect = canvas.Rect;
        if (!canvas.IsActiveAndEnabled) return;
        var frame = rect != null ? canvas.RootFrame(rect) : DefaultRoot(canvas);
        Collect(canvas, canvas.SceneObject, rect, frame, 1f, null, 0, into);
    }

    void Collect(Canvas canvas, SceneObject obj, UiRect? node, UiFrame frame, float alpha, RectF? clip, int depth, List<UiDrawItem> into)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed) return;
        var nested = obj.GetComponent<Canvas>();
        if (nested != null && !nested.Enabled) return;
        var group = obj.GetComponent<UiGroup>();
        if (group != null && group.Enabled) alpha = group.IgnoreParentGroups ? group.Alpha : alpha * group.Alpha;
        var r = frame.CanvasRect;
        if (node != null) into.Add(new UiDrawItem(node, canvas, r, alpha, clip, frame.Scale.Y, depth));
        var childClip = node != null && node.ClipChildren ? (clip?.Intersect(r) ?? r) : clip;
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var t = children[i];
            var childNode = t.SceneObject.GetComponent<UiRect>();
            var childFrame = childNode != null ? frame.Child(childNode) : frame;
            Collect(canvas, t.SceneObject, childNode, childFrame, alpha, childClip, depth + 1, into);
        }
    }

    internal int Register(Canvas c)
    {
        if (!_canvases.Contains(c)) _canvases.Add(c);
        return ++_serial;
    }

    internal void Unregister(Canvas c) => _canvases.Remove(c);

    void Sort()
    {
        _sorted.Clear();
        foreach (var c in _canvases)
            if (c.IsActiveAndEnabled && c.IsRoot) _sorted.Add(c);
        _sorted.Sort((a, b) =>
        {
            int world = (a.RenderMode == CanvasRenderMode.WorldSpace).CompareTo(b.RenderMode == CanvasRenderMode.WorldSpace);
            if (world != 0) return world;
            int order = a.SortOrder.CompareTo(b.SortOrder);
            return order != 0 ? order : a.EnableSerial.CompareTo(b.EnableSerial);
        });
    }

    static UiFrame DefaultRoot(Canvas canvas)
    {
        var size = canvas.Size;
        return canvas.RenderMode == CanvasRenderMode.WorldSpace
            ? new UiFrame(Vector2.Zero, Vector2.One, new RectF(-size.X / 2, -size.Y / 2, size.X, size.Y))
            : new UiFrame(size / 2, Vector2.One, new RectF(-size.X / 2, -size.Y / 2, size.X, size.Y));
    }

    /// <summary>
    /// A strip along the window's bottom that its canvas paints opaque (an advert banner): while it shows,
    /// the screen canvases drawn under that canvas lay out above it, so nothing of theirs hides behind it.
    /// </summary>
    public UiRect? BottomStrip { get; set; }

    /// <summary>Window pixels the bottom strip takes from a screen canvas drawn under the strip's own; 0 when none shows.</summary>
    public float BottomStripPixels(Canvas canvas)
    {
        if (canvas.RenderMode != CanvasRenderMode.ScreenSpace) return 0f;
        var strip = BottomStrip;
        if (strip == null || strip.IsDestroyed || !strip.SceneObject.ActiveInHierarchy) return 0f;
        var owner = strip.Canvas;
        if (owner == null || owner == canvas || !owner.IsActiveAndEnabled || canvas.SortOrder >= owner.SortOrder) return 0f;
        // Once a frame and window size: every conversion of every canvas asks.
        var input = _engine.Input;
        if (_stripFrame != _engine.Time.FrameCount || _stripFor != strip || _stripWindow != (input.WindowWidth, input.WindowHeight))
        {
            _stripFrame = _engine.Time.FrameCount;
            _stripFor = strip;
            _stripWindow = (input.WindowWidth, input.WindowHeight);
            var r = owner.CanvasToWindow(strip.GetScreenRect());
            _stripPixels = Math.Clamp(input.WindowHeight - r.Y, 0f, input.WindowHeight * 0.5f);
        }
        return _stripPixels;
    }

    long _stripFrame = -1;
    UiRect? _stripFor;
    (int, int) _stripWindow;
    float _stripPixels;

    // ---- Hit testing ----

    UiRect? Hit(Vector2 windowPixels, out Canvas? canvas)
    {
        Sort();
        for (int i = _sorted.Count - 1; i >= 0; i--)
        {
            var c = _sorted[i];
            if (c.RenderMode != CanvasRenderMode.ScreenSpace) continue;
            var rect = c.Rect;
            var frame = rect != null ? c.RootFrame(rect) : DefaultRoot(c);
            var hit = HitNode(c.SceneObject, rect, frame, c.WindowToCanvas(windowPixels), null);
            if (hit != null)
            {
                canvas = c;
                return hit;
            }
        }
        canvas = null;
        return null;
    }

    static UiRect? HitNode(SceneObject obj, UiRect? node, UiFrame frame, Vector2 p, RectF? clip)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed) return null;
        var nested = obj.GetComponent<Canvas>();
        if (nested != null && !nested.Enabled) return null;
        var group = obj.GetComponent<UiGroup>();
        if (group != null && group.Enabled && !group.BlocksRaycasts) return null;
        var r = frame.CanvasRect;
        var childClip = node != null && node.ClipChildren ? (clip?.Intersect(r) ?? r) : clip;
        if (childClip == null || childClip.Value.Contains(p))
        {
            var children = obj.Transform.Children;
            for (int i = children.Count - 1; i >= 0; i--)
            {
                var child = children[i].SceneObject;
                var childNode = child.GetComponent<UiRect>();
                var hit = HitNode(child, childNode, childNode != null ? frame.Child(childNode) : frame, p, childClip);
                if (hit != null) return hit;
            }
        }
        if (node == null || !node.IsActiveAndEnabled || !r.Contains(p)) return null;
        if (clip != null && !clip.Value.Contains(p)) return null;
        return IsTarget(obj) ? node : null;
    }

    static bool IsTarget(SceneObject obj)
    {
        foreach (var c in obj.Components)
        {
            if (!c.IsActiveAndEnabled) continue;
            switch (c)
            {
                case UiImage img when img.RaycastTarget:
                case UiText txt when txt.RaycastTarget:
                case IPointerDownHandler or IPointerUpHandler or IPointerClickHandler or IDragHandler
                    or IPointerEnterHandler or IPointerExitHandler or IScrollHandler:
                    return true;
            }
        }
        return false;
    }

    /// <summary>The nearest enabled component of type T on the node or above it, within its canvas.</summary>
    static T? Receiver<T>(UiRect? node) where T : class
    {
        if (node == null) return null;
        for (var t = node.Transform; t != null; t = t.Parent)
        {
            foreach (var c in t.SceneObject.Components)
                if (c is T found && c.IsActiveAndEnabled) return found;
            var canvas = t.SceneObject.GetComponent<Canvas>();
            if (canvas != null && canvas.IsRoot) break;
        }
        return null;
    }

    // ---- Delivery ----

    internal void ProcessInput()
    {
        var input = _engine.Input;
        PointerTravel += input.PointerDelta.Length();
        // Without a pointer nothing is hovered or pressed, so the tree needs no hit test.
        if (input.HasPointer || _press != null || _hover != null) ProcessPointer(input);
        HandleKeyboard(input);
    }

    void ProcessPointer(InputState input)
    {
        var window = input.PointerPosition;
        var hit = Hit(window, out var hitCanvas);
        UpdateHover(hit, hitCanvas, window, input.PointerId);

        if (_press != null && input.PointerUp) Release(hit, hitCanvas, window, input.PointerId);
        if (input.PointerDown) Begin(hit, hitCanvas, window, input.PointerId);
        if (_press != null && !input.PointerHeld) Release(hit, hitCanvas, window, input.PointerId);
        else if (_press != null) Move(hit, window, input.PointerId);

        if (input.Wheel != 0 && hit != null)
        {
            var scroll = Receiver<IScrollHandler>(hit);
            if (scroll != null)
            {
                var p = Point(hitCanvas, window);
                Deliver(scroll, h => h.OnScroll(new PointerEvent
                {
                    PointerId = input.PointerId, Position = p, PressPosition = p, HitNode = hit, Canvas = hitCanvas,
                    ScrollDelta = input.Wheel,
                }));
            }
        }
    }

    void HandleKeyboard(InputState input)
    {
        var entry = FocusedEntry;
        if (entry != null)
        {
            if (!entry.IsActiveAndEnabled) FocusedEntry = null;
            else if (TypeInto(entry, input)) Focus(null);
        }
        // The keys that ended an edit (Enter, Escape) belong to the entry this frame.
        if (entry == null) Navigation.Process(input);
    }

    // Apart, so the closure is only made while an entry has the keyboard.
    bool TypeInto(UiTextEntry entry, InputState input) => Call(entry, () => entry.HandleKeyboard(input));

    Vector2 Point(Canvas? canvas, Vector2 window) => canvas != null ? canvas.WindowToCanvas(window) : WindowToReference(window);

    void Begin(UiRect? hit, Canvas? canvas, Vector2 window, int id)
    {
        var p = Point(canvas, window);
        var entry = hit?.GetComponentInParent<UiTextEntry>();
        if (FocusedEntry != null && FocusedEntry != entry) Focus(null);
        // A widget that just took the place of another under the pointer lets this press pass it by;
        // what holds it (a scroll view) still gets its share.
        var passed = Receiver<UiSelectable>(hit) is { } widget && widget.JustAppeared(_engine.Time.RealTimeSinceStartup, PointerTravel) ? widget : null;
        if (passed != null) _engine.Log.Debug($"Press ignored: '{passed.SceneObject.Name}' has only just appeared under the pointer.");
        _press = new Press
        {
            Node = hit,
            Canvas = canvas,
            Start = p,
            Last = p,
            Down = Unless(Receiver<IPointerDownHandler>(hit), passed),
            Up = Unless(Receiver<IPointerUpHandler>(hit), passed),
            Drag = Unless(Receiver<IDragHandler>(hit), passed),
            Click = Unless(Receiver<IPointerClickHandler>(hit), passed),
        };
        if (_press.Down != null)
        {
            var e = Event(id, p, Vector2.Zero, hit);
            Deliver(_press.Down, h => h.OnPointerDown(e));
        }
    }

    static T? Unless<T>(T? receiver, object? passed) where T : class => passed != null && ReferenceEquals(receiver, passed) ? null : receiver;

    void Move(UiRect? hit, Vector2 window, int id)
    {
        var press = _press!;
        var p = Point(press.Canvas, window);
        var delta = p - press.Last;
        if (delta == Vector2.Zero) return;
        bool sameReceiver = press.Drag != null && ReferenceEquals(press.Drag, press.Down);
        if (!press.Dragging && (sameReceiver || Vector2.Distance(p, press.Start) >= DragThreshold))
        {
            press.Dragging = true;
            if (press.Drag != null && !sameReceiver && !press.Cancelled)
            {
                // Another receiver takes the drag: the press is over for the one that got it.
                press.Cancelled = true;
                var up = press.Up;
                press.Up = null;
                press.Click = null;
                if (up != null)
                {
                    var ue = Event(id, p, delta, hit);
                    Deliver(up, h => h.OnPointerUp(ue));
                }
            }
        }
        if (!press.Dragging) return;
        press.Last = p;
        if (press.Drag == null) return;
        var e = Event(id, p, delta, hit);
        Deliver(press.Drag, h => h.OnDrag(e));
    }

    void Release(UiRect? hit, Canvas? canvas, Vector2 window, int id)
    {
        // Movement since the last frame counts as a last drag step before the release.
        Move(hit, window, id);
        var press = _press!;
        _press = null;
        var p = Point(press.Canvas ?? canvas, window);
        var e = Event(id, p, Vector2.Zero, hit, press);
        if (press.Up != null) Deliver(press.Up, h => h.OnPointerUp(e));
        if (press.Click != null && ReferenceEquals(Receiver<IPointerClickHandler>(hit), press.Click))
            Deliver(press.Click, h => h.OnPointerClick(e));
    }

    PointerEvent Event(int id, Vector2 p, Vector2 delta, UiRect? hit, Press? press = null)
    {
        press ??= _press!;
        return new PointerEvent
        {
            PointerId = id, Position = p, Delta = delta, PressPosition = press.Start, PressedNode = press.Node,
            HitNode = hit, Canvas = press.Canvas, Dragging = press.Dragging,
        };
    }

    void UpdateHover(UiRect? hit, Canvas? canvas, Vector2 window, int id)
    {
        if (hit == _hover) return;
        var newChain = new List<SceneObject>();
        for (var t = hit?.Transform; t != null; t = t.Parent) newChain.Add(t.SceneObject);
        var p = Point(canvas, window);
        var e = new PointerEvent { PointerId = id, Position = p, PressPosition = p, HitNode = hit, Canvas = canvas };
        foreach (var o in _hoverChain)
        {
            if (newChain.Contains(o) || o.IsDestroyed) continue;
            foreach (var c in o.Components.ToArray())
                if (c is IPointerExitHandler h && !c.IsDestroyed) Deliver(h, x => x.OnPointerExit(e));
        }
        foreach (var o in newChain)
        {
            if (_hoverChain.Contains(o)) continue;
            foreach (var c in o.Components.ToArray())
                if (c is IPointerEnterHandler h && c.IsActiveAndEnabled) Deliver(h, x => x.OnPointerEnter(e));
        }
        _hoverChain.Clear();
        _hoverChain.AddRange(newChain);
        _hover = hit;
    }

    void Deliver<T>(T receiver, Action<T> call) where T : class
    {
        if (receiver is Component c && c.IsDestroyed) return;
        Call(receiver, () => call(receiver));
    }

    void Call(object receiver, Action action)
    {
        try
        {
            action();
        }
        catch (Exception e) when (!_engine.Options.ThrowComponentErrors)
        {
            _engine.Log.Error($"{receiver} failed on a pointer notice: {e}");
        }
    }

    bool Call(object receiver, Func<bool> action)
    {
        try
        {
            return action();
        }
        catch (Exception e) when (!_engine.Options.ThrowComponentErrors)
        {
            _engine.Log.Error($"{receiver} failed on a key notice: {e}");
            return false;
        }
    }
}
