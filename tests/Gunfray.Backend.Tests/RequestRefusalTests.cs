/*
 * Posts bad JSON bodies to a real server and checks that each one is refused with 400, the
 * invalid-params code and a message that begins with the expected words. Both tests pass a
 * database kind to Refusals, which starts one server, logs one player in and walks the whole Cases
 * table with that player's ticket. Afterwards it reads the store directly, which catches a body
 * that was refused in the answer but stored all the same.
 */
using System.Net;
using System.Net.Http.Json;
using Gunfray.Backend.Api;

namespace Gunfray.Backend.Tests;

/// <summary>Refusals over real HTTP, the same on both databases: the status, and a message that names the field in the API's words.</summary>
public sealed class RequestRefusalTests
{
    [Fact] public Task Sqlite_refusals_name_the_field_and_store_nothing() => Refusals("sqlite");
    [PostgresFact] public Task Postgres_refusals_name_the_field_and_store_nothing() => Refusals("postgres");

    static readonly (string Path, string Body, string Message)[] Cases =
    [
        // A NUL cannot be held by PostgreSQL's text; both stores refuse it alike rather than one answering 500.
        (ApiPaths.UpdateUserData, "{\"data\":{\"Player\":\"a\\u0000b\"}}", "The value of \"Player\" holds a NUL character"),
        (ApiPaths.AvatarUrl, "{\"url\":\"https://example.com/a\\u0000.png\"}", "The avatar address holds a NUL character"),
        (ApiPaths.Login, "{\"deviceId\":\"device-nul-00001\",\"deviceModel\":\"Box\\u0000\",\"createAccount\":true}", "The device model holds a NUL character"),
        // A field given twice is refused, not read as its last copy, at any depth.
        (ApiPaths.UpdateUserData, "{\"data\":{\"Player\":\"x\"},\"data\":{\"Player\":\"y\"}}", "The field \"data\" is given twice."),
        (ApiPaths.UpdateUserData, "{\"data\":{\"Player\":\"x\",\"Player\":\"y\"}}", "The field \"data.Player\" is given twice."),
        (ApiPaths.UpdateUserData, "{\"data\":{\"Player\":\"x\"},\"Data\":{\"Player\":\"y\"}}", "The field \"data\" is given twice."),
        (ApiPaths.UpdateStatistics, "{\"statistics\":[{\"name\":\"Level\",\"value\":1,\"value\":2}]}", "The field \"statistics[0].value\" is given twice."),
        // What was expected, where, in the API's words.
        (ApiPaths.DisplayName, "{\"displayName\":5}", "The field \"displayName\" needs text."),
        (ApiPaths.DisplayName, "{\"displayName\":null}", "The field \"displayName\" needs text, not null."),
        (ApiPaths.UpdateUserData, "{\"data\":{\"Player\":5}}", "The field \"data.Player\" needs text."),
        (ApiPaths.UpdateUserData, "{\"data\":[]}", "The field \"data\" needs an object."),
        (ApiPaths.UpdateUserData, "{}", "The field \"data\" is missing."),
        (ApiPaths.UpdateUserData, "{\"data\":{\"Player\":\"x\"},\"extra\":1}", "\"extra\" is not a field of this request."),
        (ApiPaths.UpdateStatistics, "{\"statistics\":[{\"name\":\"Level\",\"value\":1.5}]}", "The field \"statistics[0].value\" needs a whole number"),
        (ApiPaths.UpdateStatistics, "{\"statistics\":[{\"name\":\"Level\",\"value\":\"5\"}]}", "The field \"statistics[0].value\" needs a whole number"),
        (ApiPaths.UpdateStatistics, "{\"statistics\":[{\"name\":\"Level\"}]}", "The field \"statistics[0].value\" is missing."),
        (ApiPaths.UpdateStatistics, "{\"statistics\":{}}", "The field \"statistics\" needs a list."),
        (ApiPaths.EndMatch, "{\"data\":{\"Player\":\"x\"}}", "The field \"statistics\" is missing."),
        (ApiPaths.EndMatch, "{\"data\":{\"Player\":\"x\"},\"statistics\":[{\"name\":\"Level\",\"value\":\"5\"}]}", "The field \"statistics[0].value\" needs a whole number"),
        (ApiPaths.EndMatch, "{\"data\":{\"Player\":\"x\"},\"statistics\":[{\"name\":\"Level\",\"value\":5}],\"playerId\":\"x\"}", "\"playerId\" is not a field of this request."),
        (ApiPaths.Leaderboard, "{\"statistic\":\"Level\",\"startPosition\":0,\"maxResults\":4294967296}", "The field \"maxResults\" needs a whole number from"),
        (ApiPaths.GetStatistics, "{\"keys\":[]}", "\"keys\" is not a field of this request."),
        (ApiPaths.Login, "{\"deviceId\":\"device-bool-0001\",\"deviceModel\":\"Box\",\"createAccount\":\"yes\"}", "The field \"createAccount\" needs true or false."),
        (ApiPaths.UpdateUserData, "[1]", "The request body must be a JSON object."),
        (ApiPaths.UpdateUserData, "{\"data\":{\"Player\":\"x\"", "The request body is not valid JSON."),
        (ApiPaths.UpdateUserData, "  ", "The request body is empty."),
    ];

