namespace Gunfray.Engine;

/// <summary>A button: its click listeners run when a press is released over it while it is interactable.</summary>
public sealed class UiButton : UiSelectable, IPointerClickHandler
{
    public UiEvent onClick { get; } = new();

    public void OnPointerClick(PointerEvent e)
    {
        if (IsInteractableInHierarchy) onClick.Invoke();
    }

    protected internal override void OnSubmit()
    {
        if (IsInteractableInHierarchy) onClick.Invoke();
    }
}
