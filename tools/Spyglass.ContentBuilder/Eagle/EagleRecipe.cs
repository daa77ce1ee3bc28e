/*
 * Reads the picture sets from JSON and refuses a faulty recipe before any icon is opened or drawn.
 * EagleRecipe.Load parses the file and then calls Validate, which checks each set and hands its
 * variants to VariantRecipe.Validate. The first broken rule ends the load with a ContentException,
 * which EagleCommand prints as an error. Rules that need the icon itself, such as whether a part
 * number exists, are left to SvgEdit.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Spyglass.ContentBuilder.Levels;

namespace Spyglass.ContentBuilder.Eagle;

/// <summary>content/source/eagle/sets.json: the odd-one-out picture sets, each an icon and its variants.</summary>
public sealed class EagleRecipe
{
    public int FormatVersion { get; init; } = 1;
    public List<PictureSetRecipe> Sets { get; init; } = [];

    /// <summary>
    /// Comments and trailing commas are accepted, but an unknown key raises a JsonException, so a
    /// misspelt key stops the build instead of silently leaving a default value in place.
    /// </summary>
    private static readonly JsonSerializerOptions Json = new()
    {
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    };

    public static EagleRecipe Load(string path)
    {
        if (!File.Exists(path)) throw new ContentException($"eagle: the recipe {path} does not exist");
        EagleRecipe? recipe;
        try
        {
            recipe = JsonSerializer.Deserialize<EagleRecipe>(File.ReadAllText(path), Json);
        }
        catch (JsonException e)
        {
            throw new ContentException($"eagle: {path}: {e.Message}");
        }
        // A file holding just the JSON word null ends up here; a file with no text at all already
        // fails as a JsonException.
        if (recipe is null) throw new ContentException($"eagle: {path} is empty");
        recipe.Validate();
        return recipe;
    }

    public void Validate()
    {
        if (FormatVersion != 1) throw new ContentException($"eagle: format version {FormatVersion} is not known");
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var set in Sets)
        {
            // The name becomes part of each tile's file name, as in pictures/Cat_0.png, so
            // separators and dots must stay out.
            if (string.IsNullOrEmpty(set.Name) || !set.Name.All(char.IsAsciiLetterOrDigit))
                throw new ContentException($"eagle: set name '{set.Name}' must be letters and digits");
            // Two sets of one name would claim the same tile paths, and the later would overwrite
            // the earlier in EagleBuild.Files.
            if (!names.Add(set.Name)) throw new ContentException($"eagle: set '{set.Name}' is named twice");
            // The grid deals two different pictures of a set, so a set needs the common one and at least one variant.
            if (set.Variants.Count is < 1 or > 3)
                throw new ContentException($"eagle: set '{set.Name}' has {set.Variants.Count} variants; it needs 1 to 3 (2 to 4 pictures)");
            foreach (var v in set.Variants) v.Validate(set.Name);
        }
    }
}

public sealed class PictureSetRecipe
{
    public string Name { get; init; } = "";
    public string Icon { get; init; } = "";
    public List<VariantRecipe> Variants { get; init; } = [];
}

/// <summary>One readable change from the common picture.</summary>
public sealed class VariantRecipe
{
    /// <summary>"mirror", "recolor", "drop" or "turn".</summary>
    public string Change { get; init; } = "";

    /// <summary>The drawing element (path, circle, ...) in document order; absent for a whole-picture change.</summary>
    public int? Part { get; init; }

    /// <summary>One closed outline of a path element, for a change smaller than the element.</summary>
    public int? Contour { get; init; }

    /// <summary>The new fill of a recoloured part.</summary>
    public string? Fill { get; init; }

    /// <summary>Clockwise degrees of a turn.</summary>
    public float Degrees { get; init; }

    /// <summary>
    /// Builds the label used in the manifest, the report and the review pages: a recolour of part
    /// 2, contour 1 reads "recolor part 2.1 #3A7BD5", a whole turn of 90 reads "turn 90°".
    /// </summary>
    public string Describe() =>
        Change + (Part is { } p ? $" part {p}" + (Contour is { } c ? $".{c}" : "") : "") +
        (Change == "recolor" ? $" {Fill}" : Change == "turn" ? $" {Degrees:0}°" : "");

    public void Validate(string set)
    {
        switch (Change)
        {
            case "mirror":
                // SvgEdit has no mirror step for a single part; CardRenderer flips the canvas, and
                // only when Part is absent.
                if (Part is not null) throw new ContentException($"eagle: {set}: a mirror turns the whole picture and takes no part");
                break;
            case "turn":
                // Both ends are excluded, since 0 and a full circle would give back the common
                // picture. Part is optional here: without it the whole icon turns.
                if (Degrees == 0 || MathF.Abs(Degrees) >= 360) throw new ContentException($"eagle: {set}: a turn needs degrees between -360 and 360, not 0");
                break;
            case "recolor":
                if (Part is null) throw new ContentException($"eagle: {set}: a recolour names the part it paints");
                if (Fill is null || !IsHexColour(Fill)) throw new ContentException($"eagle: {set}: a recolour needs a fill like #3A7BD5, not '{Fill}'");
                break;
            case "drop":
                if (Part is null) throw new ContentException($"eagle: {set}: a drop names the part it removes");
                break;
            default:
                throw new ContentException($"eagle: {set}: unknown change '{Change}' (expected mirror, recolor, drop or turn)");
        }
        // A missing number passes, because null is not below 0. The upper limits depend on the
        // icon and are checked in SvgEdit.
        if (Part is < 0 || Contour is < 0) throw new ContentException($"eagle: {set}: part and contour numbers start at 0");
        // SvgEdit.Apply returns the icon unchanged when Part is absent, so a lone contour would
        // otherwise have no effect.
        if (Contour is not null && Part is null) throw new ContentException($"eagle: {set}: a contour belongs to a part");
    }

    /// <summary>
    /// Takes just the six-digit form: "#FFF" fails on its length of 4.
    /// </summary>
    private static bool IsHexColour(string s) =>
        s.Length == 7 && s[0] == '#' && s.Skip(1).All(char.IsAsciiHexDigit);
}
