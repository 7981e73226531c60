using System.Security.Claims;
using System.Text.Encodings.Web;
using Gunfray.Backend;
using Microsoft.AspNetCore.Authentication;
using Microsoft.AspNetCore.Authorization;
using Microsoft.Extensions.Options;

namespace Gunfray.Server;

/// <summary>The session ticket of "Authorization: Bearer TICKET" as the request's player; a request without a valid one is answered 401.</summary>
public sealed class TicketAuthentication(IOptionsMonitor<AuthenticationSchemeOptions> options, ILoggerFactory logger, UrlEncoder encoder, BackendService service)
    : AuthenticationHandler<AuthenticationSchemeOptions>(options, logger, encoder)
{
    public const string SchemeName = "Ticket";

    protected override async Task<AuthenticateResult> HandleAuthenticateAsync()
    {
        var ticket = BackendServer.TicketOf(Context);
        if (ticket == null) return AuthenticateResult.NoResult();
        var player = await service.AuthenticateAsync(ticket);
        if (player == null) return AuthenticateResult.Fail("The session ticket is not valid.");
        var identity = new ClaimsIdentity([new Claim(ClaimTypes.NameIdentifier, player)], SchemeName);
        return AuthenticateResult.Success(new AuthenticationTicket(new ClaimsPrincipal(identity), SchemeName));
    }

    protected override Task HandleChallengeAsync(AuthenticationProperties properties) =>
        BackendServer.WriteError(Context, 401, BackendErrorCode.NotAuthenticated, "A valid session ticket is needed.");

    /// <summary>The player the ticket names; only on an endpoint that requires one.</summary>
    public static string PlayerOf(ClaimsPrincipal user) =>
        user.FindFirstValue(ClaimTypes.NameIdentifier) ?? throw new InvalidOperationException("The endpoint is not behind the ticket check.");
}

public static partial class BackendServer
{
    /// <summary>Every endpoint needs a ticket unless it says AllowAnonymous, so a new one is private by default.</summary>
    static void AddTicketAuthentication(IServiceCollection services)
    {
        services.AddAuthentication(TicketAuthentication.SchemeName)
            .AddScheme<AuthenticationSchemeOptions, TicketAuthentication>(TicketAuthentication.SchemeName, null);
        services.AddAuthorizationBuilder()
            .SetFallbackPolicy(new AuthorizationPolicyBuilder(TicketAuthentication.SchemeName).RequireAuthenticatedUser().Build());
    }
}
