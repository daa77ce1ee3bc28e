/*
 * Checks how DrawListOcclusion finds the first command worth drawing once a later quad hides
 * everything before it, and how it recognises a command that is one solid colour. The tests build
 * draw lists by hand for a 540 by 960 window and compare command indices, so the order of the Add
 * calls matters. A quad hides the earlier commands only with an opaque texture, full alpha, no
 * clip around it and edges that reach or pass those of the window.
 */
using System.Numerics;
using Spyglass.Engine.Rendering;
using Spyglass.Engine.Resources;

namespace Spyglass.Engine.Tests.Drawing;

public class DrawListOcclusionTests
{
    /// <summary>
    /// Same size and pixels as the see-through texture below, so only the isOpaque argument tells
    /// the two apart.
    /// </summary>
    private static readonly Texture Opaque = new("opaque", 2, 2, new byte[16], isOpaque: true);
    private static readonly Texture SeeThrough = new("see-through", 2, 2, new byte[16]);
    private static readonly Color32 Solid = new(255, 255, 255, 255);

    /// <summary>
    /// Corners go round from the top left, with y growing downwards, and the texture is stretched
    /// once over the quad.
    /// </summary>
    private static void Quad(DrawList list, Texture texture, float x, float y, float w, float h, Color32 color) =>
        list.AddQuad(texture, new Vector2(x, y), new Vector2(x + w, y), new Vector2(x + w, y + h), new Vector2(x, y + h),
            Vector2.Zero, Vector2.One, color);

    private static int FirstVisible(DrawList list) => DrawListOcclusion.FirstVisible(list, 540, 960, t => t.IsKnownOpaque);

    // The menu under it (a backdrop, an icon, a label), then what comes on top.
    private static DrawList Menu()
    {
        // Three commands, 0 to 2, so whatever a test adds next gets index 3. The backdrop covers
        // the window itself, which makes 0 the answer when nothing later does.
        var list = new DrawList();
        Quad(list, Opaque, 0, 0, 540, 960, Solid);
        Quad(list, SeeThrough, 10, 10, 64, 64, Solid);
        list.AddText(new FontAsset("font", "font.ttf"), false, 30, 0, "Play", new Vector2(100, 100), 0, Solid);
        return list;
    }

    /// <summary>
    /// 3 is the overlay's own index, meaning the whole menu can be left out; 0 means that drawing
    /// must start at the menu's backdrop.
    /// </summary>
    public static TheoryData<string, int> Overlays => new()
    {
        { "an opaque splash over the window", 3 },
        { "a black fade at full strength", 3 },
        { "a fade on its way in", 0 },
        { "a see-through picture", 0 },
        { "a splash a pixel short of the bottom", 0 },
        { "a splash inside a clip", 0 },
        { "nothing", 0 },
    };

    [Theory]
    [MemberData(nameof(Overlays))]
    public void Only_an_opaque_quad_over_the_whole_window_hides_what_came_before(string overlay, int expected)
    {
        var list = Menu();
        switch (overlay)
        {
            // Overhangs by two pixels on each side (-2 to 542 across, -2 to 962 down), which still
            // counts as covering.
            case "an opaque splash over the window": Quad(list, Opaque, -2, -2, 544, 964, Solid); break;
            case "a black fade at full strength": Quad(list, Texture.White, 0, 0, 540, 960, new Color32(0, 0, 0, 255)); break;
            // Alpha 254 instead of 255 is enough to let the menu count as visible.
            case "a fade on its way in": Quad(list, Texture.White, 0, 0, 540, 960, new Color32(0, 0, 0, 254)); break;
            case "a see-through picture": Quad(list, SeeThrough, 0, 0, 540, 960, Solid); break;
            case "a splash a pixel short of the bottom": Quad(list, Opaque, 0, 0, 540, 959, Solid); break;
            case "a splash inside a clip":
                // The clip is as large as the window, yet a quad drawn inside it does not count as
                // covering.
                list.PushClip(new ScreenRect(0, 0, 540, 960));
                Quad(list, Opaque, 0, 0, 540, 960, Solid);
                list.PopClip();
                break;
        }
        Assert.Equal(expected, FirstVisible(list));
    }

