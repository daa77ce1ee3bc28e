using Spyglass.Engine.Audio;
using Spyglass.Engine.Raylib.Audio;
using Spyglass.Engine.Raylib.Rendering;
using Spyglass.Engine.Rendering;

namespace Spyglass.Desktop.Tests;

public class RendererLogicTests
{
    [Fact]
    public void Nested_clips_intersect_and_pop_back_out()
    {
        var clips = new ClipStack();
        clips.Push(new ScreenRect(10, 10, 100, 100));
        clips.Push(new ScreenRect(50, -20, 200, 80));
        Assert.Equal((50, 10, 60, 50), ClipStack.ToPixels(clips.Current!.Value));
        clips.Push(new ScreenRect(500, 500, 10, 10));
        Assert.Equal((500, 500, 0, 0), ClipStack.ToPixels(clips.Current!.Value));
        Assert.True(clips.Pop());
        Assert.True(clips.Pop());
        Assert.Equal((10, 10, 100, 100), ClipStack.ToPixels(clips.Current!.Value));
        Assert.True(clips.Pop());
        Assert.Null(clips.Current);
        Assert.False(clips.Pop());
    }

    [Theory]
    [InlineData(10.4f, 20.6f, 99.2f, 10.0f, 10, 21, 100, 10)] // right edge 109.6 rounds to 110
    [InlineData(-5f, 0f, 3f, -4f, -5, 0, 3, 0)]
    public void Clip_edges_round_to_whole_pixels(float x, float y, float w, float h, int px, int py, int pw, int ph) =>
        Assert.Equal((px, py, pw, ph), ClipStack.ToPixels(new ScreenRect(x, y, w, h)));

    [Theory]
    [InlineData(8, 16)]
    [InlineData(16, 16)]
    [InlineData(17, 20)]
    [InlineData(33, 40)]
    [InlineData(500, 128)]
    public void Font_sizes_share_atlases_at_or_above_the_asked_size(float size, int bucket) =>
        Assert.Equal(bucket, FontCache.BucketFor(size));

    [Fact]
    public void A_silent_voice_plays_for_the_clip_length_scaled_by_pitch_and_pauses()
    {
        var now = 0.0;
        var voice = new SilentVoice(new AudioClip("c", null, 1f), pitch: 2f, loop: false, clock: () => now);
        now = 0.4;
        Assert.True(voice.IsPlaying);
        voice.Pause();
        now = 5;
        Assert.False(voice.IsPlaying);
        voice.Resume();
        voice.Pitch = 1f;               // 0.8 s of the clip played so far
        now = 5.15;
        Assert.True(voice.IsPlaying);
        now = 5.25;
        Assert.False(voice.IsPlaying);

        var loop = new SilentVoice(new AudioClip("l", null, 1f), 1f, loop: true, clock: () => now);
        now = 100;
        Assert.True(loop.IsPlaying);
        loop.Stop();
        Assert.False(loop.IsPlaying);
    }
}
