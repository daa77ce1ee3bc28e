/*
 * Checks what the UI writes into the draw list: geometry, texture coordinates, colours, clips,
 * text and order. A test builds a small canvas in a headless host, reads host.DrawList after a
 * frame and picks out commands by texture or kind. The expected pixels follow from the fixture's
 * layout, where two UI units make one pixel and a centred element sits around (270, 480), with y
 * pointing down. Changes made to the UI after the host is built show up only once another frame
 * has been stepped.
 */
using System.Numerics;
using Spyglass.Engine.Rendering;
using Spyglass.Engine.Resources;
using Spyglass.Engine.UI;
using Spyglass.Testing;

namespace Spyglass.Engine.Tests.UI;

public class DrawEmissionTests
{
    /// <summary>
    /// Gathers the vertices drawn with one texture as a plain triangle list, so callers needn't
    /// care whether an image came out as quads or triangles. Clip and text commands are skipped,
    /// and the drawing order is kept.
    /// </summary>
    private static List<DrawVertex> VerticesOf(HeadlessHost host, Texture texture, out int commands)
    {
        var list = host.DrawList!;
        var result = new List<DrawVertex>();
        commands = 0;
        foreach (var cmd in list.Commands)
        {
            if (cmd.Texture != texture || cmd.Kind is not (DrawKind.Quads or DrawKind.Triangles)) continue;
            commands++;
            var v = list.Vertices.Slice(cmd.VertexStart, cmd.VertexCount);
            if (cmd.Kind == DrawKind.Triangles) result.AddRange(v.ToArray());
            else
                for (var q = 0; q < v.Length; q += 4)
                    result.AddRange([v[q], v[q + 1], v[q + 2], v[q], v[q + 2], v[q + 3]]); // as two triangles
        }
        return result;
    }

    /// <summary>
    /// Adds up half the cross product of two edges per triangle: corners (0,0), (200,0) and (0,100)
    /// give 10000. The absolute value makes the winding irrelevant, and overlapping triangles count
    /// twice, so an area check also catches overlap. The list must hold whole triangles; an empty
    /// one gives 0.
    /// </summary>
    private static float Area(List<DrawVertex> tris)
    {
        var a = 0f;
        for (var i = 0; i < tris.Count; i += 3)
        {
            var p = tris[i].Position;
            var q = tris[i + 1].Position;
            var r = tris[i + 2].Position;
            a += MathF.Abs((q.X - p.X) * (r.Y - p.Y) - (r.X - p.X) * (q.Y - p.Y)) / 2;
        }
        return a;
    }

    /// <summary>
    /// Each row holds the fill settings, the share of the rect's area expected, and the bounds of
    /// the filled part with the rect taken as 0..1. Area and bounds complement each other: an
    /// eighth from the right has the same bounds as a quarter would. That eighth covers 0.125 of a
    /// 2:1 rect, so its edge runs to the corner, as if the sweep were made in a square and then
    /// stretched.
    /// </summary>
    public static TheoryData<FillMethod, FillOrigin, bool, float, float, (float, float, float, float)> Fills => new()
    {
        { FillMethod.Horizontal, FillOrigin.Left, true, 0.25f, 0.25f, (0, 0, 0.25f, 1) },
        { FillMethod.Horizontal, FillOrigin.Right, true, 0.25f, 0.25f, (0.75f, 0, 1, 1) },
        { FillMethod.Vertical, FillOrigin.Bottom, true, 0.5f, 0.5f, (0, 0.5f, 1, 1) },
        { FillMethod.Vertical, FillOrigin.Top, true, 0.3f, 0.3f, (0, 0, 1, 0.3f) },
        // Radial fills: normalized box on screen (y down), so the top-right quadrant is (0.5, 0, 1, 0.5).
        { FillMethod.Radial360, FillOrigin.Top, true, 0.25f, 0.25f, (0.5f, 0, 1, 0.5f) },
        { FillMethod.Radial360, FillOrigin.Bottom, false, 0.25f, 0.25f, (0.5f, 0.5f, 1, 1) },
        { FillMethod.Radial360, FillOrigin.Left, true, 0.5f, 0.5f, (0, 0, 1, 0.5f) },
        { FillMethod.Radial360, FillOrigin.Right, false, 0.125f, 0.125f, (0.5f, 0, 1, 0.5f) },
        { FillMethod.Radial360, FillOrigin.Top, true, 0.75f, 0.75f, (0, 0, 1, 1) },
        { FillMethod.Radial360, FillOrigin.Bottom, true, 1, 1, (0, 0, 1, 1) },
        { FillMethod.Radial360, FillOrigin.Bottom, true, 0, 0, (0, 0, 0, 0) },
    };

