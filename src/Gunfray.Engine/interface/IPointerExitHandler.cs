namespace Gunfray.Engine;

/// <summary>A component of an interface node that wants the pointer exit notice (see <see cref="UiSystem"/>).</summary>
public interface IPointerExitHandler
{
    void OnPointerExit(PointerEvent e);
}
