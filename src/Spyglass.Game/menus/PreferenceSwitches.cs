using Spyglass.Engine;
using Spyglass.Engine.Resources;
using Spyglass.Engine.UI;
using Spyglass.Game.Audio;
using Spyglass.Game.Core;
using Spyglass.Game.Platform;

namespace Spyglass.Game.Menus;

/// <summary>
/// The music, effects and vibration switches, shared by every screen that shows them (the settings and
/// the pause panel). They keep no state of their own: each press reads the stored preference first, so
/// all screens agree. 1 means on; any other stored value counts as off, and the next press stores 1.
/// </summary>
public static class PreferenceSwitches
{
    public static bool IsOn(GameInstance game, string key) => game.Prefs.GetInt(key, 1) == 1;

    /// <summary>Flips the music; returns the new state.</summary>
    public static bool SwitchMusic(GameInstance game)
    {
        var on = !IsOn(game, PrefKeys.MusicVolume);
        game.Prefs.SetInt(PrefKeys.MusicVolume, on ? 1 : 0);
        AudioManager.Instance?.SetMusicVolume(on ? 1 : 0);
        return on;
    }

    /// <summary>Flips the sound effects; returns the new state.</summary>
    public static bool SwitchSFX(GameInstance game)
    {
        var on = !IsOn(game, PrefKeys.SFXVolume);
        game.Prefs.SetInt(PrefKeys.SFXVolume, on ? 1 : 0);
        AudioManager.Instance?.SetSFXVolume(on ? 1 : 0);
        return on;
    }

    /// <summary>
    /// Flips vibration in the preference and the game state. With <paramref name="driveDevice"/> (the
    /// settings screen) the device's own switch follows, and turning on vibrates once.
    /// </summary>
    public static bool SwitchVibration(GameInstance game, GameState state, bool driveDevice)
    {
        var on = !IsOn(game, PrefKeys.Vibration);
        if (driveDevice) Haptics.SetEnabled(on);
        if (driveDevice && on) Haptics.Vibrate();
        game.Prefs.SetInt(PrefKeys.Vibration, on ? 1 : 0);
        state.IsVibrationOn = on;
        return on;
    }

    /// <summary>Shows <paramref name="on"/> or <paramref name="off"/> on a switch's image.</summary>
    public static void Show(Image? image, bool state, Sprite? on, Sprite? off)
    {
        if (image is not null) image.Sprite = state ? on : off;
    }
}
