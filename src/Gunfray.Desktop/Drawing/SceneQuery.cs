using Gunfray.Engine;

namespace Gunfray.Desktop.Drawing;

/// <summary>
/// Finds the active components of a type in scene trees, every drawn frame, without allocating: the walk
/// reuses one stack, and skips inactive branches whole rather than asking each object about its parents.
/// </summary>
public sealed class SceneQuery
{
    [ThreadStatic] static SceneQuery? _shared;
    readonly Stack<Transform> _stack = new();

    /// <summary>The calling thread's query (drawing happens on one thread; tests may run others).</summary>
    public static SceneQuery Shared => _shared ??= new SceneQuery();

    /// <summary>Adds to <paramref name="into"/> the live components of type T on active objects, in tree order.</summary>
    public void Collect<T>(Scene scene, List<T> into) where T : class => Collect<T, T>(scene, into, null);

    /// <summary>Both kinds in one walk (a component of both kinds goes to both lists).</summary>
    public void Collect<TA, TB>(Scene scene, List<TA> intoA, List<TB>? intoB) where TA : class where TB : class
    {
        _stack.Clear();
        var roots = scene.Roots;
        for (int i = roots.Count - 1; i >= 0; i--) _stack.Push(roots[i].Transform);
        while (_stack.Count > 0)
        {
            var t = _stack.Pop();
            var o = t.SceneObject;
            if (o.IsDestroyed || !o.ActiveSelf) continue;
            var comps = o.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i].IsDestroyed) continue;
                if (comps[i] is TA a) intoA.Add(a);
                if (intoB != null && comps[i] is TB b) intoB.Add(b);
            }
            for (int i = t.ChildCount - 1; i >= 0; i--) _stack.Push(t.GetChild(i));
        }
    }
}
