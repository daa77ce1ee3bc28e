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
    private static DrawList Frame(float iconX = 10, string label = "50", Color? clear = null, Color32? tint = null)
    {
        var list = new DrawList { ClearColor = clear ?? Color.Black };
        Quad(list, Backdrop, 0, 0, 540, 960, tint ?? new Color32(255, 255, 255, 255));
        Quad(list, Icon, iconX, 20, 64, 64, new Color32(255, 255, 255, 204));
        list.AddText(Font, false, 38, 0, label, new Vector2(100, 30), 0, new Color32(255, 255, 255, 255));
        list.PushClip(new ScreenRect(0, 0, 100, 100));
        list.PopClip();
        return list;
    }

    private static void Quad(DrawList list, Texture texture, float x, float y, float w, float h, Color32 color) =>
        list.AddQuad(texture, new Vector2(x, y), new Vector2(x + w, y), new Vector2(x + w, y + h), new Vector2(x, y + h),
            Vector2.Zero, Vector2.One, color);

    [Fact]
    public void An_unchanged_frame_matches_as_far_as_asked()
    {
        var snapshot = new DrawListSnapshot();
        snapshot.Take(Frame(), 5);
        Assert.Equal(5, snapshot.Count);
        Assert.Equal(5, snapshot.MatchingPrefix(Frame(), 5));
        Assert.Equal(3, snapshot.MatchingPrefix(Frame(), 3));
        Assert.Equal(0, new DrawListSnapshot().MatchingPrefix(Frame(), 5));
    }

    public static TheoryData<string, int> Changes => new()
    {
        { "icon moved", 1 },
        { "label changed", 2 },
        { "backdrop tinted", 0 },
        { "clear colour changed", 0 },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_frame_matches_up_to_its_first_change(string change, int expected)
    {
        var snapshot = new DrawListSnapshot();
        snapshot.Take(Frame(), 5);
        var next = change switch
        {
            "icon moved" => Frame(iconX: 11),
            // A string built afresh each frame with the same text still counts as the same.
            "label changed" => Frame(label: "49"),
            "backdrop tinted" => Frame(tint: new Color32(255, 255, 255, 254)),
            _ => Frame(clear: Color.White),
        };
        Assert.Equal(expected, snapshot.MatchingPrefix(next, 5));
        Assert.Equal(5, snapshot.MatchingPrefix(Frame(label: new string(['5', '0'])), 5));
    }

    [Fact]
    public void Taking_more_than_the_list_holds_keeps_the_whole_list_and_reuses_its_buffers()
    {
        var snapshot = new DrawListSnapshot();
        var big = new DrawList();
        for (var i = 0; i < 300; i++) Quad(big, i % 2 == 0 ? Backdrop : Icon, i, 0, 4, 4, new Color32(1, 2, 3, 4));
        snapshot.Take(big, 1000);
        Assert.Equal(300, snapshot.Count);
        Assert.Equal(300, snapshot.MatchingPrefix(big, 1000));

        snapshot.Take(Frame(), 2);
        Assert.Equal(2, snapshot.Count);
        Assert.Equal(2, snapshot.MatchingPrefix(Frame(), 5));
    }
}
