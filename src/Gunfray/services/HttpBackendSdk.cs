/*
 * Carries each backend operation as a JSON POST to a fixed path. The base class calls the
 * protected overrides on the thread pool; each wraps its arguments in a request body and hands it
 * to Post with the session ticket, and login alone goes without one. Post sends, reads the answer
 * through ReadCapped, then either deserializes it or throws, and ToError turns what was thrown
 * into the error the caller's callback receives. The overrides therefore report failure only by
 * throwing.
 */
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using Gunfray.Backend;
using Gunfray.Backend.Api;
using Gunfray.Engine;

namespace Gunfray.Services;

/// <summary>
/// The backend server over HTTP and JSON (Gunfray.Server). Requests time out rather than wait forever, and an
/// answer larger than <see cref="MaxAnswerBytes"/> is refused unread rather than held in memory.
/// </summary>
public sealed class HttpBackendSdk : QueuedBackendSdk, IDisposable
{
    /// <summary>Far above any answer the server gives (its largest, 8 values of 64 KiB, is under 1 MiB).</summary>
    public const int MaxAnswerBytes = 4 * 1024 * 1024;

    readonly HttpClient _http;
    /// <summary>
    /// Applies to each Post separately, so an operation that needs three requests in a row may take
    /// up to three times this long.
    /// </summary>
    readonly TimeSpan _timeout;

    public HttpBackendSdk(GameEngine engine, Uri address, TimeSpan? timeout = null) : base(engine)
    {
        Address = address;
        _timeout = timeout ?? TimeSpan.FromSeconds(10);
        // The limit covers the whole answer, body included, so the client's own timer is kept off.
        _http = new HttpClient { BaseAddress = address, Timeout = Timeout.InfiniteTimeSpan };
    }

    public Uri Address { get; }

    protected override async Task<LoginResult> Login(DeviceLoginRequest request)
    {
        // The ticket is null because this call creates the session. The base class stores the
        // session only after this method returns, so a throw here leaves an earlier login in
        // place.
        var result = await Post<LoginResult>(ApiPaths.Login,
            new LoginRequest { DeviceId = request.DeviceId, DeviceModel = request.DeviceModel, CreateAccount = request.CreateAccount }, null);
        // Without both there is no session to act in, whatever the status said.
        if (string.IsNullOrEmpty(result.SessionTicket) || string.IsNullOrEmpty(result.PlayerId))
            throw new BackendSdkException("The backend's login answer has no session ticket or player id.");
        return result;
    }

    /// <summary>
    /// JsonElement accepts any valid JSON, and the content is ignored; an empty body still fails,
    /// because it is not JSON.
    /// </summary>
    protected override Task SetUserData(IReadOnlyDictionary<string, string> data) =>
        Post<JsonElement>(ApiPaths.UpdateUserData, new UpdateUserDataRequest { Data = new Dictionary<string, string>(data) }, Ticket);

    protected override async Task<IReadOnlyDictionary<string, string>> FetchUserData(IReadOnlyList<string> keys) =>
        (await Post<UserDataAnswer>(ApiPaths.GetUserData, new GetUserDataRequest { Keys = keys.ToList() }, Ticket)).Data;

    protected override Task SetStatistics(IReadOnlyList<StatisticValue> values) =>
        Post<JsonElement>(ApiPaths.UpdateStatistics,
            new UpdateStatisticsRequest { Statistics = Updates(values) }, Ticket);

    protected override async Task SetUserDataAndStatistics(IReadOnlyDictionary<string, string> data, IReadOnlyList<StatisticValue> values)
    {
        try
        {
            // Only status 404 leads to the two separate requests below. Any other failure passes
            // through, so a refused or timed-out combined request is not sent again in parts.
            await Post<JsonElement>(ApiPaths.EndMatch, new EndMatchRequest { Data = new Dictionary<string, string>(data), Statistics = Updates(values) }, Ticket);
        }
        catch (RemoteError e) when (e.Status == 404)
        {
            // A server from before the combined request: the save first, as the older game sent them.
            await SetUserData(data);
            // Reached only once the save was accepted. If this request fails, the caller gets an
            // error although the save is already stored.
            await SetStatistics(values);
        }
    }

    /// <summary>
    /// The type is qualified because this namespace has its own StatisticUpdate, with different
    /// property names.
    /// </summary>
    static List<Backend.Api.StatisticUpdate> Updates(IReadOnlyList<StatisticValue> values) =>
        values.Select(v => new Backend.Api.StatisticUpdate { Name = v.Name, Value = v.Value }).ToList();

