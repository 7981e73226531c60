using System.Numerics;

namespace Gunfray.Engine;

/// <summary>A loaded scene: its root objects. The persistent scene holds the objects kept across loads.</summary>
public sealed class Scene
{
    readonly List<SceneObject> _roots = new();

    internal Scene(GameEngine engine, string name, int buildIndex)
    {
        Engine = engine;
        Name = name;
        BuildIndex = buildIndex;
    }

    public GameEngine Engine { get; }

    public string Name { get; }

    /// <summary>The scene's place in the build; -1 for the persistent scene.</summary>
    public int BuildIndex { get; }

    /// <summary>True once activated: objects made from then on wake at once.</summary>
    public bool IsLive { get; private set; }

    public IReadOnlyList<SceneObject> Roots => _roots;

    /// <summary>A new root object; it wakes at once in a live scene, or when a scene being built activates.</summary>
    public SceneObject CreateObject(string name, Vector3? position = null)
    {
        var obj = CreateObjectUnderConstruction(name, IsLive);
        if (position.HasValue) obj.Transform.Position = position.Value;
        if (obj.IsLive) Engine.PropagateActivation(obj, true);
        return obj;
    }

    /// <summary>Builds an object from a template, placed and parented as asked, then wakes it.</summary>
    public SceneObject Instantiate(Template template, Vector3? position = null, Quaternion? rotation = null,
        Transform? parent = null)
    {
        var obj = CreateObjectUnderConstruction("Object", live: false);
        if (parent != null) obj.Transform.SetParent(parent, worldPositionStays: false);
        if (position.HasValue) obj.Transform.Position = position.Value;
        if (rotation.HasValue) obj.Transform.Rotation = rotation.Value;
        template(obj);
        if (IsLive || (parent != null && parent.SceneObject.IsLive)) Engine.MakeLive(obj);
        return obj;
    }

    /// <summary>
    /// As <see cref="Instantiate"/>, at the root, but takes a recycled copy of the template when the engine
    /// keeps one (see <see cref="GameEngine.Recycle"/>): for objects made and removed many times a second.
    /// </summary>
    public SceneObject InstantiatePooled(Template template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        var reused = IsLive ? Engine.Reuse(template, this, position, rotation, parent) : null;
        if (reused != null) return reused;
        var obj = Instantiate(template, position, rotation, parent);
        obj.MadeBy = template;
        return obj;
    }

    /// <summary>
    /// Makes the copies of each template for <see cref="InstantiatePooled"/> ahead of need: all are woken
    /// together, so every list of the engine makes room for them all out at once, then put away as recycled
    /// ones are before anything else runs. A match that warms its pools at the start thus builds and grows
    /// nothing while it is played. A pool's parent gets room for its copies among its children.
    /// </summary>
    public void WarmPools(IReadOnlyList<PoolCopies> pools)
    {
        ArgumentNullException.ThrowIfNull(pools);
        if (!IsLive) throw new InvalidOperationException($"Scene '{Name}' is not live: pools are warmed once it plays.");
        int total = 0;
        foreach (var pool in pools)
        {
            ArgumentNullException.ThrowIfNull(pool.Template);
            ArgumentOutOfRangeException.ThrowIfNegative(pool.Count);
            total += pool.Count;
        }
        var made = new List<SceneObject>(total);
        var underParents = new Dictionary<Transform, int>();
        foreach (var (template, count, parent) in pools)
        {
            Engine.ReservePool(template, count);
            if (parent != null) underParents[parent] = underParents.GetValueOrDefault(parent) + count;
            for (int i = 0; i < count; i++)
            {
                var obj = Instantiate(template);
                obj.MadeBy = template;
                made.Add(obj);
            }
        }
        foreach (var (parent, count) in underParents) parent.ReserveChildren(count);
        Engine.ReserveTurnover(total);
        // Colliders switched off until a copy is in play (a shot's, until it flies) are counted too.
        var perLayer = new int[32];
        int colliders = 0;
        foreach (var obj in made)
        foreach (var c in obj.GetComponentsInChildren<Collider>(includeInactive: true))
        {
            perLayer[c.SceneObject.Layer]++;
            colliders++;
        }
        Engine.Physics.ReserveColliders(perLayer, colliders);
        // Last in, first out: each leaves the lists as the last one in them, so nobody else's place changes.
        for (int i = made.Count - 1; i >= 0; i--) Engine.ParkNow(made[i]);
    }

    /// <summary>As <see cref="WarmPools"/> for one template.</summary>
    public void WarmPool(Template template, int count, Transform? parent = null) => WarmPools([new PoolCopies(template, count, parent)]);

    internal SceneObject CreateObjectUnderConstruction(string name, bool live)
    {
        var obj = new SceneObject(Engine, this, name);
        if (live) obj.MakeLive();
        _roots.Add(obj);
        return obj;
    }

    internal void OnRootChanged(SceneObject obj)
    {
        bool isRoot = obj.Transform.Parent == null;
        int i = _roots.IndexOf(obj);
        if (isRoot && i < 0 && obj.Scene == this) _roots.Add(obj);
        else if (!isRoot && i >= 0) _roots.RemoveAt(i);
    }

    internal void Adopt(SceneObject root) => _roots.Add(root);

    internal void Release(SceneObject root) => _roots.Remove(root);

    internal void GoLive()
    {
        IsLive = true;
        foreach (var root in _roots.ToArray()) Engine.MakeLive(root);
    }

    /// <summary>Every object of the scene, depth first, active or not.</summary>
    public IEnumerable<SceneObject> AllObjects()
    {
        var stack = new Stack<Transform>();
        for (int i = _roots.Count - 1; i >= 0; i--) stack.Push(_roots[i].Transform);
        while (stack.Count > 0)
        {
            var t = stack.Pop();
            if (t.SceneObject.IsDestroyed) continue;
            yield return t.SceneObject;
            for (int i = t.ChildCount - 1; i >= 0; i--) stack.Push(t.GetChild(i));
        }
    }

    public SceneObject? Find(string name)
    {
        foreach (var o in AllObjects())
            if (o.Name == name && o.ActiveInHierarchy) return o;
        return null;
    }

    public SceneObject? FindWithTag(string tag)
    {
        foreach (var o in AllObjects())
            if (o.Tag == tag && o.ActiveInHierarchy) return o;
        return null;
    }

    public List<SceneObject> FindAllWithTag(string tag)
    {
        var list = new List<SceneObject>();
        foreach (var o in AllObjects())
            if (o.Tag == tag && o.ActiveInHierarchy) list.Add(o);
        return list;
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var o in AllObjects())
        {
            if (!includeInactive && !o.ActiveInHierarchy) continue;
            foreach (var c in o.Components)
                if (c is T t && !c.IsDestroyed) list.Add(t);
        }
        return list;
    }

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var o in AllObjects())
        {
            if (!includeInactive && !o.ActiveInHierarchy) continue;
            foreach (var c in o.Components)
                if (c is T t && !c.IsDestroyed) return t;
        }
        return null;
    }

    public override string ToString() => Name;
}
