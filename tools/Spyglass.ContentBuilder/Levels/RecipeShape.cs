/*
 * Checks a loaded recipe's array lengths, required names and numeric ranges, and throws a
 * ContentException at the first fault. Recipe.Load calls it after setting SourcePath, so messages
 * can name the file.
 */
namespace Spyglass.ContentBuilder.Levels;

/// <summary>Catches malformed recipes with a clear message before anything indexes into them.</summary>
public static class RecipeShape
{
    public static void Check(Recipe r)
    {
        // A recipe built in memory has no path, so its Key identifies it instead.
        var where = string.IsNullOrEmpty(r.SourcePath) ? r.Key : r.SourcePath;
        void Fail(string message) => throw new ContentException($"{where}: {message}");
        // Null passes, because absent arrays such as At or Margin are legal; only an array that is
        // present must have the right length.
        void Count(float[]? values, int min, int max, string what)
        {
            if (values is not null && (values.Length < min || values.Length > max))
                Fail($"{what} needs {(min == max ? min.ToString() : $"{min} to {max}")} numbers, not {values.Length}");
        }

        if (string.IsNullOrWhiteSpace(r.Key)) Fail("the recipe has no Key");
        if (r.ArtWidth is < 64 or > 16384 || r.ArtHeight is < 64 or > 16384) Fail($"art size {r.ArtWidth}x{r.ArtHeight} is out of range");
        Count(r.TargetSize, 1, 2, "TargetSize");
        if (r.TargetSize.Length == 0) Fail("TargetSize is empty");
        // Numbering runs on from the backdrop into the lighting: with three backdrop steps, the
        // first lighting step is reported as step 4.
        foreach (var (op, i) in r.Backdrop.Concat(r.Lighting).Select((op, i) => (op, i)))
        {
            Count(op.Area, 4, 4, $"step {i + 1} ({op.Op}) Area");
            Count(op.At, 2, 2, $"step {i + 1} ({op.Op}) At");
            Count(op.Radii, 1, 2, $"step {i + 1} ({op.Op}) Radii");
            if (op.Points?.Any(p => p.Length != 2) == true) Fail($"step {i + 1} ({op.Op}): every point needs 2 numbers");
            // A missing Icons list is accepted, but one that is present must hold at least one
            // entry.
            if (op.Icons is { Length: 0 }) Fail($"step {i + 1} ({op.Op}): Icons is empty");
        }
        foreach (var s in r.Scenery)
        {
            Count(s.At, 2, 2, $"scenery '{s.Icon}' At");
            if (s.Size <= 0) Fail($"scenery '{s.Icon}' needs a positive Size");
        }
        foreach (var (g, i) in r.Clutter.Select((g, i) => (g, i)))
        {
            Count(g.Area, 4, 4, $"clutter group {i + 1} Area");
            Count(g.Size, 1, 2, $"clutter group {i + 1} Size");
            if (g.Size.Length == 0 || g.Count < 0 || g.Clumps < 0) Fail($"clutter group {i + 1} needs a Size and non-negative counts");
            // Zero is refused and 1 means no shrinking toward the far edge.
            if (g.Perspective is <= 0 or > 1) Fail($"clutter group {i + 1}: Perspective must be in (0, 1]");
        }
        foreach (var t in r.Targets)
        {
            if (string.IsNullOrWhiteSpace(t.Name) || string.IsNullOrWhiteSpace(t.Icon)) Fail("every object needs a Name and an Icon");
            Count(t.At, 2, 2, $"object '{t.Name}' At");
            Count(t.Margin, 2, 2, $"object '{t.Name}' Margin");
            // Zero is let through, as it is the value Size has when the recipe leaves it out.
            if (t.Size < 0) Fail($"object '{t.Name}' has a negative Size");
        }
        foreach (var l in r.Levels.Where(l => l.Level < 1)) Fail($"level number {l.Level} is not a level");
    }
}
