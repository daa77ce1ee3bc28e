/*
 * Edits an icon's SVG as an XML tree, so that a variant can change one element or one outline.
 * Apply finds the element through Parts, lets TakeContour split off an outline if the variant
 * names one, makes the change and returns new text for CardRenderer to draw. EagleReview uses
 * Parts and Contours too, which keeps its chart's numbers equal to those a recipe uses. Nothing is
 * kept between calls: each Apply parses the text afresh, so one variant's edit cannot shift the
 * numbers of the next.
 */
using System.Globalization;
using System.Xml.Linq;
using SkiaSharp;
using Spyglass.ContentBuilder.Levels;

namespace Spyglass.ContentBuilder.Eagle;

/// <summary>
/// Changes one part of an icon's SVG: its drawing elements (path, circle, ...) are numbered in
/// document order, and a path's closed outlines (contours) can be taken out on their own so that
/// a change may be smaller than the element that holds it.
/// </summary>
public static class SvgEdit
{
    /// <summary>
    /// This list decides the part numbers: adding or removing a name would renumber parts in
    /// existing recipes.
    /// </summary>
    private static readonly string[] Drawables = ["path", "circle", "ellipse", "rect", "polygon", "polyline", "line"];

    /// <summary>
    /// Numbers start at 0 and run through nested groups as well. Only the local name is compared,
    /// so the SVG namespace does not matter.
    /// </summary>
    public static IReadOnlyList<XElement> Parts(XDocument svg) =>
        svg.Descendants().Where(e => Drawables.Contains(e.Name.LocalName, StringComparer.Ordinal)).ToList();

    /// <summary>The SVG text with the variant's part change applied (whole-picture changes are left to the renderer).</summary>
    public static string Apply(string svgText, VariantRecipe variant, string where)
    {
        if (variant.Part is not { } partIndex) return svgText;
        var svg = XDocument.Parse(svgText);
        var parts = Parts(svg);
        if (partIndex >= parts.Count) throw new ContentException($"eagle: {where}: part {partIndex} does not exist (the icon has {parts.Count})");
        var part = parts[partIndex];
        // The split comes before the switch, so the change below reaches only the outline and
        // leaves the rest of the path as it was.
        if (variant.Contour is { } contour) part = TakeContour(part, contour, where);
        switch (variant.Change)
        {
            case "drop":
                part.Remove();
                break;
            case "recolor":
                part.SetAttributeValue("fill", variant.Fill);
                // A fill inside a style attribute would win over the fill attribute just set, so
                // the whole style is removed.
                part.SetAttributeValue("style", null);
                break;
            case "turn":
                var centre = Centre(part, where);
                // The rotation sits on a new group around the part, so the part's own attributes
                // stay as they are. The invariant culture keeps decimal points, as a decimal comma
                // would be read as a separator between numbers.
                var group = new XElement(part.Name.Namespace + "g",
                    new XAttribute("transform", string.Create(CultureInfo.InvariantCulture, $"rotate({variant.Degrees} {centre.X} {centre.Y})")));
                // Replacing first detaches the part, so Add moves this very element into the
                // group; LINQ to XML copies an element that still has a parent.
                part.ReplaceWith(group);
                group.Add(part);
                break;
        }
        return svg.ToString(SaveOptions.DisableFormatting);
    }

    /// <summary>Splits contour <paramref name="index"/> out of a path into its own element, placed right after it.</summary>
    private static XElement TakeContour(XElement path, int index, string where)
    {
        if (path.Name.LocalName != "path" || path.Attribute("d")?.Value is not { } d)
            throw new ContentException($"eagle: {where}: only a path has contours");
        using var whole = SKPath.ParseSvgPathData(d) ?? throw new ContentException($"eagle: {where}: the path data cannot be read");
        var contours = Contours(whole);
        if (index >= contours.Count) throw new ContentException($"eagle: {where}: contour {index} does not exist (the part has {contours.Count})");
        // The other outlines are gathered in their old order into one path, so holes among them
        // still work under the element's own fill rule.
        using var restBuilder = new SKPathBuilder();
        for (var i = 0; i < contours.Count; i++)
            if (i != index) restBuilder.AddPath(contours[i]);
        using var rest = restBuilder.Detach();
        // The copy carries over colour, transform and the other attributes; only its outline and
        // the hole rules are then replaced.
        var taken = new XElement(path);
        taken.SetAttributeValue("d", contours[index].ToSvgPathData());
        // A lone outline has no holes to keep.
        taken.SetAttributeValue("fill-rule", null);
        taken.SetAttributeValue("clip-rule", null);
        path.SetAttributeValue("d", rest.ToSvgPathData());
        path.AddAfterSelf(taken);
        foreach (var c in contours) c.Dispose();
        return taken;
    }

    /// <summary>
    /// Splits a path at each Move, so "M0 0 L4 0 L4 4 Z M1 1 L2 1 Z" gives contours 0 and 1. Skia's
    /// points are absolute, so an outline that began with a relative move keeps its place. The
    /// caller must dispose the returned paths.
    /// </summary>
    public static List<SKPath> Contours(SKPath path)
    {
        var list = new List<SKPath>();
        SKPathBuilder? current = null;
        void Finish()
        {
            // Before the first Move there is nothing to store.
            if (current is null) return;
            list.Add(current.Detach());
            current.Dispose();
            current = null;
        }
        using var it = path.CreateRawIterator();
        var pts = new SKPoint[4];
        SKPathVerb verb;
        while ((verb = it.Next(pts)) != SKPathVerb.Done)
        {
            switch (verb)
            {
                case SKPathVerb.Move:
                    Finish();
                    current = new SKPathBuilder();
                    current.MoveTo(pts[0]);
                    break;
                // For drawing verbs pts[0] repeats the point where the pen already is, so the new
                // points start at pts[1].
                case SKPathVerb.Line: current!.LineTo(pts[1]); break;
                case SKPathVerb.Quad: current!.QuadTo(pts[1], pts[2]); break;
                case SKPathVerb.Conic: current!.ConicTo(pts[1], pts[2], it.ConicWeight()); break;
                case SKPathVerb.Cubic: current!.CubicTo(pts[1], pts[2], pts[3]); break;
                case SKPathVerb.Close: current!.Close(); break;
            }
        }
        // No Move follows the last outline, so it has to be stored here.
        Finish();
        return list;
    }

    private static SKPoint Centre(XElement part, string where)
    {
        // A missing attribute counts as 0, which is also SVG's default for these positions.
        float F(string name) => float.Parse(part.Attribute(name)?.Value ?? "0", CultureInfo.InvariantCulture);
        switch (part.Name.LocalName)
        {
            case "path":
                using (var p = SKPath.ParseSvgPathData(part.Attribute("d")?.Value ?? "") ?? throw new ContentException($"eagle: {where}: the path data cannot be read"))
                {
                    // Tight bounds follow the curve itself; control points lying outside it would
                    // pull the centre away.
                    var b = p.TightBounds;
                    return new SKPoint(b.MidX, b.MidY);
                }
            case "circle":
            case "ellipse":
                return new SKPoint(F("cx"), F("cy"));
            case "rect":
                // With x 2, y 4, width 10 and height 6 the centre is (7, 7).
                return new SKPoint(F("x") + F("width") / 2, F("y") + F("height") / 2);
            default:
                // Polygons, polylines and lines end here: they can be dropped or recoloured, but
                // not turned on their own.
                throw new ContentException($"eagle: {where}: a {part.Name.LocalName} cannot be turned");
        }
    }
}
