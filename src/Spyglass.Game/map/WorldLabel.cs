using System.Numerics;
using Spyglass.Engine;
using Spyglass.Engine.Rendering;
using Spyglass.Engine.Resources;
using Spyglass.Engine.UI;
using Spyglass.Engine.World;

namespace Spyglass.Game.Map;

/// <summary>
/// One line of text standing in the world, centred on its object: a level button's number. Its size
/// is in world units and follows the object's scale, so it pops in with its button.
/// </summary>
public sealed class WorldLabel : WorldRenderer
{
    private static readonly EstimatingTextMeasurer Fallback = new();

    public string Value { get; set; } = "";
    public FontAsset? Font { get; set; }
    public bool Bold { get; set; } = true;

    /// <summary>Height of the letters in world units at scale 1.</summary>
    public float Size { get; set; } = 14;

    public Color Color { get; set; } = Color.White;
    public Color OutlineColor { get; set; } = Color.Black;

    /// <summary>In world units; 0 for none.</summary>
    public float OutlineWidth { get; set; }

    protected override void Emit(DrawList list, in WorldView view)
    {
        if (Value.Length == 0 || Color.A <= 0) return;
        var scale = MathF.Abs(Transform.LossyScale.Y);
        var pixels = Size * scale * view.PixelsPerUnit;
        if (pixels < 1) return;
        var font = Font ?? Text.BuiltinFont;
        var measurer = Game.GetService<ITextMeasurer>() ?? Fallback;
        var size = measurer.Measure(font, Bold, pixels, 0, Value);
        var centre = view.ToScreen(Transform.Position);
        var topLeft = centre - size / 2;
        if (!view.Overlaps(topLeft, topLeft + size)) return;
        // The outline is round: its diagonal steps are 0.7 of the straight ones.
        if (OutlineWidth > 0 && OutlineColor.A > 0)
            list.AddText(font, Bold, pixels, 0, Value, topLeft, 0, Color.ToColor32(), OutlineColor.ToColor32(), OutlineWidth * scale * view.PixelsPerUnit, 0.7f);
        else list.AddText(font, Bold, pixels, 0, Value, topLeft, 0, Color.ToColor32());
    }
}