    [Theory]
    [MemberData(nameof(Fills))]
    public void FilledImagesCoverTheFilledPartWithMatchingTextureCoordinates(FillMethod method, FillOrigin origin, bool clockwise,
        float amount, float expectedArea, (float x0, float y0, float x1, float y1) box)
    {
        var sprite = UiFixture.Sprite();
        using var host = UiFixture.Host(c => c.Transform.Ui("Bar", new Vector2(400, 200)).AddComponent(new Image
        {
            Sprite = sprite,
            Type = ImageType.Filled,
            FillMethod = method,
            FillOrigin = origin,
            FillClockwise = clockwise,
            FillAmount = amount,
        }));
        // The 400×200 units of the bar in pixels: half the size, centred on (270, 480).
        var rect = new ScreenRect(170, 430, 200, 100);
        var tris = VerticesOf(host, sprite.Texture, out _);
        Assert.Equal(expectedArea, Area(tris) / (rect.Width * rect.Height), 3);
        // An amount of 0 emits no vertices. The area check above has covered that case, and Min
        // and Max would throw on an empty list.
        if (tris.Count == 0) return;
        var n = tris.Select(v => new Vector2((v.Position.X - rect.X) / rect.Width, (v.Position.Y - rect.Y) / rect.Height)).ToList();
        Assert.Equal(box.x0, n.Min(p => p.X), 3);
        Assert.Equal(box.y0, n.Min(p => p.Y), 3);
        Assert.Equal(box.x1, n.Max(p => p.X), 3);
        Assert.Equal(box.y1, n.Max(p => p.Y), 3);
        // The sprite spans its whole texture, so every vertex samples the texture where it sits in the rect.
        for (var i = 0; i < tris.Count; i++)
        {
            Assert.Equal(n[i].X, tris[i].Uv.X, 3);
            Assert.Equal(n[i].Y, tris[i].Uv.Y, 3);
        }
    }

    /// <summary>
    /// The rect is 200×200 pixels from (170, 380). The sprite takes the full width and 200 / 4 = 50
    /// of the height, which leaves 150 spare. The pivot divides that: 0.5 puts 75 above, so y is
    /// 455, while 0 puts all 150 above, giving 530.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, 170, 455, 200, 50)]   // a 4×1 sprite in a 400×400 rect: full width, centred
    [InlineData(0f, 0f, 170, 530, 200, 50)]       // pivot at the bottom-left: it sits at the bottom
    [InlineData(1f, 1f, 170, 380, 200, 50)]
    public void PreservedAspectFitsTheSpriteInsideTheRectByThePivot(float px, float py, float x, float y, float w, float h)
    {
        var sprite = new Sprite(new Texture("wide", 4, 1, new byte[16]));
        using var host = UiFixture.Host(c =>
        {
            var go = c.Transform.Ui("Pic", new Vector2(400, 400));
            go.Rt().Pivot = new Vector2(px, py);
            go.Rt().AnchoredPosition = new Vector2((px - 0.5f) * 400, (py - 0.5f) * 400); // keep the rect where it was
            go.AddComponent(new Image { Sprite = sprite, PreserveAspect = true });
        });
        var v = VerticesOf(host, sprite.Texture, out _);
        UiFixture.Round(new ScreenRect(v.Min(p => p.Position.X), v.Min(p => p.Position.Y),
            v.Max(p => p.Position.X) - v.Min(p => p.Position.X), v.Max(p => p.Position.Y) - v.Min(p => p.Position.Y)), (x, y, w, h));
    }

