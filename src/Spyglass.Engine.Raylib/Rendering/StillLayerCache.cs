using System.Numerics;
using Raylib_cs;
using Spyglass.Engine.Rendering;
using RL = Raylib_cs.Raylib;

namespace Spyglass.Engine.Raylib.Rendering;

/// <summary>
/// Keeps runs of draw commands that stay the same from frame to frame (a backdrop under moving decor, a
/// bar of tabs, a title with its outline, a whole still screen) as pictures in render textures, and draws
/// each run as one quad instead of anew. With software GL every blended, filtered pixel is paid for on
/// the CPU, and an outlined label reads its glyphs nine times per pixel: one quad is far cheaper. A run counts once two frames in
/// a row hold it at the same place in the list, only outside clips, and only where its picture is cheaper
/// than what it replaces. The opening run, when it covers most of the window, is kept opaque and copied
/// unblended (the cheapest full-window draw); the others are kept with premultiplied alpha and blended,
/// which composes to the same picture (up to rounding in the last bit).
/// </summary>
internal sealed class StillLayerCache : IDisposable
{
    // A blended, filtered full-window layer costs about three unblended copies under llvmpipe.
    private const float OpeningMinCoverage = 0.5f;
    // A run's own pictures must cover this much more than its box for a cached picture to pay.
    private const float MinGain = 1.3f;

    // Straight-alpha drawing into a transparent target that keeps premultiplied colour and true coverage.
    private const int GlOne = 1;
    private const int GlSrcAlpha = 0x0302;
    private const int GlOneMinusSrcAlpha = 0x0303;
    private const int GlFuncAdd = 0x8006;

    private sealed class Layer
    {
        public int Start;
        public int Count;
        public bool Opening;
        public int X, Y, Width, Height;
        public RenderTexture2D Target;
        public bool Used;
    }

    private readonly DrawListSnapshot previous = new();
    private readonly List<Layer> layers = new();
    private readonly List<Layer> planned = new();
    private readonly Func<DrawCommand, Vector2> measure;
    private int windowWidth;
    private int windowHeight;
    private int next;
    private int firstDrawn;
    private readonly PlainTextureShader plain;

    /// <param name="measure">Width and height in pixels of a text command's line (for the box a run covers).</param>
    /// <param name="plain">The untinted shader the renderer shares: cached pictures are drawn with it.</param>
    public StillLayerCache(Func<DrawCommand, Vector2> measure, PlainTextureShader plain)
    {
        this.measure = measure;
        this.plain = plain;
    }

    /// <summary>Decides, before the frame is replayed from command <paramref name="from"/> on, which runs draw from a cached picture.</summary>
    public void Plan(DrawList list, int from = 0)
    {
        var width = RL.GetRenderWidth();
        var height = RL.GetRenderHeight();
        planned.Clear();
        next = 0;
        // A scaled (high-DPI) window maps draw-list pixels to more render pixels: draw it all as usual.
        var usable = width == RL.GetScreenWidth() && height == RL.GetScreenHeight() && width > 0 && height > 0;
        if (!usable || width != windowWidth || height != windowHeight) ReleaseAll();
        windowWidth = width;
        windowHeight = height;
        firstDrawn = from;
        if (usable) FindRuns(list, from);
        foreach (var layer in layers)
            if (!layer.Used && layer.Target.Id != 0) { RL.UnloadRenderTexture(layer.Target); layer.Target = default; }
        layers.RemoveAll(l => !l.Used);
        previous.Take(list);
    }

    private void FindRuns(DrawList list, int from)
    {
        foreach (var layer in layers) layer.Used = false;
        var commands = list.Commands;
        var depth = 0;
        var runStart = -1;
        for (var i = from; i <= commands.Length; i++)
        {
            var still = false;
            if (i < commands.Length)
            {
                ref readonly var cmd = ref commands[i];
                if (cmd.Kind == DrawKind.PushClip) depth++;
                else if (cmd.Kind == DrawKind.PopClip) depth = Math.Max(0, depth - 1);
                else still = depth == 0 && previous.MatchesAt(list, i);
            }
            if (still)
            {
                if (runStart < 0) runStart = i;
                continue;
            }
            if (runStart >= 0) Consider(list, runStart, i - runStart);
            runStart = -1;
        }
    }

    private void Consider(DrawList list, int start, int count)
    {
        foreach (var layer in layers)
            // An opaque opening hides what comes before it: only good while nothing does.
            if (layer.Start == start && layer.Count == count && layer.Target.Id != 0 && (!layer.Opening || start == firstDrawn))
            {
                // Same commands as last frame, which this picture was drawn from.
                layer.Used = true;
                planned.Add(layer);
                return;
            }
        var cost = Cost(list, start, count, out var box);
        if (start == firstDrawn && cost >= OpeningMinCoverage * windowWidth * windowHeight)
        {
            planned.Add(Claim(start, count, opening: true, 0, 0, windowWidth, windowHeight));
            return;
        }
        var x0 = Math.Max(0, (int)MathF.Floor(box.X));
        var y0 = Math.Max(0, (int)MathF.Floor(box.Y));
        var x1 = Math.Min(windowWidth, (int)MathF.Ceiling(box.X + box.Width));
        var y1 = Math.Min(windowHeight, (int)MathF.Ceiling(box.Y + box.Height));
        if (x1 <= x0 || y1 <= y0 || cost < MinGain * (x1 - x0) * (y1 - y0)) return;
        planned.Add(Claim(start, count, opening: false, x0, y0, x1 - x0, y1 - y0));
    }

    private Layer Claim(int start, int count, bool opening, int x, int y, int width, int height)
    {
        var layer = new Layer { Start = start, Count = count, Opening = opening, X = x, Y = y, Width = width, Height = height, Used = true };
        layers.Add(layer);
        return layer;
    }

