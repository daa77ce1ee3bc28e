using System.Numerics;
using Spyglass.Engine.Resources;

namespace Spyglass.Engine.Rendering;

public enum DrawKind
{
    /// <summary>Textured quads: VertexCount is a multiple of 4 (top-left, top-right, bottom-right, bottom-left).</summary>
    Quads,
    /// <summary>Textured triangles: VertexCount is a multiple of 3.</summary>
    Triangles,
    /// <summary>A line of text at Position (top left of the line box), FontSize pixels high.</summary>
    Text,
    /// <summary>Clip everything until the matching PopClip to Clip (intersected with the clip around it).</summary>
    PushClip,
    PopClip,
}

/// <summary>A vertex in screen pixels (origin top left, y down), texture coordinates 0..1, straight-alpha tint.</summary>
public struct DrawVertex(Vector2 position, Vector2 uv, Color32 color)
{
    public Vector2 Position = position;
    public Vector2 Uv = uv;
    public Color32 Color = color;
}

/// <summary>An axis-aligned rectangle in screen pixels.</summary>
public readonly record struct ScreenRect(float X, float Y, float Width, float Height)
{
    public bool Contains(Vector2 p) => p.X >= X && p.Y >= Y && p.X < X + Width && p.Y < Y + Height;

    public ScreenRect Intersect(ScreenRect o)
    {
        var x0 = MathF.Max(X, o.X);
        var y0 = MathF.Max(Y, o.Y);
        var x1 = MathF.Min(X + Width, o.X + o.Width);
        var y1 = MathF.Min(Y + Height, o.Y + o.Height);
        return new ScreenRect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }
}

public struct DrawCommand
{
    public DrawKind Kind;
    public Texture? Texture;
    public int VertexStart;
    public int VertexCount;
    public FontAsset? Font;
    public bool Bold;
    public float FontSize;
    public float Spacing;
    public string? Text;
    public Vector2 Position;
    /// <summary>Text only: degrees clockwise on screen, turning about <see cref="Position"/>.</summary>
    public float Rotation;
    public Color32 Color;
    public ScreenRect Clip;
    /// <summary>Text only: an outline drawn under the text, as eight copies shifted <see cref="OutlineWidth"/> pixels
    /// along each axis and <see cref="OutlineWidth"/> × <see cref="OutlineDiagonal"/> along each diagonal would draw it. 0: none.</summary>
    public float OutlineWidth;
    public float OutlineDiagonal;
    public Color32 OutlineColor;
}

/// <summary>
/// What one frame draws, in order. Rebuilt every frame into the same buffers, so steady frames don't
/// allocate. The desktop backend replays it; tests read it.
/// </summary>
public sealed class DrawList
{
    private DrawCommand[] commands = new DrawCommand[256];
    private DrawVertex[] vertices = new DrawVertex[4096];

    public int CommandCount { get; private set; }
    public int VertexCount { get; private set; }
    public ReadOnlySpan<DrawCommand> Commands => commands.AsSpan(0, CommandCount);
    public ReadOnlySpan<DrawVertex> Vertices => vertices.AsSpan(0, VertexCount);

    /// <summary>Background colour the frame is cleared to.</summary>
    public Color ClearColor { get; set; } = Color.Black;

    public void Clear()
    {
        CommandCount = 0;
        VertexCount = 0;
    }

    /// <summary>Adds a quad; consecutive quads with the same texture merge into one command.</summary>
    public void AddQuad(Texture? texture, Vector2 tl, Vector2 tr, Vector2 br, Vector2 bl,
        Vector2 uvMin, Vector2 uvMax, Color32 color)
    {
        var tex = texture ?? Texture.White;
        ref var cmd = ref Append(DrawKind.Quads, tex, 4);
        var v = vertices.AsSpan(cmd.VertexStart + cmd.VertexCount - 4, 4);
        v[0] = new DrawVertex(tl, uvMin, color);
        v[1] = new DrawVertex(tr, new Vector2(uvMax.X, uvMin.Y), color);
        v[2] = new DrawVertex(br, uvMax, color);
        v[3] = new DrawVertex(bl, new Vector2(uvMin.X, uvMax.Y), color);
    }

