using System.Collections.Concurrent;
using Gunfray.Engine;

namespace Gunfray.Services;

/// <summary>
/// Brings the app services up once per run: just before its first frame it has their dependencies
/// checked on the thread pool; when they are not all there it logs why and removes itself. The check's
/// continuation only queues its answer; the manager handles it in its own frame, on the main thread,
/// before it logs or destroys anything.
/// </summary>
public sealed class AppServicesManager : Component
{
    /// <summary>The live manager, or null.</summary>
    public static AppServicesManager? Of(GameEngine engine) => EngineInstance.Of<AppServicesManager>(engine);

    readonly ConcurrentQueue<Action> _mainThread = new();

    /// <summary>Set by a builder or a test before the first frame; otherwise the engine's folders.</summary>
    public AppServicesDependencies? dependencies;

    /// <summary>The running or finished check, for tests.</summary>
    public Task? Check { get; private set; }

    /// <summary>The check's outcome once it has been handled on the main thread.</summary>
    public DependencyStatus? Status { get; private set; }

    protected internal override void Awake()
    {
        EngineInstance.Claim(this);
    }

    protected internal override void Start()
    {
        var deps = dependencies ?? new AppServicesDependencies
        {
            DataDirectory = Engine.Options.DataDirectory,
            ResourceDirectory = Engine.Resources.Directory,
        };
        Check = HandOver(deps.CheckAndFixDependenciesAsync());
    }

    /// <summary>Hands the check's outcome, whatever it is, to the main thread.</summary>
    async Task HandOver(Task<(DependencyStatus, string)> checking)
    {
        (DependencyStatus Status, string Message) result;
        try
        {
            result = await checking.ConfigureAwait(false);
        }
#pragma warning disable CA1031 // any failure of the check is an outcome for the player, not a crash
        catch (Exception)
#pragma warning restore CA1031
        {
            result = (DependencyStatus.UnavailableOther, checking.Exception?.GetBaseException().Message ?? "the check was cancelled");
        }
        _mainThread.Enqueue(() => OnChecked(result.Status, result.Message));
    }

    protected internal override void Update()
    {
        while (_mainThread.TryDequeue(out var action)) action();
    }

    protected internal override void OnDestroy()
    {
        EngineInstance.Release(this);
    }

    void OnChecked(DependencyStatus status, string detail)
    {
        Status = status;
        if (status == DependencyStatus.Available) return;
        Engine.Log.Error($"Could not resolve all app services dependencies: {status}{(detail.Length > 0 ? " (" + detail + ")" : "")}");
        Engine.Log.Error("AppServicesManager destroys itself: the app services stay off.");
        EngineInstance.Release(this);
        Engine.Destroy(SceneObject);
    }
}