    [Fact]
    public void The_last_covering_quad_wins_and_the_opening_backdrop_counts_too()
    {
        var list = Menu();
        Quad(list, Texture.White, 0, 0, 540, 960, new Color32(0, 0, 0, 255));
        // Two covering quads at indices 3 and 4: the later one hides the earlier one as well, so
        // the answer is 4.
        Quad(list, Opaque, 0, 0, 540, 960, Solid);
        Assert.Equal(4, FirstVisible(list));
        Assert.Equal(0, FirstVisible(Menu()));
    }

    /// <summary>
    /// Index 0 alone is ambiguous: it comes back for a covering first command, for a see-through
    /// one and for an empty list. The out value tells these apart.
    /// </summary>
    [Theory]
    [InlineData("the opening backdrop", 0, true)]
    [InlineData("a splash over a see-through start", 1, true)]
    [InlineData("a see-through start", 0, false)]
    [InlineData("nothing drawn", 0, false)]
    public void Says_whether_the_first_command_drawn_covers_the_window(string start, int first, bool covers)
    {
        var list = new DrawList();
        switch (start)
        {
            case "the opening backdrop": Quad(list, Opaque, 0, 0, 540, 960, Solid); break;
            case "a splash over a see-through start":
                Quad(list, SeeThrough, 0, 0, 540, 960, Solid);
                Quad(list, Opaque, 0, 0, 540, 960, Solid);
                break;
            case "a see-through start": Quad(list, SeeThrough, 0, 0, 540, 960, Solid); break;
        }
        Assert.Equal(first, DrawListOcclusion.FirstVisible(list, 540, 960, t => t.IsKnownOpaque, out var covered));
        Assert.Equal(covers, covered);
    }

    /// <summary>
    /// The command must be a single quad with the plain white texture and full alpha. A picture
    /// fails even when it is opaque, since its pixels and not just the tint decide what shows.
    /// </summary>
    [Theory]
    [InlineData("a black fade at full strength", true)]
    [InlineData("a fade on its way in", false)]
    [InlineData("an opaque picture", false)]
    [InlineData("white triangles", false)]
    [InlineData("a fade batched with another quad", false)]
    [InlineData("a text", false)]
    public void Only_one_plain_opaque_quad_counts_as_a_solid_colour(string command, bool solid)
    {
        var list = new DrawList();
        var black = new Color32(0, 0, 0, 255);
        switch (command)
        {
            case "a black fade at full strength": Quad(list, Texture.White, 0, 0, 540, 960, black); break;
            case "a fade on its way in": Quad(list, Texture.White, 0, 0, 540, 960, new Color32(0, 0, 0, 254)); break;
            case "an opaque picture": Quad(list, Opaque, 0, 0, 540, 960, black); break;
            case "white triangles":
                // This triangle does cover the window: its long side runs along x + y = 2000, and
                // the far corner only reaches 540 + 960 = 1500. It is still refused because it is
                // not a quad.
                list.AddTriangle(Texture.White, new DrawVertex(new Vector2(0, 0), Vector2.Zero, black),
                    new DrawVertex(new Vector2(2000, 0), Vector2.Zero, black), new DrawVertex(new Vector2(0, 2000), Vector2.Zero, black));
                break;
            case "a fade batched with another quad":
                Quad(list, Texture.White, 0, 0, 540, 960, black);
                // The same texture as the quad before, so both end up in command 0, which then
                // holds more than one quad.
                Quad(list, Texture.White, 10, 10, 20, 20, black);
                break;
            case "a text": list.AddText(new FontAsset("font", "font.ttf"), false, 30, 0, "Play", Vector2.Zero, 0, black); break;
        }
        Assert.Equal(solid, DrawListOcclusion.IsSolidColour(list, 0, out var colour));
        // The colour is compared only for a positive answer; the test asks nothing of it
        // otherwise.
        if (solid) Assert.Equal(black, colour);
    }
}
