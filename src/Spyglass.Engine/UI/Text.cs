using System.Numerics;
using Spyglass.Engine.Rendering;
using Spyglass.Engine.Resources;
using Spyglass.Engine.UI.Layout;

namespace Spyglass.Engine.UI;

/// <summary>
/// A text label. The string is drawn exactly as given (already shaped Arabic shows as it is), broken
/// into lines at '\n' and, with <see cref="Wrap"/>, at spaces to fit the rect's width. Sizes are in
/// canvas units; measuring goes through the game's <see cref="ITextMeasurer"/> (an estimate headless).
/// Its preferred layout width is the widest unwrapped line, its preferred height that of the wrapped lines.
/// </summary>
public class Text : Graphic, ILayoutElement
{
    /// <summary>Drawn when neither the label nor the UI defaults name a font; the backend uses its own font for an empty path.</summary>
    public static readonly FontAsset BuiltinFont = new("builtin", "");

    private readonly TextLayout layout = new();
    private string value = "";
    private FontAsset? font;
    private float fontSize = 36;
    private bool bold;
    private float characterSpacing;
    private bool wrap = true;
    private bool bestFit;
    private float minFontSize = 10;
    private bool rightToLeft;

    private bool layoutValid;
    private float layoutWidth = float.NaN;
    private float layoutHeight = float.NaN;
    private ITextMeasurer? layoutMeasurer;
    private float effectiveSize;

    private bool naturalValid;
    private float naturalWidth;
    private ITextMeasurer? naturalMeasurer;

    /// <summary>The string shown. Null is taken as empty.</summary>
    public string Value
    {
        get => value;
        set => Set(ref this.value, value ?? "", natural: true);
    }

    /// <summary>The font; null falls back to the game's default UI font.</summary>
    public FontAsset? Font
    {
        get => font;
        set { if (font != value) { font = value; Invalidate(natural: true); } }
    }

    /// <summary>In canvas units; the largest size when <see cref="BestFit"/> is on.</summary>
    public float FontSize
    {
        get => fontSize;
        set { if (fontSize != value) { fontSize = Math.Max(1, value); Invalidate(natural: true); } }
    }

    public bool Bold
    {
        get => bold;
        set { if (bold != value) { bold = value; Invalidate(natural: true); } }
    }

    /// <summary>Extra room between characters, canvas units.</summary>
    public float CharacterSpacing
    {
        get => characterSpacing;
        set { if (characterSpacing != value) { characterSpacing = value; Invalidate(natural: true); } }
    }

    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;

    /// <summary>Line advance as a multiple of the font size.</summary>
    public float LineSpacing { get; set; } = 1f;

    /// <summary>Break lines at spaces to fit the width (else lines run past the rect).</summary>
    public bool Wrap
    {
        get => wrap;
        set { if (wrap != value) { wrap = value; Invalidate(false); } }
    }

    /// <summary>Shrink the font (down to <see cref="MinFontSize"/>) until the text fits the rect.</summary>
    public bool BestFit
    {
        get => bestFit;
        set { if (bestFit != value) { bestFit = value; Invalidate(false); } }
    }

    public float MinFontSize
    {
        get => minFontSize;
        set { if (minFontSize != value) { minFontSize = Math.Max(1, value); Invalidate(false); } }
    }

    /// <summary>
    /// The string is right-to-left display text: left and right alignment swap, and wrapping keeps the
    /// first words (at the string's end) on the first line.
    /// </summary>
    public bool RightToLeft
    {
        get => rightToLeft;
        set { if (rightToLeft != value) { rightToLeft = value; Invalidate(false); } }
    }

    /// <summary>Drawn under the text, <see cref="OutlineWidth"/> canvas units around it; 0 width draws none.</summary>
    public Color OutlineColor { get; set; } = Color.Black;
    public float OutlineWidth { get; set; }

    /// <summary>The font size actually used (smaller than <see cref="FontSize"/> when best fit shrank it).</summary>
    public float EffectiveFontSize
    {
        get { EnsureLayout(); return effectiveSize; }
    }

    /// <summary>The lines as laid out for the current rect.</summary>
    public IReadOnlyList<TextLine> Lines
    {
        get { EnsureLayout(); return layout.Lines; }
    }

    public float LineHeight => EffectiveFontSize * LineSpacing;

    // Set by an input field while it has focus: where to draw the caret (a string index), -1 for none.
    internal int CaretIndex = -1;
    internal Color CaretColor = new(0.1f, 0.1f, 0.1f);
    internal double CaretBlinkStart;

    private void Set(ref string field, string v, bool natural)
    {
        if (ReferenceEquals(field, v) || field == v) return;
        field = v;
        Invalidate(natural);
    }

    private void Invalidate(bool natural)
    {
        layoutValid = false;
        if (natural) naturalValid = false;
    }

    private ITextMeasurer Measurer => Game.GetService<ITextMeasurer>() ?? FallbackMeasurer;

    private static readonly EstimatingTextMeasurer FallbackMeasurer = new();

    private FontAsset? ResolvedFont => font ?? Game.Ui.DefaultFont;

