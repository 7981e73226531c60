/*
 * Turns the callback interface into asynchronous work that a derived class carries out. Each
 * public method checks on the caller's thread that a session exists, copies any collection it was
 * given, and passes the matching abstract method to Run. Run executes it on the thread pool and
 * posts exactly one of the two callbacks to the engine. Login skips the session check and instead
 * stores the ticket and player id that later calls rely on. Requests are not queued behind each
 * other, so a caller that needs an order must start the next one from the previous callback.
 */
using Gunfray.Backend;
using Gunfray.Engine;

namespace Gunfray.Services;

/// <summary>
/// Runs each request on the thread pool and posts its answer to the engine's main thread. Holds the
/// session of the last login; the embedded and HTTP backends differ only in how a request is carried.
/// </summary>
public abstract class QueuedBackendSdk(GameEngine engine) : IBackendSdk
{
    /// <summary>
    /// Volatile because a login writes it on a pool thread while the main thread and other requests
    /// read it. Null until the first login succeeds.
    /// </summary>
    volatile string? _ticket;
    volatile string? _playerId;

    public string TitleId { get; set; } = "";

    protected GameEngine Engine { get; } = engine;

    /// <summary>
    /// Throws straight to the caller when read in a public method; when read inside running work,
    /// the same exception goes through ToError to onError.
    /// </summary>
    protected string Ticket => _ticket ?? throw new BackendSdkException("Nobody is logged in to the backend.");

    protected string PlayerId => _playerId ?? throw new BackendSdkException("Nobody is logged in to the backend.");

    public void DisableFocusTimeCollection() { }

    /// <summary>
    /// These run on a pool thread, so implementations must not touch state that belongs to the main
    /// thread. They signal failure by throwing, which Run converts for onError.
    /// </summary>
    protected abstract Task<LoginResult> Login(DeviceLoginRequest request);
    protected abstract Task SetUserData(IReadOnlyDictionary<string, string> data);
    protected abstract Task<IReadOnlyDictionary<string, string>> FetchUserData(IReadOnlyList<string> keys);
    protected abstract Task SetStatistics(IReadOnlyList<StatisticValue> values);
    protected abstract Task SetUserDataAndStatistics(IReadOnlyDictionary<string, string> data, IReadOnlyList<StatisticValue> values);
    protected abstract Task<IReadOnlyList<LeaderboardEntry>> FetchLeaderboard(string statistic, int start, int max);
    protected abstract Task<IReadOnlyList<LeaderboardEntry>> FetchAround(string statistic, int max);
    protected abstract Task<string> SetDisplayName(string name);
    protected abstract Task SetAvatarUrl(string url);

    /// <summary>What the player is told about the login just made (an account recovered), or null; asked once per login.</summary>
    protected virtual PlayerNotice? TakeLoginNotice() => null;

    /// <summary>
    /// The display name is passed on only if the request asked for the player profile; otherwise it
    /// is null even when the backend sent one.
    /// </summary>
    public void LoginWithDevice(DeviceLoginRequest request, Action<DeviceLoginResult> onSuccess, Action<BackendError> onError) =>
        Run(async () =>
        {
            var r = await Login(request);
            // Stored before the result is posted, so onSuccess can already make calls that need a
            // session. If Login threw, these lines are skipped and the previous session stays.
            _ticket = r.SessionTicket;
            _playerId = r.PlayerId;
            return new DeviceLoginResult(r.NewlyCreated, request.GetPlayerProfile ? r.DisplayName : null, r.PlayerId) { Notice = TakeLoginNotice() };
        }, onSuccess, onError);

    public void UpdateUserData(IReadOnlyDictionary<string, string> data, Action onSuccess, Action<BackendError> onError)
    {
        // Read only for its check: without a login this throws here, before any work is queued,
        // and neither callback runs.
        _ = Ticket;
        // Copied on the caller's thread, since the work runs later and the caller may change its
        // dictionary meanwhile.
        var copy = new Dictionary<string, string>(data);
        // Run needs a result to hand on, so work without one returns true and the callback drops
        // it.
        Run(async () => { await SetUserData(copy); return true; }, _ => onSuccess(), onError);
    }

