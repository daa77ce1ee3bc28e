/*
 * Signs a device in and hands out a session ticket. LoginAsync reads the body, checks the device
 * id, and looks the player up by the id's hash. On a miss it creates an account if the client
 * asked for one and the limiter allows it, then stores a session whose ticket goes back in the
 * response.
 */
using Spyglass.Server.Data;
using Spyglass.Server.Limits;
using Spyglass.Server.Rules;

namespace Spyglass.Server.Api;

/// <summary>POST /v1/login/device: the device id is the credential; the account is made on first use.</summary>
public static class LoginEndpoints
{
    public const string Path = "/v1/login/device";

    public static void Map(IEndpointRouteBuilder app) =>
        app.MapPost(Path, LoginAsync).RequireRateLimiting(RateLimits.Login);

    private static async Task<IResult> LoginAsync(
        HttpContext ctx, PlayerStore players, TimeProvider clock, ServerSettings settings, NewAccountLimiter newAccounts, ILoggerFactory logs)
    {
        var (body, failure) = await ApiResults.ReadAsync(ctx.Request, ServerJson.Default.LoginRequest);
        if (failure is not null) return failure;
        if (!Secrets.IsValidDeviceId(body!.DeviceId))
            return ApiResults.Error(400, "invalid_device_id", "a device id is 16 to 64 characters of 0-9, A-Z, a-z, _ and -");

        var deviceHash = Secrets.Hash(body.DeviceId!);
        var now = clock.GetUtcNow();
        var player = await players.FindByDeviceAsync(deviceHash);
        var created = false;
        if (player is null)
        {
            if (!body.CreateAccount) return ApiResults.Error(404, "account_not_found", "no account for this device");
            // Reached only when the device is unknown and creation was requested, so logins of
            // existing players do not draw on this allowance.
            if (!newAccounts.TryTake(ctx))
                return ApiResults.Error(429, "too_many_accounts", "too many new accounts from this address; try again later");
            created = await players.TryCreateAsync(Secrets.NewPlayerId(), deviceHash, now.ToUnixTimeMilliseconds());
            // Read again whether or not the insert won: if a simultaneous login created the row
            // first, this finds that account and its id, and the id generated above is dropped.
            player = await players.FindByDeviceAsync(deviceHash);
            if (player is null) return ApiResults.Error(500, "internal", "the account could not be made");
            if (created) logs.CreateLogger("Spyglass.Login").LogInformation("New player {PlayerId}", player.PlayerId);
        }

        var ticket = Secrets.NewTicket();
        var expires = now + settings.Sessions.Lifetime;
        // Only the hash is stored; the ticket itself leaves in the response, and
        // TicketAuthentication hashes what the client sends to find the session.
        await players.AddSessionAsync(Secrets.Hash(ticket), player.PlayerId, expires.ToUnixTimeMilliseconds(), now.ToUnixTimeMilliseconds());
        return ApiResults.Ok(new LoginResponse(ticket, expires, player.PlayerId, created, player.DisplayName, player.AvatarUrl),
            ServerJson.Default.LoginResponse);
    }
}
