using System.Numerics;
using Raylib_cs;
using Spyglass.Engine.Rendering;
using RL = Raylib_cs.Raylib;

namespace Spyglass.Engine.Raylib.Rendering;

/// <summary>
/// Lays out and draws a line of text from <see cref="FaceGlyphs"/> exactly as raylib's DrawTextPro and
/// MeasureTextEx do with a font atlas (the same advances, quads and texture coordinates), one quad per
/// glyph through rlgl's batch. Main thread only.
/// </summary>
internal static class GlyphText
{
    // raylib's vertical gap between lines ("\n").
    private const float LineGap = 2;

    /// <summary>
    /// Draws a text command: its line (twice, shifted, for faux bold) and, under it, its outline — in one draw where
    /// <see cref="DrawOutlined"/> can, else as eight shifted copies in the outline colour.
    /// </summary>
    public static void Draw(FontCache fonts, in DrawCommand cmd)
    {
        if (string.IsNullOrEmpty(cmd.Text) || cmd.FontSize <= 0 || cmd.Color.A == 0) return;
        var face = fonts.Get(cmd.Font, cmd.Bold, cmd.FontSize, out var fauxBold);
        var color = new Raylib_cs.Color(cmd.Color.R, cmd.Color.G, cmd.Color.B, cmd.Color.A);
        // Text rotation in the draw list is clockwise on screen (y down), as raylib takes it.
        var rotation = cmd.Rotation;
        var radians = rotation * (MathF.PI / 180f);
        var boldShift = fauxBold ? new Vector2(MathF.Cos(radians), MathF.Sin(radians)) * FontCache.FauxBoldOffset(cmd.FontSize) : Vector2.Zero;
        if (cmd.OutlineWidth > 0 && cmd.OutlineColor.A > 0)
        {
            var outline = new Raylib_cs.Color(cmd.OutlineColor.R, cmd.OutlineColor.G, cmd.OutlineColor.B, cmd.OutlineColor.A);
            if (face is not null && fonts.OutlineInOnePass && DrawOutlined(face, fonts.Outlines, cmd.Text, cmd.Position, rotation, cmd.FontSize, cmd.Spacing, color,
                    outline, cmd.OutlineWidth, cmd.OutlineDiagonal, boldShift))
                return;
            var a = cmd.OutlineWidth;
            var d = cmd.OutlineWidth * cmd.OutlineDiagonal;
            foreach (var step in (ReadOnlySpan<Vector2>)[new(-a, 0), new(a, 0), new(0, -a), new(0, a), new(-d, -d), new(d, -d), new(-d, d), new(d, d)])
                DrawStrokes(face, cmd, step, rotation, outline, boldShift);
        }
        DrawStrokes(face, cmd, Vector2.Zero, rotation, color, boldShift);
    }

    private static void DrawStrokes(FaceGlyphs? face, in DrawCommand cmd, Vector2 shift, float rotation, Raylib_cs.Color tint, Vector2 boldShift)
    {
        Draw(face, cmd.Text!, cmd.Position + shift, rotation, cmd.FontSize, cmd.Spacing, tint);
        if (boldShift != Vector2.Zero) Draw(face, cmd.Text!, cmd.Position + shift + boldShift, rotation, cmd.FontSize, cmd.Spacing, tint);
    }

    /// <summary>The size raylib's MeasureTextEx gives for <paramref name="text"/>; a null face is raylib's built-in font.</summary>
    public static unsafe Vector2 Measure(FaceGlyphs? face, string text, float fontSize, float spacing)
    {
        if (face is not null) return MeasureFace(face, text, fontSize, spacing);
        fixed (byte* utf8 = Utf8Text.Get(text)) return RL.MeasureTextEx(RL.GetFontDefault(), (sbyte*)utf8, fontSize, spacing);
    }

    /// <summary>Draws <paramref name="text"/> with its top-left at <paramref name="position"/>, turned <paramref name="rotation"/> degrees about it; a null face is raylib's built-in font.</summary>
    public static unsafe void Draw(FaceGlyphs? face, string text, Vector2 position, float rotation, float fontSize, float spacing, Raylib_cs.Color tint)
    {
        if (face is not null)
        {
            DrawFace(face, text, position, rotation, fontSize, spacing, tint);
            return;
        }
        fixed (byte* utf8 = Utf8Text.Get(text))
            RL.DrawTextPro(RL.GetFontDefault(), (sbyte*)utf8, position, Vector2.Zero, rotation, fontSize, spacing, tint);
    }

