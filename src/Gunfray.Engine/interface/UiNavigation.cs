using System.Numerics;

namespace Gunfray.Engine;

/// <summary>
/// Keyboard and gamepad use of the interface: arrows, Tab and the D-pad move a visible focus between the
/// widgets the player could click now, Enter or A activates it, Escape or B goes back.
/// <para>A widget can take the focus when it is interactable, navigable, on a navigable screen canvas and
/// not covered: the hit test at its centre must land on it (a panel with a full-screen backdrop thus
/// keeps the focus inside it). Widgets in a scroll view count while the scroll view shows, and the view
/// scrolls to the focused one. The first key only shows the focus; a mouse press hides it again.</para>
/// <para>Back goes to the topmost active <see cref="UiBackHandler"/>: the one drawn last.</para>
/// </summary>
public sealed class UiNavigation
{
    readonly GameEngine _engine;
    readonly UiSystem _ui;
    readonly List<UiSelectable> _candidates = new();
    UiSelectable? _focus;
    bool _visible;

    internal UiNavigation(GameEngine engine, UiSystem ui)
    {
        _engine = engine;
        _ui = ui;
    }

    /// <summary>The widget with the keyboard focus, or null.</summary>
    public UiSelectable? Focused => _focus;

    /// <summary>The focus is drawn: keys or a gamepad moved it since the last mouse press.</summary>
    public bool FocusVisible => _visible && _focus != null;

    /// <summary>A back handler took Escape or B in this frame; game code that also listens to them leaves it.</summary>
    public bool BackTakenThisFrame { get; private set; }

    /// <summary>Puts the focus on a widget (null clears it) and shows it.</summary>
    public void SetFocus(UiSelectable? target)
    {
        if (target != null && target != _focus) _engine.Log.Info($"Focus: {target.SceneObject.Name}");
        if (_focus != null) _focus.HasNavigationFocus = false;
        _focus = target;
        _visible = target != null;
        if (target == null) return;
        target.HasNavigationFocus = true;
        Reveal(target);
    }

    /// <summary>The widgets that can take the focus now, in reading order (rows from the top, then left to right).</summary>
    public IReadOnlyList<UiSelectable> Candidates()
    {
        Collect();
        return _candidates.ToArray();
    }

    internal void Process(InputState input)
    {
        BackTakenThisFrame = false;
        if (_ui.FocusedEntry != null) return;
        if (input.PointerDown) Hide();

        if (Pressed(input, Key.Escape, Key.GamepadB))
        {
            var back = TopBackHandler();
            if (back != null)
            {
                BackTakenThisFrame = true;
                back.onBack.Invoke();
                return;
            }
        }

        var direction = Direction(input);
        bool tab = input.GetKeyRepeat(Key.Tab);
        bool submit = Pressed(input, Key.Enter, Key.GamepadA);
        bool any = direction != null || tab || submit;
        if (!any && !_visible) return;

        Collect();
        if (_focus != null && !_candidates.Contains(_focus))
        {
            _focus.HasNavigationFocus = false;
            _focus = null;
        }
        if (_focus == null)
        {
            // A panel opened or closed under the focus: start again at its first widget, still shown.
            if (_candidates.Count > 0 && (_visible || any)) SetFocus(First());
            return;
        }
        if (!_visible)
        {
            SetFocus(_focus);
            return;
        }
        if (submit)
        {
            var target = _focus;
            Call(target, target.OnSubmit);
            return;
        }
        if (tab)
        {
            int i = _candidates.IndexOf(_focus);
            int step = input.ShiftHeld ? -1 : 1;
            SetFocus(_candidates[((i + step) % _candidates.Count + _candidates.Count) % _candidates.Count]);
            return;
        }
        if (direction is { } d) Move(_focus, d);
    }

    // Apart: the closure's captures would otherwise be allocated on every frame's pass through the method above.
    void Move(UiSelectable focus, NavigationDirection d)
    {
        bool used = false;
        Call(focus, () => used = focus.OnNavigateMove(d));
        if (used) return;
        var next = Nearest(focus, d);
        if (next != null) SetFocus(next);
    }

    void Hide()
    {
        _visible = false;
        if (_focus != null) _focus.HasNavigationFocus = false;
    }

    static bool Pressed(InputState input, Key key, Key pad) => input.GetKeyDown(key) || input.GetKeyDown(pad);

    static bool Repeated(InputState input, Key key, Key pad) => input.GetKeyRepeat(key) || input.GetKeyRepeat(pad);

