/*
 * Runs the game's login, save and load over real HTTP on loopback, against the real server, a
 * small hand-written one, and a socket that stays silent. A test starts its server, reads the port
 * it was given, puts a new controller on the fixture with OverHttp, logs in and steps frames until
 * the login reports. What the server received or stored, the controller's state and the log are
 * then checked. Files live in a temporary folder that belongs to one test instance, and the first
 * test shares that folder between two runs of the game.
 */
using System.Net;
using System.Net.Sockets;
using Gunfray.Server;
using Gunfray.Services;
using Gunfray.State;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;

namespace Gunfray.Tests.Headless;

/// <summary>The game over the HTTP backend: the real server on a loopback port, and a server that never answers.</summary>
public sealed class HttpBackendTests : IDisposable
{
    /// <summary>
    /// The random part keeps parallel or interrupted runs from meeting in one folder, which matters
    /// because Dispose deletes it whole.
    /// </summary>
    readonly string _dir = Path.Combine(Path.GetTempPath(), "gunfray-http-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Collects load results across both game runs of the first test, so the first run waits for a
    /// count of 1 and the second for 2.
    /// </summary>
    readonly List<bool> _loaded = new();

    public HttpBackendTests()
    {
        Directory.CreateDirectory(_dir);
    }

    public void Dispose()
    {
        // Pooled SQLite connections keep the database file open, and on Windows an open file
        // cannot be deleted, so the pools are emptied before the folder goes.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        Directory.Delete(_dir, true);
    }

    [Fact]
    public async Task Progress_goes_to_the_server_and_comes_back_on_the_next_run()
    {
        var settings = new ServerSettings { Database = "sqlite:" + Path.Combine(_dir, "server.db") };
        // Port 0 lets the system choose a free port, so the real address can be read only after
        // StartAsync.
        await using var app = await BackendServer.BuildAsync(settings, ["--urls", "http://127.0.0.1:0", "--Logging:LogLevel:Default=Warning"]);
        await app.StartAsync();
        var address = new Uri(app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First());
        var gameDir = Path.Combine(_dir, "game");

        // The first run has a block of its own so that its fixture is disposed before the second
        // starts on the same game folder.
        using (var f = new BackendFixture(null, gameDir))
        {
            SaveDataManager.EventsOf(f.Game.Engine).onDataLoaded += _loaded.Add;
            var (controller, reports) = OverHttp(f, address);
            Assert.IsType<HttpBackendSdk>(controller.Sdk);
            controller.LogIn();
            f.StepUntil(() => reports.Count > 0);
            // Compares the whole list, so a second login report would fail the test as well as a
            // false one.
            Assert.Equal([true], reports);
            f.Game.GM.LoadGame();
            f.StepUntil(() => _loaded.Count == 1);
            f.Game.GM.GetPlayerData().AddExperience(4321);
            // The end of a match: the save carries the statistics.
            f.Game.GM.GetSaveData().Save(BackendLeaderboardController.StatisticsOf(f.Game.GM.GetPlayerData()));
            var cloud = f.Game.GM.GetSaveData().GetDataFromCloud();
            // The save finishes while frames are stepped. Waiting here keeps the checks below, and
            // the disposal of the fixture, from overtaking it.
            f.StepUntil(() => !cloud.IsAwaitingServerResponse);
            Assert.Equal(0, cloud.FailedAttempts);
            // No local database in the game folder: the progress did not go to a backend on the
            // player's own disk.
            Assert.False(File.Exists(Path.Combine(gameDir, "backend.db")));
            var service = app.Services.GetRequiredService<Gunfray.Backend.BackendService>();
            // Asks the server's own service, not the game, so the value must have crossed the
            // wire. With 4321 experience the Level statistic is 6.
            Assert.Contains(new Gunfray.Backend.StatisticValue("Level", 6), await service.GetStatisticsAsync(controller.GetBackendId()));
        }
        using (var f = new BackendFixture(null, gameDir))
        {
            SaveDataManager.EventsOf(f.Game.Engine).onDataLoaded += _loaded.Add;
            var (controller, reports) = OverHttp(f, address);
            controller.LogIn();
            f.StepUntil(() => reports.Count > 0);
            Assert.Equal([true], reports);
            f.Game.GM.LoadGame();
            f.StepUntil(() => _loaded.Count == 2);
            // The new game instance gets back the experience that the first one saved.
            Assert.Equal(4321, f.Game.GM.GetPlayerData().GetExperience());
        }
        await app.StopAsync();
    }

    /// <summary>Replaces the fixture's controller with one over the HTTP backend, as --backend does.</summary>
    static (BackendController, List<bool>) OverHttp(BackendFixture f, Uri address)
    {
        // The service is replaced and the old instance cleared before the new controller is added,
        // and the report handler is attached before the caller logs in, so no result is missed.
        f.Game.Engine.Services.Set<IBackendSdk>(BackendSdks.Create(f.Game.Engine, address.ToString(), null));
        BackendController.ClearInstance(f.Game.Engine);
        var controller = f.Game.Engine.PersistentScene.CreateObject("Backend2").AddComponent<BackendController>();
        var reports = new List<bool>();
        controller.onBackendLogin += reports.Add;
        return (controller, reports);
    }

    [Fact]
    public async Task A_server_without_the_end_of_match_request_gets_the_save_then_the_statistics()
    {
        var builder = WebApplication.CreateBuilder(["--urls", "http://127.0.0.1:0", "--Logging:LogLevel:Default=Warning"]);
        await using var app = builder.Build();
        // Request handlers run on the server's threads while the test reads, hence a concurrent
        // queue; it also keeps the order of arrival that the last checks depend on.
        var received = new System.Collections.Concurrent.ConcurrentQueue<string>();
        app.MapPost(Gunfray.Backend.Api.ApiPaths.Login, () => Results.Json(new { playerId = "P1", sessionTicket = "T1", newlyCreated = false, displayName = "Rider" }));
        foreach (var path in new[] { Gunfray.Backend.Api.ApiPaths.GetUserData, Gunfray.Backend.Api.ApiPaths.UpdateUserData, Gunfray.Backend.Api.ApiPaths.UpdateStatistics })
            app.MapPost(path, async (HttpContext ctx) =>
            {
                // Stores path and body as one string, so a single comparison covers both where a
                // request went and what it carried.
                received.Enqueue(path + " " + await new StreamReader(ctx.Request.Body).ReadToEndAsync());
                return Results.Json(path == Gunfray.Backend.Api.ApiPaths.GetUserData ? new { data = new Dictionary<string, string>() } : new { });
            });
        // What an older server answers for a request it does not know.
        app.MapFallback(() => Results.Json(new { code = 1000, error = "InvalidParams", message = "There is no such request." }, statusCode: 404));
        await app.StartAsync();
        var address = new Uri(app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First());

        using var f = new BackendFixture(null, Path.Combine(_dir, "game"));
        var (controller, reports) = OverHttp(f, address);
        controller.LogIn();
        f.StepUntil(() => reports.Count > 0);
        f.Game.GM.GetSaveData().Save([new("TotalKills", 12)]);
        var cloud = f.Game.GM.GetSaveData().GetDataFromCloud();
        f.StepUntil(() => !cloud.IsAwaitingServerResponse);
        Assert.Equal(0, cloud.FailedAttempts);
        // Reads are dropped to leave the writes. Login and the fallback do not record anything, so
        // the refused request is not counted here.
        var writes = received.Where(r => !r.StartsWith(Gunfray.Backend.Api.ApiPaths.GetUserData, StringComparison.Ordinal)).ToList();
        Assert.Equal(2, writes.Count);
        // Just the start of the save is compared, since the player data after it is long; the
        // statistics request below is short enough to match in full.
        Assert.StartsWith(Gunfray.Backend.Api.ApiPaths.UpdateUserData + " {\"data\":{\"Player\":", writes[0]);
        Assert.Equal(Gunfray.Backend.Api.ApiPaths.UpdateStatistics + " {\"statistics\":[{\"name\":\"TotalKills\",\"value\":12}]}", writes[1]);
        await app.StopAsync();
    }

    /// <summary>
    /// Pairs a login answer with a piece of the log line it must cause. "endless" and
    /// "declared-huge" are markers for the handler below; the others are sent as the body word for
    /// word, the last being JSON cut off in the middle.
    /// </summary>
    public static TheoryData<string, string> BadLoginAnswers => new()
    {
        { "endless", "larger than 4 MiB" },
        { "declared-huge", "larger than 4 MiB" },
        { "{\"playerId\":\"P1\",\"newlyCreated\":true}", "no session ticket or player id" },
        { "{\"sessionTicket\":\"T1\",\"newlyCreated\":true}", "no session ticket or player id" },
        { "null", "answer is empty" },
        { "{\"playerId\":", "could not be read" },
    };

    [Theory]
    [MemberData(nameof(BadLoginAnswers))]
    public async Task A_login_answer_too_large_or_without_a_session_is_a_failed_login(string answer, string logged)
    {
        var builder = WebApplication.CreateBuilder(["--urls", "http://127.0.0.1:0", "--Logging:LogLevel:Default=Warning"]);
        await using var app = builder.Build();
        app.MapPost(Gunfray.Backend.Api.ApiPaths.Login, async (Microsoft.AspNetCore.Http.HttpContext ctx) =>
        {
            ctx.Response.ContentType = "application/json";
            // Announces 300 MiB in the header, so the size is known before any body is read.
            // "endless" sends no length, and its size shows only while reading.
            if (answer == "declared-huge") ctx.Response.ContentLength = 300L * 1024 * 1024;
            if (answer is "endless" or "declared-huge")
            {
                // Streams until the client hangs up: what reached the game must stop at the cap.
                var chunk = new byte[64 * 1024];
                // Spaces are legal JSON whitespace, so the size and not a syntax error is what
                // stops the read. 64 chunks of 64 KiB make the 4 MiB in the expected message.
                Array.Fill(chunk, (byte)' ');
                while (!ctx.RequestAborted.IsCancellationRequested)
                    await ctx.Response.Body.WriteAsync(chunk, ctx.RequestAborted);
                return;
            }
            await ctx.Response.WriteAsync(answer);
        });
        await app.StartAsync();
        var address = new Uri(app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First());

        using var f = new BackendFixture(null, Path.Combine(_dir, "game"));
        var (controller, reports) = OverHttp(f, address);
        controller.LogIn();
        f.StepUntil(() => reports.Count > 0);
        // One report, and it is false: a bad answer must end the login, neither leaving it pending
        // nor throwing into the frame loop.
        Assert.Equal([false], reports);
        Assert.False(controller.IsUserLogged());
        Assert.True(f.Game.Engine.Log.Contains(logged), logged);
        await app.StopAsync();
    }

    [Fact]
    public void A_server_that_never_answers_fails_the_login_at_its_limit_while_frames_go_on()
    {
        // The system completes the connection although no code accepts it, so the client connects
        // and then waits for an answer that does not come.
        using var silent = new TcpListener(IPAddress.Loopback, 0);
        silent.Start(); // accepts connections, never answers
        var port = ((IPEndPoint)silent.LocalEndpoint).Port;
        using var f = new BackendFixture(null, Path.Combine(_dir, "game"));
        // The 30 seconds given here are far above the time at which the login fails below, so they
        // are not the limit being tested.
        var sdk = new HttpBackendSdk(f.Game.Engine, new Uri($"http://127.0.0.1:{port}"), TimeSpan.FromSeconds(30));
        BackendController.ClearInstance(f.Game.Engine);
        f.Game.Engine.Services.Set<IBackendSdk>(sdk);
        var controller = f.Game.Engine.PersistentScene.CreateObject("Backend2").AddComponent<BackendController>();
        var reports = new List<bool>();
        controller.onBackendLogin += reports.Add;
        controller.LogIn();
        // Brackets the limit: no report after 2.9 seconds, a single failure by 3.05.
        f.Pass(2.9f);
        Assert.Empty(reports);
        f.Pass(0.15f);
        Assert.Equal([false], reports);
        sdk.Dispose();
    }
}
