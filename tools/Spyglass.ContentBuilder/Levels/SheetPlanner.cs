using SkiaSharp;

namespace Spyglass.ContentBuilder.Levels;

/// <summary>Turns a recipe into concrete placements. Same recipe, same plan.</summary>
public static class SheetPlanner
{
    /// <summary>Space kept free between two findable objects' hit zones, in art pixels.</summary>
    public const float TargetGap = 12;

    public static SheetPlan Plan(Recipe recipe, IconSet icons)
    {
        RecipeShape.Check(recipe);
        var plan = new SheetPlan { Recipe = recipe };
        float w = recipe.ArtWidth, h = recipe.ArtHeight;

        foreach (var piece in recipe.Scenery)
        {
            var baked = new BakedPiece(piece.Icon, piece.At[0] * w, piece.At[1] * h, piece.Size, piece.Rotation,
                piece.Flip, piece.Fog, Colors.Parse(piece.FogColor, SKColors.White), piece.Shadow, piece.Shadow && !piece.Front);
            (piece.Front ? plan.FrontScenery : plan.BackScenery).Add(baked);
        }

        var layouts = recipe.Clutter.Select((g, i) => new GroupLayout(g, AreaOf(g.Area, w, h), new Rng(Rng.Mix(recipe.Seed, 100 + (ulong)i)))).ToList();
        PlaceTargets(plan, recipe, icons, layouts, new Rng(Rng.Mix(recipe.Seed, 1)));

        var targetIcons = recipe.Targets.Select(t => t.Icon).ToHashSet(StringComparer.Ordinal);
        foreach (var layout in layouts)
        {
            var group = layout.Group;
            var groupRng = layout.Random;
            // A findable object never appears as a decoy of its own sheet: tapping a twin would cost time.
            var pool = group.Icons.Where(i => !targetIcons.Contains(i)).ToArray();
            if (pool.Length == 0) continue;
            var area = layout.Area;
            var fogColor = Colors.Parse(group.FogColor, SKColors.White);
            var pieces = new List<(float Y, int I, BakedPiece P)>();
            for (var i = 0; i < group.Count; i++)
            {
                var (x, y) = layout.Point(groupRng, 0.75f);
                var depth = area.Height <= 0 ? 1 : (y - area.Top) / area.Height;
                var scale = group.Perspective + (1 - group.Perspective) * depth;
                var size = groupRng.Range(group.Size[0], group.Size[^1]) * scale;
                var rotation = groupRng.Range(-group.Rotation, group.Rotation);
                var icon = pool[groupRng.Next(pool.Length)];
                var flip = groupRng.NextFloat() < 0.3f;
                pieces.Add((y, i, new BakedPiece(icon, x, y, size, rotation, flip, group.Fog * (1 - depth), fogColor, group.Shadow, false)));
            }
            // Nearer pieces (lower on screen) cover farther ones.
            plan.Clutter.AddRange(pieces.OrderBy(p => p.Y).ThenBy(p => p.I).Select(p => p.P));
        }
        return plan;
    }

    /// <summary>Distance to the nearest placed object, or -inf where the candidate does not fit.</summary>
    private static float Score(PlacedTarget candidate, List<PlacedTarget> placed, List<SKRect> front, float w, float h)
    {
        var bounds = candidate.HitBounds;
        if (bounds.Left < 0 || bounds.Top < 0 || bounds.Right > w || bounds.Bottom > h) return float.MinValue;
        if (front.Any(f => f.IntersectsWith(bounds))) return float.MinValue;
        var score = float.MaxValue;
        foreach (var other in placed)
        {
            var ob = other.HitBounds;
            ob.Inflate(TargetGap, TargetGap);
            if (ob.IntersectsWith(bounds)) return float.MinValue;
            var dx = other.X - candidate.X;
            var dy = other.Y - candidate.Y;
            score = MathF.Min(score, MathF.Sqrt(dx * dx + dy * dy));
        }
        return score;
    }

    public static SKRect InkBounds(Icon icon, BakedPiece piece)
    {
        var scale = PieceGeometry.Scale(icon, piece.Size);
        var w = icon.Ink.Width * icon.Frame.Width * scale;
        var h = icon.Ink.Height * icon.Frame.Height * scale;
        return new SKRect(piece.X - w / 2, piece.Y - h / 2, piece.X + w / 2, piece.Y + h / 2);
    }

    public static SKRect AreaOf(float[] area, float w, float h) =>
        new(area[0] * w, area[1] * h, area[2] * w, area[3] * h);

    /// <summary>A clutter group's area and its piles, fixed before anything is placed in it.</summary>
    private sealed class GroupLayout
    {
        public ClutterGroup Group { get; }
        public SKRect Area { get; }
        public Rng Random { get; }
        private readonly SKPoint[] clumps;

        public GroupLayout(ClutterGroup group, SKRect area, Rng random)
        {
            Group = group;
            Area = area;
            Random = random;
            clumps = Enumerable.Range(0, Math.Max(0, group.Clumps))
                .Select(_ => new SKPoint(random.Range(area.Left, area.Right), random.Range(area.Top, area.Bottom)))
                .ToArray();
        }

        /// <summary>A point in the area, near a pile with the given odds when the group has piles.</summary>
        /// <summary>How far the point is from the nearest pile centre (0 for an even group).</summary>
        public float PileDistance(float x, float y)
        {
            if (clumps.Length == 0) return 0;
            var best = float.MaxValue;
            foreach (var c in clumps) best = MathF.Min(best, (c.X - x) * (c.X - x) + (c.Y - y) * (c.Y - y) / 0.36f);
            return MathF.Sqrt(best);
        }

