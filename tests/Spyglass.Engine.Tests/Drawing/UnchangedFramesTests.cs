/*
 * Checks when UnchangedFrames lets a frame be skipped because it would look like the last one
 * drawn. Drawn records a list with its first visible command and the window size, and CanSkip
 * compares a new frame against that record. Changes to hidden commands are ignored, Forget drops
 * the record, and a run of skips is limited so that a still screen is redrawn now and then.
 */
using System.Numerics;
using Spyglass.Engine.Rendering;
using Spyglass.Engine.Resources;

namespace Spyglass.Engine.Tests.Drawing;

public class UnchangedFramesTests
{
    private static readonly Texture Menu = new("menu", 2, 2, new byte[16]);
    private static readonly Texture Splash = new("splash", 2, 2, new byte[16], isOpaque: true);
    private static readonly FontAsset Font = new("font", "font.ttf");
    private static readonly Color32 Solid = new(255, 255, 255, 255);

    // A menu beneath (command 0, its icon moving), then a splash over the window with its title (1 and 2).
    private static DrawList Frame(float menuIconX = 10, string title = "Spyglass", float splashY = 0)
    {
        // The icon, splash and title use different textures or kinds of command, so they stay
        // separate as 0, 1 and 2.
        var list = new DrawList();
        Quad(list, Menu, menuIconX, 20, 64, 64);
        Quad(list, Splash, 0, splashY, 540, 960);
        list.AddText(Font, true, 100, 0, title, new Vector2(80, 400), 0, Solid);
        return list;
    }

    private static void Quad(DrawList list, Texture texture, float x, float y, float w, float h) =>
        list.AddQuad(texture, new Vector2(x, y), new Vector2(x + w, y), new Vector2(x + w, y + h), new Vector2(x, y + h),
            Vector2.Zero, Vector2.One, Solid);

    public static TheoryData<string, bool> Nexts => new()
    {
        { "the same frame", true },
        { "the menu hidden beneath moved", true },
        { "the title changed", false },
        { "the splash moved, so the menu shows", false },
        { "the window was resized", false },
        { "the window came back", false },
    };

    [Theory]
    [MemberData(nameof(Nexts))]
    public void Only_a_frame_that_shows_the_same_is_skipped(string next, bool skipped)
    {
        var frames = new UnchangedFrames();
        Assert.False(frames.CanSkip(Frame(), 1, 540, 960)); // nothing drawn yet
        frames.Drawn(Frame(), 1, 540, 960);
        // The middle value is the first visible command, given by hand: 1 while the splash covers
        // the window, 0 once it has moved down 10 pixels and uncovers the top. The menu's move is
        // forgiven only because comparing starts at 1.
        var (list, from, width) = next switch
        {
            "the menu hidden beneath moved" => (Frame(menuIconX: 30), 1, 540),
            "the title changed" => (Frame(title: "Spyglass!"), 1, 540),
            "the splash moved, so the menu shows" => (Frame(splashY: 10), 0, 540),
            "the window was resized" => (Frame(), 1, 600),
            _ => (Frame(), 1, 540),
        };
        // The list and size are the same as those drawn, so only the dropped record can make the
        // answer false.
        if (next == "the window came back") frames.Forget();
        Assert.Equal(skipped, frames.CanSkip(list, from, width, 960));
    }

    [Fact]
    public void A_still_screen_is_drawn_again_every_so_often()
    {
        var frames = new UnchangedFrames();
        frames.Drawn(Frame(), 1, 540, 960);
        // CanSkip counts its own positive answers. After MaxSkipped of them in a row it refuses
        // the very same frame, until Drawn sets the count back to zero.
        for (var i = 0; i < UnchangedFrames.MaxSkipped; i++) Assert.True(frames.CanSkip(Frame(), 1, 540, 960));
        Assert.False(frames.CanSkip(Frame(), 1, 540, 960));
        frames.Drawn(Frame(), 1, 540, 960);
        Assert.Equal(0, frames.Skipped);
        Assert.True(frames.CanSkip(Frame(), 1, 540, 960));
    }
}
