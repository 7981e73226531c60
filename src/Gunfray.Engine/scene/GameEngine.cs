using System.Collections;

namespace Gunfray.Engine;

/// <summary>
/// Runs scenes frame by frame. One frame, in order: input → first-frame calls → every-frame calls →
/// routines resume → navigation agents move → contacts → late calls → destruction and scene activation.
/// The desktop draws after <see cref="Step"/>. Everything a component needs (time, random numbers, services,
/// the game's single instances in <see cref="Singletons"/>) is reached through its engine; no engine is
/// ever found through the thread or the process.
/// </summary>
public sealed class GameEngine : IDisposable
{
    // Only components that override the every-frame or late call are visited for it.
    readonly List<Component> _updating = new();
    readonly List<Component> _lateUpdating = new();
    readonly List<Component> _startQueue = new();
    readonly System.Collections.Concurrent.ConcurrentQueue<Action> _posted = new();
    readonly object _postedGate = new();
    readonly List<Routine> _routines = new();
    readonly Stack<Routine> _idleTimers = new();
    readonly List<SceneObject> _destroyQueue = new();
    // Recycled objects by template; those parked this frame join only once the frame's lists are compacted.
    readonly Dictionary<Template, Stack<SceneObject>> _pooled = new();
    readonly List<SceneObject> _parkedThisFrame = new();
    readonly List<Component> _componentDestroyQueue = new();
    readonly List<(double At, SceneObject Obj)> _timedDestroys = new();
    long _nextObjectId;
    bool _compactNeeded;

    public GameEngine(EngineOptions? options = null)
    {
        Options = options ?? new EngineOptions();
        Clock = Options.Clock;
        Random = new RandomSource(Options.Seed);
        CosmeticRandom = new RandomSource(Options.CosmeticSeed);
        Log = new EngineLog(Options.DataDirectory, Options.LogToConsole, Clock, Options.Verbose);
        PersistentScene = new Scene(this, "DontDestroyOnLoad", -1);
        PersistentScene.GoLive();
        Scenes = new SceneManager(this);
        Physics = new PhysicsWorld(this);
        Navigation = new NavigationWorld(this);
        Input = new InputState();
        Ui = new UiSystem(this);
        Preferences = new Preferences(Options.DataDirectory, Log, Clock);
        Resources = new ResourceStore(Options.ResourceDirectory);
        Device = new DeviceInfo(Options.DataDirectory, Log, Clock) { MainThread = Post };
        Audio = new SilentAudioOutput();
    }

    /// <summary>This engine's single instances and class-wide notifications.</summary>
    public EngineSingletons Singletons { get; } = new();

    public EngineOptions Options { get; }

    public GameTime Time { get; } = new();

    /// <summary>The match's seeded source: every rule that draws a number draws it here.</summary>
    public RandomSource Random { get; }

    /// <summary>A separate source for looks, so cosmetic draws never change a replay.</summary>
    public RandomSource CosmeticRandom { get; }

    /// <summary>Wall-clock dates (timed bonuses, logs); tests give a fake one.</summary>
    public TimeProvider Clock { get; }

    public EngineLog Log { get; }

    public LayerTable Layers { get; } = new();

    public SceneManager Scenes { get; }

    public Scene PersistentScene { get; }

    public Scene? ActiveScene => Scenes.ActiveScene;

    public PhysicsWorld Physics { get; }

    public NavigationWorld Navigation { get; }

    public InputState Input { get; }

    public UiSystem Ui { get; }

    public Preferences Preferences { get; }

    public ResourceStore Resources { get; }

    public DeviceInfo Device { get; }

    /// <summary>Where sound goes: silent headless, the sound card on the desktop.</summary>
    public IAudioOutput Audio { get; set; }

    public ServiceRegistry Services { get; } = new();

    /// <summary>Set by the game to ask the host to close.</summary>
    public bool QuitRequested { get; private set; }

    public void Quit() => QuitRequested = true;

    /// <summary>The first designer data fault of the run; the program ends on it with status 2.</summary>
    public DataFileException? DataError { get; private set; }

