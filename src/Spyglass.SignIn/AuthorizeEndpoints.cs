/*
 * Decides what happens to an authorization request that OpenIddict has read. The same handler
 * serves the app's first request, the return from the login page and the consent form's post; it
 * keeps no state between them, so the parameters travel in the query or in hidden fields. A
 * request passes the auto-approve shortcut, then the cookie check, then consent, and ends in
 * SignIn or Forbid, which hand the result to OpenIddict to answer the app.
 */
using System.Net;
using System.Security.Claims;
using Microsoft.AspNetCore;
using Microsoft.AspNetCore.Antiforgery;
using Microsoft.AspNetCore.Authentication;
using Microsoft.AspNetCore.Authentication.Cookies;
using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.Primitives;
using OpenIddict.Abstractions;
using OpenIddict.Server.AspNetCore;
using static OpenIddict.Abstractions.OpenIddictConstants;

namespace Spyglass.SignIn;

/// <summary>The authorize endpoint: login when needed, then consent, then the code goes back to the app.</summary>
internal static class AuthorizeEndpoints
{
    // Scopes the player cannot untick: they carry no more than the account's id and public name.
    private static readonly HashSet<string> Required = [Scopes.OpenId, Scopes.OfflineAccess, SignInApp.ProfileScope];

    public static void Map(WebApplication app)
    {
        // The automatic antiforgery check is off because the handler runs it itself, after it has
        // established that the browser is signed in.
        app.MapMethods("/connect/authorize", ["GET", "POST"], Authorize).DisableAntiforgery();
    }

    private static async Task<IResult> Authorize(HttpContext ctx, SignInDb db, IAntiforgery antiforgery, IConfiguration config, ILoggerFactory logs)
    {
        var request = ctx.GetOpenIddictServerRequest()
            ?? throw new InvalidOperationException("The authorization request could not be read.");
        var requested = request.GetScopes().ToList();

        // When this names an account, a loopback request skips both login and consent. When the
        // address or the name does not fit, a warning is logged and the normal pages follow.
        var autoUser = config["auto-approve"];
        if (!string.IsNullOrEmpty(autoUser))
        {
            // A script on this machine may skip the pages; anyone else meets the login page as usual.
            var auto = IsLoopback(ctx.Connection.RemoteIpAddress)
                ? await db.Accounts.SingleOrDefaultAsync(a => a.UserName == autoUser)
                : null;
            if (auto is not null)
            {
                // No consent page was shown, so the full set of requested scopes is granted.
                return SignIn(auto, requested);
            }
            logs.CreateLogger("Spyglass.SignIn.AutoApprove").LogWarning(
                "--auto-approve ignored for a request from {Address}: {Why}", ctx.Connection.RemoteIpAddress,
                IsLoopback(ctx.Connection.RemoteIpAddress) ? "no such account" : "it is honoured for this machine only");
        }

        var cookie = await ctx.AuthenticateAsync(CookieAuthenticationDefaults.AuthenticationScheme);
        // A cookie can outlive its account, so the id is looked up again; a missing row leads back
        // to the login page.
        var accountId = cookie.Succeeded ? cookie.Principal?.FindFirstValue(ClaimTypes.NameIdentifier) : null;
        var account = accountId is null ? null : await db.Accounts.FindAsync(accountId);
        // The && binds tighter than the ||: a missing account leads to login in any case, while
        // prompt=login forces it only on requests without a form body, so a posted consent is not
        // sent back to login.
        if (account is null || request.HasPromptValue(PromptValues.Login) && !ctx.Request.HasFormContentType)
        {
            // With prompt=none the app has asked for no pages, so it gets an error instead of a
            // login form.
            if (request.HasPromptValue(PromptValues.None))
            {
                return Forbid(Errors.LoginRequired, "The player is not signed in.");
            }
            // Come back here as a GET with the same parameters once signed in.
            var back = ctx.Request.PathBase + ctx.Request.Path + QueryString.Create(
                request.GetParameters().Where(p => p.Key != Parameters.Prompt)
                    .Select(p => new KeyValuePair<string, StringValues>(p.Key, (string?)p.Value)));
            // The prompt parameter was left out of the return address; with prompt=login still in
            // it, the browser would be sent to log in again after each login.
            return Results.Challenge(new AuthenticationProperties { RedirectUri = back },
                [CookieAuthenticationDefaults.AuthenticationScheme]);
        }

        if (HttpMethods.IsPost(ctx.Request.Method) && ctx.Request.HasFormContentType)
        {
            await antiforgery.ValidateRequestAsync(ctx);
            var form = ctx.Request.Form;
            if (form.ContainsKey("submit.Deny"))
            {
                return Forbid(Errors.AccessDenied, "The player refused the access.");
            }
            if (form.ContainsKey("submit.Accept"))
            {
                // Starts from the requested scopes, so a stray "scope." field adds nothing.
                // Required ones are matched by name because their disabled boxes are not posted.
                // For openid, public_profile and user_friends with the last one unticked, the
                // first two are granted.
                var granted = requested.Where(s => Required.Contains(s) || form["scope." + s] == "on").ToList();
                return SignIn(account, granted);
            }
        }

        var tokens = antiforgery.GetAndStoreTokens(ctx);
        // The consent page's own fields are left out, so showing the page again after a post does
        // not repeat them among the hidden inputs.
        var fields = request.GetParameters()
            .Where(p => p.Key is not ("submit.Accept" or "submit.Deny" or "__RequestVerificationToken") && !p.Key.StartsWith("scope.", StringComparison.Ordinal))
            .Select(p => (p.Key, (string?)p.Value ?? ""));
        return Results.Content(Pages.Consent(account.DisplayName, requested, Required, fields, tokens), "text/html; charset=utf-8");
    }

