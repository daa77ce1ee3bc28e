using Spyglass.Game.Platform;

namespace Spyglass.Platform.Ads;

/// <summary>How the house ads behave: normally, always ready (for checks), or never available.</summary>
public enum HouseAdsAvailability { Normal, Ready, None }

/// <summary>The desktop ad layer's settings (--ads, --ad-seconds).</summary>
public sealed record HouseAdsOptions
{
    public const float DefaultViewSeconds = 15;

    public HouseAdsAvailability Availability { get; init; } = HouseAdsAvailability.Normal;

    /// <summary>How long a view lasts before the reward is earned (real time).</summary>
    public float ViewSeconds { get; init; } = DefaultViewSeconds;

    /// <summary>How long a load takes.</summary>
    public float LoadSeconds { get; init; } = 1.5f;

    /// <summary>After a completed view no ad is ready for this long.</summary>
    public float CooldownSeconds { get; init; } = 60;
}
