namespace Spyglass.Game.Platform;

public enum SocialLoginStatus { Success, Cancelled, Failed }

/// <summary>How a sign-in ended: the access token and granted scopes on success, else why not.</summary>
public sealed record SocialLoginResult(SocialLoginStatus Status, string? AccessToken, IReadOnlyList<string> Scopes, string? Error)
{
    /// <summary>The signed-in account's id at the provider (its "sub"), when the provider told it.</summary>
    public string? UserId { get; init; }

    public static SocialLoginResult Cancelled(string why) => new(SocialLoginStatus.Cancelled, null, [], why);

    public static SocialLoginResult Failed(string why) => new(SocialLoginStatus.Failed, null, [], why);
}

/// <summary>
/// The social-network sign-in layer. Calls may finish on any thread; the game's controller brings the
/// answer back to the main thread. Registered as a game service when a provider is configured.
/// </summary>
public interface ISocialLogin
{
    /// <summary>Signs in through the system browser, asking for <paramref name="scopes"/>.</summary>
    Task<SocialLoginResult> SignInAsync(IReadOnlyList<string> scopes, CancellationToken ct);

    /// <summary>Signs in with the saved refresh token only; never opens a browser.</summary>
    Task<SocialLoginResult> SilentSignInAsync(CancellationToken ct);

    /// <summary>Revokes and forgets the saved sign-in.</summary>
    Task SignOutAsync(CancellationToken ct);
}
