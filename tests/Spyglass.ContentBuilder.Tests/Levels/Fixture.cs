using System.Text.Json;
using Spyglass.ContentBuilder.Levels;

namespace Spyglass.ContentBuilder.Tests.Levels;

/// <summary>
/// A tiny source tree: three plain icons and one small sheet (Sheet_16 serves level 6, which
/// asks for seven objects). The art is 1024x512, so 120 reference units are 41 pixels.
/// </summary>
public sealed class Fixture : IDisposable
{
    public string Root { get; } = Path.Combine(Path.GetTempPath(), "spyglass-content-" + Guid.NewGuid().ToString("N"));
    public string Source => Path.Combine(Root, "source");
    public IconSet Icons { get; }

    public Fixture()
    {
        var icons = Path.Combine(Source, "icons");
        Directory.CreateDirectory(icons);
        Directory.CreateDirectory(Path.Combine(Source, "sheets"));
        WriteIcon(icons, "box", "<rect x=\"2\" y=\"2\" width=\"28\" height=\"28\" fill=\"#d04030\"/>");
        WriteIcon(icons, "ball", "<circle cx=\"16\" cy=\"16\" r=\"14\" fill=\"#3060d0\"/>");
        WriteIcon(icons, "leaf", "<ellipse cx=\"16\" cy=\"16\" rx=\"14\" ry=\"9\" fill=\"#40a040\"/>");
        Icons = new IconSet(icons);
    }

    private static void WriteIcon(string folder, string name, string body) =>
        File.WriteAllText(Path.Combine(folder, name + ".svg"),
            $"<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"32\" height=\"32\" viewBox=\"0 0 32 32\">{body}</svg>");

    /// <summary>Seven objects in a row, well apart, 80 pixels each, over a field of leaves.</summary>
    public static Recipe Recipe()
    {
        var recipe = new Recipe
        {
            Key = "Sheet_16",
            Theme = "Test field",
            Seed = 7,
            ArtWidth = 1024,
            ArtHeight = 512,
            Backdrop = [new PaintOp { Op = "Fill", Colors = ["#88aadd", "#446622"] }],
            Clutter = [new ClutterGroup { Area = [0, 0.5f, 1, 1], Count = 60, Size = [30, 60], Icons = ["leaf"] }],
            TargetRotation = 0,
        };
        for (var i = 0; i < 7; i++)
        {
            // Seven different items, drawn alternately as a box and a ball.
            recipe.Targets.Add(new TargetSpec
            {
                Name = $"Item{(char)('A' + i)}_{i}",
                Icon = i % 2 == 0 ? "box" : "ball",
                Size = 80,
                At = [0.07f + i * 0.14f, 0.75f],
            });
        }
        recipe.Levels.Add(new LevelList { Level = 6, Objects = recipe.Targets.Select(t => t.Name).ToList() });
        return recipe;
    }

    public void WriteRecipe(Recipe recipe)
    {
        var path = Path.Combine(Source, "sheets", recipe.Key + ".json");
        File.WriteAllText(path, JsonSerializer.Serialize(recipe, new JsonSerializerOptions { WriteIndented = true }));
    }

    public void Dispose()
    {
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }
}