    /// <summary>
    /// A data file the game cannot run on: one error line naming the file, line and field (the stack trace
    /// goes to the log file only), and the run ends. The first fault is kept; a fault said again adds nothing.
    /// </summary>
    public void ReportDataError(DataFileException e, string? context = null)
    {
        Quit();
        if (DataError != null) return;
        DataError = e;
        Log.Error(context == null ? e.Message : $"{context}: {e.Message}");
        Log.Detail(e.ToString());
    }

    DataFolderLock? _folderLock;

    /// <summary>
    /// Takes the data folder for the rest of the run, so a second copy of the game on it finds it held and
    /// opens nothing. Asking again once taken answers <see cref="DataFolderClaim.Taken"/>.
    /// </summary>
    public DataFolderClaim ClaimDataFolder()
    {
        if (_folderLock != null) return DataFolderClaim.Taken;
        _folderLock = DataFolderLock.TryTake(Options.DataDirectory, out var claim, out var why);
        if (claim == DataFolderClaim.NoLock) Log.Info($"The data folder cannot be locked ({why}); another copy of the game would not be noticed.");
        return claim;
    }

    internal long NextObjectId() => ++_nextObjectId;

    /// <summary>
    /// Queues work from any thread to run on the main thread at the start of the next frame (answers of
    /// the online services arrive this way, never on the thread that fetched them).
    /// </summary>
    public void Post(Action action)
    {
        _posted.Enqueue(action);
        lock (_postedGate) Monitor.PulseAll(_postedGate);
    }

    /// <summary>
    /// Blocks until work is posted (true at once when some waits), at most for the limit: a run without
    /// a frame loop waits here between frames for the answers it needs. False when the limit passed first.
    /// </summary>
    public bool WaitForPosted(TimeSpan limit)
    {
        lock (_postedGate) return !_posted.IsEmpty || Monitor.Wait(_postedGate, limit);
    }

    /// <summary>When set, every frame adds the time of each of its phases here.</summary>
    public FrameProfile? Profile { get; set; }

    /// <summary>
    /// The pause: game time stands still, and the components that pause with the game, navigation and
    /// contacts are not stepped. Real time, the interface and the services go on.
    /// </summary>
    public bool Paused
    {
        get => Time.Paused;
        set => Time.Paused = value;
    }

    /// <summary>Runs one fixed frame.</summary>
    public void Step()
    {
        var profile = Profile;
        long mark = profile?.Begin() ?? 0;
        Time.Advance();
        RunPosted();
        Input.BeginFrame();
        Ui.ProcessInput();
        profile?.Add(0, ref mark);

        // Start before the first every-frame call; components woken meanwhile wait for the next pass.
        if (_startQueue.Count > 0)
        {
            var starting = Snapshot(_startQueue, out int startCount);
            _startQueue.Clear();
            for (int s = 0; s < startCount; s++)
            {
                var c = starting[s];
                c._startQueued = false;
                if (c._started || c._destroyed) continue;
                if (!c.IsActiveAndEnabled) continue;
                c._started = true;
                Call(c, static x => x.Start());
            }
            ReturnSnapshot(starting, startCount);
        }
        profile?.Add(1, ref mark);

        bool paused = Time.Paused;
        int count = _updating.Count;
        for (int i = 0; i < count; i++)
        {
            var c = _updating[i];
            if (c._started && c.IsActiveAndEnabled && !(paused && c.PausesWithGame)) Call(c, static x => x.Update());
        }
        profile?.Add(2, ref mark);

        count = _routines.Count;
        for (int i = 0; i < count; i++)
        {
            var r = _routines[i];
            if (!r.IsRunning) { _compactNeeded = true; continue; }
            if (r.Owner._destroyed || !r.Owner.SceneObject.ActiveInHierarchy) { r.Stop(); continue; }
            if (paused && r.Owner.PausesWithGame) continue;
            try
            {
                if (!r.Step(Time)) _compactNeeded = true;
            }
            catch (DataFileException e) when (!Options.ThrowComponentErrors)
            {
                r.Stop();
                ReportDataError(e);
            }
            catch (Exception e) when (!Options.ThrowComponentErrors)
            {
                r.Stop();
                Log.Error($"Routine of {r.Owner} failed: {e}");
            }
        }
        profile?.Add(3, ref mark);

        if (!paused)
        {
            Navigation.Step();
            profile?.Add(4, ref mark);
            Physics.StepContacts();
        }
        else profile?.Add(4, ref mark);
        profile?.Add(5, ref mark);

        count = _lateUpdating.Count;
        for (int i = 0; i < count; i++)
        {
            var c = _lateUpdating[i];
            if (c._started && c.IsActiveAndEnabled && !(paused && c.PausesWithGame)) Call(c, static x => x.LateUpdate());
        }
        profile?.Add(6, ref mark);

        EndOfFrame();
        if (profile != null)
        {
            profile.Add(7, ref mark);
            profile.EndFrame();
        }
    }

