namespace Spyglass.Server.Social;

/// <summary>The OpenID provider whose accounts players may link ("Spyglass:Social:...").</summary>
public sealed class SocialSettings
{
    /// <summary>The provider's issuer URL; empty turns social sign-in off.</summary>
    public string? Issuer { get; set; }

    /// <summary>This server's confidential client at the provider, used for introspection.</summary>
    public string ClientId { get; set; } = "spyglass-server";

    public string? ClientSecret { get; set; }

    /// <summary>The client id the game signs in with; tokens issued to any other client are refused.</summary>
    public string DesktopClientId { get; set; } = "spyglass-desktop";

    /// <summary>Where, below the issuer, the provider lists a token holder's friends.</summary>
    public string FriendsPath { get; set; } = "me/friends";

    public TimeSpan Timeout { get; set; } = TimeSpan.FromSeconds(10);
}
