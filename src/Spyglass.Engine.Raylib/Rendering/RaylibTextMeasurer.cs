using System.Numerics;
using Spyglass.Engine.Rendering;
using Spyglass.Engine.Resources;

namespace Spyglass.Engine.Raylib.Rendering;

/// <summary>
/// Exact text sizes from the same glyphs the renderer draws with: only their metrics (layout measures at
/// the canvas's size, which the window often never draws at, so nothing is put on a page). Main thread only.
/// </summary>
public sealed class RaylibTextMeasurer(FontCache fonts) : ITextMeasurer
{
    public Vector2 Measure(FontAsset? font, bool bold, float size, float spacing, string text)
    {
        if (string.IsNullOrEmpty(text) || size <= 0) return new Vector2(0, MathF.Max(0, size));
        var face = fonts.Get(font, bold, size, out var fauxBold);
        var measured = GlyphText.Measure(face, text, size, spacing);
        if (fauxBold) measured.X += FontCache.FauxBoldOffset(size);
        return measured;
    }
}