    /// <summary>
    /// The alphas multiply down to the vertex: 0.5 × 0.5 × 0.8 = 0.2, or 51 of 255. When the inner
    /// group ignores its parent, 0.5 × 0.8 = 0.4 gives 102. An expected value of -1 means that no
    /// vertices may appear.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, false, 0.8f, 51)]
    [InlineData(0.5f, 0.5f, true, 0.8f, 102)]   // the inner group ignores the outer one
    [InlineData(1f, 0.25f, false, 1f, 64)]
    [InlineData(0f, 1f, false, 1f, -1)]         // nothing drawn under a transparent group
    public void CanvasGroupAlphaMultipliesDownTheTree(float outer, float inner, bool ignoreParent, float imageAlpha, int expectedAlpha)
    {
        var sprite = UiFixture.Sprite();
        using var host = UiFixture.Host(c =>
        {
            var a = c.Transform.Ui("Outer", new Vector2(500, 500));
            a.AddComponent(new CanvasGroup { Alpha = outer });
            var b = a.Transform.Ui("Inner", new Vector2(500, 500));
            b.AddComponent(new CanvasGroup { Alpha = inner, IgnoreParentGroups = ignoreParent });
            b.AddComponent(new Image { Sprite = sprite, Color = new Color(1, 0.5f, 0, imageAlpha) });
        });
        var verts = VerticesOf(host, sprite.Texture, out _);
        if (expectedAlpha < 0) { Assert.Empty(verts); return; }
        Assert.All(verts, v => Assert.Equal(new Color32(255, 128, 0, (byte)expectedAlpha), v.Color));
    }

    [Fact]
    public void ButtonStatesTintTheirGraphic_AndADisabledImageHidesOnlyItself()
    {
        var sprite = UiFixture.Sprite();
        // The icon has a sprite of its own so that its vertices can be told from the button's by
        // texture.
        var childSprite = UiFixture.Sprite();
        Button? button = null;
        using var host = UiFixture.Host(c =>
        {
            button = UiFactory.CreateButton("Play", c.Transform, sprite);
            button.Rt().SizeDelta = new Vector2(300, 120);
            button.Transform.Ui("Icon", new Vector2(50, 50)).AddComponent(new Image { Sprite = childSprite });
        });
        // Fetches the draw list anew on each call, so it shows the state after the latest frame.
        Color32 Shown() => VerticesOf(host, sprite.Texture, out _)[0].Color;
        Assert.Equal(new Color32(255, 255, 255, 255), Shown());

        button!.Interactable = false;
        // A tint takes time to settle, so the clock moves on before the colour is read.
        host.Advance(0.2f);
        Assert.Equal(new Color32(200, 200, 200, 128), Shown());

        button.Interactable = true;
        host.PointerDown(host.ScreenCenterOf(button.GameObject));
        host.Advance(0.2f);
        Assert.Equal(new Color32(200, 200, 200, 255), Shown());
        // The button is released first, so that the last part starts from an unpressed state.
        host.PointerUp(host.ScreenCenterOf(button.GameObject));
        host.Step();

        // Only the image component is switched off, not its object, so the icon below it must
        // still be drawn.
        button.GetComponent<Image>()!.Enabled = false;
        host.Step();
        Assert.Empty(VerticesOf(host, sprite.Texture, out _));
        Assert.NotEmpty(VerticesOf(host, childSprite.Texture, out _));
    }

    [Fact]
    public void MasksClipTheirChildrenAndDropWhatLiesOutside()
    {
        var inside = UiFixture.Sprite();
        var outside = UiFixture.Sprite();
        using var host = UiFixture.Host(c =>
        {
            var view = c.Transform.Ui("View", new Vector2(400, 400));
            view.AddComponent<RectMask2D>();
            view.Transform.Ui("In", new Vector2(100, 100)).AddComponent(new Image { Sprite = inside });
            // At 800 units from the centre, far beyond the view's half height of 200, the child
            // lies wholly outside the mask.
            view.Transform.Ui("Out", new Vector2(100, 100), new Vector2(0, 800)).AddComponent(new Image { Sprite = outside });
        });
        var cmds = host.DrawList!.Commands.ToArray();
        var push = Array.FindIndex(cmds, c => c.Kind == DrawKind.PushClip);
        var pop = Array.FindIndex(cmds, c => c.Kind == DrawKind.PopClip);
        var drawn = Array.FindIndex(cmds, c => c.Texture == inside.Texture);
        // FindIndex gives -1 for a missing command. Checking push against 0 is enough, as the
        // chain of comparisons then rules out -1 for the other two.
        Assert.True(push >= 0 && push < drawn && drawn < pop);
        Assert.Equal(new ScreenRect(170, 380, 200, 200), cmds[push].Clip);
        Assert.Empty(VerticesOf(host, outside.Texture, out _));
    }

