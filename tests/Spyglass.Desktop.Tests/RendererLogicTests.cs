/*
 * Checks the decisions behind drawing and sound as plain calculations, with no window or audio
 * device: clip rectangles, font atlas sizes, how long a silent voice lasts, and which mip level a
 * picture is drawn from. Each test builds its own inputs; the voice test moves time by hand
 * through the clock it passes in, and the mip tests get their vertices from Quad.
 */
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
        // The overlap runs from x 50 to 110 and from y 10 to 60, hence 60 by 50.
        Assert.Equal((50, 10, 60, 50), ClipStack.ToPixels(clips.Current!.Value));
        clips.Push(new ScreenRect(500, 500, 10, 10));
        // The new left edge, 500, lies beyond the current right edge, 110, so the size becomes
        // zero instead of negative.
        Assert.Equal((500, 500, 0, 0), ClipStack.ToPixels(clips.Current!.Value));
        Assert.True(clips.Pop());
        Assert.True(clips.Pop());
        Assert.Equal((10, 10, 100, 100), ClipStack.ToPixels(clips.Current!.Value));
        Assert.True(clips.Pop());
        Assert.Null(clips.Current);
        Assert.False(clips.Pop());
    }

    /// <summary>
    /// Edges are rounded, not sizes: 10.4 goes to 10 and 109.6 to 110, giving a width of 100 where
    /// rounding 99.2 alone would give 99. A negative height becomes 0.
    /// </summary>
    [Theory]
    [InlineData(10.4f, 20.6f, 99.2f, 10.0f, 10, 21, 100, 10)] // right edge 109.6 rounds to 110
    [InlineData(-5f, 0f, 3f, -4f, -5, 0, 3, 0)]
    public void Clip_edges_round_to_whole_pixels(float x, float y, float w, float h, int px, int py, int pw, int ph) =>
        Assert.Equal((px, py, pw, ph), ClipStack.ToPixels(new ScreenRect(x, y, w, h)));

    /// <summary>
    /// Sizes between two buckets go up to the next, but 500 gets 128, so very large text is drawn
    /// from an atlas smaller than asked.
    /// </summary>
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
        // The voice's clock captures this variable, so each assignment below moves its time.
        var now = 0.0;
        var voice = new SilentVoice(new AudioClip("c", null, 1f), pitch: 2f, loop: false, clock: () => now);
        now = 0.4;
        Assert.True(voice.IsPlaying);
        voice.Pause();
        now = 5;
        Assert.False(voice.IsPlaying);
        voice.Resume();
        voice.Pitch = 1f;               // 0.8 s of the clip played so far
        // At pitch 1 the remaining 0.2 s of the clip run from 5.0 to 5.2, so the two checks fall
        // on either side of the end.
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

    /// <summary>
    /// The texture coordinates span the whole picture, so size against the texture's width alone
    /// sets the scale.
    /// </summary>
    private static DrawVertex[] Quad(float x, float y, float size) =>
    [
        new(new System.Numerics.Vector2(x, y), new System.Numerics.Vector2(0, 0), default),
        new(new System.Numerics.Vector2(x + size, y), new System.Numerics.Vector2(1, 0), default),
        new(new System.Numerics.Vector2(x + size, y + size), new System.Numerics.Vector2(1, 1), default),
        new(new System.Numerics.Vector2(x, y + size), new System.Numerics.Vector2(0, 1), default),
    ];

    /// <summary>
    /// The level follows log2(256 / drawn size), rounded: 60 gives about 2.1 and so 2, 40 gives
    /// about 2.7 and so 3. The result is held between 0 and 8, the last of the 9 levels.
    /// </summary>
    [Theory]
    [InlineData(256f, 0)] // drawn at its size
    [InlineData(1000f, 0)] // magnified
    [InlineData(64f, 2)] // a quarter: level 2 exactly
    [InlineData(60f, 2)] // a little smaller still: the nearest level
    [InlineData(40f, 3)] // past halfway to level 3
    [InlineData(0.5f, 8)] // far below: the smallest level there is
    public void A_256_picture_is_drawn_from_the_level_nearest_its_size(float drawnSize, int level) =>
        Assert.Equal(level, MipLevelChoice.LevelFor(Quad(10, 10, drawnSize), 256, 256, 9));

    [Fact]
    public void Quads_of_one_draw_at_different_sizes_stay_trilinear()
    {
        // The first quad wants level 2 and the second level 0, so no single level suits the draw;
        // two quads of 64 agree on 2 wherever they stand.
        var two = Quad(0, 0, 64).Concat(Quad(100, 0, 256)).ToArray();
        Assert.Equal(MipLevelChoice.Trilinear, MipLevelChoice.LevelFor(two, 256, 256, 9));
        Assert.Equal(2, MipLevelChoice.LevelFor(Quad(0, 0, 64).Concat(Quad(100, 0, 64)).ToArray(), 256, 256, 9));
    }
}
