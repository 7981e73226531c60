using System.Numerics;
using Gunfray.Engine;
using Gunfray.Shell;

namespace Gunfray.Menus;

/// <summary>
/// Moves a visible focus over a panel's widgets with the keyboard (arrows or Tab, Enter or Space to
/// activate, Escape to go back); the desktop feeds a gamepad's D-pad, A and B as those keys. Only the
/// panel opened last takes the keys, and none while a pop-up window is up.
/// </summary>
public sealed class PanelFocus : Component
{
    sealed class Open
    {
        public readonly List<PanelFocus> panels = new();

        /// <summary>True since a key moved a focus, until the pointer is used: a panel opened meanwhile shows its focus at once.</summary>
        public bool keyboard;
    }

    public static readonly Rgba HighlightColor = new(1f, 0.86f, 0.3f, 0.95f);
    const float SliderStep = 0.1f;

    readonly List<FocusItem> _items = new();
    int _index;
    bool _shown;

    /// <summary>Escape or B.</summary>
    public Action? onBack;

    public IReadOnlyList<FocusItem> Items => _items;

    /// <summary>The focused widget, or null while the focus is not shown (before the first key).</summary>
    public UiSelectable? Focused => _shown && _index < _items.Count ? _items[_index].Widget : null;

    static Open State => EngineSingletons.Ambient.Of<Open>();

    static List<PanelFocus> OpenPanels => State.panels;

    /// <summary>Makes a widget a stop, with a gold frame drawn round it while it has the focus.</summary>
    public FocusItem Add(UiSelectable widget, Action? left = null, Action? right = null, Func<bool>? up = null, Func<bool>? down = null)
    {
        var item = new FocusItem { Widget = widget, Highlight = Frame(widget.SceneObject.GetComponent<UiRect>()!), Left = left, Right = right, Up = up, Down = down };
        _items.Add(item);
        return item;
    }

    static SceneObject Frame(UiRect node)
    {
        var frame = HudWidgets.Fill(node, "Focus", -6f);
        const float w = 4f;
        foreach (var (min, max, offMin, offMax) in new[]
                 {
                     (new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -w), Vector2.Zero),
                     (new Vector2(0, 0), new Vector2(1, 0), Vector2.Zero, new Vector2(0, w)),
                     (new Vector2(0, 0), new Vector2(0, 1), Vector2.Zero, new Vector2(w, 0)),
                     (new Vector2(1, 0), new Vector2(1, 1), new Vector2(-w, 0), Vector2.Zero),
                 })
        {
            var edge = frame.CreateChild("Edge");
            edge.AnchorMin = min;
            edge.AnchorMax = max;
            edge.OffsetMin = offMin;
            edge.OffsetMax = offMax;
            HudWidgets.Image(edge, null, HighlightColor);
        }
        frame.SceneObject.SetActive(false);
        return frame.SceneObject;
    }

    protected internal override void OnEnable()
    {
        OpenPanels.Remove(this);
        OpenPanels.Add(this);
        _index = 0;
        _shown = State.keyboard;
        if (_shown && !Usable(_index)) Move(1);
        Refresh();
    }

    protected internal override void OnDisable() => OpenPanels.Remove(this);

    /// <summary>Puts the focus on a widget (shown at once).</summary>
    public void FocusOn(UiSelectable widget)
    {
        int i = _items.FindIndex(it => it.Widget == widget);
        if (i < 0) return;
        _index = i;
        _shown = true;
        Refresh();
    }

    protected internal override void Update()
    {
        if (OpenPanels.Count == 0 || OpenPanels[^1] != this) return;
        var input = Engine.Input;
        if (PopUpManager.instance is { } pm && pm.overlayCanvas.Enabled)
        {
            PopUpKeys(pm, input);
            return;
        }
        if (input.PointerDown && _shown)
        {
            State.keyboard = false;
            _shown = false;
            Refresh();
        }
        if (input.GetKeyDown(Key.Escape))
        {
            onBack?.Invoke();
            return;
        }
        if (_items.Count == 0) return;
        bool shift = input.ShiftHeld;
        if (input.GetKeyRepeat(Key.Tab)) Move(shift ? -1 : 1);
        else if (input.GetKeyRepeat(Key.Down)) Vertical(1);
        else if (input.GetKeyRepeat(Key.Up)) Vertical(-1);
        else if (input.GetKeyRepeat(Key.Left)) Side(-1);
        else if (input.GetKeyRepeat(Key.Right)) Side(1);
        else if (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space)) Activate();
    }

    /// <summary>A pop-up over the panel: Enter accepts it, Escape closes it.</summary>
    static void PopUpKeys(PopUpManager pm, InputState input)
    {
        bool accept = input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space);
        if (!accept && !input.GetKeyDown(Key.Escape)) return;
        foreach (var (window, yes, no) in new[]
                 {
                     (pm.popUp, pm.acceptButton, pm.closeButton), (pm.itemPopUp, pm.itemAcceptButton, pm.itemCloseButton),
                     (pm.purchasePopUp, pm.purchaseAcceptButton, pm.purchaseCloseButton), (pm.fundsPopUp, pm.fundsAcceptButton, pm.fundsCloseButton),
                 })
        {
            if (!window.ActiveSelf) continue;
            var button = accept ? yes : no;
            if (button.Interactable) button.onClick.Invoke();
            return;
        }
    }

    bool Reveal()
    {
        State.keyboard = true;
        if (_shown) return false;
        // The first key only shows where the focus is.
        _shown = true;
        if (!Usable(_index)) Move(1);
        Refresh();
        return true;
    }

    void Vertical(int dir)
    {
        if (Reveal()) return;
        var item = _items[_index];
        var handler = dir > 0 ? item.Down : item.Up;
        if (handler != null && handler()) return;
        Move(dir);
    }

    void Side(int dir)
    {
        if (Reveal()) return;
        var item = _items[_index];
        var handler = dir > 0 ? item.Right : item.Left;
        if (handler != null) handler();
        else if (item.Widget is UiSlider slider && slider.IsInteractableInHierarchy)
            slider.Value += dir * SliderStep * (slider.Max - slider.Min);
        else Move(dir);
    }

    void Activate()
    {
        if (Reveal()) return;
        var w = _items[_index].Widget;
        if (!w.IsInteractableInHierarchy) return;
        switch (w)
        {
            case UiButton b: b.onClick.Invoke(); break;
            case UiToggle t: t.IsOn = !t.IsOn; break;
        }
        Refresh();
    }

    /// <summary>Steps to the next usable widget, wrapping round.</summary>
    void Move(int dir)
    {
        for (int n = 1; n <= _items.Count; n++)
        {
            int i = ((_index + dir * n) % _items.Count + _items.Count) % _items.Count;
            if (!Usable(i)) continue;
            _index = i;
            break;
        }
        Refresh();
    }

    bool Usable(int i) => i < _items.Count && _items[i].Widget.IsInteractableInHierarchy;

    void Refresh()
    {
        for (int i = 0; i < _items.Count; i++) _items[i].Highlight.SetActive(_shown && i == _index);
    }
}
