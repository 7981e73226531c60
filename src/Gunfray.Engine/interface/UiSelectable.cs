namespace Gunfray.Engine;

/// <summary>Base of the interactive widgets: interactable flag, hover and press state.</summary>
public abstract class UiSelectable : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler
{
    public bool Interactable { get; set; } = true;

    public bool IsHovered { get; private set; }

    public bool IsPressed { get; private set; }

    /// <summary>Arrows, Tab and the D-pad can move the keyboard focus onto it.</summary>
    public bool Navigable { get; set; } = true;

    /// <summary>Where the focus lands first when its panel opens (else the first widget in reading order).</summary>
    public bool FocusFirst { get; set; }

    /// <summary>The keyboard focus is on it and shown (the player moved it with keys or a gamepad).</summary>
    public bool HasNavigationFocus { get; internal set; }

    /// <summary>Interactable itself and under no non-interactable group.</summary>
    public bool IsInteractableInHierarchy => Interactable && IsActiveAndEnabled && UiGroup.AllowsInteraction(SceneObject);

    public UiSelectableState State =>
        !IsInteractableInHierarchy ? UiSelectableState.Disabled
        : IsPressed ? UiSelectableState.Pressed
        : IsHovered || HasNavigationFocus ? UiSelectableState.Highlighted
        : UiSelectableState.Normal;

    public UiRect? Rect => SceneObject.GetComponent<UiRect>();

    /// <summary>
    /// Seconds in which a widget that appeared under a still pointer ignores presses there: a double-click
    /// whose first click put it in the place of another (Buy becoming Play) must not press it too.
    /// </summary>
    public const float AppearGuardSeconds = 0.4f;

    /// <summary>Window pixels the pointer may travel after it appeared and still count as not moved (a hand's tremor).</summary>
    public const float AppearGuardPixels = 6f;

    double _appearedAt = double.NegativeInfinity;
    double _travelWhenAppeared;

    /// <summary>It appeared a moment ago and the pointer has not moved since: a press on it was meant for what it replaced.</summary>
    internal bool JustAppeared(double now, double pointerTravel) =>
        now - _appearedAt < AppearGuardSeconds && pointerTravel - _travelWhenAppeared <= AppearGuardPixels;

    protected internal override void OnEnable()
    {
        // With no pointer yet (headless, or before the mouse first shows) nothing can be under it.
        _appearedAt = Engine.Input.HasPointer ? Engine.Time.RealTimeSinceStartup : double.NegativeInfinity;
        _travelWhenAppeared = Engine.Ui.PointerTravel;
    }

    public virtual void OnPointerEnter(PointerEvent e) => IsHovered = true;

    public virtual void OnPointerExit(PointerEvent e) => IsHovered = false;

    public virtual void OnPointerDown(PointerEvent e)
    {
        if (IsInteractableInHierarchy) IsPressed = true;
    }

    public virtual void OnPointerUp(PointerEvent e) => IsPressed = false;

    /// <summary>Enter or the gamepad's A on the focused widget: what a click would do.</summary>
    protected internal virtual void OnSubmit()
    {
    }

    /// <summary>An arrow on the focused widget; true when the widget used it (a slider), so the focus stays.</summary>
    protected internal virtual bool OnNavigateMove(NavigationDirection direction) => false;

    protected internal override void OnDisable()
    {
        IsPressed = false;
        IsHovered = false;
    }
}
