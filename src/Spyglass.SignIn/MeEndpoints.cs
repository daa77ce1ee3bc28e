/*
 * Serves the profile and friends of the account named by an access token's subject. The bearer
 * policy authenticates the call first and fills ctx.User; the handlers then check scopes and read
 * current rows from the database, so a changed name shows without a new token.
 */
using Microsoft.EntityFrameworkCore;
using OpenIddict.Abstractions;
using static OpenIddict.Abstractions.OpenIddictConstants;

namespace Spyglass.SignIn;

/// <summary>The profile and the friends list, for a bearer of an access token.</summary>
internal static class MeEndpoints
{
    public static void Map(WebApplication app)
    {
        app.MapGet("/me", async (HttpContext ctx, SignInDb db) =>
        {
            var principal = ctx.User;
            // The token can outlive its account, in which case the answer is 404.
            var account = await db.Accounts.FindAsync(principal.GetClaim(Claims.Subject));
            if (account is null)
            {
                return Results.NotFound();
            }
            var email = principal.HasScope(Scopes.Email) ? account.Email : null;
            return Results.Ok(new { id = account.Id, name = account.DisplayName, email });
        }).RequireAuthorization(Bearer());

        app.MapGet("/me/friends", async (HttpContext ctx, SignInDb db) =>
        {
            if (!ctx.User.HasScope(SignInApp.FriendsScope))
            {
                // Names the validation scheme to get a plain 403, since the default scheme is the
                // login cookie.
                return Results.Forbid(authenticationSchemes: [SignInApp.ValidationScheme]);
            }
            var id = ctx.User.GetClaim(Claims.Subject);
            // Looks in one direction only, so a friendship needs a row for each side. The names
            // "friends" and "id" are what SocialVerifier reads.
            var friends = await db.Friendships.Where(f => f.AccountId == id)
                .Join(db.Accounts, f => f.FriendId, a => a.Id, (f, a) => new { id = a.Id, name = a.DisplayName })
                .OrderBy(f => f.id).ToListAsync();
            return Results.Ok(new { friends });
        }).RequireAuthorization(Bearer());
    }

    /// <summary>
    /// The explicit scheme means that the browser's sign-in cookie does not open these endpoints.
    /// </summary>
    private static Microsoft.AspNetCore.Authorization.AuthorizationPolicy Bearer() =>
        new Microsoft.AspNetCore.Authorization.AuthorizationPolicyBuilder(SignInApp.ValidationScheme)
            .RequireAuthenticatedUser().Build();
}
