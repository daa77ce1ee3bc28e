using System.Security.Claims;
using System.Text.Encodings.Web;
using Microsoft.AspNetCore.Authentication;
using Microsoft.Extensions.Caching.Memory;
using Microsoft.Extensions.Options;
using Spyglass.Server.Api;
using Spyglass.Server.Data;
using Spyglass.Server.Rules;

namespace Spyglass.Server.Auth;

/// <summary>
/// "Authorization: Bearer TICKET": the ticket's hash is looked up among the sessions; an unknown
/// ticket is refused, an expired one is refused as expired so the client knows to log in again.
/// A found session is remembered for a short while, so a busy player does not cost a query per request.
/// </summary>
public sealed class TicketAuthentication(
    IOptionsMonitor<AuthenticationSchemeOptions> options, ILoggerFactory logger, UrlEncoder encoder,
    PlayerStore players, TimeProvider clock, IMemoryCache cache)
    : AuthenticationHandler<AuthenticationSchemeOptions>(options, logger, encoder)
{
    public const string SchemeName = "Ticket";
    private const string FailureKey = "ticket-failure";
    private static readonly TimeSpan Remembered = TimeSpan.FromSeconds(30);

    public static string PlayerId(ClaimsPrincipal user) => user.FindFirstValue(ClaimTypes.NameIdentifier)!;

    protected override async Task<AuthenticateResult> HandleAuthenticateAsync()
    {
        var header = Request.Headers.Authorization.ToString();
        if (!header.StartsWith("Bearer ", StringComparison.OrdinalIgnoreCase)) return AuthenticateResult.NoResult();
        var ticket = header["Bearer ".Length..].Trim();
        if (ticket.Length is 0 or > 128) return Fail("unauthorized");
        var hash = Secrets.Hash(ticket);
        if (!cache.TryGetValue(hash, out SessionRow? session))
        {
            session = await players.FindSessionAsync(hash);
            if (session is null) return Fail("unauthorized");
            cache.Set(hash, session, new MemoryCacheEntryOptions { AbsoluteExpirationRelativeToNow = Remembered, Size = 1 });
        }
        if (session!.ExpiresAt <= clock.GetUtcNow().ToUnixTimeMilliseconds()) return Fail("session_expired");
        var identity = new ClaimsIdentity([new Claim(ClaimTypes.NameIdentifier, session.PlayerId)], SchemeName);
        return AuthenticateResult.Success(new AuthenticationTicket(new ClaimsPrincipal(identity), SchemeName));
    }

    private AuthenticateResult Fail(string code)
    {
        Context.Items[FailureKey] = code;
        return AuthenticateResult.Fail(code);
    }

    protected override Task HandleChallengeAsync(AuthenticationProperties properties)
    {
        var expired = Context.Items[FailureKey] as string == "session_expired";
        Response.Headers.WWWAuthenticate = "Bearer";
        return ApiResults.WriteErrorAsync(Context, StatusCodes.Status401Unauthorized,
            expired ? "session_expired" : "unauthorized",
            expired ? "the session has expired; log in again" : "log in first and send the session ticket as a Bearer token");
    }
}
