/*
 * Runs the game's login, load and save against HTTP servers on the loopback address. OverHttp
 * swaps the fixture's backend for the HTTP one, and the tests then step frames until each answer
 * has come in. The round trip uses two fixtures in turn against one running server, while the time
 * limit test uses a listener that never replies. Both keep their files under _dir, which Dispose
 * removes.
 */
using System.Net;
using System.Net.Sockets;
using Gunfray.Server;
using Gunfray.Services;
using Gunfray.State;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;

namespace Gunfray.Tests.Headless;

/// <summary>The game over the HTTP backend: the real server on a loopback port, and a server that never answers.</summary>
public sealed class HttpBackendTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "gunfray-http-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Shared by both runs of the round trip, so the first waits for a count of 1 and the second
    /// for 2.
    /// </summary>
    readonly List<bool> _loaded = new();

    public HttpBackendTests()
    {
        Directory.CreateDirectory(_dir);
    }

    public void Dispose()
    {
        // Pooled connections can hold server.db open, and Windows refuses to delete an open file,
        // so the pools are cleared first.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        Directory.Delete(_dir, true);
    }

    [Fact]
    public async Task Progress_goes_to_the_server_and_comes_back_on_the_next_run()
    {
        var settings = new ServerSettings { Database = "sqlite:" + Path.Combine(_dir, "server.db") };
        // Port 0 lets the system pick a free port, so the real address can be read only after
        // StartAsync.
        await using var app = await BackendServer.BuildAsync(settings, ["--urls", "http://127.0.0.1:0", "--Logging:LogLevel:Default=Warning"]);
        await app.StartAsync();
        var address = new Uri(app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First());
        var gameDir = Path.Combine(_dir, "game");

        using (var f = new BackendFixture(null, gameDir))
        {
            // The event belongs to the current engine, so the handler is added inside that
            // engine's scope.
            using (f.Game.Engine.Enter()) SaveDataManager.onDataLoaded += _loaded.Add;
            var (controller, reports) = OverHttp(f, address);
            Assert.IsType<HttpBackendSdk>(controller.Sdk);
            controller.LogIn();
            f.StepUntil(() => reports.Count > 0);
            Assert.Equal([true], reports);
            f.Game.GM.LoadGame();
            f.StepUntil(() => _loaded.Count == 1);
            f.Game.GM.GetPlayerData().AddExperience(4321);
            f.Game.GM.SaveGame();
            var cloud = f.Game.GM.GetSaveData().GetDataFromCloud();
            // The save must be answered before the fixture is disposed, or the next run could
            // start without it.
            f.StepUntil(() => !cloud.IsAwaitingServerResponse);
            Assert.False(File.Exists(Path.Combine(gameDir, "backend.db")));
        }
        using (var f = new BackendFixture(null, gameDir))
        {
            using (f.Game.Engine.Enter()) SaveDataManager.onDataLoaded += _loaded.Add;
            var (controller, reports) = OverHttp(f, address);
            controller.LogIn();
            f.StepUntil(() => reports.Count > 0);
            Assert.Equal([true], reports);
            f.Game.GM.LoadGame();
            f.StepUntil(() => _loaded.Count == 2);
            Assert.Equal(4321, f.Game.GM.GetPlayerData().GetExperience());
        }
        await app.StopAsync();
    }

    /// <summary>Replaces the fixture's controller with one over the HTTP backend, as --backend does.</summary>
    static (BackendController, List<bool>) OverHttp(BackendFixture f, Uri address)
    {
        // The SDK is set before the new controller is created, and the fixture's controller is
        // cleared as the instance so that the new one can take its place.
        f.Game.Engine.Services.Set<IBackendSdk>(BackendSdks.Create(f.Game.Engine, address.ToString(), null));
        using (f.Game.Engine.Enter()) BackendController.ClearInstance();
        var controller = f.Game.Engine.PersistentScene.CreateObject("Backend2").AddComponent<BackendController>();
        // The round trip is under test, not the time limit: frames here run faster than the clock, and a
        // cold server's first answer on a busy machine can take longer than 3 s of them.
        controller.loginMaxTime = 60f;
        var reports = new List<bool>();
        controller.onBackendLogin += reports.Add;
        return (controller, reports);
    }

    [Fact]
    public void A_server_that_never_answers_fails_the_login_at_its_limit_while_frames_go_on()
    {
        using var silent = new TcpListener(IPAddress.Loopback, 0);
        silent.Start(); // accepts connections, never answers
        var port = ((IPEndPoint)silent.LocalEndpoint).Port;
        using var f = new BackendFixture(null, Path.Combine(_dir, "game"));
        // The 30 s given here is far beyond the 3.05 s stepped below, so the failure under test is
        // the controller's own login limit.
        var sdk = new HttpBackendSdk(f.Game.Engine, new Uri($"http://127.0.0.1:{port}"), TimeSpan.FromSeconds(30));
        using (f.Game.Engine.Enter()) BackendController.ClearInstance();
        f.Game.Engine.Services.Set<IBackendSdk>(sdk);
        var controller = f.Game.Engine.PersistentScene.CreateObject("Backend2").AddComponent<BackendController>();
        var reports = new List<bool>();
        controller.onBackendLogin += reports.Add;
        controller.LogIn();
        long frame = f.Game.Engine.Time.FrameCount;
        // At 60 frames a second this is 183 frames, three more than a 3 s limit needs.
        f.H.StepSeconds(3.05f);
        Assert.Equal([false], reports);
        // Shows that frames went on being counted while the login was pending.
        Assert.True(f.Game.Engine.Time.FrameCount - frame >= 180);
        sdk.Dispose();
    }
}
