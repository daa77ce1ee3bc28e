/*
 * Plays level 1 in the real game from the tutorial cards to the start of level 2, reading each
 * state from the UI tree before acting on it. The test waits for a control to be hittable, clicks
 * it, and waits for the tree to show the result; FindEverything does the middle part, looping
 * until no items are left. LongWindowRuns supplies the collection that keeps such runs from
 * overlapping other tests.
 */
namespace Spyglass.Desktop.Tests;

/// <summary>Long real-window runs: one at a time, after the others, so they do not starve the short ones' waits.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class LongWindowRuns
{
    /// <summary>
    /// xUnit matches a collection by this string, so a class joins by naming the constant in its
    /// Collection attribute; classes in one collection do not run in parallel with each other.
    /// </summary>
    public const string Name = "Long real-window runs";
}

/// <summary>A whole round in the real window, found and clicked through the UI tree like a player.</summary>
[Collection(LongWindowRuns.Name)]
public sealed class RoundWindowTests
{
    [DesktopFact(needsXdotool: true)]
    public void Level1_TutorialEveryObjectTheWinCollectAndNextLevel()
    {
        using var w = GameWindow.Start("--play 1");
        for (var step = 1; step <= 4; step++)
        {
            var panel = $"LevelCanvas/Tutorial_Step_{step}/Card/NextTutorial";
            w.WaitFor(t => t.Find(panel) is { Hit: true, Interactable: true });
            Thread.Sleep(400); // the card's pop-in
            // Steps 1 to 3 are done when their card can no longer be hit. Step 4 accepts any tree,
            // because the wait for gameStarted below covers it.
            w.Click(panel, t => t.Find(panel) is not { Hit: true } || step == 4);
        }
        var running = w.WaitFor(t => t.State.GetProperty("gameStarted").GetBoolean());
        Assert.Equal(6, running.StateInt("itemsLeft"));

        FindEverything(w);

        var win = w.WaitFor(t => t.Find("LevelCanvas/WinCanvas/RewardScreen/Card/Collect") is { Hit: true, Interactable: true }, 20);
        Assert.Equal(0, win.StateInt("itemsLeft"));
        Thread.Sleep(600);
        // Waiting for CoinReward to appear, and only then for it to go, proves that the reward
        // scene was really shown.
        w.Click("LevelCanvas/WinCanvas/RewardScreen/Card/Collect", t => t.HasScene("CoinReward"));
        var collected = w.WaitFor(t => !t.HasScene("CoinReward") && t.Find("LevelCanvas/WinCanvas/CollectedScreen/Card/NextLevel") is { Hit: true }, 20);
        Assert.Equal(65, collected.StateInt("coins"));
        Thread.Sleep(600);
        w.Click("LevelCanvas/WinCanvas/CollectedScreen/Card/NextLevel");
        var next = w.WaitFor(t => t.StateInt("level") == 2 && t.StateInt("itemsLeft") > 0 && t.State.GetProperty("gameStarted").GetBoolean(), 30);
        Assert.Contains("Level", next.Scenes);
        Assert.Equal(0, w.Stop());
    }

    /// <summary>Clicks every object the tree shows inside the view, dragging the art around to bring the others in.</summary>
    private static void FindEverything(GameWindow w)
    {
        // Offsets for blind drags: 600 right, 150 down, 1200 left, then 150 up. The index is the
        // loop's turn, which clicks and pulls also use up, so a sweep can begin partway through.
        int[][] sweep = [[200, 0], [200, 0], [200, 0], [0, 150], [-200, 0], [-200, 0], [-200, 0], [-200, 0], [-200, 0], [-200, 0], [0, -150]];
        // The 120 turns cover clicks, pulls and sweeps together, so a level with many more objects
        // would need a higher limit.
        for (var i = 0; i < 120; i++)
        {
            var tree = w.WaitFor(_ => true);
            if (tree.StateInt("itemsLeft") == 0) return;
            var view = tree.Find("LevelCanvas/ArtView")!;
            var open = tree.Elements.Where(e => e.Kind == "object" && !e.Json.GetProperty("found").GetBoolean()).ToList();
            // Tiny objects and those with a centre within 10 pixels of the view's edge are passed
            // over; they are pulled inwards first.
            var inView = open.FirstOrDefault(e => e.Hit && e.Width > 12 && e.Height > 12
                && e.Centre.x > view.X + 10 && e.Centre.x < view.X + view.Width - 10
                && e.Centre.y > view.Y + 10 && e.Centre.y < view.Y + view.Height - 10);
            var (cx, cy) = view.Centre;
            if (inView is not null)
            {
                // No result is awaited here: an object that the click missed is still open in the
                // next tree and is tried again.
                w.Click(inView);
                Thread.Sleep(300);
                continue;
            }
            // This takes the first open object in tree order. With the view's centre at x 540 and
            // the object at 900, dx is -360, clamped to -200; a later turn pulls the rest.
            if (open.FirstOrDefault() is { } seen)
            {
                // Pull the nearest one towards the middle of the view.
                var dx = Math.Clamp(cx - seen.Centre.x, -200, 200);
                var dy = Math.Clamp(cy - seen.Centre.y, -150, 150);
                w.Drag(cx, cy, cx + dx, cy + dy);
            }
            else
            {
                // Reached when items are left but the tree lists no open object.
                var s = sweep[i % sweep.Length];
                w.Drag(cx, cy, cx + s[0], cy + s[1]);
            }
        }
        throw new TimeoutException("not every object was found\n" + w.WaitFor(_ => true).Describe());
    }
}
