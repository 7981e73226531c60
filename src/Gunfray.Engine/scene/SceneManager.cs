namespace Gunfray.Engine;

/// <summary>The scene registry: scenes by name and build index, loading and the scene-loaded notice.</summary>
public sealed class SceneManager
{
    readonly GameEngine _engine;
    readonly List<(string Name, Action<Scene> Build)> _registry = new();
    SceneLoadOperation? _pending;

    internal SceneManager(GameEngine engine) => _engine = engine;

    /// <summary>Frames a background load spends preparing before it can activate.</summary>
    public int BackgroundLoadFrames { get; set; } = 6;

    public Scene? ActiveScene { get; private set; }

    /// <summary>Raised once per activated scene, after its objects woke.</summary>
    public event Action<Scene>? SceneLoaded;

    public int SceneCount => _registry.Count;

    /// <summary>Registers a scene builder; build indices follow the order of registration.</summary>
    public int Register(string name, Action<Scene> build)
    {
        if (IndexOf(name) >= 0) throw new ArgumentException($"Scene '{name}' is registered twice.", nameof(name));
        _registry.Add((name, build));
        return _registry.Count - 1;
    }

    public int IndexOf(string name) => _registry.FindIndex(r => r.Name == name);

    public string? NameOf(int buildIndex) =>
        buildIndex >= 0 && buildIndex < _registry.Count ? _registry[buildIndex].Name : null;

    public IEnumerable<string> Names => _registry.Select(r => r.Name);

    /// <summary>Loads a scene at the end of this frame. An unknown name logs an error line and changes nothing.</summary>
    public bool LoadScene(string name) => Begin(IndexOf(name), name, frames: 0) != null;

    public bool LoadScene(int buildIndex) => Begin(buildIndex, buildIndex.ToString(System.Globalization.CultureInfo.InvariantCulture), 0) != null;

    /// <summary>Loads a scene over a few frames; null (and an error line) for an unknown name.</summary>
    public SceneLoadOperation? LoadSceneAsync(string name) => Begin(IndexOf(name), name, BackgroundLoadFrames);

    public SceneLoadOperation? LoadSceneAsync(int buildIndex) =>
        Begin(buildIndex, buildIndex.ToString(System.Globalization.CultureInfo.InvariantCulture), BackgroundLoadFrames);

    /// <summary>Builds and activates a scene right now (start-up and tests).</summary>
    public Scene? LoadSceneNow(string name)
    {
        int index = IndexOf(name);
        if (index < 0)
        {
            _engine.Log.Error($"Scene '{name}' is not registered; nothing was loaded.");
            return null;
        }
        _pending = null;
        Activate(index);
        return ActiveScene;
    }

    SceneLoadOperation? Begin(int index, string asked, int frames)
    {
        if (index < 0 || index >= _registry.Count)
        {
            _engine.Log.Error($"Scene '{asked}' is not registered; nothing was loaded.");
            return null;
        }
        _pending = new SceneLoadOperation(_registry[index].Name, index, frames);
        if (frames == 0)
        {
            _pending.FramesPrepared = _pending.PreparationFrames;
            _pending.Progress = 0.9f;
        }
        return _pending;
    }

    /// <summary>End of frame: advance a pending load, and activate it when ready and allowed.</summary>
    internal void EndOfFrame()
    {
        var op = _pending;
        if (op == null) return;
        if (op.FramesPrepared < op.PreparationFrames)
        {
            op.FramesPrepared++;
            op.Progress = op.FramesPrepared >= op.PreparationFrames ? 0.9f : 0.9f * op.FramesPrepared / op.PreparationFrames;
        }
        if (op.FramesPrepared < op.PreparationFrames || !op.AllowSceneActivation) return;
        _pending = null;
        Activate(op.BuildIndex);
        op.Progress = 1f;
        op.IsDone = true;
        op.RaiseCompleted();
    }

    void Activate(int index)
    {
        if (ActiveScene != null) _engine.UnloadScene(ActiveScene);
        var scene = new Scene(_engine, _registry[index].Name, index);
        ActiveScene = scene;
        _registry[index].Build(scene);
        scene.GoLive();
        SceneLoaded?.Invoke(scene);
    }
}
