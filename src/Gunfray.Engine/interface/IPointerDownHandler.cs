namespace Gunfray.Engine;

/// <summary>A component of an interface node that wants the pointer down notice (see <see cref="UiSystem"/>).</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEvent e);
}
