using System.Text.RegularExpressions;

namespace Spyglass.ContentBuilder.Levels;

/// <summary>
/// The fairness rules a sheet must meet before it ships. Sizes are checked in reference units:
/// the art is shown 1500 units high at 1x zoom.
/// </summary>
public static partial class SheetValidator
{
    /// <summary>Shortest side of what the player can tap (picture plus hit-zone margin).</summary>
    public const float MinHitUnits = 120;

    /// <summary>Shortest side of the picture itself; below this a margin alone would not make it fair.</summary>
    public const float MinPictureUnits = 80;

    /// <summary>No decoy with the object's own icon within this many times the object's long side.</summary>
    public const float TwinRadiusFactor = 3;

    public static List<string> Validate(SheetPlan plan)
    {
        var errors = new List<string>();
        var recipe = plan.Recipe;
        var key = recipe.Key;
        var unit = plan.PixelsPerUnit;

        var expected = LevelKeys.LevelsOf(key);
        if (expected is null)
        {
            errors.Add($"{key}: not a known content key");
        }
        else
        {
            var listed = recipe.Levels.Select(l => l.Level).ToList();
            foreach (var level in expected.Except(listed)) errors.Add($"{key}: level {level} has no list");
            foreach (var level in listed.Except(expected)) errors.Add($"{key}: level {level} belongs to another sheet");
        }
        foreach (var group in recipe.Levels.GroupBy(l => l.Level).Where(g => g.Count() > 1))
            errors.Add($"{key}: level {group.Key} is listed {group.Count()} times");

        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var t in plan.Targets)
        {
            if (!names.Add(t.Name)) errors.Add($"{key}: object name '{t.Name}' is used twice");
            if (!ObjectName().IsMatch(t.Name))
                errors.Add($"{key}: object name '{t.Name}' must be an item name (letters) plus an optional suffix of digits and underscores");
            var shortPicture = Math.Min(t.Width, t.Height) / unit;
            if (shortPicture < MinPictureUnits)
                errors.Add($"{key}: '{t.Name}' is too small: its picture is {shortPicture:0} units on its short side (at least {MinPictureUnits:0})");
            var shortHit = Math.Min(t.HitWidth, t.HitHeight) / unit;
            if (shortHit < MinHitUnits - 0.01f)
                errors.Add($"{key}: '{t.Name}' is too small to tap: {shortHit:0} units on its short side with its margin (at least {MinHitUnits:0})");
            var b = t.HitBounds;
            if (b.Left < 0 || b.Top < 0 || b.Right > recipe.ArtWidth || b.Bottom > recipe.ArtHeight)
                errors.Add($"{key}: '{t.Name}' is not fully inside the art");
        }
        for (var i = 0; i < plan.Targets.Count; i++)
        {
            for (var j = i + 1; j < plan.Targets.Count; j++)
            {
                if (plan.Targets[i].HitBounds.IntersectsWith(plan.Targets[j].HitBounds))
                    errors.Add($"{key}: '{plan.Targets[i].Name}' overlaps '{plan.Targets[j].Name}'");
            }
        }
        foreach (var group in plan.Targets.GroupBy(t => t.Item).Where(g => g.Count() > 1))
            errors.Add($"{key}: item '{group.Key}' stands in the sheet more than once ({string.Join(", ", group.Select(t => t.Name))})");

        // A twin among the decoys would look like the object itself, and tapping it costs time.
        foreach (var t in plan.Targets)
        {
            var radius = TwinRadiusFactor * Math.Max(t.Width, t.Height);
            foreach (var piece in plan.Baked.Where(p => p.Icon == t.Icon))
            {
                var d = MathF.Sqrt((piece.X - t.X) * (piece.X - t.X) + (piece.Y - t.Y) * (piece.Y - t.Y));
                var similar = piece.Size > t.IconSize * 0.5f && piece.Size < t.IconSize * 2f;
                if (d < radius || similar)
                {
                    errors.Add($"{key}: '{t.Name}' has a look-alike decoy of the same icon at ({piece.X:0}, {piece.Y:0})");
                    break;
                }
            }
        }

        // Rows and scatters of icons in the backdrop are decoys too, and are not placed one by one.
        var painted = recipe.Backdrop.Concat(recipe.Lighting)
            .SelectMany(op => (op.Icons ?? []).Append(op.Icon ?? ""))
            .ToHashSet(StringComparer.Ordinal);
        foreach (var t in plan.Targets.Where(t => painted.Contains(t.Icon)))
            errors.Add($"{key}: '{t.Name}' has look-alike decoys of the same icon painted in the backdrop");

        var sets = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var level in recipe.Levels)
        {
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var name in level.Objects)
            {
                if (!names.Contains(name)) errors.Add($"{key}: level {level.Level} names unknown object '{name}'");
                if (!seen.Add(name)) errors.Add($"{key}: level {level.Level} names '{name}' twice");
            }
            var want = LevelCurve.ObjectCount(level.Level);
            if (level.Objects.Count != want)
                errors.Add($"{key}: level {level.Level} asks for {level.Objects.Count} objects; its place on the curve wants {want}");
            var signature = string.Join(",", level.Objects.Order(StringComparer.Ordinal));
            if (sets.TryGetValue(signature, out var other))
                errors.Add($"{key}: level {level.Level} asks for the same objects as level {other}");
            else sets[signature] = level.Level;
        }
        return errors;
    }

    [GeneratedRegex("^[A-Za-z]+[_0-9]*$")]
    private static partial Regex ObjectName();
}