    static async Task Refusals(string kind)
    {
        await using var server = await RunningServer.StartAsync(TestDatabases.NewSpec(kind));
        // The ticket gets each case past authentication, so the answer speaks about the body and
        // is not a 401. RunningServer's default limits of 1000 leave room for the quick run of
        // requests that follows.
        var login = await server.LoginAsync("device-refusals-1");
        foreach (var (path, body, message) in Cases)
        {
            using var answer = await server.PostRawAsync(path, body, login.SessionTicket);
            // The client buffers the whole answer, so it can be read here as text for the failure
            // message and again below as JSON.
            var text = await answer.Content.ReadAsStringAsync();
            // All cases share one test, so the failure message carries the body to show which of
            // them broke.
            Assert.True(answer.StatusCode == HttpStatusCode.BadRequest, $"{body}: {(int)answer.StatusCode} {text}");
            var error = (await answer.Content.ReadFromJsonAsync<ErrorAnswer>(ApiJson.Options))!;
            Assert.Equal((int)BackendErrorCode.InvalidParams, error.Code);
            Assert.True(error.Message.StartsWith(message, StringComparison.Ordinal), $"{body}: {error.Message}");
            // These are pieces of .NET type names and of the position details that
            // System.Text.Json adds to its exception messages, so a hit means an internal
            // exception text reached the client.
            foreach (var leak in new[] { "System.", "LineNumber", "BytePosition", "Path: $", "Gunfray." })
                Assert.DoesNotContain(leak, error.Message);
        }

        var service = server.Service;
        // Some refused bodies were partly good: the EndMatch cases carry valid data beside missing
        // or bad statistics, and that data must not be stored on its own.
        Assert.Empty(await service.GetUserDataAsync(login.PlayerId, ["Player"]));
        Assert.Empty(await service.GetStatisticsAsync(login.PlayerId));
        var player = await service.GetPlayerAsync(login.PlayerId);
        Assert.Null(player.DisplayName);
        Assert.Null(player.AvatarUrl);
        // The refused logins made no account.
        using var again = await server.PostAsync(ApiPaths.Login, new { deviceId = "device-nul-00001", deviceModel = "Box", createAccount = false });
        // This device id comes from the case with a NUL in the device model. With createAccount
        // false the login succeeds only if that refused request had made the account.
        Assert.Equal(HttpStatusCode.BadRequest, again.StatusCode);
        // InvalidParams comes with status 400 too, so the code is what proves the account is
        // absent.
        Assert.Equal((int)BackendErrorCode.AccountNotFound, (await again.Content.ReadFromJsonAsync<ErrorAnswer>(ApiJson.Options))!.Code);
    }
}
