/*
 * Plays the bonus round from its tutorial to the payout, choosing each click from the UI tree and
 * waiting for its effect before the next. It starts without a save of its own, so the payout is
 * measured against the game's starting record.
 */
namespace Spyglass.Desktop.Tests;

/// <summary>The Eagle Eye bonus round in a real window, played through its tree like a player would.</summary>
public sealed class EagleEyeWindowTests
{
    [DesktopFact(needsXdotool: true)]
    public void Opened_by_script_the_round_teaches_plays_ten_stages_by_the_odd_tile_and_pays_once()
    {
        using var w = GameWindow.Start("--open EagleEye");
        for (var step = 1; step <= 3; step++)
        {
            // The full path is needed because the button has the same name in every tutorial step.
            var next = $"EagleEyeCanvas/Tutorial/Tutorial_Step_{step}/NextTutorial";
            w.WaitFor(t => t.Find(next) is { Hit: true, Interactable: true });
            var after = step < 3 ? $"EagleEyeCanvas/Tutorial/Tutorial_Step_{step + 1}/NextTutorial" : null;
            // Step 3 has no successor, so its click is confirmed by the game state instead of by
            // another button.
            w.Click(next, t => after is null ? t.State.GetProperty("gameStarted").GetBoolean() : t.Find(after) is { Hit: true });
        }

        for (var stage = 1; stage <= 10; stage++)
        {
            // The tile to find is recognised by its element name, True, not by its picture.
            var tree = w.WaitFor(t => t.Elements.Any(e => e is { Kind: "tile", Name: "True", Hit: true, Interactable: true }));
            var tiles = tree.Elements.Count(e => e.Kind == "tile");
            Assert.Equal(Columns(stage) * Columns(stage), tiles);
            var odd = tree.Elements.First(e => e is { Kind: "tile", Name: "True" });
            var done = stage;
            // Clearing stage 1 must show 2 in ScoreText; after stage 10 the end screen appears
            // instead.
            w.Click(odd, t => done == 10 ? t.Has("LoseScreen") : t.Find("ScoreText")?.Text == (done + 1).ToString());
        }

        w.WaitFor(t => t.Find("Collect") is { Hit: true, Interactable: true }, 15);
        var menu = w.Click("Collect", t => t.HasScene("MainMenu") && !t.HasScene("EagleEye"), 15);
        var paid = menu.StateInt("coins") - 50;
        Assert.True(paid is 50 or 60, $"the round paid {paid} coins");
        // The starting record has 2 hints, so 3 means the round added exactly one.
        Assert.Equal(3, menu.StateInt("hints"));
        Assert.Equal(0, w.Stop());
    }

    /// <summary>
    /// The grid grows by a column every second stage: stage 1 gives 2 columns and 4 tiles, stage 10
    /// gives 2 + 9 / 2 = 6 columns and 36 tiles.
    /// </summary>
    private static int Columns(int stage) => Math.Min(7, 2 + (stage - 1) / 2);
}
