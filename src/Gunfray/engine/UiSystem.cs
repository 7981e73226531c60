namespace Gunfray.Engine;

/// <summary>Delivers pointer press, drag and release to the interface tree. (Being filled in.)</summary>
public sealed class UiSystem
{
    readonly GameEngine _engine;

    internal UiSystem(GameEngine engine) => _engine = engine;

    internal void ProcessInput() { _ = _engine; }
}
