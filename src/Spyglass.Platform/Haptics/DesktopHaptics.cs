using Spyglass.Engine.Diagnostics;
using Spyglass.Game.Platform;

namespace Spyglass.Platform.Haptics;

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