        public (float X, float Y) Point(Rng rng, float pileOdds)
        {
            if (clumps.Length == 0 || rng.NextFloat() >= pileOdds)
                return (rng.Range(Area.Left, Area.Right), rng.Range(Area.Top, Area.Bottom));
            var c = clumps[rng.Next(clumps.Length)];
            // Box-Muller: piles thin out toward their edges.
            var r = Group.ClumpRadius * MathF.Sqrt(-2 * MathF.Log(1 - rng.NextFloat() * 0.999f));
            var a = rng.NextFloat() * MathF.Tau;
            return (Math.Clamp(c.X + r * MathF.Cos(a), Area.Left, Area.Right),
                    Math.Clamp(c.Y + r * 0.6f * MathF.Sin(a), Area.Top, Area.Bottom));
        }
    }

    private static void PlaceTargets(SheetPlan plan, Recipe recipe, IconSet icons, List<GroupLayout> layouts, Rng rng)
    {
        float w = recipe.ArtWidth, h = recipe.ArtHeight;
        var areas = layouts.Where(l => l.Group.Targets).ToList();
        var whole = new GroupLayout(new ClutterGroup(), new SKRect(0, 0, w, h), new Rng(0));
        if (areas.Count == 0) areas.Add(whole);
        var minUnits = SheetValidator.MinHitUnits * plan.PixelsPerUnit;
        // Objects are drawn above everything, so one standing on a foreground piece would float in front of it.
        var front = plan.FrontScenery.Select(p => InkBounds(icons.Get(p.Icon), p)).ToList();

        // Fixed ones first so the free ones fit around them.
        var order = recipe.Targets.Select((t, i) => (t, i)).OrderBy(p => p.t.At is null ? 1 : 0).ThenBy(p => p.i).ToList();
        var placed = new PlacedTarget?[recipe.Targets.Count];
        foreach (var (spec, index) in order)
        {
            var icon = icons.Get(spec.Icon);
            var size = spec.Size > 0 ? spec.Size : MathF.Round(rng.Range(recipe.TargetSize[0], recipe.TargetSize[^1]));
            var rotation = spec.Rotation ?? MathF.Round(rng.Range(-recipe.TargetRotation, recipe.TargetRotation));
            var (sw, sh) = PieceGeometry.SpriteSize(icon, size);
            // Thin things (glasses, shoes, pens) grow until their short side is fair to see.
            var minPicture = (SheetValidator.MinPictureUnits + 4) * plan.PixelsPerUnit;
            if (spec.Size <= 0 && Math.Min(sw, sh) < minPicture)
            {
                size = MathF.Ceiling(size * minPicture / Math.Min(sw, sh));
                (sw, sh) = PieceGeometry.SpriteSize(icon, size);
            }
            var mw = spec.Margin is { } m ? m[0] : MathF.Ceiling(MathF.Max(0, minUnits - sw));
            var mh = spec.Margin is { } m2 ? m2[^1] : MathF.Ceiling(MathF.Max(0, minUnits - sh));
            var item = ItemNames.ItemOf(spec.Name);
            PlacedTarget Make(float x, float y) => new(spec.Name, item, spec.Icon, size, x, y, sw, sh, rotation, mw, mh);

            if (spec.At is { } at)
            {
                placed[index] = Make(at[0] * w, at[1] * h);
                plan.Targets.Add(placed[index]!);
                continue;
            }

            PlacedTarget? best = null;
            var bestScore = float.MinValue;
            // Keep objects apart, but past a few lengths prefer the heart of a pile to an empty gap.
            var spread = 3f * size;
            void Consider(float x, float y)
            {
                var candidate = Make(x, y);
                var score = Score(candidate, plan.Targets, front, w, h);
                if (score > float.MinValue)
                {
                    var pile = areas.Where(a => a.Area.Contains(x, y)).Select(a => a.PileDistance(x, y)).DefaultIfEmpty(0).Min();
                    score = MathF.Min(score, spread) - 0.6f * pile;
                }
                if (score > bestScore) { bestScore = score; best = candidate; }
            }
            for (var attempt = 0; attempt < 600 && (best is null || attempt < 40); attempt++)
            {
                // Objects hide where the decoys pile up.
                var (x, y) = areas[rng.Next(areas.Count)].Point(rng, 0.9f);
                Consider(x, y);
            }
            // Crowded sheet: comb the areas for any gap left.
            if (best is null)
            {
                foreach (var area in areas.Select(a => a.Area))
                {
                    for (var y = area.Top; y <= area.Bottom; y += 16)
                        for (var x = area.Left; x <= area.Right; x += 16) Consider(x, y);
                }
            }
            placed[index] = best ?? throw new ContentException($"{recipe.Key}: no free place for '{spec.Name}' (size {size}, after {plan.Targets.Count} others); enlarge the target areas or shrink the objects");
            plan.Targets.Add(best);
        }
        plan.Targets.Clear();
        plan.Targets.AddRange(placed.Select(p => p!));
    }
}

public static class ItemNames
{
    private const string Digits = "_0123456789";

    /// <summary>The collection item a findable object stands for: its name less trailing digits and underscores.</summary>
    public static string ItemOf(string objectName) => objectName.TrimEnd(Digits.ToCharArray());
}
