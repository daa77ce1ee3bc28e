using System.Security.Claims;
using Spyglass.Server.Auth;
using Spyglass.Server.Data;
using Spyglass.Server.Limits;
using Spyglass.Server.Rules;

namespace Spyglass.Server.Api;

/// <summary>
/// POST /v1/me/statistics: the client sends its whole total after every win. The highest value is
/// kept (a lower one, e.g. from a reset save, is not an error); totals the game cannot produce are
/// refused; a rise faster than levels can be won is stored but flagged for review.
/// </summary>
public static class StatisticsEndpoints
{
    public const string PlayerHighscore = "PlayerHighscore";

    public static void Map(IEndpointRouteBuilder app) =>
        app.MapPost("/v1/me/statistics", SubmitAsync).RequireAuthorization().RequireRateLimiting(RateLimits.Statistics);

    private static async Task<IResult> SubmitAsync(
        HttpContext ctx, ClaimsPrincipal user, BoardStore boards, ScorePlausibility rules, TimeProvider clock, ILoggerFactory logs)
    {
        var (body, failure) = await ApiResults.ReadAsync(ctx.Request, ServerJson.Default.StatisticRequest);
        if (failure is not null) return failure;
        if (body!.Name != PlayerHighscore) return ApiResults.Error(404, "unknown_statistic", $"the only statistic is {PlayerHighscore}");
        if (body.Value is not { } value) return ApiResults.Error(400, "invalid_request", "value is required");
        if (!rules.IsPossibleTotal(value))
            return ApiResults.Error(422, "implausible_total", $"{value} is not a total the game can reach (0 to {rules.MaxTotal})");
        if (body.Levels is { } levels && !rules.LevelsMatch(levels, value, out var why))
            return ApiResults.Error(422, "inconsistent_levels", why);

        var playerId = TicketAuthentication.PlayerId(user);
        var now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        var (outcome, stored, flagged) = await boards.SubmitAsync(playerId, PlayerHighscore, value, now,
            before => before is not null && rules.GrewTooFast(before.Value, value, TimeSpan.FromMilliseconds(now - before.ReachedAt)));
        if (flagged)
            logs.CreateLogger("Spyglass.Scores").LogWarning("Score of {PlayerId} flagged for review: rose to {Value} too fast", playerId, value);
        var verdict = flagged ? "flagged" : outcome == BoardStore.Outcome.Raised ? "accepted" : "kept";
        return ApiResults.Ok(new StatisticResponse(stored, verdict), ServerJson.Default.StatisticResponse);
    }
}
