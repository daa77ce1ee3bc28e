using Spyglass.Game.Platform;

namespace Spyglass.Testing;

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
