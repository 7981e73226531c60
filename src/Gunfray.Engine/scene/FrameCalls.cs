/*
 * Reflects on a component's type so the engine adds it to the every-frame and late lists only when
 * it overrides that call.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Gunfray.Engine;

/// <summary>Which of the per-frame calls a component type overrides, found once per type.</summary>
internal readonly record struct FrameCalls(bool Update, bool LateUpdate)
{
    static readonly ConcurrentDictionary<Type, FrameCalls> ByType = new();

    public static FrameCalls Of(Type type) => ByType.GetOrAdd(type, static t => new FrameCalls(Overrides(t, nameof(Component.Update)), Overrides(t, nameof(Component.LateUpdate))));

    /// <summary>
    /// The lookup returns the most derived declaration, so an override inherited from an
    /// intermediate base class counts too.
    /// </summary>
    static bool Overrides(Type t, string name) =>
        t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)?.DeclaringType != typeof(Component);
}
