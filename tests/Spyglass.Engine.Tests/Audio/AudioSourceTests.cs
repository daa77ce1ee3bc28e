/*
 * Checks AudioSource against a recording device, which notes each play with its clip, frame,
 * volume, pitch and voice. Each test builds a Rig: a booted headless host with one scene and one
 * source in it. The tests then move the manual clock with Step or Advance, so clip times are exact
 * to about a frame and nothing waits for real sound. Assertions look at the source and at the
 * voices the device handed out.
 */
using Spyglass.Engine.Audio;
using Spyglass.Testing;

namespace Spyglass.Engine.Tests.Audio;

public class AudioSourceTests
{
    /// <summary>
    /// The clips have no file behind them, only a length in seconds. All are far longer than one
    /// 1/60 s frame, so they still sound after a single Step.
    /// </summary>
    private static readonly AudioClip Music = new("music", null, 1f);
    private static readonly AudioClip Found = new("found", null, 0.4f);
    private static readonly AudioClip Wrong = new("wrong", null, 0.3f);

    private sealed class Rig : IDisposable
    {
        public Rig(bool registerDevice = true)
        {
            // The device and the scene are registered in the host's callback, which runs before
            // Boot; the source can be made only after Boot, once scene 0 is loaded.
            Host = new HeadlessHost(g =>
            {
                if (registerDevice) g.SetService<IAudioDevice>(new RecordingAudioDevice(g));
                g.Scenes.Register(0, "Start", _ => { });
            });
            Host.Boot();
            Source = Host.Game.Scenes.Get(0)!.CreateRoot("SFX").AddComponent<AudioSource>();
        }

        public HeadlessHost Host { get; }
        public AudioSource Source { get; }
        /// <summary>
        /// The cast holds with and without a registered device, because the engine's fallback is a
        /// RecordingAudioDevice too.
        /// </summary>
        public RecordingAudioDevice Device => (RecordingAudioDevice)AudioSystem.For(Host.Game).Device;
        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void TwoOneShotsInOneFrameBothSound_OverTheClipThatPlays()
    {
        using var rig = new Rig();
        rig.Source.Clip = Music;
        rig.Source.Loop = true;
        rig.Source.Play();
        rig.Host.Step();
        rig.Source.PlayOneShot(Found);
        rig.Source.PlayOneShot(Wrong, 0.5f);
        // Read before the step moves the count on, since the one-shots were started in this frame.
        var frame = rig.Host.Game.Time.FrameCount;
        rig.Host.Step();

        var plays = rig.Device.Plays;
        Assert.Equal(["music", "found", "wrong"], plays.Select(p => p.Clip.Name));
        Assert.All(plays.Skip(1), p => Assert.Equal(frame, p.Frame));
        Assert.Equal(0.5f, plays[2].Volume);
        Assert.All(plays, p => Assert.True(p.Voice.IsPlaying));
        Assert.True(rig.Source.IsPlaying);
    }

    [Fact]
    public void SilentSourceStillPlays_AndIsHeardAtOnceWhenRaised_OneShotsToo()
    {
        using var rig = new Rig();
        rig.Source.Volume = 0;
        rig.Source.Clip = Music;
        rig.Source.Loop = true;
        rig.Source.Play();
        rig.Source.PlayOneShot(Found, 0.5f);
        rig.Host.Step();
        var music = rig.Device.Plays[0].Voice;
        var found = rig.Device.Plays[1].Voice;
        Assert.Equal(0, music.Volume);
        Assert.True(rig.Source.IsPlaying);

        rig.Source.Volume = 1;
        // No step runs between the setter and this check: the change must reach voices that are
        // already playing. The one-shot ends at source volume times its own, 1 * 0.5.
        Assert.Equal(1, music.Volume);
        Assert.Equal(0.5f, found.Volume);
        Assert.Equal(2, rig.Device.Plays.Count); // not restarted

        rig.Source.Mute = true;
        Assert.Equal(0, music.Volume);
        rig.Source.Mute = false;
        Assert.Equal(1, music.Volume);
    }

