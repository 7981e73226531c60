using System.Collections;

namespace Gunfray.Engine;

/// <summary>
/// Behaviour attached to a scene object. The engine calls, in this order:
/// <list type="number">
/// <item><see cref="Awake"/> once, when the object is first active in the hierarchy (after a template or
/// scene builder has finished adding every component);</item>
/// <item><see cref="OnEnable"/> each time the component becomes active and enabled;</item>
/// <item><see cref="Start"/> once, in the first-frame phase before its first <see cref="Update"/>;</item>
/// <item><see cref="Update"/> every frame while active and enabled;</item>
/// <item>routines resume, navigation agents move, then <see cref="OnTriggerEnter"/> and
/// <see cref="OnCollisionEnter"/> for contacts that began this frame;</item>
/// <item><see cref="LateUpdate"/> after all movement;</item>
/// <item><see cref="OnDisable"/> when disabled or its object deactivates (its routines stop with the
/// object), and <see cref="OnDestroy"/> at the end of the frame in which it was destroyed.</item>
/// </list>
/// Time, random numbers and services are reached through <see cref="Engine"/>, never statics.
/// </summary>
public abstract class Component
{
    bool _enabled = true;
    internal bool _awakened;
    internal bool _started;
    internal bool _onEnableCalled;
    internal bool _destroyed;
    internal bool _startQueued;
    // Out of play in its engine's pool of recycled objects (see GameEngine.Recycle).
    internal bool _parked;

    public SceneObject SceneObject { get; internal set; } = null!;

    public Transform Transform => SceneObject.Transform;

    public GameEngine Engine => SceneObject.Engine;

    public GameTime Time => SceneObject.Engine.Time;

    public string Name => SceneObject.Name;

    public bool IsDestroyed => _destroyed;

    /// <summary>True while the object is active in the hierarchy and this component is enabled.</summary>
    public bool IsActiveAndEnabled => _enabled && !_destroyed && SceneObject.ActiveInHierarchy && SceneObject.IsLive;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            SceneObject.RefreshComponent(this);
        }
    }

    /// <summary>
    /// True for the match's own world (characters, shots, pickups, the match flow): while the engine is
    /// paused, such a component gets no every-frame calls and its routines wait. Interface and services go on.
    /// </summary>
    protected internal virtual bool PausesWithGame => false;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    /// <summary>
    /// A recycled object is handed out again (see <see cref="Scene.InstantiatePooled"/>): called before it
    /// wakes, in place of the template and Awake, to put back what play changed.
    /// </summary>
    protected internal virtual void OnReuse() { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnCollisionEnter(Collider other) { }

    /// <summary>Starts a routine: it runs at once to its first yield, then resumes each frame as it asks.</summary>
    public Routine StartRoutine(IEnumerator body) => Engine.StartRoutine(this, body);

    /// <summary>
    /// Calls <paramref name="resume"/> with this component and <paramref name="state"/> in the routine phase once
    /// the wait is over, and again after every wait it returns, until it returns null; ends with the component
    /// as a routine does. Unlike an iterator it allocates nothing: pass a static lambda.
    /// </summary>
    public void StartTimer(Wait wait, Func<Component, object?, Wait?> resume, object? state = null)
    {
        ArgumentNullException.ThrowIfNull(wait);
        Engine.StartTimer(this, wait, resume, state);
    }

    /// <summary>As <see cref="StartTimer"/>, but the first call is now, as a routine's body runs to its first wait at once.</summary>
    public void RunTimer(Func<Component, object?, Wait?> resume, object? state = null) => Engine.StartTimer(this, null, resume, state);

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines() => Engine.StopRoutinesOf(this);

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public T AddComponent<T>() where T : Component, new() => SceneObject.AddComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();

    public override string ToString() => $"{SceneObject?.Name} ({GetType().Name})";
}
