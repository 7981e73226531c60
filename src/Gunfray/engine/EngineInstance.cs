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

    public static void Set<T>(T? value) where T : class
    {
        if (GameEngine.Current is { } e) e.Singletons.Of<Slot<T>>().live = value;
    }
}