    [Fact]
    public void ClipPlaysForItsLength_ALoopForever_AndPauseHoldsTheTime()
    {
        using var rig = new Rig();
        rig.Source.Clip = Music;
        rig.Source.Play();
        // 0.9 s is still inside the 1 s clip; the further 0.2 s below makes 1.1 s and passes its
        // end.
        rig.Host.Advance(0.9f);
        Assert.True(rig.Source.IsPlaying);
        Assert.InRange(rig.Source.PlaybackTime, 0.85f, 0.95f);
        rig.Host.Advance(0.2f);
        Assert.False(rig.Source.IsPlaying);

        rig.Source.Loop = true;
        rig.Source.Play();
        // 3.25 s of a 1 s loop is three full rounds and 0.25 s, and the range leaves room for a
        // few frames either way.
        rig.Host.Advance(3.25f);
        Assert.True(rig.Source.IsPlaying);
        Assert.InRange(rig.Source.PlaybackTime, 0.2f, 0.3f);

        rig.Source.Pause();
        Assert.False(rig.Source.IsPlaying);
        rig.Host.Advance(2f);
        rig.Source.UnPause();
        Assert.True(rig.Source.IsPlaying);
        Assert.InRange(rig.Source.PlaybackTime, 0.2f, 0.3f);
    }

    [Fact]
    public void PlayRestartsFromTheStart_StopAndDisableSilenceEverything()
    {
        using var rig = new Rig();
        rig.Source.Clip = Music;
        rig.Source.Loop = true;
        rig.Source.Play();
        rig.Host.Advance(0.5f);
        rig.Source.Play();
        // Playing again stops the old voice and starts a new one, so the first recorded play must
        // be silent.
        Assert.False(rig.Device.Plays[0].Voice.IsPlaying);
        Assert.Equal(0, rig.Source.PlaybackTime);

        rig.Source.PlayOneShot(Found);
        rig.Source.Stop();
        Assert.Empty(rig.Device.Playing);

        rig.Source.Play();
        rig.Source.GameObject.SetActive(false);
        Assert.Empty(rig.Device.Playing);
        rig.Source.Play(); // an inactive source refuses, with a warning
        Assert.Empty(rig.Device.Playing);
        Assert.True(rig.Host.Log.Contains(Diagnostics.LogLevel.Warning, "not active"));
    }

    [Fact]
    public void PlayOnAwakeStartsTheClip_AndWithoutADeviceSourcesPlaySilentlyOnTheFallback()
    {
        using var rig = new Rig(registerDevice: false);
        var go = rig.Host.Game.Scenes.Get(0)!.CreateRoot("Music");
        // Inactive while it is set up, so that the clip is already there when activation starts
        // it; no call to Play follows.
        go.SetActive(false);
        var source = go.AddComponent<AudioSource>();
        source.Clip = Music;
        go.SetActive(true);
        Assert.True(source.IsPlaying);
        Assert.Same(AudioSystem.For(rig.Host.Game).Fallback, rig.Device);
        Assert.Single(rig.Device.Plays);
        rig.Host.Advance(1.1f);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void PitchSpeedsThePlayhead()
    {
        using var rig = new Rig();
        rig.Source.Clip = Music;
        rig.Source.Pitch = 2;
        rig.Source.Play();
        // At pitch 2 the 1 s clip lasts 0.5 s: after 0.45 s the playhead is at 0.9, and after 0.55
        // s it is past the end.
        rig.Host.Advance(0.45f);
        Assert.True(rig.Source.IsPlaying);
        rig.Host.Advance(0.1f);
        Assert.False(rig.Source.IsPlaying);
        Assert.Equal(2, rig.Device.Plays[0].Pitch);
    }
}
