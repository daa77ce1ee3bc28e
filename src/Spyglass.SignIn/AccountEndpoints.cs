/*
 * Signs a browser in and out with the cookie that the authorize endpoint reads. An unknown browser
 * arrives with a return address, gets the form from Page, and posts it to Login, which checks the
 * password, issues the cookie and redirects back. Both posts validate the antiforgery token
 * themselves before they do anything else.
 */
using System.Security.Claims;
using Microsoft.AspNetCore.Antiforgery;
using Microsoft.AspNetCore.Authentication;
using Microsoft.AspNetCore.Authentication.Cookies;
using Microsoft.EntityFrameworkCore;

namespace Spyglass.SignIn;

/// <summary>The login page that the authorize endpoint sends an unknown browser to.</summary>
internal static class AccountEndpoints
{
    public static void Map(WebApplication app)
    {
        // The cookie handler's challenge adds the return address to the query, and it binds here
        // whatever its letter case.
        app.MapGet("/account/login", (HttpContext ctx, IAntiforgery antiforgery, string? returnUrl) =>
            Page(ctx, antiforgery, Safe(returnUrl), null));
        app.MapPost("/account/login", Login).DisableAntiforgery();
        app.MapPost("/account/logout", async (HttpContext ctx, IAntiforgery antiforgery) =>
        {
            await antiforgery.ValidateRequestAsync(ctx);
            await ctx.SignOutAsync(CookieAuthenticationDefaults.AuthenticationScheme);
            return Results.Content(Pages.Message("Signed out."), "text/html; charset=utf-8");
        }).DisableAntiforgery();
    }

    private static async Task<IResult> Login(HttpContext ctx, IAntiforgery antiforgery, SignInDb db)
    {
        await antiforgery.ValidateRequestAsync(ctx);
        var form = ctx.Request.Form;
        // The hidden field comes back from the browser, so it is checked again:
        // "/connect/authorize?a=1" is kept, while "//host" or a missing value becomes "/".
        var returnUrl = Safe(form["returnUrl"]);
        // Spaces around the name are dropped, but the password is taken exactly as typed.
        string userName = form["username"].ToString().Trim();
        string password = form["password"].ToString();
        var account = await db.Accounts.SingleOrDefaultAsync(a => a.UserName == userName);
        if (account is null || !Passwords.Verify(password, account.PasswordHash))
        {
            // An unknown name and a wrong password give the same message, so the text does not
            // tell which one failed.
            return Page(ctx, antiforgery, returnUrl, "Wrong user name or password.");
        }
        // The authorize endpoint finds the account again by NameIdentifier. The scheme passed as
        // authentication type is what makes the identity count as authenticated.
        var identity = new ClaimsIdentity(
            [new Claim(ClaimTypes.NameIdentifier, account.Id), new Claim(ClaimTypes.Name, account.DisplayName)],
            CookieAuthenticationDefaults.AuthenticationScheme);
        await ctx.SignInAsync(CookieAuthenticationDefaults.AuthenticationScheme, new ClaimsPrincipal(identity));
        return Results.Redirect(returnUrl);
    }

    /// <summary>
    /// GetAndStoreTokens sets the antiforgery cookie on the response and returns the matching form
    /// value, so each rendering must call it before the body is sent.
    /// </summary>
    private static IResult Page(HttpContext ctx, IAntiforgery antiforgery, string returnUrl, string? error) =>
        Results.Content(Pages.Login(returnUrl, error, antiforgery.GetAndStoreTokens(ctx)), "text/html; charset=utf-8",
            statusCode: error is null ? 200 : 400);

    // Only paths on this site, so the login page cannot bounce a player elsewhere.
    private static string Safe(string? returnUrl) =>
        !string.IsNullOrEmpty(returnUrl) && returnUrl.StartsWith('/') && !returnUrl.StartsWith("//", StringComparison.Ordinal)
            && !returnUrl.StartsWith("/\\", StringComparison.Ordinal)
            ? returnUrl
            : "/";
}
