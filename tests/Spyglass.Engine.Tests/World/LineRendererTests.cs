/*
 * Checks the triangles that a line renderer emits: their number, width, colours, texture
 * coordinates, corner shape and culling. Each test builds a line with `Line`, sets its properties,
 * steps one frame and then reads the frame's vertices or `TriangleVertexCount`. Properties must be
 * set before the step, because the geometry is read from that frame. Several tests use a 500×1000
 * screen with size 5, where a unit is 100 px and the world origin lies at (250, 500).
 */
using System.Numerics;
using Spyglass.Engine.Rendering;
using Spyglass.Engine.Resources;
using Spyglass.Engine.World;

namespace Spyglass.Engine.Tests.World;

public class LineRendererTests
{
    /// <summary>
    /// The points count as world positions unless the test turns `UseWorldSpace` off.
    /// </summary>
    private static LineRenderer Line(WorldScene w, params Vector2[] points)
    {
        var line = w.Root("Road").AddComponent<LineRenderer>();
        line.SetPositions(points);
        return line;
    }

    /// <summary>
    /// A turn is filled with corner vertices + 1 triangles, so 0 gives a single bevel triangle. In
    /// the fourth row three segments make 18 vertices, and two turns of 4 + 1 = 5 triangles add 15
    /// each. Straight joints and repeated points add nothing.
    /// </summary>
    public static TheoryData<Vector2[], int, int> Shapes => new()
    {
        // points, corner vertices, triangle vertices: 6 per segment, 3 per corner triangle
        { [new(0, 0), new(2, 0)], 0, 6 },
        { [new(0, 0), new(1, 0), new(2, 0)], 5, 12 },                  // straight through: no corner
        { [new(0, 0), new(1, 0), new(1, 1)], 0, 12 + 3 },              // bevel
        { [new(-2, 0), new(0, 0), new(1, 1), new(2, 0)], 4, 18 + 2 * 15 },
        { [new(0, 0), new(0, 0), new(1, 0)], 0, 6 },                   // repeated points are one
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void VertexCountFollowsSegmentsAndCorners(Vector2[] points, int corners, int vertices)
    {
        using var w = new WorldScene();
        Line(w, points).CornerVertices = corners;
        w.Host.Step();
        Assert.Equal(vertices, w.TriangleVertexCount());
    }

    [Fact]
    public void WidthIsInWorldUnits_AndRunsFromStartToEnd_WithTheColour()
    {
        using var w = new WorldScene(500, 1000, orthographicSize: 5); // 100 px per unit
        var line = Line(w, new(-2, 0), new(2, 0));
        line.StartWidth = 0.5f;
        line.EndWidth = 1.5f;
        // 150 / 255 is chosen so that the alpha comes back as exactly the byte 150.
        line.StartColor = Color.Black.WithAlpha(150 / 255f);
        line.EndColor = Color.White;
        w.Host.Step();

        var v = w.Frame.Vertices.ToArray();
        // Height in pixels of the vertices in one screen column. It measures the width only
        // because the line is horizontal. With no vertex in the column `DefaultIfEmpty` makes the
        // span 0, so the assertion fails with a number instead of an exception.
        float Span(float screenX) => v.Where(p => MathF.Abs(p.Position.X - screenX) < 0.01f).Select(p => p.Position.Y).DefaultIfEmpty().Max()
                                     - v.Where(p => MathF.Abs(p.Position.X - screenX) < 0.01f).Select(p => p.Position.Y).DefaultIfEmpty().Min();
        // x = -2 lies at 250 - 200 = 50 px, and the width there is 0.5 units, or 50 px.
        Assert.Equal(50, Span(50), 2);   // x = -2
        Assert.Equal(150, Span(450), 2); // x = +2
        Assert.Contains(v, p => p.Color == new Color32(0, 0, 0, 150));
        Assert.Contains(v, p => p.Color == new Color32(255, 255, 255, 255));
    }

    [Fact]
    public void LocalPointsFollowTheObject()
    {
        using var w = new WorldScene(500, 1000, orthographicSize: 5);
        var line = Line(w, new(0, 0), new(1, 0));
        line.UseWorldSpace = false;
        // Moving the object by 1 shifts local x 0..1 to world 1..2, which is 350..450 px.
        line.Transform.Position = new Vector2(1, 1);
        w.Host.Step();
        var xs = w.Frame.Vertices.ToArray().Select(p => p.Position.X).ToArray();
        Assert.Equal(350, xs.Min(), 2);
        Assert.Equal(450, xs.Max(), 2);
    }

    /// <summary>
    /// The scale multiplies the repeats: 3 units at scale 2 give 6 pieces of half a unit. The
    /// corner at length 1 falls on a repeat boundary in both Tile rows, so it adds no further cut.
    /// </summary>
    [Theory]
    [InlineData(LineTextureMode.Tile, 1f, 3)]             // 3 units long: three repeats
    [InlineData(LineTextureMode.RepeatPerSegment, 1f, 2)] // one per segment
    [InlineData(LineTextureMode.Stretch, 1f, 2)]          // once over the line, cut at the corner only
    [InlineData(LineTextureMode.Tile, 2f, 6)]
    public void RepeatedTextureIsCutIntoPiecesThatStayInsideTheSpriteRegion(LineTextureMode mode, float scale, int pieces)
    {
        using var w = new WorldScene();
        var atlas = new Texture("atlas", 64, 16, new byte[64 * 16 * 4]);
        var line = Line(w, new(0, 0), new(1, 0), new(1, 2)); // 1 + 2 units, bevelled corner
        // The region covers pixels 16 to 48 of a texture 64 wide, so u must stay within
        // 0.25..0.75. Coordinates beyond that would show neighbouring parts of the atlas, which is
        // why a repeat needs its own piece.
        line.Sprite = new Sprite(atlas, 16, 0, 32, 16);
        line.TextureMode = mode;
        line.TextureScale = scale;
        w.Host.Step();

        // A piece is a quad of 6 vertices, and the bevel adds 3.
        Assert.Equal(pieces * 6 + 3, w.TriangleVertexCount());
        foreach (var v in w.Frame.Vertices)
            Assert.InRange(v.Uv.X, 0.25f - 1e-4f, 0.75f + 1e-4f);
        Assert.All(w.Frame.Commands.ToArray(), c => Assert.Same(atlas, c.Texture));
    }

    [Fact]
    public void RoundCornersHugTheLine_OnBothTurnDirections()
    {
        using var w = new WorldScene(500, 1000, orthographicSize: 5); // 100 px per unit
        // The path turns left once and then right twice, so both sides serve as the outside of a
        // corner.
        Vector2[] world = [new(-2, -2), new(0, -1), new(-1, 1), new(1, 2), new(2, -3)];
        var line = Line(w, world);
        line.Width = 0.4f;
        line.CornerVertices = 9; // ten steps: the middle one lies on the bisector
        w.Host.Step();

        var screen = world.Select(w.Camera.WorldToScreenPoint).ToArray();
        // Distance to the nearest point of a segment. Clamping t to 0..1 keeps that point between
        // the ends; a and b must differ, or the division has a zero divisor.
        static float ToSegment(Vector2 p, Vector2 a, Vector2 b)
        {
            var t = Math.Clamp(Vector2.Dot(p - a, b - a) / (b - a).LengthSquared(), 0, 1);
            return Vector2.Distance(p, a + t * (b - a));
        }
        var vertices = w.Frame.Vertices.ToArray();
        foreach (var v in vertices)
        {
            var d = Enumerable.Range(0, screen.Length - 1).Min(i => ToSegment(v.Position, screen[i], screen[i + 1]));
            // Half of 0.4 units is 20 px, so a corner that sticks out in a spike would exceed this
            // limit.
            Assert.True(d <= 20.01f, $"vertex {v.Position} is {d} px from the line");
        }
        // Every corner is rounded on its outside: some vertex sits a half width away along the outer bisector.
        for (var i = 1; i < screen.Length - 1; i++)
        {
            // The unit vectors towards both neighbours add up to a direction into the bend, so the
            // negated sum points outwards. On a straight joint the sum would be zero and could not
            // be normalised.
            var outward = -Vector2.Normalize(Vector2.Normalize(screen[i - 1] - screen[i]) + Vector2.Normalize(screen[i + 1] - screen[i]));
            var tip = screen[i] + outward * 20;
            Assert.Contains(vertices, v => Vector2.Distance(v.Position, tip) < 1.5f);
        }
    }

    [Fact]
    public void LineOffScreenIsCulled()
    {
        using var w = new WorldScene();
        // The default view reaches only 2.8125 units to each side, far short of x = 50.
        Line(w, new(50, 50), new(60, 50));
        w.Host.Step();
        Assert.Equal(0, w.TriangleVertexCount());
    }
}
