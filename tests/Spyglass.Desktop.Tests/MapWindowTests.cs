using System.Text.Json.Nodes;

namespace Spyglass.Desktop.Tests;

/// <summary>The level map in a real window, found and clicked through the tree like a player would.</summary>
public sealed class MapWindowTests
{
    [DesktopFact(needsXdotool: true)]
    public void Play_opens_the_map_and_Level_1_clicked_by_the_tree_starts_its_round()
    {
        var save = GameWindow.StartingSave();
        save["Levels"] = new JsonArray(new JsonObject { ["Number"] = 1, ["Stars"] = 2, ["Score"] = 120 });
        using var w = GameWindow.Start("", save.ToJsonString());
        var menu = w.WaitFor(t => t.Elements.Any(e => e is { Kind: "button", Text: "Play", Hit: true, Interactable: true }), 60);
        var map = w.Click(menu.Elements.First(e => e is { Kind: "button", Text: "Play" }), t => t.HasScene("02_MAP"));
        Assert.Contains("MainMenu", map.Scenes);

        // The buttons pop in after the opening's cloud burst; a finished level is a button that takes taps.
        var round = w.Click("Level_1", t => t.HasScene("Level"), 60);
        Assert.DoesNotContain("02_MAP", round.Scenes);
        Assert.Equal(1, round.StateInt("level"));
        Assert.Equal(0, w.Stop());
    }
}