    private static IResult SignIn(Account account, IReadOnlyCollection<string> scopes)
    {
        var identity = new ClaimsIdentity(
            authenticationType: "Spyglass.SignIn", nameType: Claims.Name, roleType: Claims.Role);
        // The subject is the account id, the same value that /me looks up and that friends are
        // listed by.
        identity.SetClaim(Claims.Subject, account.Id);
        identity.SetClaim(Claims.Name, account.DisplayName);
        if (scopes.Contains(Scopes.Email))
        {
            identity.SetClaim(Claims.Email, account.Email);
        }
        identity.SetScopes(scopes);
        // The game's server introspects the token, so it must be one of its audiences.
        identity.SetResources(SignInApp.BackendClientId);
        // OpenIddict leaves claims without a destination out of the tokens. This goes over the
        // claims present now, so a claim added after this call would be missed.
        identity.SetDestinations(claim => claim.Type switch
        {
            Claims.Subject or Claims.Name => [Destinations.AccessToken, Destinations.IdentityToken],
            Claims.Email => [Destinations.AccessToken, Destinations.IdentityToken],
            _ => [Destinations.AccessToken],
        });
        return Results.SignIn(new ClaimsPrincipal(identity), authenticationScheme: OpenIddictServerAspNetCoreDefaults.AuthenticationScheme);
    }

    /// <summary>
    /// Names OpenIddict's scheme so that the error becomes a protocol answer to the app; the
    /// default cookie scheme would redirect to a page instead.
    /// </summary>
    private static IResult Forbid(string error, string description) =>
        Results.Forbid(
            new AuthenticationProperties(new Dictionary<string, string?>
            {
                [OpenIddictServerAspNetCoreConstants.Properties.Error] = error,
                [OpenIddictServerAspNetCoreConstants.Properties.ErrorDescription] = description,
            }),
            [OpenIddictServerAspNetCoreDefaults.AuthenticationScheme]);

    /// <summary>
    /// An unknown address counts as remote.
    /// </summary>
    internal static bool IsLoopback(IPAddress? address) => address is not null && IPAddress.IsLoopback(address);
}
