/*
 * Lets a signed-in player change the name and avatar stored for them. Both handlers follow one
 * path: read the body, clean and check the text, write it through PlayerStore, and answer with the
 * value as stored. The player id comes from the ticket's claim, not from the body, so both routes
 * depend on RequireAuthorization.
 */
using System.Security.Claims;
using Spyglass.Server.Auth;
using Spyglass.Server.Data;
using Spyglass.Server.Limits;
using Spyglass.Server.Rules;

namespace Spyglass.Server.Api;

/// <summary>The signed-in player's display name and avatar.</summary>
public static class ProfileEndpoints
{
    private const int MaxAvatarLength = 256;

    public static void Map(IEndpointRouteBuilder app)
    {
        app.MapPut("/v1/me/display-name", SetNameAsync).RequireAuthorization().RequireRateLimiting(RateLimits.Profile);
        app.MapPut("/v1/me/avatar", SetAvatarAsync).RequireAuthorization().RequireRateLimiting(RateLimits.Profile);
    }

    private static async Task<IResult> SetNameAsync(HttpContext ctx, ClaimsPrincipal user, PlayerStore players)
    {
        var (body, failure) = await ApiResults.ReadAsync(ctx.Request, ServerJson.Default.DisplayNameRequest);
        if (failure is not null) return failure;
        var name = NameRules.Normalize(body!.DisplayName, out var error);
        // A null name means refusal, with the reason in error; otherwise the normalized form is
        // what gets stored and echoed.
        if (name is null) return ApiResults.Error(400, "invalid_name", error);
        await players.SetDisplayNameAsync(TicketAuthentication.PlayerId(user), name);
        return ApiResults.Ok(new DisplayNameResponse(name), ServerJson.Default.DisplayNameResponse);
    }

    private static async Task<IResult> SetAvatarAsync(HttpContext ctx, ClaimsPrincipal user, PlayerStore players)
    {
        var (body, failure) = await ApiResults.ReadAsync(ctx.Request, ServerJson.Default.AvatarRequest);
        if (failure is not null) return failure;
        var url = body!.AvatarUrl?.Trim();
        // Length is measured after trimming, so 256 characters surrounded by spaces pass and 257
        // fail. A missing value is refused, while an empty string passes and is stored.
        if (url is null || url.Length > MaxAvatarLength || url.Any(char.IsControl))
            return ApiResults.Error(400, "invalid_avatar", $"an avatar URL is text of at most {MaxAvatarLength} characters");
        await players.SetAvatarAsync(TicketAuthentication.PlayerId(user), url);
        return ApiResults.Ok(new AvatarResponse(url), ServerJson.Default.AvatarResponse);
    }
}
