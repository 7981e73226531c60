/*
 * Maps the backend's HTTP calls onto BackendService, one POST route per call. A request first
 * passes the group's ticket requirement, then a filter that checks its bound arguments, and only
 * then its handler, which awaits one service method and writes the result as JSON with
 * ApiJson.Options. Handlers that act for a player take the id from the authenticated user, not
 * from the request body.
 */
using System.Security.Claims;
using Gunfray.Backend;
using Gunfray.Backend.Api;

namespace Gunfray.Server;

public static partial class BackendServer
{
    /// <summary>
    /// The logging source generator writes the body; the placeholder in the message is matched to
    /// the parameter by name, so rename both together.
    /// </summary>
    [LoggerMessage(Level = LogLevel.Information, Message = "Account {PlayerId} created")]
    static partial void AccountCreated(ILogger log, string playerId);

    /// <summary>The API's calls. The group requires a ticket (only /login is open) and checks every body before its handler runs.</summary>
    static void MapApi(WebApplication app, BackendService service)
    {
        var log = app.Logger;
        var api = app.MapGroup("").RequireAuthorization();
        // Arguments are already bound when this runs, so the filter sees the same body objects the
        // handler will get. Nothing is read back from Check, so only an exception from it keeps
        // next, and with it the handler, from running.
        api.AddEndpointFilter(async (ctx, next) =>
        {
            foreach (var argument in ctx.Arguments)
                if (argument is ICheckedBody body) body.Check();
            return await next(ctx);
        });
        static string Player(ClaimsPrincipal user) => TicketAuthentication.PlayerOf(user);

        // AllowAnonymous lifts the group's ticket requirement for this route, since a caller has
        // no ticket before logging in. The body filter still applies.
        api.MapPost(ApiPaths.Login, async (Body<LoginRequest> body) =>
        {
            var req = body.Value;
            var result = await service.LoginWithDeviceAsync(req.DeviceId, req.DeviceModel, req.CreateAccount);
            if (result.NewlyCreated) AccountCreated(log, result.PlayerId);
            return Results.Json(result, ApiJson.Options);
        }).AllowAnonymous();

        api.MapPost(ApiPaths.Profile, async (ClaimsPrincipal user) =>
            Results.Json(await service.GetPlayerAsync(Player(user)), ApiJson.Options));

        api.MapPost(ApiPaths.GetUserData, async (ClaimsPrincipal user, Body<GetUserDataRequest> body) =>
        {
            var data = await service.GetUserDataAsync(Player(user), body.Value.Keys);
            return Results.Json(new UserDataAnswer { Data = new Dictionary<string, string>(data) }, ApiJson.Options);
        });

        api.MapPost(ApiPaths.UpdateUserData, async (ClaimsPrincipal user, Body<UpdateUserDataRequest> body) =>
        {
            await service.UpdateUserDataAsync(Player(user), body.Value.Data);
            return Results.Json(new { }, ApiJson.Options);
        });

        api.MapPost(ApiPaths.GetStatistics, async (ClaimsPrincipal user, NoBody _) =>
            Results.Json(new StatisticsAnswer { Statistics = [.. await service.GetStatisticsAsync(Player(user))] }, ApiJson.Options));

        api.MapPost(ApiPaths.UpdateStatistics, async (ClaimsPrincipal user, Body<UpdateStatisticsRequest> body) =>
        {
            // The wire entries become the service's own StatisticValue in the order sent; repeated
            // names are passed on unmerged.
            await service.UpdateStatisticsAsync(Player(user), body.Value.Statistics.Select(s => new StatisticValue(s.Name, s.Value)).ToList());
            return Results.Json(new { }, ApiJson.Options);
        });

        api.MapPost(ApiPaths.EndMatch, async (ClaimsPrincipal user, Body<EndMatchRequest> body) =>
        {
            // Data and statistics go to the service in a single call, unlike the two separate
            // update routes.
            await service.EndMatchAsync(Player(user), body.Value.Data, body.Value.Statistics.Select(s => new StatisticValue(s.Name, s.Value)).ToList());
            return Results.Json(new { }, ApiJson.Options);
        });

        // No user parameter: the answer does not depend on who asks, though the group still
        // demands a ticket.
        api.MapPost(ApiPaths.Leaderboard, async (Body<LeaderboardRequest> body) =>
        {
            var req = body.Value;
            var board = await service.GetLeaderboardAsync(req.Statistic, req.StartPosition, req.MaxResults);
            return Results.Json(new LeaderboardAnswer { Leaderboard = [.. board] }, ApiJson.Options);
        });

        api.MapPost(ApiPaths.LeaderboardAround, async (ClaimsPrincipal user, Body<LeaderboardAroundRequest> body) =>
        {
            var board = await service.GetLeaderboardAroundPlayerAsync(Player(user), body.Value.Statistic, body.Value.MaxResults);
            return Results.Json(new LeaderboardAnswer { Leaderboard = [.. board] }, ApiJson.Options);
        });

        api.MapPost(ApiPaths.DisplayName, async (ClaimsPrincipal user, Body<DisplayNameRequest> body) =>
        {
            // The answer carries the name the service returned, which may differ from the one
            // asked for, and reuses the request type as its shape.
            var name = await service.UpdateDisplayNameAsync(Player(user), body.Value.DisplayName);
            return Results.Json(new DisplayNameRequest { DisplayName = name }, ApiJson.Options);
        });

        api.MapPost(ApiPaths.AvatarUrl, async (ClaimsPrincipal user, Body<AvatarUrlRequest> body) =>
        {
            await service.UpdateAvatarUrlAsync(Player(user), body.Value.Url);
            return Results.Json(new { }, ApiJson.Options);
        });
    }
}
