using Gunfray.Engine;

namespace Gunfray.Menus;

/// <summary>
/// The drag area over the customization preview: dragging sideways turns the model. The pointer's
/// movement arrives in the canvas's reference pixels (1920 x 1080), so a drag across the same share of
/// the window turns the model as far at any window size.
/// </summary>
public sealed class RotateCharacter : Component, IDragHandler
{
    public CustomizationManager cm = null!;

    public void OnDrag(PointerEvent e) => cm.RotateCharacter(-e.Delta.X);
}
