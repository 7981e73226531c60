using System.Numerics;

namespace Gunfray.Engine;

/// <summary>An object of a scene: a transform, a name, a tag, a layer, an active flag and components.</summary>
public sealed class SceneObject
{
    readonly List<Component> _components = new();
    bool _activeSelf = true;
    int _layer;

    internal SceneObject(GameEngine engine, Scene scene, string name)
    {
        Engine = engine;
        Scene = scene;
        Name = name;
        Transform = new Transform(this);
        Id = engine.NextObjectId();
    }

    public GameEngine Engine { get; }

    /// <summary>The scene that owns the object (the persistent scene once kept across loads).</summary>
    public Scene Scene { get; internal set; }

    public long Id { get; private set; }

    public string Name { get; set; }

    public string Tag { get; set; } = "Untagged";

    public Transform Transform { get; }

    public bool IsDestroyed { get; private set; }

    internal bool DestroyQueued { get; set; }

    /// <summary>The template of a pooled object: what it is kept for when recycled.</summary>
    internal Template? MadeBy { get; set; }

    /// <summary>Queued for the end of the frame to go back to its pool rather than be destroyed.</summary>
    internal bool RecycleQueued { get; set; }

    /// <summary>False while a template or a scene builder is still assembling the object.</summary>
    internal bool IsLive { get; private set; }

    public int Layer
    {
        get => _layer;
        set => _layer = Math.Clamp(value, 0, 31);
    }

    /// <summary>The layer by name; unknown names are registered on first use.</summary>
    public string LayerName
    {
        get => Engine.Layers.LayerToName(_layer);
        set => _layer = Engine.Layers.NameToLayer(value);
    }

    public IReadOnlyList<Component> Components => _components;

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            for (var t = Transform; t != null; t = t.Parent)
                if (!t.SceneObject._activeSelf) return false;
            return !IsDestroyed;
        }
    }

    public bool CompareTag(string tag) => Tag == tag;

    public T AddComponent<T>() where T : Component, new()
    {
        if (IsDestroyed) throw new InvalidOperationException($"'{Name}' is destroyed.");
        var c = new T { SceneObject = this };
        _components.Add(c);
        if (IsLive && ActiveInHierarchy) Engine.Wake(c);
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c._destroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
            if (c is T t && !c._destroyed) list.Add(t);
        return list;
    }

    /// <summary>This object's component or the first one found depth first below it.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        // Indexed: a foreach over the read-only view would box its enumerator on every call.
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var found = children[i].SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        foreach (var c in _components)
            if (c is T t && !c._destroyed) list.Add(t);
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++) children[i].SceneObject.CollectInChildren(list, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Activates or deactivates the object; deactivating disables its components and stops their routines.</summary>
    public void SetActive(bool active)
    {
        if (_activeSelf == active || IsDestroyed) return;
        bool parentActive = Transform.Parent == null || Transform.Parent.SceneObject.ActiveInHierarchy;
        _activeSelf = active;
        if (IsLive && parentActive) Engine.PropagateActivation(this, active);
    }

    /// <summary>A new child object, at the parent's origin.</summary>
    public SceneObject CreateChild(string name)
    {
        var child = Scene.CreateObjectUnderConstruction(name, IsLive);
        child.Transform.SetParent(Transform, worldPositionStays: false);
        if (child.IsLive && child.ActiveInHierarchy) Engine.PropagateActivation(child, true);
        return child;
    }

    internal void RefreshComponent(Component c)
    {
        if (!IsLive || !ActiveInHierarchy) return;
        Engine.RefreshEnabled(c);
    }

    internal void OnParentChanged()
    {
        var root = Transform;
        while (root.Parent != null) root = root.Parent;
        if (root.SceneObject.Scene != Scene) Reassign(root.SceneObject.Scene);
        Scene.OnRootChanged(this);
        Engine.Physics.BodiesChanged(this);
    }

    void Reassign(Scene scene)
    {
        Scene = scene;
        foreach (var c in Transform.Children) c.SceneObject.Reassign(scene);
    }

    internal void MakeLive() => IsLive = true;

    internal void Park() => _activeSelf = false;

    /// <summary>A parked object taken out again: a new identity in its new scene, active.</summary>
    internal void Unpark(Scene scene, bool activate = true)
    {
        Id = Engine.NextObjectId();
        Scene = scene;
        if (activate) _activeSelf = true;
    }

    internal void MarkDestroyed() => IsDestroyed = true;

    internal void RemoveComponent(Component c) => _components.Remove(c);

    public Vector3 Position
    {
        get => Transform.Position;
        set => Transform.Position = value;
    }

    public override string ToString() => Name;
}
