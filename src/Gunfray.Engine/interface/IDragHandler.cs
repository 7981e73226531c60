namespace Gunfray.Engine;

/// <summary>A component of an interface node that wants the drag notice (see <see cref="UiSystem"/>).</summary>
public interface IDragHandler
{
    void OnDrag(PointerEvent e);
}
