namespace Gunfray.Engine;

/// <summary>A component of an interface node that wants the pointer click notice (see <see cref="UiSystem"/>).</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEvent e);
}