    void RunPosted()
    {
        // Only what was queued before this frame: work posted meanwhile waits for the next one.
        for (int n = _posted.Count; n > 0 && _posted.TryDequeue(out var action); n--)
        {
            try
            {
                action();
            }
            catch (Exception e) when (!Options.ThrowComponentErrors)
            {
                Log.Error($"Queued work failed: {e}");
            }
        }
    }

    /// <summary>
    /// Runs the queued work, and what it queues, until the condition holds or real time runs out: for the
    /// last words of a run (a save at quit), when no more frames come. False when time ran out.
    /// </summary>
    public bool RunPostedUntil(Func<bool> condition, TimeSpan limit)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed > limit) return false;
            // No frame loop is left to stall: the run is ending. A condition may also come true off the
            // queue, so the wait for posted work stays short.
            WaitForPosted(TimeSpan.FromMilliseconds(5));
            RunPosted();
        }
        return true;
    }

    /// <summary>
    /// Runs frames until the condition holds or real time runs out, waiting up to <paramref name="pause"/> between
    /// frames (never inside one) for posted work: a run with no frame loop of its own (a test, a bench) waits here
    /// for the answers it needs without spinning. False when time ran out.
    /// </summary>
    public bool StepUntil(Func<bool> condition, TimeSpan limit, TimeSpan pause)
    {
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        while (!condition())
        {
            if (System.Diagnostics.Stopwatch.GetElapsedTime(started) > limit) return false;
            Step();
            WaitForPosted(pause);
        }
        return true;
    }

    /// <summary>Runs frames; stops early when the game asks to quit.</summary>
    public void Step(int frames)
    {
        for (int i = 0; i < frames && !QuitRequested; i++) Step();
    }

    void EndOfFrame()
    {
        if (_timedDestroys.Count > 0)
        {
            for (int i = _timedDestroys.Count - 1; i >= 0; i--)
            {
                if (_timedDestroys[i].At > Time.Time) continue;
                Destroy(_timedDestroys[i].Obj);
                _timedDestroys.RemoveAt(i);
            }
        }
        while (_destroyQueue.Count > 0 || _componentDestroyQueue.Count > 0)
        {
            var objects = Snapshot(_destroyQueue, out int objectCount);
            _destroyQueue.Clear();
            for (int i = 0; i < objectCount; i++)
            {
                if (objects[i].RecycleQueued) Park(objects[i]);
                else DestroyNow(objects[i]);
            }
            ReturnSnapshot(objects, objectCount);
            var comps = Snapshot(_componentDestroyQueue, out int compCount);
            _componentDestroyQueue.Clear();
            for (int i = 0; i < compCount; i++) DestroyComponentNow(comps[i]);
            ReturnSnapshot(comps, compCount);
        }
        Scenes.EndOfFrame();
        if (_compactNeeded)
        {
            _compactNeeded = false;
            _updating.RemoveAll(static c => c._destroyed || c._parked);
            _lateUpdating.RemoveAll(static c => c._destroyed || c._parked);
            CompactRoutines();
        }
        if (_parkedThisFrame.Count > 0)
        {
            foreach (var obj in _parkedThisFrame)
            {
                if (!_pooled.TryGetValue(obj.MadeBy!, out var free)) _pooled[obj.MadeBy!] = free = new Stack<SceneObject>();
                free.Push(obj);
            }
            _parkedThisFrame.Clear();
        }
        Input.EndFrame();
    }

    /// <summary>Destroys the object and its children at the end of the frame (or after a delay of game time).</summary>
    public void Destroy(SceneObject? obj, float delaySeconds = 0f)
    {
        if (obj == null || obj.IsDestroyed) return;
        if (delaySeconds > 0f)
        {
            _timedDestroys.Add((Time.Time + delaySeconds, obj));
            return;
        }
        // Destroyed after all when it was only queued to be recycled.
        obj.RecycleQueued = false;
        if (obj.DestroyQueued) return;
        obj.DestroyQueued = true;
        _destroyQueue.Add(obj);
    }

    /// <summary>
    /// Takes an object made by <see cref="Scene.InstantiatePooled"/> out of play at the end of the frame, as
    /// <see cref="Destroy(SceneObject?, float)"/> would (disabled, routines stopped, off its parent and out of
    /// its scene), but keeps it, children and all, for the next copy of its template. Any other object is destroyed.
    /// </summary>
    public void Recycle(SceneObject? obj)
    {
        if (obj == null || obj.IsDestroyed) return;
        if (obj.MadeBy == null)
        {
            Destroy(obj);
            return;
        }
        if (obj.DestroyQueued) return;
        obj.DestroyQueued = true;
        obj.RecycleQueued = true;
        _destroyQueue.Add(obj);
    }

    // The same steps as destroying, in the same order, short of the destruction itself.
    void Park(SceneObject obj)
    {
        obj.RecycleQueued = false;
        obj.DestroyQueued = false;
        Disable(obj);
        obj.Transform.SetParent(null);
        obj.Park();
        obj.Scene.Release(obj);
        _parkedThisFrame.Add(obj);
        _compactNeeded = true;
    }

    void Disable(SceneObject obj) => TakeDown(obj, destroy: false);

    // Parked before anything else happens to it; it joins its pool at the end of the frame, as any parked object does.
    internal void ParkNow(SceneObject obj) => Park(obj);

    internal void ReservePool(Template template, int count)
    {
        // Room for the copies already out as well, which come back to the same pool.
        if (!_pooled.TryGetValue(template, out var free)) _pooled[template] = free = new Stack<SceneObject>(2 * count);
        free.EnsureCapacity(free.Count + 2 * count);
        PoolsWarmed++;
    }

    /// <summary>Templates that have a pool.</summary>
    internal int PooledTemplates => _pooled.Count;

    /// <summary>Counts each time copies are made ahead of need, so a renderer knows when to look at them.</summary>
    public int PoolsWarmed { get; private set; }

    /// <summary>The copies waiting in the pools, out of play: a renderer makes what they will draw before they come.</summary>
    public void CopyPooled(List<SceneObject> into)
    {
        into.Clear();
        foreach (var free in _pooled.Values) into.AddRange(free);
    }

    // Room for this many objects coming into or going out of play in one frame.
    internal void ReserveTurnover(int count)
    {
        _destroyQueue.EnsureCapacity(count);
        _parkedThisFrame.EnsureCapacity(_parkedThisFrame.Count + count);
        WarmSnapshots<Component>(count);
        WarmSnapshots<SceneObject>(count);
        WarmSnapshots<Transform>(count);
    }

    // Snapshots come from the shared array pool, which makes the first array of a size when that size is
    // first asked for: asking once for each size up to what a frame may take does it before play.
    static void WarmSnapshots<T>(int most)
    {
        var pool = System.Buffers.ArrayPool<T>.Shared;
        for (int size = 16; size < 2 * most; size *= 2) pool.Return(pool.Rent(size));
    }

    /// <summary>
    /// Keeps <paramref name="count"/> idle timers ready (and room for them in the lists), so starting that many
    /// at once later makes none: a match reserves what its characters can have running at the same time.
    /// </summary>
    public void ReserveTimers(int count)
    {
        _idleTimers.EnsureCapacity(count);
        while (_idleTimers.Count < count) _idleTimers.Push(new Routine());
        _routines.EnsureCapacity(_routines.Count + count);
    }

    /// <summary>
    /// Children first, then the object: routines stopped, each enabled component told it is disabled, then
    /// destroyed (told so once woken) or parked for the pool.
    /// </summary>
    void TakeDown(SceneObject obj, bool destroy)
    {
        var children = Snapshot(obj.Transform.Children, out int childCount);
        for (int i = 0; i < childCount; i++)
        {
            var child = children[i].SceneObject;
            if (!destroy || !child.IsDestroyed) TakeDown(child, destroy);
        }
        ReturnSnapshot(children, childCount);
        StopRoutinesOf(obj);
        var comps = Snapshot(obj.Components, out int count);
        for (int i = 0; i < count; i++)
        {
            var c = comps[i];
            if (c._onEnableCalled)
            {
                c._onEnableCalled = false;
                Call(c, static x => x.OnDisable());
            }
            if (!destroy) c._parked = true;
            else
            {
                if (c._awakened) Call(c, static x => x.OnDestroy());
                c._destroyed = true;
            }
        }
        ReturnSnapshot(comps, count);
        if (!destroy) return;
        obj.MarkDestroyed();
        obj.Transform.Parent?.DetachChildForDestroy(obj.Transform);
        obj.Scene.Release(obj);
        _compactNeeded = true;
    }

    /// <summary>A parked copy of the template back in play as a fresh object would come: a new identity, at the end of every list, woken.</summary>
    internal SceneObject? Reuse(Template template, Scene scene, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent)
    {
        if (!_pooled.TryGetValue(template, out var free) || !free.TryPop(out var obj)) return null;
        obj.Unpark(scene);
        if (parent != null) obj.Transform.SetParent(parent, worldPositionStays: false);
        else scene.Adopt(obj);
        obj.Transform.Position = position;
        obj.Transform.Rotation = rotation;
        Renew(obj, root: true);
        PropagateActivation(obj, true);
        return obj;
    }

    // In the order a fresh copy's components would join the frame's lists as they wake.
    void Renew(SceneObject obj, bool root)
    {
        if (!root) obj.Unpark(obj.Scene, activate: false);
        var comps = Snapshot(obj.Components, out int count);
        for (int i = 0; i < count; i++)
        {
            var c = comps[i];
            c._parked = false;
            c._started = false;
            if (c is Collider collider) Physics.Renew(collider);
            var calls = FrameCalls.Of(c.GetType());
            if (calls.Update) _updating.Add(c);
            if (calls.LateUpdate) _lateUpdating.Add(c);
            Call(c, static x => x.OnReuse());
        }
        ReturnSnapshot(comps, count);
        var children = Snapshot(obj.Transform.Children, out int childCount);
        for (int i = 0; i < childCount; i++) Renew(children[i].SceneObject, root: false);
        ReturnSnapshot(children, childCount);
    }

    /// <summary>Removes one component at the end of the frame.</summary>
    public void Destroy(Component? component)
    {
        if (component == null || component._destroyed || _componentDestroyQueue.Contains(component)) return;
        _componentDestroyQueue.Add(component);
    }

    /// <summary>Keeps a root object (and its children) alive across scene loads.</summary>
    public void DontDestroyOnLoad(SceneObject obj)
    {
        var root = obj.Transform;
        while (root.Parent != null) root = root.Parent;
        var o = root.SceneObject;
        if (o.Scene == PersistentScene) return;
        o.Scene.Release(o);
        PersistentScene.Adopt(o);
        SetScene(o, PersistentScene);
    }

    static void SetScene(SceneObject o, Scene scene)
    {
        o.Scene = scene;
        foreach (var c in o.Transform.Children) SetScene(c.SceneObject, scene);
    }

    /// <summary>A running routine owned by the component; see <see cref="Component.StartRoutine"/>.</summary>
    internal Routine StartRoutine(Component owner, IEnumerator body)
    {
        var r = new Routine(owner, body);
        if (owner._destroyed || !owner.SceneObject.ActiveInHierarchy)
        {
            // As engines do: a routine can't start on an inactive object.
            Log.Error($"Routine could not start: {owner} is inactive.");
            r.Stop();
            return r;
        }
        _routines.Add(r);
        FirstStep(r);
        return r;
    }

    void FirstStep(Routine r)
    {
        var owner = r.Owner;
        try
        {
            if (!r.Step(Time)) _compactNeeded = true;
        }
        catch (DataFileException e) when (!Options.ThrowComponentErrors)
        {
            r.Stop();
            ReportDataError(e);
        }
        catch (Exception e) when (!Options.ThrowComponentErrors)
        {
            r.Stop();
            Log.Error($"Routine of {owner} failed: {e}");
        }
    }

    /// <summary>A timer; without a wait its callback runs at once to its first wait, as a routine's body does.</summary>
    internal void StartTimer(Component owner, Wait? wait, Func<Component, object?, Wait?> resume, object? state = null)
    {
        ArgumentNullException.ThrowIfNull(resume);
        if (owner._destroyed || !owner.SceneObject.ActiveInHierarchy)
        {
            Log.Error($"Routine could not start: {owner} is inactive.");
            return;
        }
        var r = _idleTimers.Count > 0 ? _idleTimers.Pop() : new Routine();
        r.StartTimer(owner, wait, resume, state, Time);
        _routines.Add(r);
        if (wait == null) FirstStep(r);
    }

    // In place and in order (the order routines resume in is part of a replay); finished timers are kept for reuse.
    void CompactRoutines()
    {
        int kept = 0;
        for (int i = 0; i < _routines.Count; i++)
        {
            var r = _routines[i];
            if (r.IsRunning)
            {
                _routines[kept++] = r;
                continue;
            }
            if (r.IsTimer)
            {
                r.ReleaseTimer();
                _idleTimers.Push(r);
            }
        }
        _routines.RemoveRange(kept, _routines.Count - kept);
    }

    internal void StopRoutinesOf(Component owner)
    {
        foreach (var r in _routines)
            if (r.Owner == owner) r.Stop();
        _compactNeeded = true;
    }

    void StopRoutinesOf(SceneObject obj)
    {
        foreach (var r in _routines)
            if (r.Owner.SceneObject == obj) r.Stop();
        _compactNeeded = true;
    }

    /// <summary>Marks an object and its subtree live and wakes what is active.</summary>
    internal void MakeLive(SceneObject root)
    {
        MarkLive(root);
        if (root.ActiveInHierarchy) PropagateActivation(root, true);
    }

    static void MarkLive(SceneObject o)
    {
        o.MakeLive();
        var children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++) MarkLive(children[i].SceneObject);
    }

    internal void PropagateActivation(SceneObject obj, bool active) => PropagateActivation(obj, active, root: true);

    void PropagateActivation(SceneObject obj, bool active, bool root)
    {
        // The object being deactivated has already cleared its own flag; its components go off all the same.
        // Below it, an object switched off by itself has nothing left on.
        if (obj.IsDestroyed || (!obj.ActiveSelf && !(root && !active))) return;
        var comps = Snapshot(obj.Components, out int count);
        if (active)
        {
            for (int i = 0; i < count; i++)
            {
                if (!obj.ActiveInHierarchy)
                {
                    ReturnSnapshot(comps, count);
                    return;
                }
                Wake(comps[i]);
            }
        }
        else
        {
            for (int i = 0; i < count; i++)
            {
                var c = comps[i];
                if (!c._onEnableCalled) continue;
                c._onEnableCalled = false;
                Call(c, static x => x.OnDisable());
            }
            StopRoutinesOf(obj);
        }
        ReturnSnapshot(comps, count);
        var children = Snapshot(obj.Transform.Children, out int childCount);
        for (int i = 0; i < childCount; i++) PropagateActivation(children[i].SceneObject, active, root: false);
        ReturnSnapshot(children, childCount);
    }

    /// <summary>Awake (once), then OnEnable if enabled, then a queued Start.</summary>
    internal void Wake(Component c)
    {
        if (c._destroyed) return;
        if (!c._awakened)
        {
            c._awakened = true;
            var calls = FrameCalls.Of(c.GetType());
            if (calls.Update) _updating.Add(c);
            if (calls.LateUpdate) _lateUpdating.Add(c);
            Call(c, static x => x.Awake());
            if (c._destroyed || !c.SceneObject.ActiveInHierarchy) return;
        }
        RefreshEnabled(c);
    }

    internal void RefreshEnabled(Component c)
    {
        if (!c._awakened || c._destroyed) return;
        bool shouldBeOn = c.Enabled && c.SceneObject.ActiveInHierarchy && !c.SceneObject.IsDestroyed;
        if (shouldBeOn && !c._onEnableCalled)
        {
            c._onEnableCalled = true;
            Call(c, static x => x.OnEnable());
            if (!c._started && !c._startQueued)
            {
                c._startQueued = true;
                _startQueue.Add(c);
            }
        }
        else if (!shouldBeOn && c._onEnableCalled)
        {
            c._onEnableCalled = false;
            Call(c, static x => x.OnDisable());
        }
    }

    void DestroyNow(SceneObject obj)
    {
        if (!obj.IsDestroyed) TakeDown(obj, destroy: true);
    }

    void DestroyComponentNow(Component c)
    {
        if (c._destroyed) return;
        if (c._onEnableCalled)
        {
            c._onEnableCalled = false;
            Call(c, static x => x.OnDisable());
        }
        if (c._awakened) Call(c, static x => x.OnDestroy());
        c._destroyed = true;
        StopRoutinesOf(c);
        c.SceneObject.RemoveComponent(c);
        _compactNeeded = true;
    }

    // Copies of lists that the calls made while walking them may change, from a shared pool: a frame
    // that wakes, disables or destroys objects allocates nothing for them.
    static T[] Snapshot<T>(IReadOnlyList<T> list, out int count)
    {
        count = list.Count;
        var copy = System.Buffers.ArrayPool<T>.Shared.Rent(count);
        for (int i = 0; i < count; i++) copy[i] = list[i];
        return copy;
    }

    static void ReturnSnapshot<T>(T[] copy, int count)
    {
        Array.Clear(copy, 0, count);
        System.Buffers.ArrayPool<T>.Shared.Return(copy);
    }

    internal void UnloadScene(Scene scene)
    {
        foreach (var root in scene.Roots.ToArray()) DestroyNow(root);
        DestroyParked(scene);
        _timedDestroys.RemoveAll(t => t.Obj.IsDestroyed);
    }

    void DestroyParked(Scene scene)
    {
        var emptied = new List<Template>();
        foreach (var (template, free) in _pooled)
        {
            var kept = free.Where(o => o.Scene != scene).Reverse().ToList();
            foreach (var o in free)
                if (o.Scene == scene) DestroyNow(o);
            free.Clear();
            foreach (var o in kept) free.Push(o);
            if (kept.Count == 0) emptied.Add(template);
        }
        // A scene's templates are mostly its own closures, made again by the next load: a pool kept for
        // each would hold every match's templates, and what they hold, for good.
        foreach (var template in emptied) _pooled.Remove(template);
        for (int i = _parkedThisFrame.Count - 1; i >= 0; i--)
        {
            if (_parkedThisFrame[i].Scene != scene) continue;
            DestroyNow(_parkedThisFrame[i]);
            _parkedThisFrame.RemoveAt(i);
        }
    }

    internal void Call(Component c, Action<Component> call)
    {
        try
        {
            call(c);
        }
        catch (DataFileException e) when (!Options.ThrowComponentErrors)
        {
            ReportDataError(e);
        }
        catch (Exception e) when (!Options.ThrowComponentErrors)
        {
            Log.Error($"{c} failed: {e}");
        }
    }

    /// <summary>Every live component of a type in the active and persistent scenes.</summary>
    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = PersistentScene.FindObjectsOfType<T>(includeInactive);
        if (ActiveScene != null) list.AddRange(ActiveScene.FindObjectsOfType<T>(includeInactive));
        return list;
    }

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class =>
        ActiveScene?.FindObjectOfType<T>(includeInactive) ?? PersistentScene.FindObjectOfType<T>(includeInactive);

    /// <summary>Raised when the engine is disposed, before anything is closed.</summary>
    public event Action? Disposing;

    public void Dispose()
    {
        Disposing?.Invoke();
        Preferences.Save();
        Log.Dispose();
        _folderLock?.Dispose();
    }
}