    private void EnsureLayout()
    {
        var rect = RectTransform.Rect;
        var m = Measurer;
        if (layoutValid && rect.Width == layoutWidth && (!bestFit || rect.Height == layoutHeight) && m == layoutMeasurer) return;
        layoutWidth = rect.Width;
        layoutHeight = rect.Height;
        layoutMeasurer = m;
        layoutValid = true;
        var maxWidth = wrap ? Math.Max(0, rect.Width) : float.PositiveInfinity;
        var f = ResolvedFont;
        effectiveSize = fontSize;
        layout.Build(value, m, f, bold, effectiveSize, characterSpacing, maxWidth, rightToLeft);
        if (!bestFit) return;
        while (effectiveSize > minFontSize && !Fits(rect))
        {
            effectiveSize = Math.Max(minFontSize, effectiveSize - 1);
            layout.Build(value, m, f, bold, effectiveSize, characterSpacing, maxWidth, rightToLeft);
        }
    }

    private bool Fits(Rect rect) =>
        layout.MaxLineWidth <= rect.Width + 0.01f && layout.Lines.Count * effectiveSize * LineSpacing <= rect.Height + 0.01f;

    protected internal override void OnEmit(UiDrawContext draw)
    {
        EnsureLayout();
        var lines = layout.Lines;
        var color = draw.Tint(this, Color);
        var showCaret = CaretIndex >= 0;
        if (color.A == 0 && !showCaret) return;

        var rect = RectTransform.Rect;
        var m = Transform.LocalToWorld;
        var up = Vector2.TransformNormal(Vector2.UnitY, m);
        var screenScale = up.Length() * draw.Scale;
        var pixelSize = effectiveSize * screenScale;
        var rotation = -Transform.Rotation;
        var lineHeight = effectiveSize * LineSpacing;
        var top = BlockTop(rect, lines.Count * lineHeight);
        var fontAsset = ResolvedFont ?? BuiltinFont;
        var outline = OutlineWidth > 0 ? draw.Tint(this, OutlineColor) : default;
        var spacing = characterSpacing * screenScale;

        for (var i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            if (line.Length == 0 || color.A == 0) continue;
            var local = new Vector2(LineLeft(rect, line.Width), top - i * lineHeight);
            var pos = draw.ToScreen(Vector2.Transform(local, m));
            if (draw.Clip is { } clip && !Overlaps(clip, pos, line.Width * screenScale, pixelSize * LineSpacing)) continue;
            if (OutlineWidth > 0 && outline.A > 0)
                draw.List.AddText(fontAsset, bold, pixelSize, spacing, line.Value, pos, rotation, color, outline, OutlineWidth * screenScale);
            else draw.List.AddText(fontAsset, bold, pixelSize, spacing, line.Value, pos, rotation, color);
        }

        if (showCaret && CaretVisibleNow(draw)) EmitCaret(draw, rect, top, lineHeight);
    }

    private static bool Overlaps(ScreenRect clip, Vector2 pos, float w, float h) =>
        !(pos.X > clip.X + clip.Width || pos.Y > clip.Y + clip.Height || pos.X + w < clip.X || pos.Y + h < clip.Y);

    private float BlockTop(Rect rect, float blockHeight) => Alignment.Vertical() switch
    {
        0 => rect.YMax,
        0.5f => rect.Center.Y + blockHeight / 2,
        _ => rect.YMin + blockHeight,
    };

    private float LineLeft(Rect rect, float width)
    {
        var h = Alignment.Horizontal();
        if (rightToLeft) h = 1 - h;
        return rect.XMin + (rect.Width - width) * h;
    }

    // Blinks about once a second, and shows at once after every keystroke.
    private bool CaretVisibleNow(UiDrawContext draw) => (draw.Game.Time.UnscaledTime - CaretBlinkStart) % 1.2 < 0.6;

    private void EmitCaret(UiDrawContext draw, Rect rect, float top, float lineHeight)
    {
        var lines = layout.Lines;
        var index = Math.Clamp(CaretIndex, 0, value.Length);
        var row = lines.Count - 1;
        for (var i = 0; i < lines.Count; i++)
            if (index <= lines[i].Start + lines[i].Length) { row = i; break; }
        if (row < 0) return;
        var line = lines[row];
        var x = LineLeft(rect, line.Width) + layout.Measure(line.Start, Math.Clamp(index - line.Start, 0, line.Length));
        var y = top - row * lineHeight;
        var w = Math.Max(2f, effectiveSize * 0.08f);
        draw.Quad(this, null, new Rect(x, y - lineHeight, w, lineHeight), Vector2.Zero, Vector2.One, draw.Tint(this, CaretColor));
    }

    // ---- layout ----

    public float MinWidth => 0;

    public float PreferredWidth
    {
        get
        {
            var m = Measurer;
            if (!naturalValid || naturalMeasurer != m)
            {
                naturalMeasurer = m;
                naturalValid = true;
                naturalWidth = 0;
                var f = ResolvedFont;
                var ps = 0;
                while (true)
                {
                    var nl = value.IndexOf('\n', ps);
                    var pe = nl < 0 ? value.Length : nl;
                    if (pe > ps) naturalWidth = MathF.Max(naturalWidth, m.Measure(f, bold, fontSize, characterSpacing, value.Substring(ps, pe - ps)).X);
                    if (nl < 0) break;
                    ps = nl + 1;
                }
            }
            return naturalWidth;
        }
    }

    public float FlexibleWidth => -1;
    public float MinHeight => 0;
    public float PreferredHeight => Lines.Count * LineHeight;
    public float FlexibleHeight => -1;
    public int LayoutPriority => 0;
}
