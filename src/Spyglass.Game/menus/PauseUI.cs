using Spyglass.Engine.Objects;
using Spyglass.Engine.Resources;
using Spyglass.Engine.UI;
using Spyglass.Game.Core;

namespace Spyglass.Game.Menus;

/// <summary>The round's pause panel: the music, effects and vibration switches (no analytics here).</summary>
public sealed class PauseUI : Behaviour
{
    public GameState gameState = null!;
    public Image? MusicBTN, EffectsBTN, vibrationBTN;
    public Sprite? MusicOn, MusicOff, EffectsOn, EffectsOff, vibrationOn, vibrationOff;

    // The panel is opened again and again; the other screens may have flipped a switch meanwhile.
    protected override void OnEnable() => Refresh();

    public void Refresh()
    {
        PreferenceSwitches.Show(MusicBTN, PreferenceSwitches.IsOn(Game, PrefKeys.MusicVolume), MusicOn, MusicOff);
        PreferenceSwitches.Show(EffectsBTN, PreferenceSwitches.IsOn(Game, PrefKeys.SFXVolume), EffectsOn, EffectsOff);
        PreferenceSwitches.Show(vibrationBTN, PreferenceSwitches.IsOn(Game, PrefKeys.Vibration), vibrationOn, vibrationOff);
    }

    public void SwitchMusic() => PreferenceSwitches.Show(MusicBTN, PreferenceSwitches.SwitchMusic(Game, SwitchScreen.Pause), MusicOn, MusicOff);

    public void SwitchSFX() => PreferenceSwitches.Show(EffectsBTN, PreferenceSwitches.SwitchSFX(Game, SwitchScreen.Pause), EffectsOn, EffectsOff);

    public void SwitchVibration() =>
        PreferenceSwitches.Show(vibrationBTN, PreferenceSwitches.SwitchVibration(Game, gameState, SwitchScreen.Pause), vibrationOn, vibrationOff);
}