    /// <summary>
    /// The first half checks size and placement of a label that fits on one line, the second how it
    /// wraps. Font size and outline width are given in units and must arrive halved, as pixels.
    /// </summary>
    [Fact]
    public void LabelsEmitOneTextCommandPerLine_AtTheScreenFontSize()
    {
        Text? label = null;
        using var host = UiFixture.Host(c =>
        {
            label = UiFactory.CreateText("Label", c.Transform, "aaa bbb ccc", fontSize: 40, alignment: TextAnchor.UpperRight);
            label.Rt().SizeDelta = new Vector2(300, 200);
            label.OutlineWidth = 2;
        });
        // 0.55 em per character at 40 units: the whole line is 11 × 22 = 242 units, within 300.
        var texts = host.DrawList!.Commands.ToArray().Where(c => c.Kind == DrawKind.Text).ToList();
        var main = Assert.Single(texts); // the outline travels with the text: one command
        Assert.Equal("aaa bbb ccc", main.Text);
        Assert.Equal(20, main.FontSize, 3);
        Assert.Equal(1, main.OutlineWidth, 3); // 2 units at half scale
        Assert.Equal(1, main.OutlineDiagonal);
        Assert.Equal(Color.Black.ToColor32(), main.OutlineColor);
        // Right-aligned in a rect from x 195..345 px, top at y 430: 242 units = 121 px wide.
        Assert.Equal(345 - 121, main.Position.X, 2);
        Assert.Equal(430, main.Position.Y, 2);

        // At 22 units per character a word takes 66 and two words with their space 154, so a width
        // of 100 leaves one word per line.
        label!.Rt().SizeDelta = new Vector2(100, 200);
        label!.OutlineWidth = 0;
        host.Step();
        var lines = host.DrawList!.Commands.ToArray().Where(c => c.Kind == DrawKind.Text).Select(c => c.Text!).ToArray();
        Assert.Equal(["aaa", "bbb", "ccc"], lines);
    }

    /// <summary>
    /// The canvases are created against the expected order, so creation order can't pass the test.
    /// The menu canvas has the lowest sort value, -5, yet comes after both canvases of the first
    /// scene, because the scene counts first. The overlay canvas belongs to the first scene and
    /// still comes last.
    /// </summary>
    [Fact]
    public void LayersDrawInSceneThenSortOrder_AndTheOverlayCanvasLast()
    {
        var s0 = UiFixture.Sprite();
        var s1 = UiFixture.Sprite();
        var top = UiFixture.Sprite();
        var fade = UiFixture.Sprite();
        using var host = new HeadlessHost(g =>
        {
            UiSystem.Install(g);
            g.Scenes.Register(0, "Start", s =>
            {
                var f = UiFactory.CreateCanvas(s, "Fade", 50);
                f.OverlayAllScenes = true;
                f.Transform.Ui("F", new Vector2(10, 10)).AddComponent(new Image { Sprite = fade });
                UiFactory.CreateCanvas(s, "High", 10).Transform.Ui("A", new Vector2(10, 10)).AddComponent(new Image { Sprite = s1 });
                UiFactory.CreateCanvas(s, "Low", 0).Transform.Ui("A", new Vector2(10, 10)).AddComponent(new Image { Sprite = s0 });
            });
            g.Scenes.Register(1, "Menu", s =>
                UiFactory.CreateCanvas(s, "Menu", -5).Transform.Ui("A", new Vector2(10, 10)).AddComponent(new Image { Sprite = top }));
        });
        host.Boot();
        host.Game.Scenes.LoadAdditive(1);
        // Frames have to run between the load request and the check, so that the added scene is in
        // the list that is read.
        host.Step(2);
        var order = host.DrawList!.Commands.ToArray().Where(c => c.Kind == DrawKind.Quads).Select(c => c.Texture).ToList();
        Assert.Equal([s0.Texture, s1.Texture, top.Texture, fade.Texture], order);
    }
}
