using Spyglass.Engine;
using Spyglass.Game.Core;
using Spyglass.Game.Platform;

namespace Spyglass.Game.Audio;

/// <summary>
/// What the screens call for haptic feedback. It reaches the <see cref="IHaptics"/> registered on the
/// running game (the one <see cref="GameManager.Instance"/> lives in) and does nothing before the game
/// manager exists or when the host registered no device. Which check gates what:
/// <list type="bullet">
/// <item><see cref="Play"/>, gated by <see cref="GameState.IsVibrationOn"/>: Selection when the odd tile
/// is found in the bonus round, Warning when the extra-time-for-an-ad notice shows, Failure when the lose
/// screen shows (also at the end of the bonus round), MediumImpact on a tap on the art that finds nothing.</item>
/// <item><see cref="PlayIfPreferenceOn"/>, gated by the stored "Vibration" preference itself: HeavyImpact
/// on a wrong tile in the bonus round.</item>
/// <item><see cref="SetEnabled"/> and <see cref="Vibrate"/>: the settings and pause switches turn the
/// device's global switch off and on together with the preference; the settings switch also vibrates
/// once when turning on.</item>
/// </list>
/// The device's own switch applies on top of each check. Main thread only.
/// </summary>
public static class Haptics
{
    /// <summary>The running game's haptics device; null before the game manager exists.</summary>
    public static IHaptics? Device => GameManager.Instance is { IsDestroyed: false } gm ? For(gm.Game) : null;

    /// <summary>The haptics device of <paramref name="game"/>; null when the host registered none.</summary>
    public static IHaptics? For(GameInstance game)
    {
        ArgumentNullException.ThrowIfNull(game);
        return game.GetService<IHaptics>();
    }

    /// <summary>Plays <paramref name="kind"/> if haptic feedback is allowed in this run.</summary>
    public static void Play(HapticType kind)
    {
        if (GameManager.Instance is not { IsDestroyed: false } gm || !gm.gameState.IsVibrationOn) return;
        For(gm.Game)?.Play(kind);
    }

    /// <summary>Plays <paramref name="kind"/> if the "Vibration" preference (default on) is on.</summary>
    public static void PlayIfPreferenceOn(HapticType kind)
    {
        if (GameManager.Instance is not { IsDestroyed: false } gm) return;
        if (gm.Game.Prefs.GetInt(PrefKeys.Vibration, PrefKeys.Defaults.Vibration) != 1) return;
        For(gm.Game)?.Play(kind);
    }

    /// <summary>The device's global switch.</summary>
    public static void SetEnabled(bool on)
    {
        if (Device is { } device) device.HapticsEnabled = on;
    }

    public static bool IsEnabled => Device?.HapticsEnabled ?? false;

    /// <summary>The device's plain vibration (subject only to its global switch).</summary>
    public static void Vibrate() => Device?.Vibrate();
}