    public void GetUserData(IReadOnlyList<string> keys, Action<IReadOnlyDictionary<string, UserDataRecord>> onSuccess, Action<BackendError> onError)
    {
        _ = Ticket;
        var copy = keys.ToList();
        // Holds just the keys the backend returned; a requested key absent from the answer is
        // absent here too, so callers must look values up with care.
        Run(async () => (IReadOnlyDictionary<string, UserDataRecord>)(await FetchUserData(copy)).ToDictionary(kv => kv.Key, kv => new UserDataRecord(kv.Value)),
            onSuccess, onError);
    }

    public void UpdatePlayerStatistics(IReadOnlyList<StatisticUpdate> statistics, Action onSuccess, Action<BackendError> onError)
    {
        _ = Ticket;
        // ToList makes the conversion happen now, on the caller's thread, rather than lazily on
        // the pool.
        var values = statistics.Select(s => new StatisticValue(s.StatisticName, s.Value)).ToList();
        Run(async () => { await SetStatistics(values); return true; }, _ => onSuccess(), onError);
    }

    /// <summary>
    /// Replaces the interface's default of two chained requests, leaving it to the derived class
    /// how save and statistics travel together.
    /// </summary>
    public void UpdateUserDataAndStatistics(IReadOnlyDictionary<string, string> data, IReadOnlyList<StatisticUpdate> statistics, Action onSuccess, Action<BackendError> onError)
    {
        _ = Ticket;
        var copy = new Dictionary<string, string>(data);
        var values = statistics.Select(s => new StatisticValue(s.StatisticName, s.Value)).ToList();
        Run(async () => { await SetUserDataAndStatistics(copy, values); return true; }, _ => onSuccess(), onError);
    }

    public void GetLeaderboard(string statisticName, int startPosition, int maxResultsCount,
        Action<IReadOnlyList<LeaderboardEntry>> onSuccess, Action<BackendError> onError)
    {
        _ = Ticket;
        // The arguments are a string and integers, which cannot change after the call, so no copy
        // is needed.
        Run(() => FetchLeaderboard(statisticName, startPosition, maxResultsCount), onSuccess, onError);
    }

    public void GetLeaderboardAroundPlayer(string statisticName, int maxResultsCount,
        Action<IReadOnlyList<LeaderboardEntry>> onSuccess, Action<BackendError> onError)
    {
        _ = Ticket;
        Run(() => FetchAround(statisticName, maxResultsCount), onSuccess, onError);
    }

    public void UpdateUserTitleDisplayName(string displayName, Action<string> onSuccess, Action<BackendError> onError)
    {
        _ = Ticket;
        Run(() => SetDisplayName(displayName), onSuccess, onError);
    }

    public void UpdateAvatarUrl(string url, Action onSuccess, Action<BackendError> onError)
    {
        _ = Ticket;
        Run(async () => { await SetAvatarUrl(url); return true; }, _ => onSuccess(), onError);
    }

    /// <summary>Does the work off the main thread; the answer, good or bad, is posted to the next frame.</summary>
    void Run<T>(Func<Task<T>> work, Action<T> onSuccess, Action<BackendError> onError) =>
        _ = Task.Run(async () =>
        {
            T result;
            try
            {
                result = await work();
            }
            catch (Exception e)
            {
                // Runs on the pool thread. An override of ToError must not throw, because nothing
                // awaits this task and neither callback would then run.
                var error = ToError(e);
                Engine.Post(() => onError(error));
                return;
            }
            // Outside the try, so a failure here is not turned into an onError call on top of a
            // success.
            Engine.Post(() => onSuccess(result));
        });

    /// <summary>The backend's own refusal keeps its code; anything else is reported as the service being unavailable.</summary>
    protected virtual BackendError ToError(Exception e) => e switch
    {
        BackendException b => new BackendError((int)b.Code, b.CodeName, b.Message),
        BackendSdkException s => new BackendError(BackendError.ServiceUnavailable, "ServiceUnavailable", s.Message),
        _ => new BackendError(BackendError.ServiceUnavailable, "ServiceUnavailable", "The backend could not be reached: " + e.Message),
    };
}
