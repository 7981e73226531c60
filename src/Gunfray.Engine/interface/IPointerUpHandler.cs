namespace Gunfray.Engine;

/// <summary>A component of an interface node that wants the pointer up notice (see <see cref="UiSystem"/>).</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEvent e);
}
