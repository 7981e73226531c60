namespace Gunfray.Engine;

/// <summary>
/// What Escape or the gamepad's B does while this panel is showing: the topmost active handler (the one
/// drawn last) gets it, and nobody else.
/// </summary>
public sealed class UiBackHandler : Component
{
    public UiEvent onBack { get; } = new();
}
