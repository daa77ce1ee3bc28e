/*
 * Checks the game's audio manager by looking at the voices a fake device receives. Each play
 * creates a voice that records its clip, volume, pitch, loop flag and position, so the tests can
 * tell a sound that is silent but running from one that was stopped or restarted. AudioTestGame
 * supplies the game, the clips and the device, and time passes only when the host is stepped or
 * advanced. The theme starts in the first step and hands over to the looping music when its length
 * has passed.
 */
using Spyglass.Engine.Audio;
using Spyglass.Game.Audio;
using Spyglass.Game.Core;

namespace Spyglass.Game.Tests.Audio;

[Collection(GameStaticsCollection.Name)]
public class AudioManagerTests
{
    [Fact]
    public void CreationMakesThreePlayersAndTakesTheTickFromTheGameManager()
    {
        using var game = new AudioTestGame();
        var audio = game.Audio;
        // Effects and tick share the name SFX, so the name alone does not tell them apart; the
        // order of the children is part of what is checked.
        Assert.Equal(["Background Music", "SFX", "SFX"], audio.Transform.Children.Select(c => c.GameObject.Name));
        Assert.Same(audio.backgroundSource, audio.Transform.Children[0].GameObject.GetComponent<AudioSource>());
        Assert.Same(game.Sounds.TimeTick, audio.timeTickSource.Clip);
        Assert.True(audio.timeTickSource.Loop);
        Assert.False(audio.IsTimerPlaying());
    }

    [Fact]
    public void ASecondManagerDestroysItsWholeObjectAndTheFirstStays()
    {
        using var game = new AudioTestGame();
        var first = game.Audio;
        game.Host.Step();
        var scene = game.Host.Game.Scenes.Get(0)!;
        var extra = scene.CreateRoot("Another");
        extra.AddComponent<AudioManager>();
        game.Host.Step();
        Assert.True(extra.IsDestroyed);
        Assert.Same(first, AudioManager.Instance);
        // A second manager that got as far as starting its music would leave two plays of the
        // theme here.
        Assert.Single(game.Device.PlaysOf(game.Theme));
    }

    [Fact]
    public void ThemePlaysOnceThenTheMusicLoopsAfterTheThemesLengthInRealTime()
    {
        using var game = new AudioTestGame();
        game.Host.Game.Time.TimeScale = 0; // a paused round must not hold the music back
        game.Host.Step();
        var theme = game.OnlyVoiceOf(game.Theme);
        Assert.True(theme.IsPlaying);
        Assert.Empty(game.Device.PlaysOf(game.Music));

        // Stops 0.05 s short of the theme's end, which leaves room for the frame already stepped;
        // the next 0.1 s crosses the end.
        game.Host.Advance(game.Theme.Length - 0.05f);
        Assert.True(theme.IsPlaying);
        Assert.Empty(game.Device.PlaysOf(game.Music));

        game.Host.Advance(0.1f);
        Assert.True(theme.IsStopped);
        var music = game.OnlyVoiceOf(game.Music);
        Assert.True(music.Loop);
        Assert.True(game.Audio.backgroundSource.Loop);

        // After two and a half lengths there is still a single play of the music, so the loop
        // happens inside one voice and not by starting the clip again.
        game.Host.Advance(game.Music.Length * 2.5f);
        Assert.True(music.IsPlaying);
        Assert.Single(game.Device.PlaysOf(game.Music));
        Assert.Single(game.Device.PlaysOf(game.Theme));
    }

    [Fact]
    public void MusicAtVolumeZeroPlaysSilentlyAndIsHeardAtOnceWhenSwitchedOn()
    {
        // The stored setting is written before the manager exists, so it must be picked up at
        // creation.
        using var game = new AudioTestGame(prefs => prefs.SetInt(PrefKeys.MusicVolume, 0));
        game.Host.Step();
        var theme = game.OnlyVoiceOf(game.Theme);
        Assert.True(theme.IsPlaying);
        Assert.Equal(0, theme.Volume);

        // Lets the theme move on from zero, so the position check below shows that it was running
        // while silent.
        game.Host.Step();
        game.Audio.SetMusicVolume(1);
        Assert.Equal(1, theme.Volume);
        Assert.True(theme.Time > 0);
        game.Audio.SetMusicVolume(0);

        game.Host.Advance(game.Theme.Length + 0.1f);
        // The handover happens at volume zero too, and the new voice takes over the silence.
        var music = game.OnlyVoiceOf(game.Music);
        Assert.True(music.IsPlaying);
        Assert.Equal(0, music.Volume);

        game.Host.Advance(1.5f);
        game.Audio.SetMusicVolume(1);
        Assert.Equal(1, music.Volume);
        Assert.Same(music, game.OnlyVoiceOf(game.Music));
        // After 1.5 s of silent play the position is past 1.4, so switching the music on raised
        // the volume and did not start it again.
        Assert.True(music.Time > 1.4);
    }

