/*
 * Paints the small pictures that stand on the map and pairs each with a name, a scale and a pivot.
 * Paint builds the whole list; nearly every entry goes through Draw, which supplies a transparent
 * canvas and reads the pixels back, while Icon does the same with a bitmap sized for the icon.
 * Shapes are mostly given as fractions of the picture's size, so they follow the recipe's
 * SpritePixelsPerUnit; a few pictures have a fixed pixel size and a scale of their own. The names
 * are keys in the manifest and in MapReview, so they must be unique and stay in step with their
 * users.
 */
using SkiaSharp;
using Spyglass.ContentBuilder.Levels;
using Spyglass.ContentBuilder.Levels.Painting;

namespace Spyglass.ContentBuilder.Map;

/// <summary>A small picture of the map with its size in world units and its pivot (0..1, y up).</summary>
public sealed record MapPicture(string Name, RgbaImage Image, float PixelsPerUnit, float PivotX = 0.5f, float PivotY = 0.5f);

/// <summary>
/// The map's small pictures: the three faces of a level button, the chest's base and three looks,
/// stars, the trail's dash, clouds, the avatar's pin and the effects' particles.
/// </summary>
public static class MapSprites
{
    /// <summary>Diameter of a level button in world units.</summary>
    public const float ButtonUnits = 40;

    /// <summary>
    /// World size is pixels divided by the scale given with the entry, so changing an image's size
    /// without its scale resizes it on the map. At the default 4 pixels per unit a button face is
    /// 160 pixels across. The dash's 64 / 14 makes it 14 units long, and the avatar's 1.2 makes it
    /// 200 by 250 units before it is reduced.
    /// </summary>
    public static List<MapPicture> Paint(MapRecipe recipe, IconSet icons)
    {
        var ppu = recipe.SpritePixelsPerUnit;
        var face = (int)(ButtonUnits * ppu);
        return
        [
            new("level_open", Face(face, "#fff1a6", "#f2a93b", "#fffbe8", "#8c4a12"), ppu),
            new("level_current", Face(face, "#a8ffd2", "#1fae72", "#ffffff", "#0f5a3a", glow: true), ppu),
            new("level_locked", Face(face, "#c3cad6", "#7b8597", "#e4e8ef", "#3f4757"), ppu),
            new("chest_base", Face((int)(face * 1.25f), "#a8763f", "#6b431e", "#ffd766", "#3c2410"), ppu),
            new("chest_locked", Chest(icons, ppu, ChestLook.Locked), ppu),
            new("chest_ready", Chest(icons, ppu, ChestLook.Ready), ppu),
            new("chest_open", Chest(icons, ppu, ChestLook.Open), ppu),
            new("star_on", Star(icons, (int)(13 * ppu), lit: true), ppu),
            new("star_off", Star(icons, (int)(13 * ppu), lit: false), ppu),
            new("halo", Halo((int)(70 * ppu)), ppu),
            new("trail_dash", Dash(), 64 / 14f),
            new("cloud_bank", CloudBank(recipe, ppu), ppu, 0.5f, 0.12f),
            new("cloud_fog", Solid(16, new SKColor(246, 249, 255)), 16 / 10f),
            new("cloud_1", Cloud(600, 260, 11), 2f),
            new("cloud_2", Cloud(520, 240, 23), 2f),
            new("cloud_3", Cloud(680, 280, 37), 2f),
            new("puff", Puff(160, new SKColor(255, 255, 255)), 2f),
            new("smoke", Puff(96, new SKColor(214, 206, 196)), 6f),
            new("leaf", Icon(icons, "leaf-fluttering-in-wind", 64, shadow: false), 8f),
            // The avatar stands at a fifth of its size on the map; its pin's tip is its origin.
            new("avatar", Avatar(icons, recipe.Avatar), 1.2f, 0.5f, 0.03f),
        ];
    }

