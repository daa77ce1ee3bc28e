using System.Numerics;
using Raylib_cs;
using Spyglass.Engine.Diagnostics;
using Spyglass.Engine.Rendering;
using RL = Raylib_cs.Raylib;

namespace Spyglass.Engine.Raylib.Rendering;

/// <summary>
/// Replays a frame's <see cref="DrawList"/> through raylib, in order: textured quads and triangles through
/// rlgl's batch, text through the font atlases, clips as (nested) scissor rectangles. Runs of commands
/// that stay the same from frame to frame are drawn from cached pictures (<see cref="StillLayerCache"/>). Call between
/// BeginDrawing and EndDrawing, on the main thread.
/// </summary>
public sealed class DrawListRenderer : IDisposable
{
    private readonly TextureCache textures;
    private readonly FontCache fonts;
    private readonly Log log;
    private readonly ClipStack clips = new();
    private readonly MipLevelChoice levels = new();
    private readonly StillLayerCache? still;
    private readonly PlainTextureShader plain = new();
    private readonly Func<Spyglass.Engine.Resources.Texture, bool> isOpaque;
    private bool reportedUnbalancedClip;

    public DrawListRenderer(TextureCache textures, FontCache fonts, Log log, bool reuseStillRuns = true)
    {
        if (reuseStillRuns) still = new StillLayerCache(MeasureText, plain);
        isOpaque = IsOpaque;
        this.textures = textures;
        this.fonts = fonts;
        this.log = log;
    }

    /// <summary>
    /// The first command of <paramref name="list"/> that shows in the window: whatever an opaque quad over
    /// the whole window hides (under a splash, a full fade) is not drawn, nor is the window cleared under it
    /// (<paramref name="covered"/>).
    /// </summary>
    public int FirstVisible(DrawList list, out bool covered) =>
        DrawListOcclusion.FirstVisible(list, RL.GetScreenWidth(), RL.GetScreenHeight(), isOpaque, out covered);

    /// <summary>
    /// Draws <paramref name="list"/> from command <paramref name="from"/> on, as <see cref="FirstVisible"/> found it,
    /// the window cleared to its colour first where anything shows through.
    /// </summary>
    public void Replay(DrawList list, int from, bool covered)
    {
        // Mirrored sprites turn their quads around; nothing here wants culling.
        Rlgl.DisableBackfaceCulling();
        fonts.Prepare(list, from);
        if (!covered)
        {
            var c = list.ClearColor.ToColor32();
            ColorClear.To(new Raylib_cs.Color(c.R, c.G, c.B, c.A));
        }
        else if (DrawListOcclusion.IsSolidColour(list, from, out var solid))
        {
            // A full fade (the first frames are one): cleared to its colour rather than drawn.
            ColorClear.To(new Raylib_cs.Color(solid.R, solid.G, solid.B, solid.A));
            from++;
        }
        still?.Plan(list, from);
        ReplayCommands(list, from, list.CommandCount, still);
    }

    // Known once uploaded: the upload releases the managed pixels, which finds out.
    private bool IsOpaque(Spyglass.Engine.Resources.Texture texture)
    {
        textures.Get(texture);
        return texture.IsKnownOpaque;
    }

