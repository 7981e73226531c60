/*
 * Pointer events only set the hover and press flags; State is worked out from them on each read,
 * together with whether interaction is currently allowed.
 */
namespace Gunfray.Engine;

/// <summary>Base of the interactive widgets: interactable flag, hover and press state.</summary>
public abstract class UiSelectable : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler
{
    public bool Interactable { get; set; } = true;

    public bool IsHovered { get; private set; }

    public bool IsPressed { get; private set; }

    /// <summary>Interactable itself and under no non-interactable group.</summary>
    public bool IsInteractableInHierarchy => Interactable && IsActiveAndEnabled && UiGroup.AllowsInteraction(SceneObject);

    /// <summary>
    /// The first match wins: pressed and hovered reads Pressed, and losing interactability
    /// mid-press reads Disabled while IsPressed stays true.
    /// </summary>
    public UiSelectableState State =>
        !IsInteractableInHierarchy ? UiSelectableState.Disabled
        : IsPressed ? UiSelectableState.Pressed
        : IsHovered ? UiSelectableState.Highlighted
        : UiSelectableState.Normal;

    public UiRect? Rect => SceneObject.GetComponent<UiRect>();

    public virtual void OnPointerEnter(PointerEvent e) => IsHovered = true;

    public virtual void OnPointerExit(PointerEvent e) => IsHovered = false;

    public virtual void OnPointerDown(PointerEvent e)
    {
        // Only the press is gated; hover is tracked regardless, so Highlighted shows once
        // interaction returns.
        if (IsInteractableInHierarchy) IsPressed = true;
    }

    public virtual void OnPointerUp(PointerEvent e) => IsPressed = false;

    protected internal override void OnDisable()
    {
        // Without this reset, a widget disabled mid-press could still read Pressed when enabled
        // again.
        IsPressed = false;
        IsHovered = false;
    }
}
