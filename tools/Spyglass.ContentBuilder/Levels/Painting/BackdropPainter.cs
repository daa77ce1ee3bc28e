/*
 * Plays a recipe's list of drawing steps onto one canvas. Paint walks the steps in list order, so
 * later steps are drawn over earlier ones, and gives each a fresh PaintContext with its own random
 * stream. Run then picks the painter method by the step's Op name. Canvas state that a step
 * changes is undone before the next one starts.
 */
using SkiaSharp;

namespace Spyglass.ContentBuilder.Levels.Painting;

/// <summary>Runs a recipe's drawing steps in order.</summary>
public static class BackdropPainter
{
    public static void Paint(SKCanvas canvas, Recipe recipe, IReadOnlyList<PaintOp> ops, IconSet icons, ulong salt)
    {
        for (var i = 0; i < ops.Count; i++)
        {
            var op = ops[i];
            // The stream depends on the recipe's seed, the salt, the step's index and its own
            // Seed. Extra random draws in one step therefore leave the other steps alone, but
            // moving a step changes its stream: index 2 with Seed 5 mixes in 2 * 7919 + 5 = 15843.
            var context = new PaintContext
            {
                Canvas = canvas,
                Width = recipe.ArtWidth,
                Height = recipe.ArtHeight,
                Icons = icons,
                Random = new Rng(Rng.Mix(recipe.Seed ^ salt, (ulong)i * 7919 + op.Seed)),
            };
            // Painters such as Stripes and Bricks clip or turn the canvas and leave it so; this
            // Save and the Restore in the finally block contain that, even when a step throws.
            canvas.Save();
            try
            {
                Run(context, op);
            }
            catch (ContentException e)
            {
                // Adds the recipe key and a step number counted from 1; other exception types pass
                // through unchanged.
                throw new ContentException($"{recipe.Key}: step {i + 1} ({op.Op}): {e.Message}");
            }
            finally
            {
                canvas.Restore();
            }
        }
    }

    internal static void Run(PaintContext c, PaintOp op)
    {
        // Names must match exactly, case included. Hills and Mountains share one method and differ
        // only in the jagged flag.
        switch (op.Op)
        {
            case "Fill": ShapePainter.FillArea(c, op); break;
            case "Rect": ShapePainter.Rect(c, op); break;
            case "Ellipse": ShapePainter.Ellipse(c, op); break;
            case "Polygon": ShapePainter.Polygon(c, op); break;
            case "Radial": ShapePainter.Radial(c, op); break;
            case "Window": ShapePainter.Window(c, op); break;
            case "Shelf": ShapePainter.Shelf(c, op); break;
            case "Vignette": ShapePainter.Vignette(c, op); break;
            case "Row": ShapePainter.IconRow(c, op); break;
            case "Scatter": ShapePainter.IconScatter(c, op); break;
            case "Stripes": SurfacePainter.Stripes(c, op); break;
            case "Planks": SurfacePainter.Planks(c, op); break;
            case "Tiles": SurfacePainter.Tiles(c, op); break;
            case "Bricks": SurfacePainter.Bricks(c, op); break;
            case "Drape": SurfacePainter.Drape(c, op); break;
            case "Hills": NaturePainter.Hills(c, op, jagged: false); break;
            case "Mountains": NaturePainter.Hills(c, op, jagged: true); break;
            case "Clouds": NaturePainter.Clouds(c, op); break;
            case "Stars": NaturePainter.Stars(c, op); break;
            case "Speckles": NaturePainter.Speckles(c, op); break;
            case "Grass": NaturePainter.Grass(c, op); break;
            case "Waves": NaturePainter.Waves(c, op); break;
            case "Rays": NaturePainter.Rays(c, op); break;
            default: throw new ContentException($"unknown step '{op.Op}'");
        }
    }
}
