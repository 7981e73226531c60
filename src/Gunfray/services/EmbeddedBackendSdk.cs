using Gunfray.Backend;
using Gunfray.Engine;

namespace Gunfray.Services;

/// <summary>
/// The backend service in this process over an SQLite file in the user data folder: accounts, cloud save
/// and leaderboards with no server. The file is opened on the thread pool at the first request.
/// </summary>
public sealed class EmbeddedBackendSdk : QueuedBackendSdk, IDisposable
{
    public const string FileName = "backend.db";

    readonly Lazy<Task<BackendService>> _service;

    public EmbeddedBackendSdk(GameEngine engine, string? path = null) : base(engine)
    {
        Path = path ?? System.IO.Path.Combine(engine.Options.DataDirectory, FileName);
        _service = new Lazy<Task<BackendService>>(async () => new BackendService(await SqliteBackendStore.OpenAsync(Path), clock: engine.Clock));
    }

    public string Path { get; }

    Task<BackendService> Service => _service.Value;

    protected override async Task<LoginResult> Login(DeviceLoginRequest request) =>
        await (await Service).LoginWithDeviceAsync(request.DeviceId, request.DeviceModel, request.CreateAccount);

    // The ticket is checked as a server would, so both backends refuse the same requests.
    async Task<string> Player() => await (await Service).RequirePlayerAsync(Ticket);

    protected override async Task SetUserData(IReadOnlyDictionary<string, string> data) =>
        await (await Service).UpdateUserDataAsync(await Player(), data);

    protected override async Task<IReadOnlyDictionary<string, string>> FetchUserData(IReadOnlyList<string> keys) =>
        await (await Service).GetUserDataAsync(await Player(), keys.ToList());

    protected override async Task SetStatistics(IReadOnlyList<StatisticValue> values) =>
        await (await Service).UpdateStatisticsAsync(await Player(), values);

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
        if (_service.IsValueCreated && _service.Value.IsCompletedSuccessfully) _service.Value.Result.Store.Dispose();
    }
}
