using Spyglass.Server.Limits;

namespace Spyglass.Server.Api;

/// <summary>
/// Linking a social-network account and the friends' board. The routes exist so clients get a clear
/// answer; the sign-in work fills them in.
/// </summary>
public static class SocialEndpoints
{
    public static void Map(IEndpointRouteBuilder app)
    {
        app.MapPost("/v1/me/links/social", NotYet).RequireAuthorization().RequireRateLimiting(RateLimits.Profile);
        app.MapPost("/v1/boards/{statistic}/friends", NotYet).RequireAuthorization().RequireRateLimiting(RateLimits.Boards);
    }

    private static IResult NotYet() =>
        ApiResults.Error(StatusCodes.Status501NotImplemented, "not_implemented", "social sign-in is not available on this server yet");
}
