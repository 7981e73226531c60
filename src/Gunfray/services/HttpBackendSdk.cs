/*
 * Carries backend requests as JSON POSTs to a server, filling in the abstract operations of
 * QueuedBackendSdk. Each override wraps its arguments in a request body and hands it to Post with
 * a path and the session ticket; login passes none, since it is what obtains one. Post returns the
 * parsed answer or throws, and ToError turns what was thrown into a BackendError. The overrides
 * share one HttpClient, which lives until Dispose.
 */
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text;
using System.Text.Json;
using Gunfray.Backend;
using Gunfray.Backend.Api;
using Gunfray.Engine;

namespace Gunfray.Services;

/// <summary>The backend server over HTTP and JSON (Gunfray.Server). Requests time out rather than wait forever.</summary>
public sealed class HttpBackendSdk : QueuedBackendSdk, IDisposable
{
    readonly HttpClient _http;

    /// <summary>
    /// Without a timeout argument a request is given up after 10 seconds.
    /// </summary>
    public HttpBackendSdk(GameEngine engine, Uri address, TimeSpan? timeout = null) : base(engine)
    {
        Address = address;
        _http = new HttpClient { BaseAddress = address, Timeout = timeout ?? TimeSpan.FromSeconds(10) };
    }

    public Uri Address { get; }

    protected override Task<LoginResult> Login(DeviceLoginRequest request) =>
        Post<LoginResult>(ApiPaths.Login, new LoginRequest { DeviceId = request.DeviceId, DeviceModel = request.DeviceModel, CreateAccount = request.CreateAccount }, null);

    /// <summary>
    /// The answer is parsed as JsonElement and dropped. It must still be valid JSON: an empty
    /// success body fails to parse and is reported as an error.
    /// </summary>
    protected override Task SetUserData(IReadOnlyDictionary<string, string> data) =>
        Post<JsonElement>(ApiPaths.UpdateUserData, new UpdateUserDataRequest { Data = new Dictionary<string, string>(data) }, Ticket);

    protected override async Task<IReadOnlyDictionary<string, string>> FetchUserData(IReadOnlyList<string> keys) =>
        (await Post<UserDataAnswer>(ApiPaths.GetUserData, new GetUserDataRequest { Keys = keys.ToList() }, Ticket)).Data;

    protected override Task SetStatistics(IReadOnlyList<StatisticValue> values) =>
        Post<JsonElement>(ApiPaths.UpdateStatistics,
            new UpdateStatisticsRequest { Statistics = values.Select(v => new Backend.Api.StatisticUpdate { Name = v.Name, Value = v.Value }).ToList() }, Ticket);

    protected override async Task<IReadOnlyList<LeaderboardEntry>> FetchLeaderboard(string statistic, int start, int max) =>
        (await Post<LeaderboardAnswer>(ApiPaths.Leaderboard, new LeaderboardRequest { Statistic = statistic, StartPosition = start, MaxResults = max }, Ticket)).Leaderboard;

    protected override async Task<IReadOnlyList<LeaderboardEntry>> FetchAround(string statistic, int max) =>
        (await Post<LeaderboardAnswer>(ApiPaths.LeaderboardAround, new LeaderboardAroundRequest { Statistic = statistic, MaxResults = max }, Ticket)).Leaderboard;

    /// <summary>
    /// The request type doubles as the answer type, so the name returned is the one the server sent
    /// back, not the argument.
    /// </summary>
    protected override async Task<string> SetDisplayName(string name) =>
        (await Post<DisplayNameRequest>(ApiPaths.DisplayName, new DisplayNameRequest { DisplayName = name }, Ticket)).DisplayName;

    protected override Task SetAvatarUrl(string url) =>
        Post<JsonElement>(ApiPaths.AvatarUrl, new AvatarUrlRequest { Url = url }, Ticket);

    async Task<T> Post<T>(string path, object body, string? ticket)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, path)
        {
            Content = new StringContent(JsonSerializer.Serialize(body, ApiJson.Options), Encoding.UTF8, "application/json"),
        };
        if (ticket != null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", ticket);
        using var answer = await _http.SendAsync(request);
        if (!answer.IsSuccessStatusCode)
        {
            // Stays null when the body is not JSON, and the fallbacks below then apply: a 502 with
            // a plain text page becomes code 1123, ServiceUnavailable, "The backend answered 502."
            ErrorAnswer? error = null;
            try { error = await answer.Content.ReadFromJsonAsync<ErrorAnswer>(ApiJson.Options); }
            catch (JsonException) { }
            throw new RemoteError(error?.Code ?? BackendError.ServiceUnavailable, error?.Error ?? "ServiceUnavailable",
                error?.Message ?? $"The backend answered {(int)answer.StatusCode}.");
        }
        return (await answer.Content.ReadFromJsonAsync<T>(JsonSerializerOptions.Web))!;
    }

    /// <summary>
    /// HttpClient signals its timeout with TaskCanceledException, hence the separate text. A
    /// failure to connect falls through to the base class.
    /// </summary>
    protected override BackendError ToError(Exception e) => e switch
    {
        RemoteError r => new BackendError(r.Code, r.Name, r.Message),
        TaskCanceledException => new BackendError(BackendError.ServiceUnavailable, "ServiceUnavailable", "The backend did not answer in time."),
        _ => base.ToError(e),
    };

    /// <summary>
    /// Keeps the server's code and name together on the way from Post to ToError; a plain exception
    /// would be reported as the service being unavailable.
    /// </summary>
    sealed class RemoteError(int code, string name, string message) : Exception(message)
    {
        public int Code { get; } = code;
        public string Name { get; } = name;
    }

    public void Dispose() => _http.Dispose();
}