    // What drawing the run costs, as pixels covered (overlaps counted each time), and the box it covers.
    private float Cost(DrawList list, int start, int count, out ScreenRect box)
    {
        var vertices = list.Vertices;
        var area = 0f;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (ref readonly var cmd in list.Commands.Slice(start, count))
        {
            if (cmd.Kind == DrawKind.Text)
            {
                if (string.IsNullOrEmpty(cmd.Text) || cmd.FontSize <= 0 || cmd.Color.A == 0) continue;
                var size = measure(cmd);
                // An outlined line reads its glyphs nine times per pixel, as its eight copies did.
                var outlined = cmd.OutlineWidth > 0 && cmd.OutlineColor.A > 0;
                area += size.X * size.Y * (outlined ? 9 : 1);
                // Glyphs reach a little past the line box (overhangs, faux bold, the outline): pad it.
                var pad = cmd.FontSize * 0.3f + 2 + (outlined ? cmd.OutlineWidth : 0);
                var radians = cmd.Rotation * (MathF.PI / 180f);
                var right = new Vector2(MathF.Cos(radians), MathF.Sin(radians));
                var down = new Vector2(-right.Y, right.X);
                foreach (var corner in (ReadOnlySpan<Vector2>)[new(-pad, -pad), new(size.X + pad, -pad), new(-pad, size.Y + pad), new(size.X + pad, size.Y + pad)])
                {
                    var p = cmd.Position + right * corner.X + down * corner.Y;
                    Grow(p, ref minX, ref minY, ref maxX, ref maxY);
                }
                continue;
            }
            var perShape = cmd.Kind == DrawKind.Quads ? 4 : 3;
            var v = vertices.Slice(cmd.VertexStart, cmd.VertexCount);
            for (var i = 0; i + perShape <= v.Length; i += perShape)
            {
                var twice = 0f;
                for (var k = 0; k < perShape; k++)
                {
                    var a = v[i + k].Position;
                    var b = v[i + (k + 1) % perShape].Position;
                    twice += a.X * b.Y - b.X * a.Y;
                    Grow(a, ref minX, ref minY, ref maxX, ref maxY);
                }
                area += MathF.Abs(twice) / 2;
            }
        }
        box = minX <= maxX ? new ScreenRect(minX, minY, maxX - minX, maxY - minY) : default;
        return area;
    }

    private static void Grow(Vector2 p, ref float minX, ref float minY, ref float maxX, ref float maxY)
    {
        minX = MathF.Min(minX, p.X);
        minY = MathF.Min(minY, p.Y);
        maxX = MathF.Max(maxX, p.X);
        maxY = MathF.Max(maxY, p.Y);
    }

    /// <summary>
    /// During the replay: when a cached run starts at <paramref name="index"/>, draws it (building its
    /// picture first when new) and returns how many commands it covered; else 0.
    /// </summary>
    public int DrawAt(int index, DrawList list, DrawListRenderer renderer)
    {
        if (next >= planned.Count || planned[next].Start != index) return 0;
        var layer = planned[next++];
        if (layer.Target.Id == 0) Build(layer, list, renderer);
        if (layer.Target.Id == 0) return 0;
        if (layer.Opening) CopyOpaque(layer);
        else Compose(layer);
        return layer.Count;
    }

    private void Build(Layer layer, DrawList list, DrawListRenderer renderer)
    {
        layer.Target = RL.LoadRenderTexture(layer.Width, layer.Height);
        if (layer.Target.Id == 0) return;
        RL.SetTextureFilter(layer.Target.Texture, TextureFilter.Point);
        RL.BeginTextureMode(layer.Target);
        if (layer.Opening)
        {
            var c = list.ClearColor.ToColor32();
            ColorClear.To(new Raylib_cs.Color(c.R, c.G, c.B, c.A));
            renderer.ReplayCommands(list, layer.Start, layer.Start + layer.Count);
        }
        else
        {
            ColorClear.To(new Raylib_cs.Color(0, 0, 0, 0));
            // The target shows the window's pixels (X, Y) onwards.
            Rlgl.MatrixMode(MatrixMode.Projection);
            Rlgl.LoadIdentity();
            Rlgl.Ortho(layer.X, layer.X + layer.Width, layer.Y + layer.Height, layer.Y, 0, 1);
            Rlgl.MatrixMode(MatrixMode.ModelView);
            Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
            RL.BeginBlendMode(BlendMode.CustomSeparate);
            renderer.ReplayCommands(list, layer.Start, layer.Start + layer.Count);
            RL.EndBlendMode();
        }
        RL.EndTextureMode();
    }

    private void CopyOpaque(Layer layer)
    {
        // The plain shader (no tint) and no blending: llvmpipe's cheapest way to fill the window.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        plain.Use(true);
        DrawTarget(layer);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    private void Compose(Layer layer)
    {
        RL.BeginBlendMode(BlendMode.AlphaPremultiply);
        plain.Use(true);
        DrawTarget(layer);
        RL.EndBlendMode();
    }

    // A render texture comes out upside down unless drawn with a negative source height.
    private static void DrawTarget(Layer layer) =>
        RL.DrawTextureRec(layer.Target.Texture, new Rectangle(0, 0, layer.Width, -layer.Height), new Vector2(layer.X, layer.Y), Raylib_cs.Color.White);

    private void ReleaseAll()
    {
        foreach (var layer in layers)
            if (layer.Target.Id != 0) RL.UnloadRenderTexture(layer.Target);
        layers.Clear();
        planned.Clear();
    }

    public void Dispose()
    {
        ReleaseAll();
        previous.Clear();
    }
}
