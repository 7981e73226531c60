/*
 * Gives failures the one JSON error shape that clients read. UseErrorAnswers wraps the middleware
 * registered after it, so an exception thrown further in unwinds to its catch clauses, which pick
 * a status and call WriteError. The rate limiter, the ticket challenge, the health endpoint and
 * the fallback call WriteError directly, so their answers have the same form.
 */
using System.Text.Json;
using Gunfray.Backend;
using Gunfray.Backend.Api;

namespace Gunfray.Server;

public static partial class BackendServer
{
    [LoggerMessage(Level = LogLevel.Error, Message = "Request {Path} failed")]
    static partial void RequestFailed(ILogger log, string? path, Exception e);

    /// <summary>Every failure becomes {code, error, message}: the service's own refusals keep their code; anything unforeseen is a 500 that says nothing inside.</summary>
    static void UseErrorAnswers(WebApplication app, ServerSettings settings)
    {
        var log = app.Logger;
        app.Use(async (ctx, next) =>
        {
            try
            {
                await next(ctx);
            }
            catch (BackendException e)
            {
                // NotAuthenticated alone maps to 401; the other refusals share 400 and are told
                // apart by the code in the body.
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
    }

    internal static async Task WriteError(HttpContext ctx, int status, BackendErrorCode code, string message, int? retryAfter = null)
    {
        // Once the headers are sent the status can no longer change and Clear would throw, so a
        // started response is left as it stands.
        if (ctx.Response.HasStarted) return;
        // Clear also drops headers, so Retry-After has to be set after it.
        ctx.Response.Clear();
        ctx.Response.StatusCode = status;
        if (retryAfter is { } seconds) ctx.Response.Headers.RetryAfter = seconds.ToString(System.Globalization.CultureInfo.InvariantCulture);
        await ctx.Response.WriteAsJsonAsync(new ErrorAnswer { Code = (int)code, Error = code.ToString(), Message = message }, ApiJson.Options);
    }
}
