namespace Spyglass.Server;

/// <summary>
/// Everything an operator may tune, bound from the "Spyglass" configuration section (appsettings.json,
/// environment variables SPYGLASS__..., or --Spyglass:Key=Value on the command line).
/// </summary>
public sealed class ServerSettings
{
    public SessionSettings Sessions { get; set; } = new();
    public RateLimitSettings RateLimits { get; set; } = new();
    public ScoreSettings Scores { get; set; } = new();
    public Social.SocialSettings Social { get; set; } = new();

    /// <summary>Largest request body accepted, in bytes.</summary>
    public int MaxBodyBytes { get; set; } = 8 * 1024;
}

public sealed class SessionSettings
{
    public TimeSpan Lifetime { get; set; } = TimeSpan.FromHours(24);
}

public sealed class RateLimitSettings
{
    /// <summary>Score uploads per player: a bucket of <see cref="StatisticsBurst"/> refilled at this rate.</summary>
    public int StatisticsPerMinute { get; set; } = 6;
    public int StatisticsBurst { get; set; } = 3;

    /// <summary>Display-name and avatar changes per player in <see cref="ProfileWindow"/>.</summary>
    public int ProfileChanges { get; set; } = 10;
    public TimeSpan ProfileWindow { get; set; } = TimeSpan.FromMinutes(10);

    /// <summary>Logins per device id each minute.</summary>
    public int LoginsPerMinute { get; set; } = 10;

    /// <summary>Board reads per player each minute.</summary>
    public int BoardReadsPerMinute { get; set; } = 60;

    /// <summary>New accounts one network address may create each hour.</summary>
    public int NewAccountsPerAddressPerHour { get; set; } = 30;
}

/// <summary>What a total of "PlayerHighscore" can be: the game's levels, stars and reward multipliers.</summary>
public sealed class ScoreSettings
{
    public int LevelCount { get; set; } = 76;
    public int MaxStars { get; set; } = 3;

    /// <summary>A level's score is its stars times one of these (the double reward doubles it).</summary>
    public int[] RewardMultipliers { get; set; } = [1, 2];

    /// <summary>The quickest a level can be won, for judging how fast a total may grow.</summary>
    public TimeSpan MinLevelTime { get; set; } = TimeSpan.FromSeconds(20);
}
