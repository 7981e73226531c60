/*
 * Exercises the running server from outside: who may reach which records, which bodies are
 * refused, rate limits, added endpoints and the health check. Each test starts its own server on
 * its own database, so limits and stored rows do not carry over between tests. Requests go over
 * HTTP, and where a refusal must change nothing the test then reads the stored state through the
 * server's own service.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text.Json;
using Gunfray.Backend.Api;
using Microsoft.AspNetCore.Builder;

namespace Gunfray.Backend.Tests;

/// <summary>The server over real HTTP on a loopback port.</summary>
public sealed class ServerTests
{
    /// <summary>
    /// The first test tries each of these paths with every bad ticket. A new path that needs a
    /// ticket has to be added here by hand, and to BodyFor if it takes fields.
    /// </summary>
    static readonly string[] Authorized =
        [ApiPaths.Profile, ApiPaths.GetUserData, ApiPaths.UpdateUserData, ApiPaths.GetStatistics, ApiPaths.UpdateStatistics,
         ApiPaths.EndMatch, ApiPaths.Leaderboard, ApiPaths.LeaderboardAround, ApiPaths.DisplayName, ApiPaths.AvatarUrl];

    /// <summary>
    /// The bodies are well formed, so a 401 can only be about the ticket. They also carry values of
    /// their own, such as "intruder" and 99, which would show up in the final checks if a write got
    /// through. Paths without an arm, Profile and GetStatistics, get an empty object.
    /// </summary>
    static object BodyFor(string path) => path switch
    {
        ApiPaths.GetUserData => new { keys = new[] { "Player" } },
        ApiPaths.UpdateUserData => new { data = new Dictionary<string, string> { ["Player"] = "intruder" } },
        ApiPaths.UpdateStatistics => new { statistics = new[] { new { name = "Level", value = 99 } } },
        ApiPaths.EndMatch => new { data = new Dictionary<string, string> { ["Player"] = "intruder" }, statistics = new[] { new { name = "Level", value = 99 } } },
        ApiPaths.Leaderboard => new { statistic = "Level", startPosition = 0, maxResults = 3 },
        ApiPaths.LeaderboardAround => new { statistic = "Level", maxResults = 3 },
        ApiPaths.DisplayName => new { displayName = "Intruder" },
        ApiPaths.AvatarUrl => new { url = "https://example.com/a.png" },
        _ => new { },
    };

    [Fact]
    public async Task A_player_reaches_only_their_own_records_and_no_ticket_reaches_anything()
    {
        await using var server = await RunningServer.StartAsync("sqlite:" + TestDatabases.NewSqlitePath());
        var alice = await server.LoginAsync("alice-device-0001");
        var bob = await server.LoginAsync("bob-device-000001");
        (await server.PostAsync(ApiPaths.UpdateUserData, new { data = new Dictionary<string, string> { ["Player"] = "alice's" } }, alice.SessionTicket)).EnsureSuccessStatusCode();
        (await server.PostAsync(ApiPaths.UpdateStatistics, new { statistics = new[] { new { name = "Level", value = 5 } } }, alice.SessionTicket)).EnsureSuccessStatusCode();
        // One call stores both data and statistics. Level goes from 5 to 7 here, and 7 is the
        // value the last checks look for.
        using (var end = await server.PostAsync(ApiPaths.EndMatch,
                   new { data = new Dictionary<string, string> { ["Player"] = "alice's" }, statistics = new[] { new { name = "Level", value = 7 } } }, alice.SessionTicket))
            Assert.Equal("{}", await end.EnsureSuccessStatusCode().Content.ReadAsStringAsync());

        // Bob's ticket names Bob: what he reads and writes is his own, whatever he sends.
        using (var read = await server.PostAsync(ApiPaths.GetUserData, new { keys = new[] { "Player" } }, bob.SessionTicket))
            Assert.Empty((await read.Content.ReadFromJsonAsync<UserDataAnswer>(ApiJson.Options))!.Data);
        // The request has no playerId field, so naming another player is refused outright and not
        // quietly ignored.
        using (var sneaky = await server.PostRawAsync(ApiPaths.GetUserData, $"{{\"keys\":[\"Player\"],\"playerId\":\"{alice.PlayerId}\"}}", bob.SessionTicket))
            Assert.Equal(HttpStatusCode.BadRequest, sneaky.StatusCode);
        (await server.PostAsync(ApiPaths.UpdateUserData, new { data = new Dictionary<string, string> { ["Player"] = "bob's" } }, bob.SessionTicket)).EnsureSuccessStatusCode();

        // Without a ticket, or with a made-up or tampered one, every call is 401 and changes nothing.
        string?[] badTickets = [null, "", "made-up", alice.SessionTicket[..^2] + "xx", alice.PlayerId];
        // Ten paths with five tickets make fifty requests. The five are no header, an empty
        // credential, an invented one, a real ticket with its last two characters replaced, and a
        // player id, which must not pass for a ticket.
        foreach (var path in Authorized)
            foreach (var ticket in badTickets)
            {
                using var answer = await server.PostAsync(path, BodyFor(path), ticket);
                Assert.Equal(HttpStatusCode.Unauthorized, answer.StatusCode);
                var error = await answer.Content.ReadFromJsonAsync<ErrorAnswer>(ApiJson.Options);
                Assert.Equal((int)BackendErrorCode.NotAuthenticated, error!.Code);
            }

        var service = server.Service;
        Assert.Equal("alice's", (await service.GetUserDataAsync(alice.PlayerId, ["Player"]))["Player"]);
        Assert.Equal("bob's", (await service.GetUserDataAsync(bob.PlayerId, ["Player"]))["Player"]);
        // Level is still 7, so none of the attempts to write 99 reached the store.
        Assert.Equal([new("Level", 7)], await service.GetStatisticsAsync(alice.PlayerId));
        Assert.Null((await service.GetPlayerAsync(alice.PlayerId)).DisplayName);
        Assert.Null((await service.GetPlayerAsync(alice.PlayerId)).AvatarUrl);
    }

    /// <summary>
    /// Two rows sit on either side of the server's body limit of 262144 bytes. The text of 300 *
    /// 1024 = 307200 characters exceeds it and gives 413, while 65 * 1024 = 66560 characters fits
    /// and is refused with 400 as a value. The statistic 2147483648 is one above the largest 32-bit
    /// signed integer.
    /// </summary>
    public static TheoryData<string, string, HttpStatusCode> BadBodies => new()
    {
        { ApiPaths.UpdateUserData, "{\"data\":{\"Player\":\"x\"},\"extra\":1}", HttpStatusCode.BadRequest },
        { ApiPaths.UpdateUserData, "{}", HttpStatusCode.BadRequest },
        { ApiPaths.UpdateUserData, "{\"data\":{\"Player\":null}}", HttpStatusCode.BadRequest },
        { ApiPaths.UpdateUserData, "{\"data\":{\"Player\":5}}", HttpStatusCode.BadRequest },
        { ApiPaths.UpdateUserData, "{\"data\":{\"Player\":\"x\"", HttpStatusCode.BadRequest },
        { ApiPaths.UpdateUserData, "not json", HttpStatusCode.BadRequest },
        { ApiPaths.UpdateUserData, "", HttpStatusCode.BadRequest },
        { ApiPaths.UpdateUserData, "{\"data\":{\"Player\":\"" + new string('x', 300 * 1024) + "\"}}", HttpStatusCode.RequestEntityTooLarge },
        { ApiPaths.UpdateUserData, "{\"data\":{\"Player\":\"" + new string('x', 65 * 1024) + "\"}}", HttpStatusCode.BadRequest },
        { ApiPaths.UpdateUserData, "{\"data\":{\"Robert'); DROP TABLE user_data;--\":\"x\"}}", HttpStatusCode.BadRequest },
        { ApiPaths.UpdateStatistics, "{\"statistics\":[{\"name\":\"Level\",\"value\":2147483648}]}", HttpStatusCode.BadRequest },
        { ApiPaths.UpdateStatistics, "{\"statistics\":[{\"name\":\"Level\",\"value\":-1}]}", HttpStatusCode.BadRequest },
        { ApiPaths.UpdateStatistics, "{\"statistics\":[{\"name\":\"Level\",\"value\":\"5\"}]}", HttpStatusCode.BadRequest },
        { ApiPaths.UpdateStatistics, "{\"statistics\":[{\"name\":\"Level\"}]}", HttpStatusCode.BadRequest },
        { ApiPaths.UpdateStatistics, "{\"statistics\":[{\"name\":\"Level\",\"value\":1.5}]}", HttpStatusCode.BadRequest },
        { ApiPaths.DisplayName, "{\"displayName\":\"Good Name\",\"admin\":true}", HttpStatusCode.BadRequest },
        { ApiPaths.DisplayName, "{\"displayName\":\"x\"}", HttpStatusCode.BadRequest },
        { ApiPaths.AvatarUrl, "{\"url\":\"javascript:alert(1)\"}", HttpStatusCode.BadRequest },
    };

    [Theory]
    [MemberData(nameof(BadBodies))]
    public async Task Malformed_and_oversized_bodies_are_refused_with_a_message_and_store_nothing(string path, string body, HttpStatusCode status)
    {
        // Each row gets a fresh server and player, so the empty-store checks below speak for that
        // one body.
        await using var server = await RunningServer.StartAsync("sqlite:" + TestDatabases.NewSqlitePath());
        var login = await server.LoginAsync("device-for-bodies");
        using var answer = await server.PostRawAsync(path, body, login.SessionTicket);
        Assert.Equal(status, answer.StatusCode);
        var text = await answer.Content.ReadAsStringAsync();
        var error = JsonSerializer.Deserialize<ErrorAnswer>(text, ApiJson.Options)!;
        Assert.False(string.IsNullOrWhiteSpace(error.Message));
        // These are marks of a .NET stack trace, looked for in the whole answer and not just in
        // its message field.
        Assert.DoesNotContain("   at ", text);
        Assert.DoesNotContain("Exception", text);
        Assert.DoesNotContain(".cs:line", text);

        var service = server.Service;
        Assert.Empty(await service.GetUserDataAsync(login.PlayerId, ["Player"]));
        Assert.Empty(await service.GetStatisticsAsync(login.PlayerId));
        var player = await service.GetPlayerAsync(login.PlayerId);
        Assert.Null(player.DisplayName);
        Assert.Null(player.AvatarUrl);
    }

    [Fact]
    public async Task Logins_per_address_and_requests_per_ticket_are_rate_limited()
    {
        // The small limits let a few requests use them up: three logins a minute, two requests a
        // second.
        await using var server = await RunningServer.StartAsync("sqlite:" + TestDatabases.NewSqlitePath(), loginsPerMinute: 3, requestsPerSecond: 2);
        var login = await server.LoginAsync("device-rate-0001");
        await server.LoginAsync("device-rate-0002");
        await server.LoginAsync("device-rate-0003");
        // The three logins above used up the allowance of their shared loopback address, so a
        // fourth is refused although its device id is new.
        using (var refused = await server.PostAsync(ApiPaths.Login, new { deviceId = "device-rate-0004", deviceModel = "m", createAccount = true }))
        {
            Assert.Equal(HttpStatusCode.TooManyRequests, refused.StatusCode);
            Assert.Equal((int)BackendErrorCode.TooManyRequests, (await refused.Content.ReadFromJsonAsync<ErrorAnswer>(ApiJson.Options))!.Code);
            // The bucket fills again once a minute: the wait said is at most that.
            Assert.InRange(refused.Headers.RetryAfter!.Delta!.Value.TotalSeconds, 1, 60);
        }

        // A burst of 4 is allowed (twice the rate), the next ones wait for the bucket to refill.
        var statuses = new List<HttpStatusCode>();
        // Eight requests against a burst of four give four successes and then refusals. The exact
        // count relies on the loop finishing before the bucket refills, since a refill would let
        // more through.
        for (int i = 0; i < 8; i++)
        {
            using var answer = await server.PostAsync(ApiPaths.GetStatistics, new { }, login.SessionTicket);
            statuses.Add(answer.StatusCode);
        }
        Assert.Equal(4, statuses.Count(s => s == HttpStatusCode.OK));
        Assert.Contains(HttpStatusCode.TooManyRequests, statuses);
        using (var refused = await server.PostAsync(ApiPaths.GetStatistics, new { }, login.SessionTicket))
            Assert.Equal(TimeSpan.FromSeconds(1), refused.Headers.RetryAfter?.Delta);
    }

    [Fact]
    public async Task Clients_behind_a_known_proxy_each_get_their_own_login_limit_and_nobody_else_can_name_an_address()
    {
        // Unlike LoginAsync this returns the raw answer, as the test needs to see 429 and to set
        // the forwarded address.
        static Task<HttpResponseMessage> Login(RunningServer server, string device, string from) =>
            server.PostRawAsync(ApiPaths.Login, $"{{\"deviceId\":\"{device}\",\"deviceModel\":\"m\",\"createAccount\":true}}", forwardedFor: from);

        // The test's own loopback address is the load balancer here.
        await using (var behind = await RunningServer.StartAsync("sqlite:" + TestDatabases.NewSqlitePath(), loginsPerMinute: 30,
            configure: s => s.KnownProxies.Add(System.Net.IPNetwork.Parse("127.0.0.1/32"))))
        {
            for (int i = 0; i < 30; i++)
                foreach (var client in new[] { "203.0.113.1", "203.0.113.2" })
                {
                    using var ok = await Login(behind, $"device-{client}-{i:D3}", "198.51.100.9, " + client);
                    Assert.Equal(HttpStatusCode.OK, ok.StatusCode);
                }
            // This is the 31st login for 203.0.113.1. The header now lacks the claimed address,
            // yet it falls in the same bucket.
            using var over = await Login(behind, "device-one-too-many", "203.0.113.1");
            Assert.Equal(HttpStatusCode.TooManyRequests, over.StatusCode);
            // A client not seen before still has its full allowance, so the refusal above was not
            // for the proxy as a whole.
            using var other = await Login(behind, "device-third-client", "203.0.113.3");
            Assert.Equal(HttpStatusCode.OK, other.StatusCode);
        }

        // Without --known-proxy the header is nobody's word: every login here is the loopback address's.
        await using var direct = await RunningServer.StartAsync("sqlite:" + TestDatabases.NewSqlitePath(), loginsPerMinute: 30);
        for (int i = 0; i < 30; i++)
        {
            using var ok = await Login(direct, $"device-direct-{i:D3}", $"203.0.113.{i + 1}");
            Assert.Equal(HttpStatusCode.OK, ok.StatusCode);
        }
        // If the header were believed, this unused address would have a full bucket and the login
        // would pass.
        using var refused = await Login(direct, "device-direct-spoof", "203.0.113.200");
        Assert.Equal(HttpStatusCode.TooManyRequests, refused.StatusCode);
    }

    [Fact]
    public async Task A_new_endpoint_needs_a_ticket_unless_it_is_marked_anonymous()
    {
        await using var server = await RunningServer.StartAsync("sqlite:" + TestDatabases.NewSqlitePath(), map: app =>
        {
            // Nothing on this endpoint asks for authorization, so the 401 below has to come from
            // the server's default. It returns the player taken from the ticket, which the test
            // compares with the login.
            app.MapPost("/new-call", (System.Security.Claims.ClaimsPrincipal user) => Gunfray.Server.TicketAuthentication.PlayerOf(user));
            app.MapPost("/open-call", () => "open").AllowAnonymous();
        });
        var login = await server.LoginAsync("device-new-endpoint");
        foreach (var ticket in new[] { null, "made-up" })
        {
            using var refused = await server.PostAsync("/new-call", new { }, ticket);
            Assert.Equal(HttpStatusCode.Unauthorized, refused.StatusCode);
            Assert.Equal((int)BackendErrorCode.NotAuthenticated, (await refused.Content.ReadFromJsonAsync<ErrorAnswer>(ApiJson.Options))!.Code);
        }
        using (var mine = await server.PostAsync("/new-call", new { }, login.SessionTicket))
            Assert.Equal(login.PlayerId, await mine.Content.ReadAsStringAsync());
        // No ticket is sent, so only the anonymous mark lets this call through.
        using (var open = await server.PostAsync("/open-call", new { }))
            Assert.Equal("open", await open.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task Health_answers_and_unknown_paths_get_a_json_404()
    {
        // No login is made, so both the health check and the 404 have to work without a ticket.
        await using var server = await RunningServer.StartAsync("sqlite:" + TestDatabases.NewSqlitePath());
        using var health = await server.Http.GetAsync(ApiPaths.Health);
        Assert.Equal(HttpStatusCode.OK, health.StatusCode);
        Assert.Equal("{\"status\":\"ok\"}", await health.Content.ReadAsStringAsync());
        using var missing = await server.Http.GetAsync("/nothing-here");
        Assert.Equal(HttpStatusCode.NotFound, missing.StatusCode);
        // Reading the answer as JSON throws on an empty or plain-text body, so this checks the
        // format of the 404 as well.
        Assert.NotNull(await missing.Content.ReadFromJsonAsync<ErrorAnswer>(ApiJson.Options));
    }

    [PostgresFact]
    public async Task Health_says_503_while_the_database_does_not_answer()
    {
        var spec = TestDatabases.NewSpec("postgres");
        // What follows the "postgres:" prefix is an ordinary Npgsql connection string, and the
        // database name is taken from it for the ALTER statements.
        var name = new Npgsql.NpgsqlConnectionStringBuilder(spec["postgres:".Length..]).Database!;
        await using var server = await RunningServer.StartAsync(spec);
        // A healthy answer first shows that the later 503 comes from the closed database and not
        // from a bad start.
        using (var up = await server.Http.GetAsync(ApiPaths.Health)) Assert.Equal(HttpStatusCode.OK, up.StatusCode);
        await AdminAsync($"ALTER DATABASE {name} ALLOW_CONNECTIONS false", name);
        try
        {
            using var down = await server.Http.GetAsync(ApiPaths.Health);
            Assert.Equal(HttpStatusCode.ServiceUnavailable, down.StatusCode);
            Assert.Equal((int)BackendErrorCode.ServiceUnavailable, (await down.Content.ReadFromJsonAsync<ErrorAnswer>(ApiJson.Options))!.Code);
        }
        finally
        {
            // This runs even when a check above fails, so the database is not left closed to
            // connections.
            await AdminAsync($"ALTER DATABASE {name} ALLOW_CONNECTIONS true", name);
        }
        // The same server has to recover by itself once the database accepts connections again;
        // nothing restarts it.
        using var back = await server.Http.GetAsync(ApiPaths.Health);
        Assert.Equal(HttpStatusCode.OK, back.StatusCode);
    }

    /// <summary>Runs on the admin database, then ends the connections the server holds to the test's one.</summary>
    static async Task AdminAsync(string sql, string database)
    {
        // The connection goes to the admin database, because the test's own one may be refusing
        // connections at this point.
        await using var c = new Npgsql.NpgsqlConnection(TestDatabases.PostgresAdmin);
        await c.OpenAsync();
        // The order matters: ALTER DATABASE affects only new connections, so the open ones have to
        // be ended separately. Ending them first would let the server reconnect before the door is
        // shut. The filter on the database name spares this admin connection.
        foreach (var text in new[] { sql, $"SELECT pg_terminate_backend(pid) FROM pg_stat_activity WHERE datname = '{database}'" })
        {
            await using var cmd = c.CreateCommand();
            cmd.CommandText = text;
            await cmd.ExecuteNonQueryAsync();
        }
        // Npgsql's pools belong to the process, which the server shares with the test. Without
        // this, the server could be handed a pooled connection that was just ended, and the health
        // check after reopening could fail because of it.
        Npgsql.NpgsqlConnection.ClearAllPools();
    }
}
