using System.Numerics;
using Spyglass.ContentBuilder.Levels;

namespace Spyglass.ContentBuilder.Map;

/// <summary>A button on the road, in sibling order: its level number and whether it is a chest.</summary>
public sealed record MapSpot(int Index, int Level, bool Chest, Vector2 At);

public sealed record ZoneBand(MapZone Zone, int Index, float Bottom, float Top);

/// <summary>A piece of scenery painted into the picture, or a tappable decoration.</summary>
public sealed record PlacedProp(string Icon, Vector2 At, float Size, bool Flip);

public sealed record PlacedDecoration(string Name, MapDecoration Decoration, Vector2 At);

/// <summary>
/// Where everything stands, in world units: the buttons along a winding road, the road's line, the
/// zones, and the scenery kept clear of the road. Pure geometry from the recipe and its seed.
/// </summary>
public sealed class MapLayout
{
    /// <summary>Distance between two points of the road's line, about one dash of the trail.</summary>
    public const float RoadStep = 14f;

    public required MapRecipe Recipe { get; init; }
    public required IReadOnlyList<MapSpot> Spots { get; init; }
    /// <summary>The road from below the first button to above the last, evenly spaced.</summary>
    public required IReadOnlyList<Vector2> Road { get; init; }
    public required IReadOnlyList<ZoneBand> Zones { get; init; }
    public required IReadOnlyList<PlacedProp> Props { get; init; }
    public required IReadOnlyList<PlacedDecoration> Decorations { get; init; }

    /// <summary>Level number of sibling <paramref name="s"/>: every eleventh button is a chest sharing the next level's number.</summary>
    public static int LevelOf(int s) => s + 1 - (s + 1) / 11;

    public static bool IsChest(int s) => (s - s / 11) % 10 != 0 && LevelOf(s) % 10 == 0;

    public static MapLayout Plan(MapRecipe recipe)
    {
        var spots = new List<MapSpot>();
        for (var s = 0; s < recipe.ButtonCount; s++)
        {
            var t = s;
            // Two waves of different length so the bends never repeat exactly.
            var sway = MathF.Sin(t * 0.58f + 0.4f) * (0.82f + 0.18f * MathF.Sin(t * 0.21f + 1.3f));
            spots.Add(new MapSpot(s, LevelOf(s), IsChest(s), new Vector2(recipe.Swing * sway, recipe.FirstSpot + s * recipe.Spacing)));
        }
        var road = RoadLine(recipe, spots);
        var zones = Bands(recipe, spots);
        var random = new Rng(recipe.Seed);
        var taken = new List<(Vector2 at, float r)>();
        foreach (var s in spots) taken.Add((s.At, 26));
        var decorations = new List<PlacedDecoration>();
        var props = new List<PlacedProp>();
        foreach (var band in zones)
        {
            var n = 0;
            foreach (var d in band.Zone.Decorations)
            {
                if (Place(recipe, road, taken, random, band, d.Size * 0.5f, 30, out var at))
                    decorations.Add(new PlacedDecoration($"{Pascal(d.Kind == "Robots" ? "robots" : d.Icon)}_{band.Index}{(n++ > 0 ? "_" + n : "")}", d, at));
                else throw new ContentException($"zone '{band.Zone.Name}': no room for the decoration '{d.Icon}'");
            }
            var p = band.Zone.Props;
            for (var i = 0; i < p.Count; i++)
            {
                var size = random.Range(p.Size[0], p.Size[1]);
                if (p.Icons.Count == 0) break;
                var icon = p.Icons[random.Next(p.Icons.Count)];
                if (Place(recipe, road, taken, random, band, size * 0.42f, 12, out var at))
                    props.Add(new PlacedProp(icon, at, size, random.NextFloat() < 0.4f));
            }
        }
        return new MapLayout { Recipe = recipe, Spots = spots, Road = road, Zones = zones, Props = props, Decorations = decorations };
    }

    private static string Pascal(string icon) =>
        string.Concat(icon.Split('-').Select(w => w.Length == 0 ? w : char.ToUpperInvariant(w[0]) + w[1..]));

