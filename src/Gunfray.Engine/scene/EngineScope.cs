namespace Gunfray.Engine;

/// <summary>Makes an engine the current one on this thread until disposed; see <see cref="GameEngine.Enter"/>.</summary>
public readonly struct EngineScope : IDisposable
{
    readonly GameEngine? _engine;

    internal EngineScope(GameEngine engine) => _engine = engine;

    public void Dispose() => _engine?.Leave();
}
