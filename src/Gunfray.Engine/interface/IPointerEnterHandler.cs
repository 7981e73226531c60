namespace Gunfray.Engine;

/// <summary>A component of an interface node that wants the pointer enter notice (see <see cref="UiSystem"/>).</summary>
public interface IPointerEnterHandler
{
    void OnPointerEnter(PointerEvent e);
}
