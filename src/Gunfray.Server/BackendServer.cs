using Gunfray.Backend;
using Gunfray.Backend.Api;
using Microsoft.AspNetCore.Http.Json;

namespace Gunfray.Server;

/// <summary>
/// The backend service over HTTP and JSON. Every call but /login and /health needs "Authorization: Bearer
/// TICKET" and acts on the ticket's own player only; no request names another player's id. Keeps no state
/// beyond caches it can lose, so several servers can share one PostgreSQL database. Each area has its own
/// file: errors, limits, authentication, health, the session sweep and the endpoints.
/// </summary>
public static partial class BackendServer
{
    public static async Task<WebApplication> BuildAsync(ServerSettings settings, string[] hostArgs)
    {
        var builder = WebApplication.CreateBuilder(hostArgs);
        builder.Logging.ClearProviders();
        builder.Logging.AddJsonConsole();
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        builder.Logging.AddFilter(typeof(TicketAuthentication).FullName, LogLevel.Warning);
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.Limits.MaxRequestBodySize = settings.MaxBodyBytes;
            k.AddServerHeader = false;
        });
        builder.Services.Configure<JsonOptions>(o =>
        {
            o.SerializerOptions.UnmappedMemberHandling = ApiJson.Options.UnmappedMemberHandling;
            o.SerializerOptions.AllowDuplicateProperties = ApiJson.Options.AllowDuplicateProperties;
        });

        IBackendStore store;
        try
        {
            store = await BackendStores.OpenAsync(settings.Database);
        }
        catch (Exception e) when (e is not ArgumentException)
        {
            // The connection string can hold a password: say what failed, not what was given.
            throw new ArgumentException($"The database could not be opened: {e.Message}");
        }
        var service = new BackendService(store);
        builder.Services.AddSingleton(service);
        builder.Services.AddSingleton(settings);
        AddForwardedHeaders(builder.Services, settings);
        AddLimits(builder.Services, settings);
        AddTicketAuthentication(builder.Services);
        builder.Services.AddHealthChecks().AddCheck("database", new DatabaseHealthCheck(store));
        builder.Services.AddHostedService<SessionSweeper>();

        var app = builder.Build();
        app.Lifetime.ApplicationStopped.Register(store.Dispose);
        // The client's address comes from a configured proxy's header first, so each limit below is per player's
        // address. With no proxy listed the middleware would believe every sender, so then it is left out.
        if (settings.KnownProxies.Count > 0) app.UseForwardedHeaders();
        UseErrorAnswers(app, settings);
        app.UseRateLimiter();
        app.UseAuthentication();
        app.UseAuthorization();
        MapHealth(app);
        MapApi(app, service);
        app.MapFallback((HttpContext ctx) =>
            WriteError(ctx, 404, BackendErrorCode.InvalidParams, "There is no such request.")).AllowAnonymous();
        return app;
    }
}