    /// <summary>
    /// The bitmap's size comes from PieceGeometry.SpriteSize and can differ from the requested
    /// size; the icon is drawn at its centre.
    /// </summary>
    public static RgbaImage Icon(IconSet icons, string name, float size, bool shadow = true)
    {
        var icon = icons.Get(name);
        var (w, h) = PieceGeometry.SpriteSize(icon, size);
        using var bitmap = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            PieceDrawer.Draw(canvas, icon, w / 2f, h / 2f, size, 0, false, 0, SKColors.White, shadow);
        }
        return RgbaImage.From(bitmap);
    }

    /// <summary>
    /// Clears to transparent first so that pixels the callback leaves alone stay see-through, and
    /// flushes before the bitmap is read and disposed.
    /// </summary>
    private static RgbaImage Draw(int width, int height, Action<SKCanvas> paint)
    {
        using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            paint(canvas);
            canvas.Flush();
        }
        return RgbaImage.From(bitmap);
    }

    /// <summary>A raised round face: a soft shadow, a dark edge, a bright rim and a domed gradient.</summary>
    private static RgbaImage Face(int diameter, string light, string deep, string rim, string edge, bool glow = false)
    {
        // Room for glow and shadow around the face, so the picture is larger than its diameter:
        // 160 gives a pad of 20 and a picture of 200 by 210. The extra half pad is at the bottom,
        // where the shadow falls, and the face keeps its centre at 100 from the top.
        var pad = diameter / 8;
        var size = diameter + pad * 2;
        return Draw(size, size + pad / 2, c =>
        {
            var centre = new SKPoint(size / 2f, size / 2f);
            var r = diameter / 2f;
            if (glow)
            {
                using var halo = new SKPaint { IsAntialias = true };
                // Holds full strength to 75% of the radius and fades out exactly at the picture's
                // sides. With a 160 pixel face that is from 75 to 100 pixels, and the face hides
                // the first 80.
                halo.Shader = SKShader.CreateRadialGradient(centre, r + pad, [new SKColor(255, 240, 150, 200), new SKColor(255, 240, 150, 0)],
                    [0.75f, 1f], SKShaderTileMode.Clamp);
                c.DrawCircle(centre, r + pad, halo);
            }
            using (var shadow = new SKPaint { Color = new SKColor(20, 12, 6, 110), IsAntialias = true })
            {
                shadow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, r * 0.12f);
                c.DrawCircle(centre.X, centre.Y + r * 0.14f, r * 0.98f, shadow);
            }
            // The edge disc sits 5% of the radius lower than the rim drawn over it, so it shows
            // 0.12 of the radius at the bottom but only 0.02 at the top, which makes the face look
            // raised.
            using (var e = PaintContext.Fill(Colors.Parse(edge, SKColors.Black))) c.DrawCircle(centre.X, centre.Y + r * 0.05f, r, e);
            using (var rimPaint = PaintContext.Fill(Colors.Parse(rim, SKColors.White))) c.DrawCircle(centre, r * 0.93f, rimPaint);
            using (var dome = new SKPaint { IsAntialias = true })
            {
                // The light centre lies up and to the left of the middle, which shades the dome
                // toward the lower right.
                dome.Shader = SKShader.CreateRadialGradient(new SKPoint(centre.X - r * 0.25f, centre.Y - r * 0.3f), r * 1.1f,
                    [Colors.Parse(light, SKColors.White), Colors.Parse(deep, SKColors.Gray)], null, SKShaderTileMode.Clamp);
                c.DrawCircle(centre, r * 0.8f, dome);
            }
            using var gloss = new SKPaint { Color = new SKColor(255, 255, 255, 90), IsAntialias = true };
            c.DrawOval(centre.X - r * 0.12f, centre.Y - r * 0.42f, r * 0.5f, r * 0.22f, gloss);
        });
    }

    /// <summary>
    /// Chooses the colours and extras in Chest: Locked is grey with a padlock, Ready adds the glow
    /// and sparkles, and Open takes a different lid and the treasure.
    /// </summary>
    private enum ChestLook { Locked, Ready, Open }

    /// <summary>A treasure chest: wood with gold bands; locked (grey, padlocked), ready (glowing, sparkling) or open (full of treasure).</summary>
    private static RgbaImage Chest(IconSet icons, float ppu, ChestLook look)
    {
        // A square of 52 units, 208 pixels at the default scale. What follows is in fractions of w
        // and h, and the drawing order decides what hides what.
        var w = (int)(52 * ppu);
        var h = (int)(52 * ppu);
        return Draw(w, h, c =>
        {
            var body = new SKRect(w * 0.14f, h * 0.46f, w * 0.86f, h * 0.86f);
            // Upper and lower colour of the wood gradient; the lids reuse both so that they match
            // the box.
            var wood = look == ChestLook.Locked ? (new SKColor(0x8d, 0x85, 0x7c), new SKColor(0x5e, 0x57, 0x50)) : (new SKColor(0xb8, 0x6b, 0x2e), new SKColor(0x7a, 0x40, 0x18));
            var band = look == ChestLook.Locked ? new SKColor(0xb9, 0xb4, 0xa8) : new SKColor(0xff, 0xcf, 0x4a);
            if (look == ChestLook.Ready)
            {
                // Drawn before the shadow and the box, so the chest stands in front of its own
                // light.
                using var glow = new SKPaint { IsAntialias = true };
                glow.Shader = SKShader.CreateRadialGradient(new SKPoint(w / 2f, h * 0.58f), w * 0.5f,
                    [new SKColor(255, 236, 140, 230), new SKColor(255, 200, 80, 0)], null, SKShaderTileMode.Clamp);
                c.DrawCircle(w / 2f, h * 0.58f, w * 0.5f, glow);
            }
            using (var shadow = new SKPaint { Color = new SKColor(20, 10, 4, 110), IsAntialias = true })
            {
                shadow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, w * 0.03f);
                c.DrawOval(w / 2f, body.Bottom + h * 0.02f, w * 0.4f, h * 0.05f, shadow);
            }
            using var woodPaint = PaintContext.Gradient(body, [wood.Item1, wood.Item2]);
            using var bandPaint = PaintContext.Fill(band);
            using var dark = PaintContext.Fill(new SKColor(40, 20, 8, 200));
            using var outline = new SKPaint { Color = new SKColor(50, 26, 10), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = w * 0.018f };
            if (look == ChestLook.Open)
            {
                // The lid stands open behind the box; treasure heaps out of it.
                var lid = new SKRect(body.Left + w * 0.02f, h * 0.14f, body.Right - w * 0.02f, h * 0.44f);
                using (var lidPaint = PaintContext.Gradient(lid, [Colors.Shade(wood.Item2, 0.8f), wood.Item1])) c.DrawRoundRect(lid, w * 0.06f, w * 0.06f, lidPaint);
                c.DrawRoundRect(lid, w * 0.06f, w * 0.06f, outline);
                c.DrawRect(lid.Left, lid.Bottom - h * 0.05f, lid.Width, h * 0.035f, bandPaint);
                // The dark inside starts 0.04 of the height above the box and runs down behind it.
                // The box front is painted later, so only that upper strip stays visible.
                using (var inside = PaintContext.Fill(new SKColor(0x3a, 0x1e, 0x0c))) c.DrawRect(body.Left, body.Top - h * 0.04f, body.Width, h * 0.1f, inside);
                // The pieces are centred at or slightly above the box's top edge, and the front
                // drawn afterwards covers their lower parts, so they seem to lie inside.
                PieceDrawer.Draw(c, icons.Get("coin"), w * 0.36f, body.Top - h * 0.03f, w * 0.22f, -12, false, 0, SKColors.White, false);
                PieceDrawer.Draw(c, icons.Get("gem-stone"), w * 0.6f, body.Top - h * 0.06f, w * 0.22f, 10, false, 0, SKColors.White, false);
                PieceDrawer.Draw(c, icons.Get("coin"), w * 0.5f, body.Top + h * 0.0f, w * 0.2f, 4, false, 0, SKColors.White, false);
            }
            // Must come after the open lid and treasure, which it partly hides, and before the
            // closed lid, which overlaps it by 0.04 of the height.
            c.DrawRoundRect(body, w * 0.04f, w * 0.04f, woodPaint);
            c.DrawRoundRect(body, w * 0.04f, w * 0.04f, outline);
            if (look != ChestLook.Open)
            {
                var lid = new SKRect(body.Left - w * 0.02f, h * 0.26f, body.Right + w * 0.02f, body.Top + h * 0.04f);
                using var lidPath = new SKPathBuilder();
                lidPath.MoveTo(lid.Left, lid.Bottom);
                lidPath.LineTo(lid.Left, lid.Top + lid.Height * 0.45f);
                // The control point lies as far above lid.Top as the ends lie below it, 0.45 of
                // the lid's height, so the middle of the curve just touches lid.Top.
                lidPath.QuadTo(lid.MidX, lid.Top - lid.Height * 0.45f, lid.Right, lid.Top + lid.Height * 0.45f);
                lidPath.LineTo(lid.Right, lid.Bottom);
                lidPath.Close();
                using var lidPaint = PaintContext.Gradient(lid, [Colors.Shade(wood.Item1, 1.15f), wood.Item1]);
                c.DrawPath(lidPath, lidPaint);
                c.DrawPath(lidPath, outline);
                c.DrawRect(lid.Left, lid.Bottom - h * 0.045f, lid.Width, h * 0.045f, bandPaint);
            }
            // Two upright bands centred at 27% and 73% of the width, over the box front only.
            foreach (var x in new[] { 0.27f, 0.73f }) c.DrawRect(w * x - w * 0.035f, body.Top, w * 0.07f, body.Height, bandPaint);
            c.DrawRect(body.Left, body.Bottom - h * 0.06f, body.Width, h * 0.04f, dark);
            // The clasp, or a padlock hanging on it.
            if (look == ChestLook.Locked)
                PieceDrawer.Draw(c, icons.Get("locked"), w / 2f, body.Top + h * 0.1f, w * 0.36f, 0, false, 0, SKColors.White, true);
            else
            {
                // Painted last on the box so that it lies over both the lid's band and the front.
                using var clasp = PaintContext.Fill(band);
                c.DrawRoundRect(new SKRect(w * 0.45f, body.Top - h * 0.02f, w * 0.55f, body.Top + h * 0.12f), w * 0.02f, w * 0.02f, clasp);
                c.DrawRoundRect(new SKRect(w * 0.45f, body.Top - h * 0.02f, w * 0.55f, body.Top + h * 0.12f), w * 0.02f, w * 0.02f, outline);
            }
            if (look == ChestLook.Ready)
            {
                // Sparkles overlap the finished chest, one at the upper right and a smaller,
                // mirrored one at the left.
                PieceDrawer.Draw(c, icons.Get("sparkles"), w * 0.8f, h * 0.2f, w * 0.3f, 0, false, 0, SKColors.White, false);
                PieceDrawer.Draw(c, icons.Get("sparkles"), w * 0.17f, h * 0.36f, w * 0.2f, 20, true, 0, SKColors.White, false);
            }
        });
    }

    private static RgbaImage Star(IconSet icons, int size, bool lit)
    {
        var icon = icons.Get("star");
        return Draw(size, size, c =>
        {
            using var paint = new SKPaint { IsAntialias = true };
            if (!lit)
            {
                // Rows give the new red, green, blue and alpha; columns weigh the old four and add
                // an offset. With channels from 0 to 1, white becomes about 0.53, 0.55, 0.67, a
                // bluish grey, and alpha drops to 85%.
                float[] grey =
                [
                    0.2f, 0.35f, 0.1f, 0, -0.12f,
                    0.2f, 0.35f, 0.1f, 0, -0.1f,
                    0.22f, 0.38f, 0.12f, 0, -0.05f,
                    0, 0, 0, 0.85f, 0,
                ];
                paint.ColorFilter = SKColorFilter.CreateColorMatrix(grey);
            }
            // The filter acts when the layer is merged at Restore, so it greys the star and its
            // shadow together. A lit star has no filter and passes unchanged.
            c.SaveLayer(paint);
            PieceDrawer.Draw(c, icon, size / 2f, size / 2f, size * 0.86f, 0, false, 0, SKColors.White, true);
            c.Restore();
        });
    }

    /// <summary>
    /// A ring with a clear centre: at 280 pixels the colour starts 49 pixels out, peaks near 87 and
    /// is gone at 140. The peak is about 21.7 units from the centre, just outside a button's radius
    /// of 20.
    /// </summary>
    private static RgbaImage Halo(int size) => Draw(size, size, c =>
    {
        using var paint = new SKPaint { IsAntialias = true };
        paint.Shader = SKShader.CreateRadialGradient(new SKPoint(size / 2f, size / 2f), size / 2f,
            [new SKColor(255, 244, 170, 0), new SKColor(255, 236, 140, 190), new SKColor(255, 226, 120, 0)],
            [0.35f, 0.62f, 1f], SKShaderTileMode.Clamp);
        c.DrawCircle(size / 2f, size / 2f, size / 2f, paint);
    });

    /// <summary>One dash of the trail and its gap; the line tints it and repeats it once per segment.</summary>
    private static RgbaImage Dash() => Draw(64, 16, c =>
    {
        using var paint = PaintContext.Fill(SKColors.White);
        // The dash fills 40 of the 64 columns, leaving 6 clear before it and 18 after, so repeated
        // copies are parted by 24 pixels.
        c.DrawRoundRect(new SKRect(6, 5, 46, 11), 3, 3, paint);
    });

    /// <summary>
    /// Clear sets every pixel directly, so the picture has no soft border and can be stretched
    /// evenly.
    /// </summary>
    private static RgbaImage Solid(int size, SKColor color) => Draw(size, size, c => c.Clear(color));

    /// <summary>The front of the cloud cover: billows along its lower edge over a solid bank that runs off the top.</summary>
    private static RgbaImage CloudBank(MapRecipe recipe, float ppu)
    {
        // As wide as the map and 170 units high, 1200 by 680 pixels with the default recipe. The
        // entry's pivot of 0.12 puts the origin at 0.88 of the height from the top, close to the
        // lowest reach of the puffs.
        var w = (int)(recipe.Width * ppu);
        var h = (int)(170 * ppu);
        return Draw(w, h, c =>
        {
            var random = new Rng(Rng.Mix(recipe.Seed, 0x636C6F75));
            var fog = new SKColor(246, 249, 255);
            using (var top = new SKPaint())
            {
                top.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, h * 0.7f), [fog, fog], null, SKShaderTileMode.Clamp);
                // The solid part ends at 0.62 of the height, below the centres of the first two
                // rows, so their puffs hide its straight lower edge.
                c.DrawRect(0, 0, w, h * 0.62f, top);
            }
            // Three rows of puffs, the lowest the largest and shadowed underneath.
            for (var row = 0; row < 3; row++)
            {
                // Rows are centred at 0.5, 0.61 and 0.72 of the height.
                var y = h * (0.5f + row * 0.11f);
                // Rows start at a random place around the left edge and run past the right one, so
                // they don't line up and no side is left bare.
                var x = -w * 0.05f + random.Range(0, w * 0.06f);
                while (x < w * 1.05f)
                {
                    // The last factor is 1, 0.88 and 0.76 from the top row down, so lower rows get
                    // smaller radii from the same random range.
                    var r = h * random.Range(0.12f, 0.19f) * (1 - row * 0.12f);
                    // The belly is the same circle, blurred and slightly lower. Its body covers
                    // most of it, while the rest shades the puffs painted before.
                    using (var belly = new SKPaint { Color = new SKColor(196, 206, 228, 200), IsAntialias = true })
                    {
                        belly.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, r * 0.12f);
                        c.DrawCircle(x, y + r * 0.16f, r, belly);
                    }
                    using var body = new SKPaint { IsAntialias = true };
                    body.Shader = SKShader.CreateRadialGradient(new SKPoint(x - r * 0.2f, y - r * 0.4f), r * 1.3f,
                        [SKColors.White, fog, new SKColor(226, 232, 246)], [0, 0.6f, 1], SKShaderTileMode.Clamp);
                    c.DrawCircle(x, y, r, body);
                    // The step is at most 1.5 radii, and the next puff has at least 0.63 of this
                    // one's radius, so neighbours in a row always overlap.
                    x += r * random.Range(1.1f, 1.5f);
                }
            }
        });
    }

    /// <summary>
    /// The seed is a fixed number from the list in Paint rather than the recipe's, so the three
    /// clouds look the same whatever the map's Seed is.
    /// </summary>
    private static RgbaImage Cloud(int w, int h, ulong seed) => Draw(w, h, c =>
    {
        var random = new Rng(seed);
        using var path = new SKPathBuilder();
        var puffs = 5;
        for (var i = 0; i < puffs; i++)
        {
            var t = (i + 0.5f) / puffs;
            // The sine makes the middle puff the largest: before the random 15% either way it is
            // 0.36 of the height, and the outer two about 0.25.
            var r = h * (0.2f + 0.16f * MathF.Sin(t * MathF.PI)) * random.Range(0.85f, 1.15f);
            // Raising the centre by 0.45 of the radius lets larger puffs stand higher. Even the
            // largest, 0.414 of the height, stays about 0.02 below the top.
            path.AddCircle(w * (0.12f + 0.76f * t), h * 0.62f - r * 0.45f, r);
        }
        // A flat base that joins the circles and fills the hollows between them.
        path.AddRoundRect(new SKRect(w * 0.08f, h * 0.5f, w * 0.92f, h * 0.8f), h * 0.15f, h * 0.15f);
        using var shade = new SKPaint { Color = new SKColor(200, 212, 236, 255), IsAntialias = true };
        c.Save();
        // The same outline, 5% of the height lower and bluish, is covered by the white cloud
        // except for a strip along its underside.
        c.Translate(0, h * 0.05f);
        c.DrawPath(path, shade);
        c.Restore();
        using var body = new SKPaint { IsAntialias = true };
        body.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, h), [SKColors.White, new SKColor(236, 241, 252)], null, SKShaderTileMode.Clamp);
        c.DrawPath(path, body);
    });

    private static RgbaImage Puff(int size, SKColor color) => Draw(size, size, c =>
    {
        using var paint = new SKPaint { IsAntialias = true };
        // WithAlpha replaces the alpha, so the centre keeps the colour's own, falling to 200 at
        // 55% of the radius and to nothing at the picture's edge.
        paint.Shader = SKShader.CreateRadialGradient(new SKPoint(size / 2f, size / 2f), size / 2f,
            [color, color.WithAlpha(200), color.WithAlpha(0)], [0, 0.55f, 1], SKShaderTileMode.Clamp);
        c.DrawCircle(size / 2f, size / 2f, size / 2f, paint);
    });

    /// <summary>A map pin with the player's badge in its head.</summary>
    private static RgbaImage Avatar(IconSet icons, string face)
    {
        const int w = 240, h = 300;
        return Draw(w, h, c =>
        {
            // With a radius of 100 the head spans 20 to 220 across and 12 to 212 down, which
            // leaves room for the outline's outer half.
            var head = new SKPoint(w / 2f, 112);
            const float r = 100;
            using (var shadow = new SKPaint { Color = new SKColor(10, 6, 4, 90), IsAntialias = true })
            {
                shadow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 6);
                c.DrawOval(w / 2f, h - 10, 34, 8, shadow);
            }
            using var pin = new SKPathBuilder();
            // The tip is 10 pixels above the bottom of 300, a fraction of about 0.03; the pivot
            // given in Paint must follow if the tip moves.
            pin.MoveTo(w / 2f, h - 10);
            // The second control point is straight below the head's left side, so the curve
            // arrives vertically and meets the circle without a corner. The right side mirrors it.
            pin.CubicTo(w / 2f - 30, h - 70, head.X - r, head.Y + r * 0.55f, head.X - r, head.Y);
            // Runs from the head's left side over the top to its right; false continues the
            // outline instead of starting a new one.
            pin.ArcTo(new SKRect(head.X - r, head.Y - r, head.X + r, head.Y + r), 180, 180, false);
            pin.CubicTo(head.X + r, head.Y + r * 0.55f, w / 2f + 30, h - 70, w / 2f, h - 10);
            pin.Close();
            using (var body = new SKPaint { IsAntialias = true })
            {
                body.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, h), [new SKColor(0xff, 0x7a, 0x95), new SKColor(0xc2, 0x2e, 0x5a)], null, SKShaderTileMode.Clamp);
                c.DrawPath(pin, body);
            }
            using (var edge = new SKPaint { Color = new SKColor(0x6e, 0x12, 0x32), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 7 })
                c.DrawPath(pin, edge);
            using (var disc = PaintContext.Fill(new SKColor(0xff, 0xf6, 0xe3))) c.DrawCircle(head, r * 0.74f, disc);
            // The badge's size of 130 stays under the disc's diameter of 148, which leaves a pale
            // ring around it.
            PieceDrawer.Draw(c, icons.Get(face), head.X, head.Y + 2, r * 1.3f, 0, false, 0, SKColors.White, false);
            using var gloss = new SKPaint { Color = new SKColor(255, 255, 255, 80), IsAntialias = true };
            c.DrawOval(head.X - r * 0.35f, head.Y - r * 0.72f, r * 0.35f, r * 0.12f, gloss);
        });
    }
}
