namespace Gunfray.Engine;

/// <summary>Platform services by type (backend, adverts, vibration…), set by the host or a test.</summary>
public sealed class ServiceRegistry
{
    readonly Dictionary<Type, object> _services = new();

    public void Set<T>(T service) where T : class => _services[typeof(T)] = service;

    public void Remove<T>() where T : class => _services.Remove(typeof(T));

    public T? Get<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>
    /// The service of this type, made from the state and kept the first time it is asked for. The state is
    /// passed, not captured, so a static factory costs nothing on the every-frame calls that find it made.
    /// </summary>
    public T GetOrAdd<T, TState>(TState state, Func<TState, T> make) where T : class
    {
        if (Get<T>() is { } known) return known;
        var made = make(state);
        Set(made);
        return made;
    }

    public T Require<T>() where T : class =>
        Get<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} service is registered.");
}
