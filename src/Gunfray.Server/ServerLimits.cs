/*
 * Decides whose address a request counts against and how many requests get through. The
 * forwarded-headers middleware runs first and may replace the connection's address, which the
 * login limit then uses as its key. The limiter runs before authentication, so other requests are
 * keyed by the ticket text in the header, not by a verified player. A refused request is answered
 * through WriteError with a Retry-After header.
 */
using System.Security.Cryptography;
using System.Text;
using System.Threading.RateLimiting;
using Gunfray.Backend;
using Gunfray.Backend.Api;
using Microsoft.AspNetCore.HttpOverrides;

namespace Gunfray.Server;

public static partial class BackendServer
{
    /// <summary>
    /// X-Forwarded-For is believed only from the configured proxies (--known-proxy), never by default, so a
    /// client cannot pick its own address; the proxy's own entry, the last one, is the one taken.
    /// </summary>
    static void AddForwardedHeaders(IServiceCollection services, ServerSettings settings) =>
        services.Configure<ForwardedHeadersOptions>(o =>
        {
            o.ForwardedHeaders = ForwardedHeaders.XForwardedFor;
            o.ForwardLimit = 1;
            // The framework's defaults list loopback addresses; clearing both lists leaves just
            // the configured ones. A single address is already a one-address network here, such as
            // /32 for IPv4, so one list is enough.
            o.KnownIPNetworks.Clear();
            o.KnownProxies.Clear();
            foreach (var proxy in settings.KnownProxies) o.KnownIPNetworks.Add(proxy);
        });

    static readonly TimeSpan LoginPeriod = TimeSpan.FromMinutes(1);
    static readonly TimeSpan RequestPeriod = TimeSpan.FromSeconds(1);

    /// <summary>Logins per client address per minute; requests per session ticket per second, with a burst of twice that.</summary>
    static void AddLimits(IServiceCollection services, ServerSettings settings) =>
        services.AddRateLimiter(o =>
        {
            o.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            o.OnRejected = async (ctx, token) =>
            {
                // Without a hint from the limiter the wait is one full period. It is sent in whole
                // seconds, rounded up and at least 1, so 0.4 s becomes 1 and 1.2 s becomes 2.
                var wait = ctx.Lease.TryGetMetadata(MetadataName.RetryAfter, out var after) ? after
                    : IsLogin(ctx.HttpContext) ? LoginPeriod : RequestPeriod;
                await WriteError(ctx.HttpContext, 429, BackendErrorCode.TooManyRequests, "Too many requests; slow down and try again.",
                    retryAfter: Math.Max(1, (int)Math.Ceiling(wait.TotalSeconds)));
            };
            o.GlobalLimiter = PartitionedRateLimiter.Create<HttpContext, string>(ctx =>
            {
                if (IsLogin(ctx))
                {
                    var address = ctx.Connection.RemoteIpAddress?.ToString() ?? "unknown";
                    // The bucket starts full: with the default of 30, thirty logins may come at
                    // once, and the next is refused immediately because nothing queues.
                    return RateLimitPartition.GetTokenBucketLimiter("login:" + address, _ => new TokenBucketRateLimiterOptions
                    {
                        TokenLimit = settings.LoginsPerMinute,
                        TokensPerPeriod = settings.LoginsPerMinute,
                        ReplenishmentPeriod = LoginPeriod,
                        QueueLimit = 0,
                    });
                }
                var ticket = TicketOf(ctx);
                // Requests without a ticket are not limited here; authorization refuses them later
                // unless the endpoint is anonymous.
                if (ticket == null) return RateLimitPartition.GetNoLimiter("anonymous");
                // Keyed by a digest so the limiter never holds tickets themselves.
                var key = "ticket:" + Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(ticket)), 0, 16);
                // With the default of 20, a rested ticket can send 40 requests at once and then 20
                // per second.
                return RateLimitPartition.GetTokenBucketLimiter(key, _ => new TokenBucketRateLimiterOptions
                {
                    TokenLimit = settings.RequestsPerSecond * 2,
                    TokensPerPeriod = settings.RequestsPerSecond,
                    ReplenishmentPeriod = RequestPeriod,
                    QueueLimit = 0,
                });
            });
        });

    static bool IsLogin(HttpContext ctx) => ctx.Request.Path.Equals(ApiPaths.Login, StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// Shared by the limiter and the authentication handler, so both read the same ticket. The
    /// scheme's case matters: "bearer x" gives null.
    /// </summary>
    internal static string? TicketOf(HttpContext ctx)
    {
        var header = ctx.Request.Headers.Authorization.ToString();
        return header.StartsWith("Bearer ", StringComparison.Ordinal) ? header["Bearer ".Length..].Trim() : null;
    }
}
