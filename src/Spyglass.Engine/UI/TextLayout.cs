using Spyglass.Engine.Rendering;
using Spyglass.Engine.Resources;

namespace Spyglass.Engine.UI;

/// <summary>One laid-out line: a slice of the label's string, its text and its width in canvas units.</summary>
public readonly record struct TextLine(int Start, int Length, string Value, float Width);

/// <summary>
/// Breaks a label's string into lines at '\n' and, when wrapping, at spaces (a word longer than the
/// line is broken between characters). Right-to-left strings arrive in display order, so their first
/// words sit at the end of the string: they are wrapped from the right, and the first line holds the
/// rightmost words. Only runs when something about the label changed.
/// </summary>
internal sealed class TextLayout
{
    private readonly List<TextLine> lines = new();
    private string text = "";
    private ITextMeasurer measurer = null!;
    private FontAsset? font;
    private bool bold;
    private float size;
    private float spacing;

    public List<TextLine> Lines => lines;

    public float MaxLineWidth { get; private set; }

    public void Build(string value, ITextMeasurer m, FontAsset? f, bool isBold, float fontSize, float charSpacing,
        float maxWidth, bool rightToLeft)
    {
        text = value;
        measurer = m;
        font = f;
        bold = isBold;
        size = fontSize;
        spacing = charSpacing;
        lines.Clear();
        MaxLineWidth = 0;
        var ps = 0;
        while (true)
        {
            var nl = value.IndexOf('\n', ps);
            var pe = nl < 0 ? value.Length : nl;
            var before = lines.Count;
            if (float.IsPositiveInfinity(maxWidth) || pe == ps) Emit(ps, pe);
            else if (rightToLeft) WrapFromRight(ps, pe, maxWidth);
            else WrapFromLeft(ps, pe, maxWidth);
            if (lines.Count == before) Emit(ps, ps);
            if (nl < 0) break;
            ps = nl + 1;
        }
    }

    public float Measure(int start, int length) =>
        length <= 0 ? 0 : measurer.Measure(font, bold, size, spacing, text.Substring(start, length)).X;

    private void Emit(int start, int end)
    {
        var s = text.Substring(start, end - start);
        var w = s.Length == 0 ? 0 : measurer.Measure(font, bold, size, spacing, s).X;
        lines.Add(new TextLine(start, end - start, s, w));
        if (w > MaxLineWidth) MaxLineWidth = w;
    }

    private void WrapFromLeft(int ps, int pe, float max)
    {
        var lineStart = ps;
        var lineEnd = ps;
        var empty = true;
        var i = ps;
        while (i < pe)
        {
            var j = text.IndexOf(' ', i, pe - i);
            if (j < 0) j = pe;
            if (Measure(lineStart, j - lineStart) <= max)
            {
                lineEnd = j;
                empty = false;
                i = j + 1;
                continue;
            }
            if (!empty)
            {
                Emit(lineStart, lineEnd);
                lineStart = i;
                empty = true;
                continue;
            }
            // One word wider than the line: as many characters as fit, at least one.
            var k = lineStart + 1;
            while (k < j && Measure(lineStart, k + 1 - lineStart) <= max) k++;
            Emit(lineStart, k);
            lineStart = i = k;
        }
        if (!empty) Emit(lineStart, lineEnd);
    }

    private void WrapFromRight(int ps, int pe, float max)
    {
        // Build lines right to left, then keep them in reading order (first = rightmost words).
        var lineEnd = pe;
        var lineStart = pe;
        var empty = true;
        var i = pe;
        while (i > ps)
        {
            var j = i - 1 >= ps ? text.LastIndexOf(' ', i - 1, i - ps) : -1;
            var wordStart = j < ps ? ps : j + 1;
            if (Measure(wordStart, lineEnd - wordStart) <= max)
            {
                lineStart = wordStart;
                empty = false;
                i = wordStart - 1;
                continue;
            }
            if (!empty)
            {
                Emit(lineStart, lineEnd);
                lineEnd = i;
                empty = true;
                continue;
            }
            var k = lineEnd - 1;
            while (k > wordStart && Measure(k - 1, lineEnd - k + 1) <= max) k--;
            Emit(k, lineEnd);
            lineEnd = i = k;
        }
        if (!empty) Emit(lineStart, lineEnd);
    }
}
