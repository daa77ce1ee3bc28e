namespace Spyglass.Game.Platform;

/// <summary>The haptic cues the game asks for.</summary>
public enum HapticType
{
    Selection,
    Warning,
    Failure,
    MediumImpact,
    HeavyImpact,
}

/// <summary>
/// The device's vibration motor: each call plays at once and returns; while <see cref="HapticsEnabled"/>
/// is off nothing is felt. Registered as a game service; the game reaches it through
/// <see cref="Audio.Haptics"/>. Main thread only.
/// </summary>
public interface IHaptics
{
    /// <summary>The global switch; on when the game starts.</summary>
    bool HapticsEnabled { get; set; }

    void Play(HapticType kind);

    /// <summary>The device's plain default vibration.</summary>
    void Vibrate();
}