    protected override async Task<IReadOnlyList<LeaderboardEntry>> FetchLeaderboard(string statistic, int start, int max) =>
        (await Post<LeaderboardAnswer>(ApiPaths.Leaderboard, new LeaderboardRequest { Statistic = statistic, StartPosition = start, MaxResults = max }, Ticket)).Leaderboard;

    /// <summary>
    /// No player is named in the request; the ticket tells the server whom to centre on.
    /// </summary>
    protected override async Task<IReadOnlyList<LeaderboardEntry>> FetchAround(string statistic, int max) =>
        (await Post<LeaderboardAnswer>(ApiPaths.LeaderboardAround, new LeaderboardAroundRequest { Statistic = statistic, MaxResults = max }, Ticket)).Leaderboard;

    /// <summary>
    /// Returns the name from the answer, not the argument, so the caller sees what the server
    /// stored.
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
        // One timer covers both the send and the body read, so a server that sends headers quickly
        // and then stalls is still cut off.
        using var timer = new CancellationTokenSource(_timeout);
        // Returning at the headers keeps HttpClient from buffering the whole body itself, which
        // would defeat the limit in ReadCapped.
        using var answer = await _http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, timer.Token);
        // Read before the status is checked, because a refusal carries its code and message in the
        // body too.
        var read = await ReadCapped(answer.Content, timer.Token);
        if (!answer.IsSuccessStatusCode)
        {
            ErrorAnswer? error = null;
            // An error body that is not JSON leaves error null, and the fallbacks below apply: a
            // 502 with an HTML page becomes ServiceUnavailable with "The backend answered 502."
            try { error = JsonSerializer.Deserialize<ErrorAnswer>(read, ApiJson.Options); }
            catch (JsonException) { }
            throw new RemoteError((int)answer.StatusCode, error?.Code ?? BackendError.ServiceUnavailable, error?.Error ?? "ServiceUnavailable",
                error?.Message ?? $"The backend answered {(int)answer.StatusCode}.");
        }
        try
        {
            // The JSON literal null deserializes to null for reference types and is refused here,
            // so callers can use the result without a null check.
            return JsonSerializer.Deserialize<T>(read, JsonSerializerOptions.Web)
                ?? throw new BackendSdkException("The backend's answer is empty.");
        }
        catch (JsonException)
        {
            throw new BackendSdkException("The backend's answer could not be read.");
        }
    }

    static async Task<byte[]> ReadCapped(HttpContent content, CancellationToken token)
    {
        // A missing Content-Length compares as false, so such an answer goes on to the counting
        // loop below.
        if (content.Headers.ContentLength > MaxAnswerBytes) throw TooLarge();
        await using var stream = await content.ReadAsStreamAsync(token);
        using var kept = new MemoryStream();
        var buffer = new byte[81920];
        int n;
        while ((n = await stream.ReadAsync(buffer, token)) > 0)
        {
            // Checked before the write, so kept never exceeds the limit, and an answer of exactly
            // 4,194,304 bytes passes. With 4,177,920 bytes kept, a read of 16,384 still fits and
            // one of 16,385 throws.
            if (kept.Length + n > MaxAnswerBytes) throw TooLarge();
            kept.Write(buffer, 0, n);
        }
        return kept.ToArray();
    }

    static BackendSdkException TooLarge() => new($"The backend's answer is larger than {MaxAnswerBytes / (1024 * 1024)} MiB; it was not read.");

    /// <summary>
    /// Handles the two failures particular to HTTP and leaves the rest, such as a refused
    /// connection, to the base class. The timer's cancellation arrives as
    /// OperationCanceledException.
    /// </summary>
    protected override BackendError ToError(Exception e) => e switch
    {
        RemoteError r => new BackendError(r.Code, r.Name, r.Message),
        OperationCanceledException => new BackendError(BackendError.ServiceUnavailable, "ServiceUnavailable", "The backend did not answer in time."),
        _ => base.ToError(e),
    };

    /// <summary>
    /// Keeps the HTTP status apart from the backend's own code: Status decides the 404 fallback,
    /// while Code and Name go to the caller.
    /// </summary>
    sealed class RemoteError(int status, int code, string name, string message) : Exception(message)
    {
        public int Status { get; } = status;
        public int Code { get; } = code;
        public string Name { get; } = name;
    }

    public void Dispose() => _http.Dispose();
}
