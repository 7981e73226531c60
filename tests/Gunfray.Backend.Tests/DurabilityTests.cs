/*
 * Starts the server as a separate process, lets eight clients save rising numbers, kills it, and
 * asks a second process on the same database what is left. Each saver notes in its own slot of
 * acked the last number whose two saves were both answered with success. The test thread watches
 * those slots to choose the moment of the kill, and later uses them as the lower bound for what
 * must be stored. Login, Post and Record build the requests and the saved text.
 */
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text;
using System.Text.Json;
using Gunfray.Backend.Api;

namespace Gunfray.Backend.Tests;

/// <summary>A server killed in the middle of a burst of saves loses none that it acknowledged.</summary>
public sealed class DurabilityTests
{
    [Fact] public Task Sqlite_server_killed_during_saves_keeps_every_acknowledged_save() => KilledDuringSaves("sqlite");
    [PostgresFact] public Task Postgres_server_killed_during_saves_keeps_every_acknowledged_save() => KilledDuringSaves("postgres");

    /// <summary>
    /// The same index picks a client's device, ticket and acked slot.
    /// </summary>
    const int Clients = 8;

    static async Task KilledDuringSaves(string kind)
    {
        var database = TestDatabases.NewSpec(kind);
        var acked = new long[Clients];
        var devices = Enumerable.Range(0, Clients).Select(i => $"durable-device-{i:D4}").ToArray();

        using (var server = await ServerProcess.StartAsync(database))
        {
            using var http = new HttpClient { BaseAddress = server.Address, Timeout = TimeSpan.FromSeconds(10) };
            var tickets = new string[Clients];
            // All logins finish before the savers start, so the savers only read the tickets.
            for (int i = 0; i < Clients; i++) tickets[i] = (await Login(http, devices[i])).SessionTicket;

            using var stop = new CancellationTokenSource();
            var savers = Enumerable.Range(0, Clients).Select(i => Task.Run(async () =>
            {
                // A saver moves on to n + 1 only after both saves of n succeeded, so at most one
                // number per client can be stored without being acknowledged. The upper bound
                // acked + 1 below rests on this.
                for (long n = 1; !stop.IsCancellationRequested; n++)
                {
                    try
                    {
                        using var saved = await Post(http, ApiPaths.UpdateUserData, new { data = new Dictionary<string, string> { ["Player"] = Record(n) } }, tickets[i]);
                        if (!saved.IsSuccessStatusCode) return;
                        using var stats = await Post(http, ApiPaths.UpdateStatistics, new { statistics = new[] { new { name = "TotalKills", value = n } } }, tickets[i]);
                        if (!stats.IsSuccessStatusCode) return;
                        // Written last, after both answers, because a number noted earlier could
                        // be demanded later without having been acknowledged. The volatile write
                        // pairs with the volatile read in the waiting loop on another thread.
                        Volatile.Write(ref acked[i], n);
                    }
                    catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException)
                    {
                        // A broken connection or a timeout is how a saver learns of the kill, so
                        // it ends the loop quietly and leaves acked at the last complete round.
                        return;
                    }
                }
            })).ToArray();

            // Kill once every client has had a few saves acknowledged, with requests certainly in flight.
            while (Enumerable.Range(0, Clients).Any(i => Volatile.Read(ref acked[i]) < 20)) await Task.Delay(5);
            server.Kill();
            // Once the savers have ended, acked no longer changes and can be compared with the
            // database.
            await Task.WhenAll(savers);
            stop.Cancel();
        }

        using (var server = await ServerProcess.StartAsync(database))
        {
            using var http = new HttpClient { BaseAddress = server.Address };
            for (int i = 0; i < Clients; i++)
            {
                // The same device leads back to the same account. Login may create accounts, so if
                // the account had been lost, a new and empty one would answer and the lookup of
                // "Player" would fail.
                var ticket = (await Login(http, devices[i])).SessionTicket;
                using var read = await Post(http, ApiPaths.GetUserData, new { keys = new[] { "Player" } }, ticket);
                var data = (await read.Content.ReadFromJsonAsync<UserDataAnswer>(ApiJson.Options))!.Data;
                // The stored value is itself JSON text made by Record, and its n tells which save
                // it came from.
                var stored = JsonSerializer.Deserialize<JsonElement>(data["Player"]).GetProperty("n").GetInt64();
                // The save in flight at the kill may or may not have landed; nothing acknowledged may be missing.
                Assert.InRange(stored, acked[i], acked[i] + 1);

                using var statsRead = await Post(http, ApiPaths.GetStatistics, new { }, ticket);
                var stats = (await statsRead.Content.ReadFromJsonAsync<StatisticsAnswer>(ApiJson.Options))!.Statistics;
                // Checked apart from the user data, because the kill may fall between the two
                // saves: with 25 acknowledged, the data may be at 26 while the kills are still at
                // 25.
                Assert.InRange(stats.Single(s => s.Name == "TotalKills").Value, acked[i], acked[i] + 1);
            }
        }
    }

    /// <summary>
    /// The padding brings each record to over 2,000 characters, so a save is more than a few bytes.
    /// </summary>
    static string Record(long n) => JsonSerializer.Serialize(new { n, spd = new { exp = n * 10, sacs = n }, pad = new string('p', 2000) });

    static async Task<LoginResult> Login(HttpClient http, string device)
    {
        using var answer = await Post(http, ApiPaths.Login, new { deviceId = device, deviceModel = "Test box", createAccount = true }, null);
        answer.EnsureSuccessStatusCode();
        return (await answer.Content.ReadFromJsonAsync<LoginResult>(ApiJson.Options))!;
    }

    /// <summary>
    /// The caller disposes the answer. A null ticket leaves the header out, as the login needs.
    /// </summary>
    static Task<HttpResponseMessage> Post(HttpClient http, string path, object body, string? ticket)
    {
        var request = new HttpRequestMessage(HttpMethod.Post, path)
        {
            Content = new StringContent(JsonSerializer.Serialize(body, ApiJson.Options), Encoding.UTF8, "application/json"),
        };
        if (ticket != null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", ticket);
        return http.SendAsync(request);
    }
}
