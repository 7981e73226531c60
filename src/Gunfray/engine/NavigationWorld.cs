namespace Gunfray.Engine;

/// <summary>The walkable grid and its agents. (Being filled in.)</summary>
public sealed class NavigationWorld
{
    readonly GameEngine _engine;

    internal NavigationWorld(GameEngine engine) => _engine = engine;

    internal void Step() { _ = _engine; }
}
