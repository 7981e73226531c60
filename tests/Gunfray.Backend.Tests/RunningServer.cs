/*
 * Hosts the real server inside the test process and wraps it with an HTTP client. StartAsync
 * builds the settings, lets the test adjust them, adds the test's own endpoints and starts
 * listening before it creates the object. Tests then send requests through the Post methods or
 * look behind HTTP through Service, and must dispose the object to stop the server.
 */
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text;
using System.Text.Json;
using Gunfray.Backend.Api;
using Gunfray.Server;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;

namespace Gunfray.Backend.Tests;

/// <summary>The real server in this process, listening on a free loopback port, with a client for it.</summary>
public sealed class RunningServer : IAsyncDisposable
{
    readonly WebApplication _app;

    RunningServer(WebApplication app, Uri address)
    {
        _app = app;
        Address = address;
        Http = new HttpClient { BaseAddress = address };
    }

    public Uri Address { get; }

    public HttpClient Http { get; }

    public BackendService Service => _app.Services.GetRequiredService<BackendService>();

    /// <param name="map">Adds endpoints of a test's own before the server starts.</param>
    public static async Task<RunningServer> StartAsync(string database, int loginsPerMinute = 1000, int requestsPerSecond = 1000,
        Action<ServerSettings>? configure = null, Action<WebApplication>? map = null)
    {
        // The body limit is 262144 bytes, which the oversized-body tests rely on. The configure
        // callback runs after these values are set, so it can override them.
        var settings = new ServerSettings { Database = database, LoginsPerMinute = loginsPerMinute, RequestsPerSecond = requestsPerSecond, MaxBodyBytes = 256 * 1024 };
        configure?.Invoke(settings);
        // Port 0 makes the system pick a free port, so several servers can run at once.
        var app = await BackendServer.BuildAsync(settings, ["--urls", "http://127.0.0.1:0", "--Logging:LogLevel:Default=Warning"]);
        map?.Invoke(app);
        await app.StartAsync();
        // The chosen port is known only once the server is listening, so this has to come after
        // StartAsync.
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return new RunningServer(app, new Uri(address));
    }

    public async Task<LoginResult> LoginAsync(string deviceId)
    {
        using var answer = await PostAsync(ApiPaths.Login, new { deviceId, deviceModel = "Test box", createAccount = true });
        answer.EnsureSuccessStatusCode();
        return (await answer.Content.ReadFromJsonAsync<LoginResult>(ApiJson.Options))!;
    }

    public Task<HttpResponseMessage> PostAsync(string path, object body, string? ticket = null) =>
        PostRawAsync(path, JsonSerializer.Serialize(body, ApiJson.Options), ticket);

    public Task<HttpResponseMessage> PostRawAsync(string path, string body, string? ticket = null, string contentType = "application/json", string? forwardedFor = null)
    {
        var request = new HttpRequestMessage(HttpMethod.Post, path) { Content = new StringContent(body, Encoding.UTF8, contentType) };
        // A null ticket leaves the header out, while an empty one still sends an Authorization
        // header without a credential.
        if (ticket != null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", ticket);
        if (forwardedFor != null) request.Headers.Add("X-Forwarded-For", forwardedFor);
        return Http.SendAsync(request);
    }

    public async ValueTask DisposeAsync()
    {
        // The client goes first, then the server stops listening, and only then are its services
        // released.
        Http.Dispose();
        await _app.StopAsync();
        await _app.DisposeAsync();
    }
}