    /// <summary>Draws commands <paramref name="from"/> up to (not including) <paramref name="to"/>, clips balanced within.</summary>
    internal void ReplayCommands(DrawList list, int from, int to, StillLayerCache? layers = null)
    {
        clips.Clear();
        var vertices = list.Vertices;
        var commands = list.Commands;
        try
        {
            for (var i = from; i < to; i++)
            {
                // A still run drawn from its cached picture: skip its commands.
                var cached = layers?.DrawAt(i, list, this) ?? 0;
                if (cached > 0)
                {
                    i += cached - 1;
                    continue;
                }
                ref readonly var cmd = ref commands[i];
                switch (cmd.Kind)
                {
                    case DrawKind.Quads:
                        DrawVertices(cmd, vertices.Slice(cmd.VertexStart, cmd.VertexCount), 4, DrawMode.Quads);
                        break;
                    case DrawKind.Triangles:
                        DrawVertices(cmd, vertices.Slice(cmd.VertexStart, cmd.VertexCount), 3, DrawMode.Triangles);
                        break;
                    case DrawKind.Text:
                        DrawText(cmd);
                        break;
                    case DrawKind.PushClip:
                        clips.Push(cmd.Clip);
                        ApplyClip();
                        break;
                    case DrawKind.PopClip:
                        if (clips.Pop()) ApplyClip();
                        else if (!reportedUnbalancedClip)
                        {
                            reportedUnbalancedClip = true;
                            log.Warning("Draw list pops a clip it never pushed; the pop is ignored");
                        }
                        break;
                }
            }
        }
        finally
        {
            if (clips.Depth > 0) RL.EndScissorMode();
            clips.Clear();
            plain.Use(false);
        }
    }

    public void Dispose()
    {
        still?.Dispose();
        plain.Dispose();
    }

    // The size in pixels of a text command's line as drawn.
    private Vector2 MeasureText(DrawCommand cmd)
    {
        var face = fonts.Get(cmd.Font, cmd.Bold, cmd.FontSize, out var fauxBold);
        var size = GlyphText.Measure(face, cmd.Text ?? "", cmd.FontSize, cmd.Spacing);
        if (fauxBold) size.X += FontCache.FauxBoldOffset(cmd.FontSize);
        return size;
    }

    private void ApplyClip()
    {
        if (clips.Current is not { } rect)
        {
            RL.EndScissorMode();
            return;
        }
        var (x, y, w, h) = ClipStack.ToPixels(rect);
        RL.BeginScissorMode(x, y, w, h);
    }

    private void DrawVertices(in DrawCommand cmd, ReadOnlySpan<DrawVertex> vertices, int perShape, DrawMode mode)
    {
        if (vertices.Length < perShape || cmd.Texture is null) return;
        var gpu = textures.Get(cmd.Texture, NeedsRepeat(vertices));
        levels.Prepare(gpu, vertices, perShape);
        // Untinted pictures (most of them) go through the cheaper shader: the same pixels.
        plain.Use(IsUntinted(vertices));
        Rlgl.SetTexture(gpu.Id);
        Rlgl.Begin(mode);
        // A change of mode (quads to triangles) opens a new draw call on the default white texture.
        Rlgl.SetTexture(gpu.Id);
        for (var i = 0; i + perShape <= vertices.Length; i += perShape)
        {
            // Flushes the batch when this shape would not fit; drawing state carries over.
            Rlgl.CheckRenderBatchLimit(perShape);
            for (var k = 0; k < perShape; k++)
            {
                ref readonly var v = ref vertices[i + k];
                Rlgl.Color4ub(v.Color.R, v.Color.G, v.Color.B, v.Color.A);
                Rlgl.TexCoord2f(v.Uv.X, v.Uv.Y);
                Rlgl.Vertex2f(v.Position.X, v.Position.Y);
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static bool IsUntinted(ReadOnlySpan<DrawVertex> vertices)
    {
        foreach (ref readonly var v in vertices)
            if (v.Color.R != 255 || v.Color.G != 255 || v.Color.B != 255 || v.Color.A != 255) return false;
        return true;
    }

    // Texture coordinates beyond 0..1 tile the texture (a line renderer's repeated texture).
    private static bool NeedsRepeat(ReadOnlySpan<DrawVertex> vertices)
    {
        foreach (ref readonly var v in vertices)
            if (v.Uv.X < -0.001f || v.Uv.X > 1.001f || v.Uv.Y < -0.001f || v.Uv.Y > 1.001f) return true;
        return false;
    }

    private void DrawText(in DrawCommand cmd)
    {
        plain.Use(false);
        GlyphText.Draw(fonts, cmd);
    }
}
