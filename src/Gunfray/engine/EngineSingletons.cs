namespace Gunfray.Engine;

/// <summary>
/// The game's single instances and class-wide notifications, kept per engine: a game and a picture
/// being drawn (or two tests) in one process never see each other's. Reached through
/// <see cref="GameEngine.Current"/> by the game's static names (<c>GameManager.instance</c>, ...).
/// </summary>
public sealed class EngineSingletons
{
    readonly Dictionary<Type, object> _slots = new();

    /// <summary>Where code that runs with no engine at all (a server applying the rules) keeps them.</summary>
    public static EngineSingletons Detached { get; } = new();

    /// <summary>The bag of the engine in use on this thread, or <see cref="Detached"/> when there is none.</summary>
    public static EngineSingletons Ambient => GameEngine.Current?.Singletons ?? Detached;

    /// <summary>The slot of a type, made empty on first use.</summary>
    public T Of<T>() where T : class, new()
    {
        lock (_slots)
        {
            if (_slots.TryGetValue(typeof(T), out var s)) return (T)s;
            var made = new T();
            _slots[typeof(T)] = made;
            return made;
        }
    }

    /// <summary>
    /// Forgets every single instance and every subscriber. The one reset for tests that reuse an engine
    /// (a fresh engine starts empty anyway).
    /// </summary>
    public void Reset()
    {
        lock (_slots) _slots.Clear();
    }
}
