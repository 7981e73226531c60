namespace Gunfray.Engine;

/// <summary>
/// Class-wide single instances that belong to an engine, so that two engines in one process (a game and a
/// picture being drawn, or two tests) each have their own.
/// </summary>
public static class EngineInstance
{
    sealed class Slot<T> where T : class
    {
        public T? live;
    }

    /// <summary>The live instance of an engine.</summary>
    public static T? Of<T>(GameEngine engine) where T : class => engine.Singletons.Of<Slot<T>>().live;

    static void Set<T>(GameEngine engine, T? value) where T : class => engine.Singletons.Of<Slot<T>>().live = value;

    /// <summary>Empties an engine's slot whoever holds it, so another instance can take it.</summary>
    public static void Forget<T>(GameEngine engine) where T : class => Set<T>(engine, null);

    /// <summary>
    /// The rule of a single instance that outlives scene loads: the first one made takes the slot and is
    /// kept across loads; a later one destroys its object at once. False for that later one.
    /// </summary>
    public static bool Claim<T>(T candidate) where T : Component
    {
        var live = Of<T>(candidate.Engine);
        if (live != null && live != candidate)
        {
            candidate.Engine.Destroy(candidate.SceneObject);
            return false;
        }
        Set(candidate.Engine, candidate);
        candidate.Engine.DontDestroyOnLoad(candidate.SceneObject);
        return true;
    }

    /// <summary>Empties the slot when it holds this instance; false (nothing to undo) when another one is live.</summary>
    public static bool Release<T>(T instance) where T : Component
    {
        if (Of<T>(instance.Engine) != instance) return false;
        Set<T>(instance.Engine, null);
        return true;
    }
}
