using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Threading.RateLimiting;
using Gunfray.Backend;
using Gunfray.Backend.Api;
using Microsoft.AspNetCore.Http.Json;

namespace Gunfray.Server;

/// <summary>
/// The backend service over HTTP and JSON. Every call but /login and /health needs "Authorization: Bearer
/// TICKET" and acts on the ticket's own player only; no request names another player's id. Keeps no state
/// beyond caches it can lose, so several servers can share one PostgreSQL database.
/// </summary>
public static partial class BackendServer
{
    [LoggerMessage(Level = LogLevel.Error, Message = "Request {Path} failed")]
    static partial void RequestFailed(ILogger log, string? path, Exception e);

    [LoggerMessage(Level = LogLevel.Information, Message = "Account {PlayerId} created")]
    static partial void AccountCreated(ILogger log, string playerId);

    public static async Task<WebApplication> BuildAsync(ServerSettings settings, string[] hostArgs)
    {
        var builder = WebApplication.CreateBuilder(hostArgs);
        builder.Logging.ClearProviders();
        builder.Logging.AddJsonConsole();
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.Limits.MaxRequestBodySize = settings.MaxBodyBytes;
            k.AddServerHeader = false;
        });
        builder.Services.Configure<JsonOptions>(o =>
        {
            o.SerializerOptions.UnmappedMemberHandling = ApiJson.Options.UnmappedMemberHandling;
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
        builder.Services.AddRateLimiter(o =>
        {
            o.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            o.OnRejected = async (ctx, token) =>
                await WriteError(ctx.HttpContext, 429, BackendErrorCode.TooManyRequests, "Too many requests; slow down and try again.");
            o.GlobalLimiter = PartitionedRateLimiter.Create<HttpContext, string>(ctx =>
            {
                if (ctx.Request.Path.Equals(ApiPaths.Login, StringComparison.OrdinalIgnoreCase))
                {
                    var address = ctx.Connection.RemoteIpAddress?.ToString() ?? "unknown";
                    return RateLimitPartition.GetTokenBucketLimiter("login:" + address, _ => new TokenBucketRateLimiterOptions
                    {
                        TokenLimit = settings.LoginsPerMinute,
                        TokensPerPeriod = settings.LoginsPerMinute,
                        ReplenishmentPeriod = TimeSpan.FromMinutes(1),
                        QueueLimit = 0,
                    });
                }
                var ticket = TicketOf(ctx);
                if (ticket == null) return RateLimitPartition.GetNoLimiter("anonymous");
                // Keyed by a digest so the limiter never holds tickets themselves.
                var key = "ticket:" + Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(ticket)), 0, 16);
                return RateLimitPartition.GetTokenBucketLimiter(key, _ => new TokenBucketRateLimiterOptions
                {
                    TokenLimit = settings.RequestsPerSecond * 2,
                    TokensPerPeriod = settings.RequestsPerSecond,
                    ReplenishmentPeriod = TimeSpan.FromSeconds(1),
                    QueueLimit = 0,
                });
            });
        });

        var app = builder.Build();
        app.Lifetime.ApplicationStopped.Register(store.Dispose);
        var log = app.Logger;
        app.Use(async (ctx, next) =>
        {
            try
            {
                await next(ctx);
            }
            catch (BackendException e)
            {
                await WriteError(ctx, e.Code == BackendErrorCode.NotAuthenticated ? 401 : 400, e.Code, e.Message);
            }
            catch (JsonException)
            {
                // The body reader names the faulty field first; this is only a last resort.
                await WriteError(ctx, 400, BackendErrorCode.InvalidParams, "The request body is not valid.");
            }
            catch (BadHttpRequestException e)
            {
                await WriteError(ctx, e.StatusCode, BackendErrorCode.InvalidParams,
                    e.StatusCode == 413 ? $"The request body is larger than {settings.MaxBodyBytes} bytes." : "The request could not be read.");
            }
            catch (OperationCanceledException) when (ctx.RequestAborted.IsCancellationRequested)
            {
                // The client went away; nobody to answer.
            }
            catch (Exception e)
            {
                RequestFailed(log, ctx.Request.Path.Value, e);
                await WriteError(ctx, 500, BackendErrorCode.ServiceUnavailable, "The server could not answer; try again later.");
            }
        });
        app.UseRateLimiter();

        app.MapGet(ApiPaths.Health, async () =>
        {
            await store.CheckAsync();
            return Results.Json(new { status = "ok" });
        });

        app.MapPost(ApiPaths.Login, async (HttpContext ctx) =>
        {
            var req = await Read<LoginRequest>(ctx);
            var result = await service.LoginWithDeviceAsync(req.DeviceId, req.DeviceModel, req.CreateAccount);
            if (result.NewlyCreated) AccountCreated(log, result.PlayerId);
            return Results.Json(result, ApiJson.Options);
        });

        app.MapPost(ApiPaths.Profile, async (HttpContext ctx) =>
        {
            var player = await Authenticate(ctx, service);
            return Results.Json(await service.GetPlayerAsync(player), ApiJson.Options);
        });

        app.MapPost(ApiPaths.GetUserData, async (HttpContext ctx) =>
        {
            var player = await Authenticate(ctx, service);
            var req = await Read<GetUserDataRequest>(ctx);
            var data = await service.GetUserDataAsync(player, req.Keys);
            return Results.Json(new UserDataAnswer { Data = new Dictionary<string, string>(data) }, ApiJson.Options);
        });

        app.MapPost(ApiPaths.UpdateUserData, async (HttpContext ctx) =>
        {
            var player = await Authenticate(ctx, service);
            var req = await Read<UpdateUserDataRequest>(ctx);
            await service.UpdateUserDataAsync(player, req.Data);
            return Results.Json(new { }, ApiJson.Options);
        });

        app.MapPost(ApiPaths.GetStatistics, async (HttpContext ctx) =>
        {
            var player = await Authenticate(ctx, service);
            await ReadEmpty(ctx);
            return Results.Json(new StatisticsAnswer { Statistics = [.. await service.GetStatisticsAsync(player)] }, ApiJson.Options);
        });

        app.MapPost(ApiPaths.UpdateStatistics, async (HttpContext ctx) =>
        {
            var player = await Authenticate(ctx, service);
            var req = await Read<UpdateStatisticsRequest>(ctx);
            await service.UpdateStatisticsAsync(player, req.Statistics.Select(s => new StatisticValue(s.Name, s.Value)).ToList());
            return Results.Json(new { }, ApiJson.Options);
        });

        app.MapPost(ApiPaths.Leaderboard, async (HttpContext ctx) =>
        {
            await Authenticate(ctx, service);
            var req = await Read<LeaderboardRequest>(ctx);
            var board = await service.GetLeaderboardAsync(req.Statistic, req.StartPosition, req.MaxResults);
            return Results.Json(new LeaderboardAnswer { Leaderboard = [.. board] }, ApiJson.Options);
        });

        app.MapPost(ApiPaths.LeaderboardAround, async (HttpContext ctx) =>
        {
            var player = await Authenticate(ctx, service);
            var req = await Read<LeaderboardAroundRequest>(ctx);
            var board = await service.GetLeaderboardAroundPlayerAsync(player, req.Statistic, req.MaxResults);
            return Results.Json(new LeaderboardAnswer { Leaderboard = [.. board] }, ApiJson.Options);
        });

        app.MapPost(ApiPaths.DisplayName, async (HttpContext ctx) =>
        {
            var player = await Authenticate(ctx, service);
            var req = await Read<DisplayNameRequest>(ctx);
            var name = await service.UpdateDisplayNameAsync(player, req.DisplayName);
            return Results.Json(new DisplayNameRequest { DisplayName = name }, ApiJson.Options);
        });

        app.MapPost(ApiPaths.AvatarUrl, async (HttpContext ctx) =>
        {
            var player = await Authenticate(ctx, service);
            var req = await Read<AvatarUrlRequest>(ctx);
            await service.UpdateAvatarUrlAsync(player, req.Url);
            return Results.Json(new { }, ApiJson.Options);
        });

        app.MapFallback((HttpContext ctx) =>
            WriteError(ctx, 404, BackendErrorCode.InvalidParams, "There is no such request."));
        return app;
    }

    static string? TicketOf(HttpContext ctx)
    {
        var header = ctx.Request.Headers.Authorization.ToString();
        return header.StartsWith("Bearer ", StringComparison.Ordinal) ? header["Bearer ".Length..].Trim() : null;
    }

    /// <summary>Checked before the body is read, so a request without a valid ticket changes nothing.</summary>
    static Task<string> Authenticate(HttpContext ctx, BackendService service) => service.RequirePlayerAsync(TicketOf(ctx));

    static Task<T> Read<T>(HttpContext ctx) where T : class => RequestBody.ReadAsync<T>(ctx);

    static Task ReadEmpty(HttpContext ctx) => RequestBody.ReadEmptyAsync(ctx);

    static async Task WriteError(HttpContext ctx, int status, BackendErrorCode code, string message)
    {
        if (ctx.Response.HasStarted) return;
        ctx.Response.Clear();
        ctx.Response.StatusCode = status;
        await ctx.Response.WriteAsJsonAsync(new ErrorAnswer { Code = (int)code, Error = code.ToString(), Message = message }, ApiJson.Options);
    }
}
