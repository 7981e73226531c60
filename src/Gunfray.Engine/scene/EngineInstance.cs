namespace Gunfray.Engine;

/// <summary>
/// Class-wide single instances that belong to the engine in use, so that two engines in one process (a
/// game and a picture being drawn, or two tests) each have their own.
/// </summary>
public static class EngineInstance
{
    sealed class Slot<T> where T : class
    {
        public T? live;
    }

    public static T? Get<T>() where T : class => GameEngine.Current?.Singletons.Of<Slot<T>>().live;

    /// <summary>The live instance of a given engine, for code that holds its engine.</summary>
    public static T? Of<T>(GameEngine engine) where T : class => engine.Singletons.Of<Slot<T>>().live;

    public static void Set<T>(T? value) where T : class
    {
        if (GameEngine.Current is { } e) e.Singletons.Of<Slot<T>>().live = value;
    }

    /// <summary>
    /// The rule of a single instance that outlives scene loads: the first one made takes the slot and is
    /// kept across loads; a later one destroys its object at once. False for that later one.
    /// </summary>
    public static bool Claim<T>(T candidate) where T : Component
    {
        var live = Get<T>();
        if (live != null && live != candidate)
        {
            candidate.Engine.Destroy(candidate.SceneObject);
            return false;
        }
        Set(candidate);
        candidate.Engine.DontDestroyOnLoad(candidate.SceneObject);
        return true;
    }

    /// <summary>Empties the slot when it holds this instance; false (nothing to undo) when another one is live.</summary>
    public static bool Release<T>(T instance) where T : class
    {
        if (Get<T>() != instance) return false;
        Set<T>(null);
        return true;
    }
}
