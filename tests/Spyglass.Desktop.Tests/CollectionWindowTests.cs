/*
 * Starts the game on the album scene with a save that already holds one full page, claims that
 * page by mouse, and follows the result through the coins and elements in the UI tree.
 */
using System.Text.Json.Nodes;

namespace Spyglass.Desktop.Tests;

/// <summary>The album in a real window: a complete page claimed by clicking its button, then Esc closes.</summary>
public sealed class CollectionWindowTests
{
    /// <summary>
    /// The eight items of one page; leaving one out would keep the page below 8/8.
    /// </summary>
    private static readonly string[] KitchenDrawer = ["FryingPan", "Knife", "Spoon", "Cutlery", "Chopsticks", "Bowl", "Jar", "Salt"];

    [DesktopFact(needsXdotool: true)]
    public void A_complete_page_is_claimed_by_its_button_for_ten_coins_and_Esc_closes_the_album()
    {
        var save = GameWindow.StartingSave();
        save["CollectedItems"] = new JsonArray([.. KitchenDrawer.Select(i => (JsonNode)i)]);
        using var w = GameWindow.Start("--open Collection", save.ToJsonString());
        var album = w.WaitFor(t => t.HasScene("Collection") && t.Has("Claim_1"), 60);
        // Pins the starting 50 coins, so that reaching 60 below proves a reward of exactly ten.
        Assert.Equal(50, album.StateInt("coins"));
        Assert.Contains(album.Elements, e => e.Text == "8/8");

        var claimed = w.Click("Claim_1", t => t.StateInt("coins") == 60);
        Assert.Contains(claimed.Elements, e => e.Text == "Claimed!");
        // Has looks for an element a press can reach, so this holds whether the button is removed
        // or merely covered.
        Assert.False(claimed.Has("Claim_1"));

        w.Key("Escape");
        w.WaitFor(t => !t.HasScene("Collection"));
        Assert.Equal(0, w.Stop());
    }
}
