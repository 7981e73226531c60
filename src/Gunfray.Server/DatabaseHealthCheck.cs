/*
 * Answers the health endpoint by querying the store. BuildAsync registers the check as "database";
 * a GET or HEAD on the health path runs it, and the response writer turns the report into a small
 * JSON body or the common error answer. The endpoint is anonymous, so a probe needs no ticket.
 */
using Gunfray.Backend;
using Gunfray.Backend.Api;
using Microsoft.AspNetCore.Diagnostics.HealthChecks;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.Diagnostics.HealthChecks;

namespace Gunfray.Server;

/// <summary>Healthy while the database answers a query.</summary>
public sealed class DatabaseHealthCheck(IBackendStore store) : IHealthCheck
{
    public async Task<HealthCheckResult> CheckHealthAsync(HealthCheckContext context, CancellationToken cancellationToken = default)
    {
        try
        {
            await store.CheckAsync();
            return HealthCheckResult.Healthy();
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            // The exception travels in the report only; the response writer sends its own fixed
            // text. A cancelled call is not counted as a database failure and passes on to the
            // caller.
            return HealthCheckResult.Unhealthy("The database does not answer.", e);
        }
    }
}

public static partial class BackendServer
{
    /// <summary>GET /health: {"status":"ok"} while the database answers; otherwise 503 with the usual error answer.</summary>
    static void MapHealth(WebApplication app) =>
        app.MapHealthChecks(ApiPaths.Health, new HealthCheckOptions
        {
            ResponseWriter = (ctx, report) => report.Status == HealthStatus.Healthy
                ? ctx.Response.WriteAsJsonAsync(new { status = "ok" })
                : WriteError(ctx, StatusCodes.Status503ServiceUnavailable, BackendErrorCode.ServiceUnavailable, "The database does not answer."),
        }).AllowAnonymous().WithMetadata(new HttpMethodMetadata(["GET", "HEAD"]));
}
