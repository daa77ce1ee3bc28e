/*
 * Checks that DrawListSnapshot can tell, command by command, whether a new draw list repeats the
 * one last given to Take. Frame builds a small menu-like list whose parameters each alter one
 * aspect, and Matches asks MatchesAt about every index of the new list. The expected arrays
 * therefore read in drawing order, with false where something differs or the snapshot has no such
 * command.
 */
using System.Numerics;
using Spyglass.Engine.Rendering;
using Spyglass.Engine.Resources;

namespace Spyglass.Engine.Tests.Drawing;

public class DrawListSnapshotTests
{
    private static readonly Texture Backdrop = new("backdrop", 2, 2, new byte[16]);
    private static readonly Texture Icon = new("icon", 2, 2, new byte[16]);
    private static readonly FontAsset Font = new("font", "font.ttf");

    // A backdrop, a moving icon, a label and a clip: the shape of a menu frame.
    private static DrawList Frame(float iconX = 10, string label = "50", Color? clear = null, Color32? tint = null, byte outline = 200)
    {
        // Five commands in a fixed order: backdrop, icon, label, clip push, clip pop. The expected
        // arrays rely on these positions.
        var list = new DrawList { ClearColor = clear ?? Color.Black };
        Quad(list, Backdrop, 0, 0, 540, 960, tint ?? new Color32(255, 255, 255, 255));
        Quad(list, Icon, iconX, 20, 64, 64, new Color32(255, 255, 255, 204));
        list.AddText(Font, false, 38, 0, label, new Vector2(100, 30), 0, new Color32(255, 255, 255, 255), new Color32(0, 0, 0, outline), 2);
        list.PushClip(new ScreenRect(0, 0, 100, 100));
        list.PopClip();
        return list;
    }

    private static void Quad(DrawList list, Texture texture, float x, float y, float w, float h, Color32 color) =>
        list.AddQuad(texture, new Vector2(x, y), new Vector2(x + w, y), new Vector2(x + w, y + h), new Vector2(x, y + h),
            Vector2.Zero, Vector2.One, color);

    /// <summary>
    /// The result is as long as the new list, not the snapshot, so commands past the snapshot's end
    /// are asked about too.
    /// </summary>
    private static bool[] Matches(DrawListSnapshot snapshot, DrawList list) =>
        Enumerable.Range(0, list.CommandCount).Select(i => snapshot.MatchesAt(list, i)).ToArray();

    /// <summary>
    /// A changed clear colour fails all five commands, although none of them changed, because it
    /// belongs to the list as a whole.
    /// </summary>
    public static TheoryData<string, bool[]> Changes => new()
    {
        { "nothing", [true, true, true, true, true] },
        { "icon moved", [true, false, true, true, true] },
        { "label changed", [true, true, false, true, true] },
        { "outline faded", [true, true, false, true, true] },
        { "backdrop tinted", [false, true, true, true, true] },
        { "clear colour changed", [false, false, false, false, false] },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Each_command_matches_unless_it_changed(string change, bool[] expected)
    {
        var snapshot = new DrawListSnapshot();
        snapshot.Take(Frame());
        // Small differences must be noticed: one unit along x for the icon, one step of alpha for
        // the outline (199 against 200) and for the backdrop (254 against 255).
        var next = change switch
        {
            "icon moved" => Frame(iconX: 11),
            "label changed" => Frame(label: "49"),
            "outline faded" => Frame(outline: 199),
            "backdrop tinted" => Frame(tint: new Color32(255, 255, 255, 254)),
            "clear colour changed" => Frame(clear: Color.White),
            // A string built afresh each frame with the same text still counts as the same.
            _ => Frame(label: new string(['5', '0'])),
        };
        Assert.Equal(expected, Matches(snapshot, next));
    }

    [Fact]
    public void Commands_past_the_snapshot_and_an_empty_snapshot_match_nothing()
    {
        var snapshot = new DrawListSnapshot();
        Assert.DoesNotContain(true, Matches(snapshot, Frame()));

        var shorter = new DrawList();
        // Equal to the first command of Frame, so only index 0 matches and 1 to 4 lie past the
        // end. That match also needs a new list's default clear colour to equal the black set by
        // Frame.
        Quad(shorter, Backdrop, 0, 0, 540, 960, new Color32(255, 255, 255, 255));
        snapshot.Take(shorter);
        Assert.Equal([true, false, false, false, false], Matches(snapshot, Frame()));
    }

    [Fact]
    public void A_bigger_list_than_before_is_kept_whole()
    {
        var snapshot = new DrawListSnapshot();
        snapshot.Take(Frame());
        var big = new DrawList();
        // Alternating the textures keeps neighbouring quads from being batched, so 300 quads make
        // 300 commands. The second Take must replace the five commands held before and make room
        // for all the new ones.
        for (var i = 0; i < 300; i++) Quad(big, i % 2 == 0 ? Backdrop : Icon, i, 0, 4, 4, new Color32(1, 2, 3, 4));
        snapshot.Take(big);
        Assert.Equal(300, snapshot.Count);
        Assert.DoesNotContain(false, Matches(snapshot, big));
    }
}
