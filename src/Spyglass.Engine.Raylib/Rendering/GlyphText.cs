using System.Numerics;
using Raylib_cs;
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

    private static void DrawFace(FaceGlyphs face, string text, Vector2 position, float rotation, float fontSize, float spacing, Raylib_cs.Color tint)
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
            if (c != ' ' && c != '\t' && g.Page.Id != 0) Quad(g, x, y, scale, tint);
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
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(g.Page.Id);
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
