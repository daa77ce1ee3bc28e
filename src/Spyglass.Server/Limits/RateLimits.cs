/*
 * Sets up request throttling in two forms. AddSpyglassRateLimits registers named policies that the
 * rate limiter middleware applies, each picking a partition by a key taken from the request and
 * refusing at once when it is empty. NewAccountLimiter is no policy but a singleton that code
 * calls through TryTake. The keys rest on earlier middleware: PlayerKey reads the authenticated
 * user, and LoginKey.Of the hash that UseLoginKey leaves behind.
 */
using System.Globalization;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.RateLimiting;
using Spyglass.Server.Api;
using Spyglass.Server.Auth;

namespace Spyglass.Server.Limits;

/// <summary>
/// Request limits, each partitioned by who asks: the signed-in player, or for logins the device
/// (every player may sit behind one address). Refusals are 429 with Retry-After.
/// </summary>
public static class RateLimits
{
    public const string Login = "login";
    public const string Statistics = "statistics";
    public const string Profile = "profile";
    public const string Boards = "boards";

    public static IServiceCollection AddSpyglassRateLimits(this IServiceCollection services, RateLimitSettings s)
    {
        services.AddSingleton(new NewAccountLimiter(s.NewAccountsPerAddressPerHour));
        return services.AddRateLimiter(o =>
        {
            o.OnRejected = async (ctx, ct) =>
            {
                var retry = ctx.Lease.TryGetMetadata(MetadataName.RetryAfter, out var after) ? after : TimeSpan.FromSeconds(60);
                // Rounded up so that a client does not return early, and at least 1: a wait of
                // 12.3 s is sent as 13, and 0.2 s as 1.
                ctx.HttpContext.Response.Headers.RetryAfter = Math.Max(1, (int)Math.Ceiling(retry.TotalSeconds)).ToString(CultureInfo.InvariantCulture);
                await ApiResults.WriteErrorAsync(ctx.HttpContext, StatusCodes.Status429TooManyRequests, "rate_limited", "too many requests; try again later");
            };
            o.AddPolicy(Login, ctx => RateLimitPartition.GetFixedWindowLimiter(LoginKey.Of(ctx),
                _ => Window(s.LoginsPerMinute, TimeSpan.FromMinutes(1))));
            // One token comes back per period, so the default 6 a minute gives one each 10 s, and
            // a burst of 3 allows three uploads at once. Raising the rate to at least 1 also keeps
            // the division from failing on zero.
            o.AddPolicy(Statistics, ctx => RateLimitPartition.GetTokenBucketLimiter(PlayerKey(ctx), _ => new TokenBucketRateLimiterOptions
            {
                TokenLimit = Math.Max(1, s.StatisticsBurst),
                TokensPerPeriod = 1,
                ReplenishmentPeriod = TimeSpan.FromMinutes(1) / Math.Max(1, s.StatisticsPerMinute),
                QueueLimit = 0,
                AutoReplenishment = true,
            }));
            // The path is part of the key, so each profile path has its own count for the same
            // player.
            o.AddPolicy(Profile, ctx => RateLimitPartition.GetFixedWindowLimiter(PlayerKey(ctx) + ctx.Request.Path,
                _ => Window(s.ProfileChanges, s.ProfileWindow)));
            o.AddPolicy(Boards, ctx => RateLimitPartition.GetFixedWindowLimiter(PlayerKey(ctx),
                _ => Window(s.BoardReadsPerMinute, TimeSpan.FromMinutes(1))));
        });
    }

    /// <summary>
    /// A limit below 1 would be rejected by the limiter, so a setting of 0 means one request per
    /// window, not none.
    /// </summary>
    private static FixedWindowRateLimiterOptions Window(int permits, TimeSpan window) => new()
    {
        PermitLimit = Math.Max(1, permits),
        Window = window,
        QueueLimit = 0,
        AutoReplenishment = true,
    };

    // Authentication runs before the limiter, so a signed-in request carries its player id here.
    private static string PlayerKey(HttpContext ctx) =>
        ctx.User.Identity?.IsAuthenticated == true
            ? "player:" + TicketAuthentication.PlayerId(ctx.User)
            : "anonymous:" + ctx.Connection.RemoteIpAddress;
}

/// <summary>Caps the accounts one network address creates in an hour.</summary>
public sealed class NewAccountLimiter(int perHour)
{
    private readonly PartitionedRateLimiter<string> limiter = PartitionedRateLimiter.Create<string, string>(address =>
        RateLimitPartition.GetFixedWindowLimiter(address, _ => new FixedWindowRateLimiterOptions
        {
            PermitLimit = Math.Max(1, perHour),
            Window = TimeSpan.FromHours(1),
            QueueLimit = 0,
        }));

    /// <summary>
    /// A successful call spends a permit, and disposing the lease does not give it back; only the
    /// next window does. Requests without an address share the "unknown" count.
    /// </summary>
    public bool TryTake(HttpContext ctx)
    {
        using var lease = limiter.AttemptAcquire(ctx.Connection.RemoteIpAddress?.ToString() ?? "unknown");
        return lease.IsAcquired;
    }
}
