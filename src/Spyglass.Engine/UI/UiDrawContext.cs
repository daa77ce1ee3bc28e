using System.Numerics;
using Spyglass.Engine.Rendering;
using Spyglass.Engine.Resources;

namespace Spyglass.Engine.UI;

/// <summary>
/// What a graphic needs while its canvas emits: the draw list, the canvas-to-screen mapping, the opacity
/// of the canvas groups above it and the current clip. One instance per canvas, reused every frame.
/// </summary>
public sealed class UiDrawContext
{
    private readonly Stack<ScreenRect> clips = new();

    internal UiDrawContext(GameInstance game) => Game = game;

    public GameInstance Game { get; }
    public DrawList List { get; private set; } = null!;

    /// <summary>Screen pixels per canvas unit.</summary>
    public float Scale { get; private set; } = 1;
    public float ScreenHeight { get; private set; }

    /// <summary>Product of the canvas-group alphas above the graphic being emitted.</summary>
    public float Alpha { get; internal set; } = 1;

    public ITextMeasurer Measurer { get; private set; } = null!;

    /// <summary>The clip in force (intersection of the masks above), if any.</summary>
    public ScreenRect? Clip => clips.Count > 0 ? clips.Peek() : null;

    internal void Begin(DrawList list, float scale, float screenHeight, ITextMeasurer measurer)
    {
        List = list;
        Scale = scale;
        ScreenHeight = screenHeight;
        Measurer = measurer;
        Alpha = 1;
        clips.Clear();
    }

    /// <summary>Canvas world point (y up, origin bottom-left) to screen pixels (y down, origin top-left).</summary>
    public Vector2 ToScreen(Vector2 world) => new(world.X * Scale, ScreenHeight - world.Y * Scale);

    /// <summary>The final vertex colour: colour × the graphic's selectable tint × the group alpha.</summary>
    public Color32 Tint(Graphic graphic, Color color)
    {
        var c = color * graphic.CurrentTint;
        return (c with { A = c.A * Alpha }).ToColor32();
    }

    /// <summary>Adds a quad covering <paramref name="local"/> in the graphic's local space; uv at the top-left and bottom-right corners.</summary>
    public void Quad(Graphic graphic, Texture? texture, Rect local, Vector2 uvTopLeft, Vector2 uvBottomRight, Color32 color)
    {
        var m = graphic.Transform.LocalToWorld;
        var tl = ToScreen(Vector2.Transform(new Vector2(local.XMin, local.YMax), m));
        var tr = ToScreen(Vector2.Transform(new Vector2(local.XMax, local.YMax), m));
        var br = ToScreen(Vector2.Transform(new Vector2(local.XMax, local.YMin), m));
        var bl = ToScreen(Vector2.Transform(new Vector2(local.XMin, local.YMin), m));
        if (IsCulled(tl, tr, br, bl)) return;
        List.AddQuad(texture, tl, tr, br, bl, uvTopLeft, uvBottomRight, color);
    }

    /// <summary>Adds a triangle given in the graphic's local space.</summary>
    public void Triangle(Graphic graphic, Texture? texture, Vector2 a, Vector2 uvA, Vector2 b, Vector2 uvB, Vector2 c, Vector2 uvC, Color32 color)
    {
        var m = graphic.Transform.LocalToWorld;
        var sa = ToScreen(Vector2.Transform(a, m));
        var sb = ToScreen(Vector2.Transform(b, m));
        var sc = ToScreen(Vector2.Transform(c, m));
        if (IsCulled(sa, sb, sc, sc)) return;
        List.AddTriangle(texture, new DrawVertex(sa, uvA, color), new DrawVertex(sb, uvB, color), new DrawVertex(sc, uvC, color));
    }

    /// <summary>Screen bounds of a local rect of <paramref name="transform"/>.</summary>
    public ScreenRect ScreenBounds(Objects.Transform transform, Rect local)
    {
        var m = transform.LocalToWorld;
        var a = ToScreen(Vector2.Transform(new Vector2(local.XMin, local.YMin), m));
        var b = ToScreen(Vector2.Transform(new Vector2(local.XMin, local.YMax), m));
        var c = ToScreen(Vector2.Transform(new Vector2(local.XMax, local.YMax), m));
        var d = ToScreen(Vector2.Transform(new Vector2(local.XMax, local.YMin), m));
        return Bounds(a, b, c, d);
    }

    internal void PushClip(ScreenRect rect)
    {
        if (clips.Count > 0) rect = clips.Peek().Intersect(rect);
        clips.Push(rect);
        List.PushClip(rect);
    }

    internal void PopClip()
    {
        clips.Pop();
        List.PopClip();
    }

    internal static ScreenRect Bounds(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        var x0 = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X));
        var y0 = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y));
        var x1 = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        var y1 = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        return new ScreenRect(x0, y0, x1 - x0, y1 - y0);
    }

    // Geometry wholly outside the clip is dropped, so long scroll lists cost only what shows.
    private bool IsCulled(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        if (clips.Count == 0) return false;
        var clip = clips.Peek();
        var r = Bounds(a, b, c, d);
        return r.X > clip.X + clip.Width || r.Y > clip.Y + clip.Height || r.X + r.Width < clip.X || r.Y + r.Height < clip.Y;
    }
}
