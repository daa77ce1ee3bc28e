using System.Text.Json;
using System.Text.Json.Serialization;

namespace Spyglass.ContentBuilder.Levels;

/// <summary>
/// One sheet as its author writes it. Positions and areas are fractions of the art
/// (0..1 from the top-left corner, y down); sizes are art pixels.
/// </summary>
public sealed class Recipe
{
    public string Key { get; set; } = "";
    public string Theme { get; set; } = "";
    public ulong Seed { get; set; }
    public int ArtWidth { get; set; } = 4096;
    public int ArtHeight { get; set; } = 2048;
    public List<PaintOp> Backdrop { get; set; } = [];
    public List<SceneryPiece> Scenery { get; set; } = [];
    public List<ClutterGroup> Clutter { get; set; } = [];
    /// <summary>Drawn after the clutter; kept gentle because targets are drawn above it unlit.</summary>
    public List<PaintOp> Lighting { get; set; } = [];
    public float[] TargetSize { get; set; } = [230, 300];
    public float TargetRotation { get; set; } = 12;
    public List<TargetSpec> Targets { get; set; } = [];
    public List<LevelList> Levels { get; set; } = [];

    [JsonIgnore] public string SourcePath { get; set; } = "";

    private static readonly JsonSerializerOptions Options = new()
    {
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    };

    public static Recipe Load(string path)
    {
        Recipe? recipe;
        try
        {
            recipe = JsonSerializer.Deserialize<Recipe>(File.ReadAllText(path), Options);
        }
        catch (JsonException e)
        {
            throw new ContentException($"{path}: {e.Message}");
        }
        if (recipe is null) throw new ContentException($"{path}: empty recipe");
        recipe.SourcePath = path;
        RecipeShape.Check(recipe);
        return recipe;
    }
}

/// <summary>One drawing step of a backdrop or a lighting pass; which fields count depends on Op.</summary>
public sealed class PaintOp
{
    public string Op { get; set; } = "";
    public float[]? Area { get; set; }
    public float[]? At { get; set; }
    public float[]? Radii { get; set; }
    public float[][]? Points { get; set; }
    public string[]? Colors { get; set; }
    public string? Color { get; set; }
    public float Size { get; set; }
    public float Width { get; set; }
    public float Gap { get; set; }
    public float Angle { get; set; }
    public float Spread { get; set; }
    public float Amplitude { get; set; }
    public float Strength { get; set; } = 1;
    public int Count { get; set; }
    public int Rows { get; set; }
    public int Columns { get; set; }
    public ulong Seed { get; set; }
    public string? Blend { get; set; }
    public string? Icon { get; set; }
    public string[]? Icons { get; set; }
    public bool Shadow { get; set; } = true;
}

public sealed class SceneryPiece
{
    public string Icon { get; set; } = "";
    public float[] At { get; set; } = [0.5f, 0.5f];
    public float Size { get; set; } = 600;
    public float Rotation { get; set; }
    public bool Flip { get; set; }
    /// <summary>Drawn over the clutter, framing the scene.</summary>
    public bool Front { get; set; }
    public bool Shadow { get; set; } = true;
    /// <summary>0..1 toward the fog colour, for pieces far away.</summary>
    public float Fog { get; set; }
    public string? FogColor { get; set; }
}

public sealed class ClutterGroup
{
    public float[] Area { get; set; } = [0, 0, 1, 1];
    public int Count { get; set; }
    /// <summary>Smallest and largest icon size at the near (bottom) edge of the area.</summary>
    public float[] Size { get; set; } = [100, 200];
    /// <summary>Scale at the far (top) edge relative to the near edge.</summary>
    public float Perspective { get; set; } = 1;
    public float Rotation { get; set; } = 25;
    public float Fog { get; set; }
    public string? FogColor { get; set; }
    public bool Shadow { get; set; } = true;
    /// <summary>Piles the pieces gather in (0 spreads them evenly); most pieces fall near one.</summary>
    public int Clumps { get; set; }
    /// <summary>Typical radius of a pile in art pixels.</summary>
    public float ClumpRadius { get; set; } = 220;
    /// <summary>Whether findable objects may stand in this area.</summary>
    public bool Targets { get; set; } = true;
    public List<string> Icons { get; set; } = [];
}

public sealed class TargetSpec
{
    public string Name { get; set; } = "";
    public string Icon { get; set; } = "";
    public float Size { get; set; }
    /// <summary>Fixed centre as fractions of the art; chosen by the planner when absent.</summary>
    public float[]? At { get; set; }
    public float? Rotation { get; set; }
    /// <summary>Hit-zone margins in art pixels; computed when absent.</summary>
    public float[]? Margin { get; set; }
}

public sealed class LevelList
{
    public int Level { get; set; }
    public List<string> Objects { get; set; } = [];
}

public sealed class ContentException(string message) : Exception(message);