    /// <summary>Adds one triangle; consecutive triangles with the same texture merge.</summary>
    public void AddTriangle(Texture? texture, in DrawVertex a, in DrawVertex b, in DrawVertex c)
    {
        ref var cmd = ref Append(DrawKind.Triangles, texture ?? Texture.White, 3);
        var v = vertices.AsSpan(cmd.VertexStart + cmd.VertexCount - 3, 3);
        v[0] = a;
        v[1] = b;
        v[2] = c;
    }

    public void AddText(FontAsset font, bool bold, float size, float spacing, string text, Vector2 position, float rotation, Color32 color)
    {
        ref var cmd = ref NewCommand(DrawKind.Text);
        cmd.Font = font;
        cmd.Bold = bold;
        cmd.FontSize = size;
        cmd.Spacing = spacing;
        cmd.Text = text;
        cmd.Position = position;
        cmd.Rotation = rotation;
        cmd.Color = color;
    }

    /// <summary>
    /// Text with an outline under it: what eight copies in <paramref name="outlineColor"/> shifted by
    /// <paramref name="outlineWidth"/> pixels (× <paramref name="diagonal"/> along the diagonals), then the text, would draw.
    /// </summary>
    public void AddText(FontAsset font, bool bold, float size, float spacing, string text, Vector2 position, float rotation, Color32 color,
        Color32 outlineColor, float outlineWidth, float diagonal = 1)
    {
        AddText(font, bold, size, spacing, text, position, rotation, color);
        if (outlineWidth <= 0 || outlineColor.A == 0) return;
        ref var cmd = ref commands[CommandCount - 1];
        cmd.OutlineColor = outlineColor;
        cmd.OutlineWidth = outlineWidth;
        cmd.OutlineDiagonal = diagonal;
    }

    public void PushClip(ScreenRect rect)
    {
        ref var cmd = ref NewCommand(DrawKind.PushClip);
        cmd.Clip = rect;
    }

    public void PopClip() => NewCommand(DrawKind.PopClip);

    private ref DrawCommand Append(DrawKind kind, Texture texture, int count)
    {
        EnsureVertices(count);
        if (CommandCount > 0)
        {
            ref var last = ref commands[CommandCount - 1];
            if (last.Kind == kind && last.Texture == texture && last.VertexStart + last.VertexCount == VertexCount)
            {
                last.VertexCount += count;
                VertexCount += count;
                return ref last;
            }
        }
        ref var cmd = ref NewCommand(kind);
        cmd.Texture = texture;
        cmd.VertexStart = VertexCount;
        cmd.VertexCount = count;
        VertexCount += count;
        return ref cmd;
    }

    private ref DrawCommand NewCommand(DrawKind kind)
    {
        if (CommandCount == commands.Length) Array.Resize(ref commands, commands.Length * 2);
        ref var cmd = ref commands[CommandCount++];
        cmd = default;
        cmd.Kind = kind;
        return ref cmd;
    }

    private void EnsureVertices(int more)
    {
        if (VertexCount + more > vertices.Length) Array.Resize(ref vertices, Math.Max(vertices.Length * 2, VertexCount + more));
    }
}

/// <summary>Something that draws into the frame: a canvas or a world camera.</summary>
public interface IDrawLayer
{
    /// <summary>Scene load order first, then this, then registration order.</summary>
    int SortOrder { get; }

    int SceneOrder { get; }

    bool IsVisible { get; }

    void Emit(DrawList list);
}

/// <summary>Measures text for layout; the desktop backend gives exact figures, headless runs an estimate.</summary>
public interface ITextMeasurer
{
    /// <summary>Width and height in pixels of one line of <paramref name="text"/> at <paramref name="size"/> pixels.</summary>
    Vector2 Measure(FontAsset? font, bool bold, float size, float spacing, string text);
}

/// <summary>A deterministic estimate used without a window: 0.55 em per character, one em high.</summary>
public sealed class EstimatingTextMeasurer : ITextMeasurer
{
    public Vector2 Measure(FontAsset? font, bool bold, float size, float spacing, string text)
    {
        if (text.Length == 0) return new Vector2(0, size);
        var w = text.Length * size * (bold ? 0.6f : 0.55f) + (text.Length - 1) * spacing;
        return new Vector2(w, size);
    }
}
