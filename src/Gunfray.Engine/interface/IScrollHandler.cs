namespace Gunfray.Engine;

/// <summary>A component of an interface node that wants the scroll notice (see <see cref="UiSystem"/>).</summary>
public interface IScrollHandler
{
    void OnScroll(PointerEvent e);
}
