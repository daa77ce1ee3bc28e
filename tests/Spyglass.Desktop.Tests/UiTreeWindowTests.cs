namespace Spyglass.Desktop.Tests;

/// <summary>The automation surface end to end: a real window, read through its tree and clicked like a player.</summary>
public sealed class UiTreeWindowTests
{
    [DesktopFact(needsXdotool: true)]
    public void Play_clicked_by_its_rect_in_the_tree_opens_the_map_and_sigterm_quits_cleanly()
    {
        using var w = GameWindow.Start();
        // Hit only once the splash has gone and the fade has cleared: nothing covers the button then.
        var menu = w.WaitFor(t => t.Elements.Any(e => e is { Kind: "button", Text: "Play", Hit: true, Interactable: true }));
        Assert.Equal(["00_Start", "MainMenu"], menu.Scenes);
        Assert.Equal(50, menu.StateInt("coins"));
        var play = menu.Elements.First(e => e is { Kind: "button", Text: "Play" });

        var next = w.Click(play, t => t.HasScene("02_MAP"));
        Assert.Contains("02_MAP", next.Scenes);

        Assert.Equal(0, w.Stop());
        Assert.Contains("[Information] Application quit", File.ReadAllText(Path.Combine(w.DataDir, LogFile.FileName)));
    }

    [DesktopFact(needsXdotool: true)]
    public void A_written_save_and_an_opened_scene_show_in_the_first_trees()
    {
        var save = GameWindow.StartingSave();
        save["Coins"] = 1234;
        using var w = GameWindow.Start("--open 01_Store --seed 7", save.ToJsonString());
        var tree = w.WaitFor(t => t.HasScene("01_Store"));
        Assert.Equal(["00_Start", "MainMenu", "01_Store"], tree.Scenes);
        Assert.Equal(1234, tree.StateInt("coins"));
        Assert.DoesNotContain("Splash", tree.Scenes);
        Assert.Equal(0, w.Stop());
    }
}
