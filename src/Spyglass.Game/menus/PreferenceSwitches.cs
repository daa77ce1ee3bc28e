using Spyglass.Engine;
using Spyglass.Engine.Resources;
using Spyglass.Engine.UI;
using Spyglass.Game.Analytics;
using Spyglass.Game.Audio;
using Spyglass.Game.Core;

namespace Spyglass.Game.Menus;

/// <summary>Which screen a switch sits on: the settings screen reports each press and vibrates on turning vibration on.</summary>
public enum SwitchScreen { Settings, Pause }

/// <summary>
/// The music, effects and vibration switches, shared by every screen that shows them (the settings and
/// the pause panel). They keep no state of their own: each press reads the stored preference first, so
/// all screens agree. 1 means on; any other stored value counts as off, and the next press stores 1.
/// </summary>
public static class PreferenceSwitches
{
    public static bool IsOn(GameInstance game, string key) => game.Prefs.GetInt(key, 1) == 1;

    /// <summary>The volume a stored switch value stands for: 1 when on, else 0 (a stray 7 is silence, as its picture says).</summary>
    public static float Volume(GameInstance game, string key) => IsOn(game, key) ? 1 : 0;

    /// <summary>Flips the music; returns the new state.</summary>
    public static bool SwitchMusic(GameInstance game, SwitchScreen screen)
    {
        var on = !IsOn(game, PrefKeys.MusicVolume);
        game.Prefs.SetInt(PrefKeys.MusicVolume, on ? 1 : 0);
        AudioManager.Instance?.SetMusicVolume(on ? 1 : 0);
        Report(screen, on ? "Music On" : "Music off");
        return on;
    }

    /// <summary>Flips the sound effects; returns the new state.</summary>
    public static bool SwitchSFX(GameInstance game, SwitchScreen screen)
    {
        var on = !IsOn(game, PrefKeys.SFXVolume);
        game.Prefs.SetInt(PrefKeys.SFXVolume, on ? 1 : 0);
        AudioManager.Instance?.SetSFXVolume(on ? 1 : 0);
        Report(screen, on ? "SFX on" : "SFX Off");
        return on;
    }

    /// <summary>
    /// Flips vibration in the device's switch, the preference and the game state. Both screens drive the
    /// device (else "on" on the pause panel would leave the device off until a restart); only the
    /// settings screen vibrates once on turning on, as a sample.
    /// </summary>
    public static bool SwitchVibration(GameInstance game, GameState state, SwitchScreen screen)
    {
        var on = !IsOn(game, PrefKeys.Vibration);
        Haptics.SetEnabled(on);
        if (on && screen == SwitchScreen.Settings) Haptics.Vibrate();
        game.Prefs.SetInt(PrefKeys.Vibration, on ? 1 : 0);
        state.IsVibrationOn = on;
        Report(screen, on ? "Vibration on" : "Vibration off");
        return on;
    }

    /// <summary>Shows <paramref name="on"/> or <paramref name="off"/> on a switch's image.</summary>
    public static void Show(Image? image, bool state, Sprite? on, Sprite? off)
    {
        if (image is not null) image.Sprite = state ? on : off;
    }

    private static void Report(SwitchScreen screen, string eventName)
    {
        if (screen == SwitchScreen.Settings) GameAnalyticsManager.instance?.ReportEvent(eventName);
    }
}