    /// <summary>A free spot in the band, clear of the road and of everything placed so far.</summary>
    private static bool Place(MapRecipe recipe, IReadOnlyList<Vector2> road, List<(Vector2 at, float r)> taken, Rng random,
        ZoneBand band, float radius, int gap, out Vector2 at)
    {
        var half = recipe.Width / 2;
        for (var attempt = 0; attempt < 400; attempt++)
        {
            at = new Vector2(random.Range(-half + radius * 0.7f, half - radius * 0.7f), random.Range(band.Bottom + radius, band.Top - radius * 0.5f));
            if (at.Y < radius || at.Y > recipe.Height - radius) continue;
            if (DistanceToLine(road, at) < recipe.RoadWidth / 2 + radius + 4) continue;
            var clear = true;
            foreach (var (p, r) in taken)
            {
                if (Vector2.Distance(p, at) < r + radius + gap * 0.3f) { clear = false; break; }
            }
            if (!clear) continue;
            taken.Add((at, radius));
            return true;
        }
        at = default;
        return false;
    }

    public static float DistanceToLine(IReadOnlyList<Vector2> line, Vector2 p)
    {
        var best = float.MaxValue;
        for (var i = 1; i < line.Count; i++)
        {
            var a = line[i - 1];
            var ab = line[i] - a;
            var t = Math.Clamp(Vector2.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-6f), 0, 1);
            best = MathF.Min(best, Vector2.Distance(p, a + ab * t));
        }
        return best;
    }

    /// <summary>A Catmull-Rom curve through the buttons, resampled at equal steps.</summary>
    private static List<Vector2> RoadLine(MapRecipe recipe, List<MapSpot> spots)
    {
        var through = new List<Vector2> { new(spots[0].At.X * 0.4f, spots[0].At.Y - recipe.Spacing * 4) };
        through.AddRange(spots.Select(s => s.At));
        var last = spots[^1].At;
        through.Add(new Vector2(last.X * 0.5f, last.Y + recipe.Spacing * 1.5f));
        var dense = new List<Vector2>();
        for (var i = 0; i < through.Count - 1; i++)
        {
            var p0 = through[Math.Max(0, i - 1)];
            var p1 = through[i];
            var p2 = through[i + 1];
            var p3 = through[Math.Min(through.Count - 1, i + 2)];
            for (var k = 0; k < 24; k++) dense.Add(CatmullRom(p0, p1, p2, p3, k / 24f));
        }
        dense.Add(through[^1]);
        var even = new List<Vector2> { dense[0] };
        var carried = 0f;
        for (var i = 1; i < dense.Count; i++)
        {
            var a = dense[i - 1];
            var seg = Vector2.Distance(a, dense[i]);
            var along = RoadStep - carried;
            while (along <= seg)
            {
                even.Add(Vector2.Lerp(a, dense[i], along / seg));
                along += RoadStep;
            }
            carried = seg - (along - RoadStep);
        }
        if (Vector2.Distance(even[^1], dense[^1]) > RoadStep * 0.3f) even.Add(dense[^1]);
        return even;
    }

    private static Vector2 CatmullRom(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, float t)
    {
        var t2 = t * t;
        var t3 = t2 * t;
        return 0.5f * (2 * p1 + (p2 - p0) * t + (2 * p0 - 5 * p1 + 4 * p2 - p3) * t2 + (3 * p1 - p0 - 3 * p2 + p3) * t3);
    }

    /// <summary>One zone per group of eleven buttons; the seams lie halfway between groups, the ends at the map's edges.</summary>
    private static List<ZoneBand> Bands(MapRecipe recipe, List<MapSpot> spots)
    {
        var groups = (spots.Count + 10) / 11;
        var bands = new List<ZoneBand>();
        for (var g = 0; g < groups; g++)
        {
            var zone = recipe.Zones[Math.Min(g, recipe.Zones.Count - 1)];
            var bottom = g == 0 ? 0 : (spots[g * 11 - 1].At.Y + spots[g * 11].At.Y) / 2;
            var top = g == groups - 1 ? recipe.Height : (spots[g * 11 + 10].At.Y + spots[Math.Min(spots.Count - 1, g * 11 + 11)].At.Y) / 2;
            bands.Add(new ZoneBand(zone, g, bottom, top));
        }
        return bands;
    }
}
