using Gunfray.Backend;
using Gunfray.Engine;

namespace Gunfray.Services;

/// <summary>
/// The backend service in this process over an SQLite file in the user data folder: accounts, cloud save
/// and leaderboards with no server. The file is opened on the thread pool at the first request, through
/// <see cref="EmbeddedDatabase"/>; an opening that failed is tried again at the next request. Over the game's
/// own file, a device whose identifier was lost gets its account back when the file holds just one.
/// </summary>
public sealed class EmbeddedBackendSdk : QueuedBackendSdk, IDisposable
{
    public const string FileName = "backend.db";

    readonly object _gate = new();
    readonly EmbeddedDatabase _database;
    Task<BackendService>? _service;
    BackendService? _opened;
    bool _confirmed;
    PlayerNotice? _notice;

    public EmbeddedBackendSdk(GameEngine engine, string? path = null) : base(engine)
    {
        Path = path ?? System.IO.Path.Combine(engine.Options.DataDirectory, FileName);
        RecoversIdentity = path == null;
        _database = new EmbeddedDatabase(Path, engine.Log, engine.Clock);
    }

    public string Path { get; }

    /// <summary>The game's own database: every account in it was made by this folder's device identifier.</summary>
    public bool RecoversIdentity { get; }

    Task<BackendService> Service
    {
        get
        {
            lock (_gate)
            {
                // A failed opening (a full disk, a held file, a choice still to make) is tried again next time.
                if (_service == null || _service.IsFaulted || _service.IsCanceled) _service = OpenService(_confirmed);
                return _service;
            }
        }
    }

    async Task<BackendService> OpenService(bool confirmed)
    {
        var store = await _database.OpenAsync(identifierIsOld: !Engine.Device.IdentifierIsNew, confirmed);
        if (_database.Notice != null) _notice = _database.Notice;
        var service = new BackendService(store, clock: Engine.Clock);
        lock (_gate) _opened = service;
        return service;
    }

    protected override async Task<LoginResult> Login(DeviceLoginRequest request)
    {
        if (request.NewAccountConfirmed) lock (_gate) _confirmed = true;
        var service = await Service;
        if (RecoversIdentity && service.Store is SqliteBackendStore store)
        {
            var hash = BackendService.HashDevice(request.DeviceId);
            var (players, known) = await store.CountPlayersAsync(hash);
            if (!known && players == 1 && await store.RelinkSolePlayerAsync(hash))
            {
                Engine.Log.Error($"No account matched this device's identifier{(Engine.Device.IdentifierProblem is { } why ? $" ({why})" : "")}; the one account kept here is linked to it again.");
                _notice = new PlayerNotice("Label.AccountRelinked");
            }
            else if (!known && players > 1 && !request.NewAccountConfirmed)
            {
                throw new LocalStoreException(BackendError.NewAccountNeedsConsent, "AccountsNotTold", new PlayerNotice("Label.AccountsLost", players),
                    $"No account matches this device's identifier and the {players} kept here cannot be told apart; a new account waits for the player's word.");
            }
        }
        return await service.LoginWithDeviceAsync(request.DeviceId, request.DeviceModel, request.CreateAccount);
    }

    protected override PlayerNotice? TakeLoginNotice() => Interlocked.Exchange(ref _notice, null);

    protected override BackendError ToError(Exception e) => e is LocalStoreException l
        ? new BackendError(l.Code, l.CodeName, l.Message) { Notice = l.Notice }
        : base.ToError(e);

    // The ticket is checked as a server would, so both backends refuse the same requests.
    async Task<string> Player() => await (await Service).RequirePlayerAsync(Ticket);

    protected override async Task SetUserData(IReadOnlyDictionary<string, string> data) =>
        await (await Service).UpdateUserDataAsync(await Player(), data);

    protected override async Task<IReadOnlyDictionary<string, string>> FetchUserData(IReadOnlyList<string> keys) =>
        await (await Service).GetUserDataAsync(await Player(), keys.ToList());

    protected override async Task SetStatistics(IReadOnlyList<StatisticValue> values) =>
        await (await Service).UpdateStatisticsAsync(await Player(), values);

    protected override async Task SetUserDataAndStatistics(IReadOnlyDictionary<string, string> data, IReadOnlyList<StatisticValue> values) =>
        await (await Service).EndMatchAsync(await Player(), data, values);

    protected override async Task<IReadOnlyList<LeaderboardEntry>> FetchLeaderboard(string statistic, int start, int max)
    {
        await Player();
        return await (await Service).GetLeaderboardAsync(statistic, start, max);
    }

    protected override async Task<IReadOnlyList<LeaderboardEntry>> FetchAround(string statistic, int max) =>
        await (await Service).GetLeaderboardAroundPlayerAsync(await Player(), statistic, max);

    protected override async Task<string> SetDisplayName(string name) =>
        await (await Service).UpdateDisplayNameAsync(await Player(), name);

    protected override async Task SetAvatarUrl(string url) =>
        await (await Service).UpdateAvatarUrlAsync(await Player(), url);

    public void Dispose()
    {
        BackendService? opened;
        lock (_gate) opened = _opened;
        opened?.Store.Dispose();
    }
}
