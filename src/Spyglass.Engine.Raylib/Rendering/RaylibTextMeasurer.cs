using System.Numerics;
using Spyglass.Engine.Rendering;
using Spyglass.Engine.Resources;
using RL = Raylib_cs.Raylib;

namespace Spyglass.Engine.Raylib.Rendering;

/// <summary>Exact text sizes from the same glyphs the renderer draws with (<see cref="FontCache.GetMetrics"/>). Main thread only.</summary>
public sealed class RaylibTextMeasurer(FontCache fonts) : ITextMeasurer
{
    public unsafe Vector2 Measure(FontAsset? font, bool bold, float size, float spacing, string text)
    {
        if (string.IsNullOrEmpty(text) || size <= 0) return new Vector2(0, MathF.Max(0, size));
        var atlas = fonts.GetMetrics(font, bold, size, text, out var fauxBold);
        Vector2 measured;
        fixed (byte* utf8 = Utf8Text.Get(text)) measured = RL.MeasureTextEx(atlas, (sbyte*)utf8, size, spacing);
        if (fauxBold) measured.X += FontCache.FauxBoldOffset(size);
        return measured;
    }
}
