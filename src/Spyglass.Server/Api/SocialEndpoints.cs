/*
 * Connects players to accounts at an outside sign-in provider and builds a leaderboard of a
 * player's friends from those links. Both handlers first ask SocialVerifier who an access token
 * belongs to, then turn to SocialStore for links and scores. LinkAsync has to have succeeded for a
 * player before FriendsAsync will answer, because the board compares the token's subject with the
 * stored link. Failures on the provider side share the small result helpers at the end.
 */
using System.Security.Claims;
using Spyglass.Server.Auth;
using Spyglass.Server.Data;
using Spyglass.Server.Limits;
using Spyglass.Server.Social;

namespace Spyglass.Server.Api;

/// <summary>
/// Linking a social-network account and the friends' board. The game sends the player's access token;
/// the provider vouches for it (introspection) before anything is linked or listed.
/// </summary>
public static class SocialEndpoints
{
    public static void Map(IEndpointRouteBuilder app)
    {
        app.MapPost("/v1/me/links/social", LinkAsync).RequireAuthorization().RequireRateLimiting(RateLimits.Profile);
        app.MapPost("/v1/boards/{statistic}/friends", FriendsAsync).RequireAuthorization().RequireRateLimiting(RateLimits.Boards);
    }

    private static async Task<IResult> LinkAsync(HttpRequest request, ClaimsPrincipal user, SocialVerifier verifier, SocialStore links, TimeProvider clock)
    {
        if (!verifier.Configured) return NotConfigured();
        var (body, failure) = await ApiResults.ReadAsync(request, ServerJson.Default.SocialLinkRequest);
        if (failure is not null) return failure;
        if (string.IsNullOrWhiteSpace(body!.AccessToken)) return ApiResults.Error(400, "invalid_request", "accessToken is required");
        string? subject;
        try
        {
            // Two failures are kept apart: a null subject means the provider rejected the token
            // (403), while SocialUnavailableException means it gave no usable answer (502). The
            // call is cancelled if the client disconnects.
            subject = await verifier.SubjectAsync(body.AccessToken, request.HttpContext.RequestAborted);
        }
        catch (SocialUnavailableException)
        {
            return Unavailable();
        }
        if (subject is null) return InvalidToken();
        var outcome = await links.LinkAsync(verifier.Provider, subject, TicketAuthentication.PlayerId(user), body.ForceLink,
            clock.GetUtcNow().ToUnixTimeMilliseconds());
        // Linked, AlreadyLinked and Moved all answer 200, so repeating a link request is harmless;
        // the second response field is true only for Moved.
        return outcome == SocialStore.LinkOutcome.TakenByAnother
            ? ApiResults.Error(409, "link_conflict", "this social account is linked to another player; send forceLink to move it")
            : ApiResults.Ok(new SocialLinkResponse(true, outcome == SocialStore.LinkOutcome.Moved), ServerJson.Default.SocialLinkResponse);
    }

    /// <summary>The caller and the caller's friends who linked their accounts, ranked among themselves.</summary>
    private static async Task<IResult> FriendsAsync(string statistic, HttpRequest request, ClaimsPrincipal user,
        SocialVerifier verifier, SocialStore links, PlayerStore players)
    {
        // Checked before the provider is contacted, so a wrong board name costs no outside call.
        // The comparison is case-sensitive.
        if (statistic != StatisticsEndpoints.PlayerHighscore)
            return ApiResults.Error(404, "unknown_statistic", $"there is no board {statistic}; the board is {StatisticsEndpoints.PlayerHighscore}");
        if (!verifier.Configured) return NotConfigured();
        var (body, failure) = await ApiResults.ReadAsync(request, ServerJson.Default.FriendsBoardRequest);
        if (failure is not null) return failure;
        if (string.IsNullOrWhiteSpace(body!.AccessToken)) return ApiResults.Error(400, "invalid_request", "accessToken is required");
        var playerId = TicketAuthentication.PlayerId(user);
        var ct = request.HttpContext.RequestAborted;
        IReadOnlyList<string> friends;
        try
        {
            var subject = await verifier.SubjectAsync(body.AccessToken, ct);
            if (subject is null) return InvalidToken();
            // Only the token of the account this player linked may list friends for this player.
            if (await links.SubjectOfAsync(verifier.Provider, playerId) != subject)
                return ApiResults.Error(403, "not_linked", "link this social account first");
            // Stays inside the same try as SubjectAsync, since either provider call can throw
            // SocialUnavailableException.
            friends = await verifier.FriendsAsync(body.AccessToken, ct);
        }
        catch (SocialUnavailableException)
        {
            return Unavailable();
        }
        // The set drops duplicate players and always holds the caller, so BoardAmongAsync gets at
        // least one id even when no friend has linked an account.
        var members = new HashSet<string>(await links.PlayersOfAsync(verifier.Provider, friends)) { playerId };
        var rows = await links.BoardAmongAsync(statistic, members);
        // Positions count from 0 within this group and are not places on the full board.
        var entries = rows.Select((r, i) => new BoardEntry(i, r.PlayerId, r.DisplayName, r.AvatarUrl, r.Value)).ToList();
        // A caller with no stored score has no row, so they are added last with value 0: after two
        // ranked friends at 0 and 1, the caller gets position 2. If the player record is not found
        // either, nothing is added.
        if (!rows.Any(r => r.PlayerId == playerId) && await players.FindAsync(playerId) is { } me)
            entries.Add(new BoardEntry(entries.Count, me.PlayerId, me.DisplayName, me.AvatarUrl, 0));
        return ApiResults.Ok(new BoardResponse(entries), ServerJson.Default.BoardResponse);
    }

    private static IResult NotConfigured() =>
        ApiResults.Error(StatusCodes.Status501NotImplemented, "not_implemented", "social sign-in is not set up on this server");

    private static IResult Unavailable() =>
        ApiResults.Error(StatusCodes.Status502BadGateway, "provider_unavailable", "the sign-in provider could not be reached");

    private static IResult InvalidToken() =>
        ApiResults.Error(StatusCodes.Status403Forbidden, "invalid_social_token", "the sign-in provider does not vouch for this token");
}
