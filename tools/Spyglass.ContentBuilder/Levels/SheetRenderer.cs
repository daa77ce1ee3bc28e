/*
 * Paints a SheetPlan into one art bitmap, plus a separate picture for each target, which the art
 * itself leaves out. Render lays the pieces down from back to front, then adds the lighting to the
 * same bitmap. Colours sampled around each target before and after that step give a tint, which
 * RenderPicture multiplies into the target's own picture.
 */
using SkiaSharp;
using Spyglass.ContentBuilder.Levels.Painting;

namespace Spyglass.ContentBuilder.Levels;

public sealed record RenderedSheet(RgbaImage Art, IReadOnlyDictionary<string, RgbaImage> Pictures);

/// <summary>Paints a planned sheet: the art with its decoys, and one picture per findable object.</summary>
public static class SheetRenderer
{
    public static RenderedSheet Render(SheetPlan plan, IconSet icons)
    {
        var recipe = plan.Recipe;
        var info = new SKImageInfo(recipe.ArtWidth, recipe.ArtHeight, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var bitmap = new SKBitmap(info);
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(new SKColor(0x80, 0x80, 0x80));

        BackdropPainter.Paint(canvas, recipe, recipe.Backdrop, icons, 0x6261636B);
        // Later pieces cover earlier ones, so this order puts the clutter between the back and
        // front scenery; within a list, the plan's order decides.
        foreach (var piece in plan.BackScenery) DrawPiece(canvas, icons, piece);
        foreach (var piece in plan.Clutter) DrawPiece(canvas, icons, piece);
        foreach (var piece in plan.FrontScenery) DrawPiece(canvas, icons, piece);
        canvas.Flush();

        // Objects are drawn above the art without its lighting, so carry the local light over to them.
        var unlit = recipe.Lighting.Count > 0 ? SampleAll(bitmap, plan.Targets) : null;
        // Lighting goes onto the same bitmap, so the unlit samples must already be taken. Both
        // sample arrays share the index of plan.Targets.
        BackdropPainter.Paint(canvas, recipe, recipe.Lighting, icons, 0x6C696768);
        canvas.Flush();
        var lit = unlit is null ? null : SampleAll(bitmap, plan.Targets);

        var pictures = new Dictionary<string, RgbaImage>(StringComparer.Ordinal);
        for (var i = 0; i < plan.Targets.Count; i++)
        {
            var light = unlit is null ? new SKColor(255, 255, 255) : LightRatio(unlit[i], lit![i]);
            // Keyed by name, so a repeated name would replace the earlier picture; SheetValidator
            // reports such names.
            pictures[plan.Targets[i].Name] = RenderPicture(plan.Targets[i], icons, light);
        }
        return new RenderedSheet(RgbaImage.From(bitmap), pictures);
    }

    public static void DrawPiece(SKCanvas canvas, IconSet icons, BakedPiece piece)
    {
        var icon = icons.Get(piece.Icon);
        if (piece.ContactShadow)
        {
            // Drawn first so that the piece covers it, and not turned with the piece. Ink 100 wide
            // and 80 high gives an oval 100 by 14, centred 38.4 below the piece's centre.
            var scale = PieceGeometry.Scale(icon, piece.Size);
            var inkW = icon.Ink.Width * icon.Frame.Width * scale;
            var inkH = icon.Ink.Height * icon.Frame.Height * scale;
            using var shadow = new SKPaint { Color = new SKColor(10, 6, 4, 80), IsAntialias = true };
            shadow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, inkW * 0.04f);
            canvas.DrawOval(piece.X, piece.Y + inkH * 0.48f, inkW * 0.5f, inkW * 0.07f, shadow);
        }
        PieceDrawer.Draw(canvas, icon, piece.X, piece.Y, piece.Size, piece.Rotation, piece.Flip, piece.Fog, piece.FogColor, piece.Shadow);
    }

    /// <summary>The object's picture, unturned (the game turns it), with its shadow inside its border.</summary>
    public static RgbaImage RenderPicture(PlacedTarget target, IconSet icons, SKColor light)
    {
        var icon = icons.Get(target.Icon);
        using var bitmap = new SKBitmap(new SKImageInfo(target.Width, target.Height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            using var paint = new SKPaint { ColorFilter = SKColorFilter.CreateBlendMode(light, SKBlendMode.Modulate) };
            // The layer gathers icon and shadow, and Restore then tints both together.
            canvas.SaveLayer(paint);
            PieceDrawer.Draw(canvas, icon, target.Width / 2f, target.Height / 2f, target.IconSize, 0, false, 0, SKColors.White, true);
            canvas.Restore();
            canvas.Flush();
        }
        return RgbaImage.From(bitmap);
    }

    private static SKColor[] SampleAll(SKBitmap bitmap, IReadOnlyList<PlacedTarget> targets) =>
        targets.Select(t => Sample(bitmap, (int)t.X, (int)t.Y, Math.Max(2, t.Width / 3))).ToArray();

    /// <summary>
    /// Averages a grid of pixels around the centre, skipping points outside the bitmap; if none is
    /// inside, the result is white. Radius 40 gives step 6, so at most 14 by 14 samples.
    /// </summary>
    private static SKColor Sample(SKBitmap bitmap, int cx, int cy, int radius)
    {
        long r = 0, g = 0, b = 0, n = 0;
        var step = Math.Max(1, radius / 6);
        for (var y = cy - radius; y <= cy + radius; y += step)
        {
            for (var x = cx - radius; x <= cx + radius; x += step)
            {
                if (x < 0 || y < 0 || x >= bitmap.Width || y >= bitmap.Height) continue;
                var c = bitmap.GetPixel(x, y);
                r += c.Red; g += c.Green; b += c.Blue; n++;
            }
        }
        return n == 0 ? SKColors.White : new SKColor((byte)(r / n), (byte)(g / n), (byte)(b / n));
    }

    private static SKColor LightRatio(SKColor before, SKColor after)
    {
        // The 8 added to both sides prevents division by zero and steadies the ratio in dark
        // areas. Before 92 and after 67 gives 255 * 75 / 100, so 191. Brighter light stops at 255,
        // which means no tint, and deep shade stops at 150.
        static byte Channel(byte b, byte a) => (byte)Math.Clamp(255f * (a + 8) / (b + 8), 150, 255);
        return new SKColor(Channel(before.Red, after.Red), Channel(before.Green, after.Green), Channel(before.Blue, after.Blue));
    }
}
