using Gunfray.Backend;
using Gunfray.Engine;
using Gunfray.State;

namespace Gunfray.Dev;

/// <summary>
/// The panels scene's backend: the embedded one over a database of its own in the data folder
/// ("panels-demo.db"), given forty sample players on first use, so the leaderboard has a podium and a
/// list around the player; then the player logs in and publishes its statistics.
/// </summary>
public sealed class PanelsDemoBackend : Component
{
    public const string FileName = "panels-demo.db";
    const int SamplePlayers = 40;

    static readonly string[] First = ["Rusty", "Nova", "Blaze", "Moss", "Pixel", "Dusk", "Echo", "Flint", "Juno", "Kite"];
    static readonly string[] Last = ["Fox", "Rider", "Storm", "Bolt"];

    public BackendController backend = null!;
    public string path = "";
    Task? _seeding;
    bool _loggedIn;

    protected internal override void Start()
    {
        // A save from this scene writes back the progress it loaded, never a blank record.
        GameManager.Of(Engine)?.LoadGame();
        var clock = Engine.Clock;
        _seeding = Task.Run(() => Seed(path, clock));
        backend.onBackendLogin += OnLogin;
    }

    protected internal override void OnDestroy()
    {
        if (backend != null) backend.onBackendLogin -= OnLogin;
    }

    protected internal override void Update()
    {
        if (_seeding is not { IsCompleted: true } done) return;
        _seeding = null;
        if (done.IsFaulted) Engine.Log.Error("Panels demo: the sample players could not be made: " + done.Exception!.GetBaseException().Message);
        backend.LogIn();
    }

    void OnLogin(bool ok)
    {
        if (!ok || _loggedIn || GameManager.Of(Engine) is not { } gm) return;
        _loggedIn = true;
        BackendLeaderboardController.UpdateAllStatistics(Engine, gm.GetPlayerData());
        Engine.Log.Info("Panels demo: logged in");
    }

    static async Task Seed(string path, TimeProvider clock)
    {
        using var store = await SqliteBackendStore.OpenAsync(path);
        var service = new BackendService(store, clock: clock);
        for (int i = 0; i < SamplePlayers; i++)
        {
            var login = await service.LoginWithDeviceAsync($"panels-demo-player-{i:00}", "sample", createAccount: true);
            if (!login.NewlyCreated) return;
            await service.UpdateDisplayNameAsync(login.PlayerId, $"{First[i % First.Length]} {Last[i / First.Length % Last.Length]}");
            long k = 12 + (SamplePlayers - i) * 9L;
            await service.UpdateStatisticsAsync(login.PlayerId,
                [new("TotalKills", k), new("AllVsAllWins", k / 7 + i % 3), new("RoyaleWins", k / 11 + i % 4), new("Level", 2 + (SamplePlayers - i) / 3)]);
        }
    }
}
