using Spyglass.Engine.Diagnostics;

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
/// The device's vibration motor. While <see cref="HapticsEnabled"/> is off nothing is felt. Registered
/// as a game service; the game reaches it through <see cref="Haptics"/>. Main thread only.
/// </summary>
public interface IHaptics
{
    /// <summary>The global switch; on when the game starts.</summary>
    bool HapticsEnabled { get; set; }

    void Play(HapticType kind);

    /// <summary>The device's plain default vibration.</summary>
    void Vibrate();
}

/// <summary>A desktop has no motor: the cue goes to the debug log and nothing else happens.</summary>
public sealed class DesktopHaptics(Log log) : IHaptics
{
    private readonly Log log = log ?? throw new ArgumentNullException(nameof(log));

    public bool HapticsEnabled { get; set; } = true;

    public void Play(HapticType kind)
    {
        if (HapticsEnabled) log.Debug($"Haptic: {kind}");
    }

    public void Vibrate()
    {
        if (HapticsEnabled) log.Debug("Haptic: vibrate");
    }
}

/// <summary>Writes down every cue that would have been felt, for tests.</summary>
public sealed class RecordingHaptics : IHaptics
{
    private readonly List<HapticType> played = new();

    public bool HapticsEnabled { get; set; } = true;

    /// <summary>Cues felt so far, oldest first (none while the switch is off).</summary>
    public IReadOnlyList<HapticType> Played => played;

    public int Vibrations { get; private set; }

    public void Play(HapticType kind)
    {
        if (HapticsEnabled) played.Add(kind);
    }

    public void Vibrate()
    {
        if (HapticsEnabled) Vibrations++;
    }
}