    static NavigationDirection? Direction(InputState input) =>
        Repeated(input, Key.Up, Key.GamepadUp) ? NavigationDirection.Up
        : Repeated(input, Key.Down, Key.GamepadDown) ? NavigationDirection.Down
        : Repeated(input, Key.Left, Key.GamepadLeft) ? NavigationDirection.Left
        : Repeated(input, Key.Right, Key.GamepadRight) ? NavigationDirection.Right
        : null;

    UiSelectable First()
    {
        foreach (var c in _candidates)
            if (c.FocusFirst) return c;
        return _candidates[0];
    }

    /// <summary>
    /// The candidate ahead in the direction: its centre lies past the focused widget's edge on that side;
    /// ones in line win over ones off to the side.
    /// </summary>
    UiSelectable? Nearest(UiSelectable from, NavigationDirection d)
    {
        var rect = from.Rect!.GetScreenRect();
        var origin = rect.Center;
        var (axis, edge) = d switch
        {
            NavigationDirection.Up => (Vector2.UnitY, rect.YMax - origin.Y),
            NavigationDirection.Down => (-Vector2.UnitY, origin.Y - rect.YMin),
            NavigationDirection.Left => (-Vector2.UnitX, origin.X - rect.XMin),
            _ => (Vector2.UnitX, rect.XMax - origin.X),
        };
        UiSelectable? best = null;
        float bestScore = float.MaxValue;
        foreach (var c in _candidates)
        {
            if (c == from) continue;
            var delta = Centre(c) - origin;
            float along = Vector2.Dot(delta, axis) - edge;
            if (along <= 0f) continue;
            float across = MathF.Abs(delta.X * axis.Y - delta.Y * axis.X);
            float score = along + across * 2f;
            if (score < bestScore)
            {
                bestScore = score;
                best = c;
            }
        }
        return best;
    }

    static Vector2 Centre(UiSelectable s) => s.Rect!.GetScreenRect().Center;

    void Collect()
    {
        _candidates.Clear();
        foreach (var canvas in _ui.Canvases)
        {
            if (canvas.RenderMode != CanvasRenderMode.ScreenSpace || !canvas.Navigable) continue;
            foreach (var s in canvas.SceneObject.GetComponentsInChildren<UiSelectable>())
                if (s.Navigable && s.IsInteractableInHierarchy && s.Rect != null && Reachable(canvas, s)) _candidates.Add(s);
        }
        // Reading order: bands of rows from the top, then left to right.
        _candidates.Sort((a, b) =>
        {
            var pa = Centre(a);
            var pb = Centre(b);
            int row = MathF.Round(-pa.Y / 40f).CompareTo(MathF.Round(-pb.Y / 40f));
            return row != 0 ? row : pa.X.CompareTo(pb.X);
        });
    }

    bool Reachable(Canvas canvas, UiSelectable s)
    {
        var rect = s.Rect!.GetScreenRect();
        if (rect.Width <= 0 || rect.Height <= 0) return false;
        var point = rect.Center;
        var owner = s.Transform;
        var scroll = s.SceneObject.GetComponentInParent<UiScrollView>();
        if (scroll != null && scroll.SceneObject != s.SceneObject && (scroll.Viewport ?? scroll.SceneObject.GetComponent<UiRect>()) is { } view)
        {
            // Scrolled out of sight still counts: the view brings it back when it gets the focus.
            var v = view.GetScreenRect();
            point = new Vector2(Math.Clamp(point.X, v.XMin + 2, v.XMax - 2), Math.Clamp(point.Y, v.YMin + 2, v.YMax - 2));
            if (!v.Contains(rect.Center)) owner = scroll.Transform;
        }
        var hit = _ui.HitTest(canvas.CanvasToWindow(point));
        for (var t = hit?.Transform; t != null; t = t.Parent)
            if (t == owner) return true;
        return false;
    }

    UiBackHandler? TopBackHandler()
    {
        UiBackHandler? top = null;
        foreach (var canvas in _ui.Canvases)
        {
            if (canvas.RenderMode != CanvasRenderMode.ScreenSpace) continue;
            foreach (var h in canvas.SceneObject.GetComponentsInChildren<UiBackHandler>())
                if (h.IsActiveAndEnabled) top = h;
        }
        return top;
    }

    static void Reveal(UiSelectable s)
    {
        var scroll = s.SceneObject.GetComponentInParent<UiScrollView>();
        if (scroll != null && scroll.SceneObject != s.SceneObject) scroll.Reveal(s.Rect!);
    }

    void Call(UiSelectable target, Action action)
    {
        try
        {
            action();
        }
        catch (Exception e) when (!_engine.Options.ThrowComponentErrors)
        {
            _engine.Log.Error($"{target} failed on a key notice: {e}");
        }
    }
}