    private static Vector2 MeasureFace(FaceGlyphs face, string text, float fontSize, float spacing)
    {
        if (string.IsNullOrEmpty(text)) return Vector2.Zero;
        float width = 0, widest = 0, height = fontSize;
        int onLine = 0, mostOnLine = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            onLine++;
            var c = rune.Value;
            if (c != '\n')
            {
                ref readonly var g = ref face.Measure(c);
                width += g.AdvanceX > 0 ? g.AdvanceX : g.Width + g.OffsetX;
            }
            else
            {
                if (widest < width) widest = width;
                onLine = 0;
                width = 0;
                height += fontSize + LineGap;
            }
            if (mostOnLine < onLine) mostOnLine = onLine;
        }
        if (widest < width) widest = width;
        return new Vector2(widest * (fontSize / face.Size) + (mostOnLine - 1) * spacing, height);
    }

    /// <summary>
    /// Draws an outlined line in two draws, whatever its length: its outline in one pass (<see cref="TextOutlineShader"/>)
    /// over the outline quads of every stroke, then the strokes themselves. A stroke is the line at <paramref name="position"/>,
    /// and again shifted by <paramref name="boldShift"/> when that is not zero (faux bold). False, drawing nothing, where
    /// the one pass cannot give what eight shifted copies would (no shader, or an outline reaching past the empty margin
    /// around each glyph on its page).
    /// </summary>
    public static bool DrawOutlined(FaceGlyphs face, TextOutlineShader shader, string text, Vector2 position, float rotation, float fontSize,
        float spacing, Raylib_cs.Color tint, Raylib_cs.Color outline, float width, float diagonal, Vector2 boldShift)
    {
        var scale = fontSize / face.Size;
        var radians = rotation * (MathF.PI / 180f);
        // How far the eight offsets reach along the line's own axes, in pixels; the outline quad covers the bitmap, its
        // filtering texel and that reach.
        var reach = width * MathF.Max(1, diagonal) * (MathF.Abs(MathF.Cos(radians)) + MathF.Abs(MathF.Sin(radians)));
        var margin = scale + reach;
        // Samples land up to margin + reach past the bitmap, and filtering takes one texel more: all inside the empty margin.
        if ((margin + reach) / scale + 1 >= 2 * GlyphPages.Margin - 0.5f) return false;
        if (!shader.Begin(width, width * diagonal)) return false;
        var bold = boldShift != Vector2.Zero;
        DrawFace(face, text, position, rotation, fontSize, spacing, outline, margin);
        if (bold) DrawFace(face, text, position + boldShift, rotation, fontSize, spacing, outline, margin);
        TextOutlineShader.End();
        // The text itself with the default shader, which software GL fills on its fast path.
        DrawFace(face, text, position, rotation, fontSize, spacing, tint);
        if (bold) DrawFace(face, text, position + boldShift, rotation, fontSize, spacing, tint);
        return true;
    }

    // outlineMargin < 0: the glyphs; else their outline quads, reaching that many pixels past each bitmap.
    private static void DrawFace(FaceGlyphs face, string text, Vector2 position, float rotation, float fontSize, float spacing,
        Raylib_cs.Color tint, float outlineMargin = -1)
    {
        Rlgl.PushMatrix();
        Rlgl.Translatef(position.X, position.Y, 0);
        Rlgl.Rotatef(rotation, 0, 0, 1);
        var scale = fontSize / face.Size;
        float x = 0, y = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            var c = rune.Value;
            if (c == '\n')
            {
                y += fontSize + LineGap;
                x = 0;
                continue;
            }
            ref readonly var g = ref face.Draw(c);
            if (c != ' ' && c != '\t' && g.Page.Id != 0)
            {
                if (outlineMargin < 0) Quad(g, x, y, scale, tint);
                else OutlineQuad(g, x, y, scale, tint, outlineMargin);
            }
            x += g.AdvanceX == 0 ? g.Width * scale + spacing : g.AdvanceX * scale + spacing;
        }
        Rlgl.PopMatrix();
    }

    // raylib's DrawTextCodepoint: the bitmap with the loader's padding around it, scaled.
    private static void Quad(in Glyph g, float x, float y, float scale, Raylib_cs.Color tint)
    {
        const float pad = FaceGlyphs.Padding;
        var left = x + g.OffsetX * scale - pad * scale;
        var top = y + g.OffsetY * scale - pad * scale;
        var right = left + (g.Width + 2f * pad) * scale;
        var bottom = top + (g.Height + 2f * pad) * scale;
        float pageW = g.Page.Width, pageH = g.Page.Height;
        var u0 = (g.X - pad) / pageW;
        var v0 = (g.Y - pad) / pageH;
        var u1 = (g.X - pad + (g.Width + 2f * pad)) / pageW;
        var v1 = (g.Y - pad + (g.Height + 2f * pad)) / pageH;
        Emit(g.Page.Id, tint, left, top, right, bottom, u0, v0, u1, v1);
    }

    // The bitmap's box grown by margin pixels.
    private static void OutlineQuad(in Glyph g, float x, float y, float scale, Raylib_cs.Color tint, float margin)
    {
        var left = x + g.OffsetX * scale - margin;
        var top = y + g.OffsetY * scale - margin;
        var right = x + g.OffsetX * scale + g.Width * scale + margin;
        var bottom = y + g.OffsetY * scale + g.Height * scale + margin;
        float pageW = g.Page.Width, pageH = g.Page.Height;
        var texels = margin / scale;
        var u0 = (g.X - texels) / pageW;
        var v0 = (g.Y - texels) / pageH;
        var u1 = (g.X + g.Width + texels) / pageW;
        var v1 = (g.Y + g.Height + texels) / pageH;
        Emit(g.Page.Id, tint, left, top, right, bottom, u0, v0, u1, v1);
    }

    private static void Emit(uint texture, Raylib_cs.Color tint, float left, float top, float right, float bottom, float u0, float v0, float u1, float v1)
    {
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        Rlgl.TexCoord2f(u0, v0);
        Rlgl.Vertex2f(left, top);
        Rlgl.TexCoord2f(u0, v1);
        Rlgl.Vertex2f(left, bottom);
        Rlgl.TexCoord2f(u1, v1);
        Rlgl.Vertex2f(right, bottom);
        Rlgl.TexCoord2f(u1, v0);
        Rlgl.Vertex2f(right, top);
        Rlgl.End();
    }
}