    [Fact]
    public void TwoEffectsInOneFrameBothSoundAtPitchOneWithTheirOwnFactor()
    {
        using var game = new AudioTestGame();
        game.Host.Step();
        var audio = game.Audio;
        // An odd pitch is left on the source on purpose: effects must sound at pitch 1 whatever it
        // holds.
        audio.sfxSource.Pitch = 1.5f;
        audio.PlaySFX(game.Sounds.FoundObject);
        audio.PlaySFX(game.Sounds.PopUpMenu);
        audio.PlaySFX(game.Reveal, 0.4f);
        game.Host.Step();

        var plays = game.Device.Plays.Where(p => p.Clip != game.Theme).ToList();
        Assert.Equal([game.Sounds.FoundObject, game.Sounds.PopUpMenu, game.Reveal], plays.Select(p => p.Clip));
        // One distinct frame means that no effect was put off, and the check after it that none
        // cut another short.
        Assert.Single(plays.Select(p => p.Frame).Distinct());
        Assert.All(plays, p => Assert.True(p.Voice.IsPlaying));
        Assert.All(plays, p => Assert.Equal(1, p.Voice.Pitch));
        // The third effect's own factor of 0.4 applies to its voice alone.
        Assert.Equal([1f, 1f, 0.4f], plays.Select(p => p.Voice.Volume));
    }

    [Fact]
    public void TimerTickLoopsAndPlayingItAgainRestartsItFromTheStart()
    {
        using var game = new AudioTestGame();
        game.Host.Step();
        var audio = game.Audio;
        audio.PlayTimerTick(true);
        var first = game.OnlyVoiceOf(game.Sounds.TimeTick!);
        Assert.True(first.Loop);
        game.Host.Advance(2.7f);
        Assert.True(audio.IsTimerPlaying());
        // 2.7 s after the start the position is only about 0.7, so the clip has wrapped round.
        Assert.InRange(first.Time, 0.6, 0.8);

        audio.PlayTimerTick(true);
        Assert.True(first.IsStopped);
        // The tick has now been played twice, so the newest voice is picked out of the list.
        var second = game.Device.PlaysOf(game.Sounds.TimeTick!).Last().Voice;
        Assert.NotSame(first, second);
        // Equal to six decimals: the new voice begins at the start and does not carry on from 0.7.
        Assert.Equal(0, second.Time, 6);
        Assert.True(audio.IsTimerPlaying());

        audio.PlayTimerTick(false);
        Assert.False(audio.IsTimerPlaying());
        Assert.True(second.IsStopped);
    }

    [Fact]
    public void TurningEffectsOffSilencesTheTickAndTheEffectsButNotTheMusic()
    {
        using var game = new AudioTestGame();
        game.Host.Step();
        var audio = game.Audio;
        audio.PlayTimerTick(true);
        audio.PlaySFX(game.Sounds.Win);
        var tick = game.OnlyVoiceOf(game.Sounds.TimeTick!);
        var win = game.OnlyVoiceOf(game.Sounds.Win!);

        // The setting has to reach voices that are already sounding, not just later ones.
        audio.SetSFXVolume(0);
        Assert.Equal((0f, 0f), (tick.Volume, win.Volume));
        // The tick runs on at volume zero, so turning effects back on makes it heard without a new
        // start.
        Assert.True(tick.IsPlaying);
        Assert.Equal(1, game.OnlyVoiceOf(game.Theme).Volume);

        audio.SetSFXVolume(1);
        Assert.Equal(1, tick.Volume);
    }

    [Fact]
    public void EffectsStoredOffStartTheTickSilent()
    {
        using var game = new AudioTestGame(prefs => prefs.SetInt(PrefKeys.SFXVolume, 0));
        game.Host.Step();
        game.Audio.PlayTimerTick(true);
        game.Audio.PlaySFX(game.Sounds.WrongFind);
        Assert.Equal(0, game.OnlyVoiceOf(game.Sounds.TimeTick!).Volume);
        Assert.Equal(0, game.OnlyVoiceOf(game.Sounds.WrongFind!).Volume);
        // The stored effects setting must not spill over to the music.
        Assert.Equal(1, game.OnlyVoiceOf(game.Theme).Volume);
    }

    [Fact]
    public void InTheBackgroundOnlyTheMusicIsMutedAndTheThemeHandsTheMuteOnToTheMusic()
    {
        using var game = new AudioTestGame();
        game.Host.Step();
        var audio = game.Audio;
        audio.PlayTimerTick(true);
        var theme = game.OnlyVoiceOf(game.Theme);
        var tick = game.OnlyVoiceOf(game.Sounds.TimeTick!);

        // Only the theme's volume drops. It keeps playing, so its length still runs out and the
        // handover below comes on time during the pause.
        game.Host.Game.SetPaused(true);
        Assert.Equal(0, theme.Volume);
        Assert.True(theme.IsPlaying);
        Assert.Equal(1, tick.Volume);
        // An effect started during the pause is still heard in full.
        audio.PlaySFX(game.Sounds.FoundObject);
        Assert.Equal(1, game.OnlyVoiceOf(game.Sounds.FoundObject!).Volume);

        game.Host.Advance(game.Theme.Length + 0.1f);
        var music = game.OnlyVoiceOf(game.Music);
        // The mute belongs to the background state and not to one voice, so music that starts
        // during the pause begins silent, and resuming raises it to 1.
        Assert.Equal(0, music.Volume);

        game.Host.Game.SetPaused(false);
        Assert.Equal(1, music.Volume);

        // Coming back does not switch on music the player turned off.
        audio.SetMusicVolume(0);
        // The music is heard only when the game is in front and the player's volume is up; a pause
        // and resume changes the first condition and leaves the second at 0.
        game.Host.Game.SetPaused(true);
        game.Host.Game.SetPaused(false);
        Assert.Equal(0, music.Volume);
    }
}
