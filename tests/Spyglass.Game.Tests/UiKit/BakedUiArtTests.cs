using Spyglass.Engine.Resources;
using Spyglass.Game.Core;
using Spyglass.Game.UiKit;
using Spyglass.Testing;

namespace Spyglass.Game.Tests.UiKit;

[Collection(GameStaticsCollection.Name)]
public class BakedUiArtTests
{
    // The player's start (splash, then the home menu), every screen --open reaches and a round: what
    // they show at first is baked, so they come up without painting. (The tutorial and hourly-reward
    // windows open only from the game itself.)
    private static IEnumerable<(string name, ScriptedStartSettings? start, SceneIndexes shown)> Screens()
    {
        yield return ("the start", null, SceneIndexes.MAIN_MENU);
        foreach (var scene in new[] { SceneIndexes.LEVEL_SELECTION, SceneIndexes.SETTINGS, SceneIndexes.STORE, SceneIndexes.COLLECCTION, SceneIndexes.LEADERBOARD, SceneIndexes.EAGLEEYE })
            yield return (scene.ToString(), new ScriptedStartSettings { Open = scene }, scene);
        foreach (var popUp in new[] { PopUpType.RateUs, PopUpType.Hearts, PopUpType.NoHearts, PopUpType.AddHints, PopUpType.AddBombs })
            yield return ($"{popUp} window", new ScriptedStartSettings { Open = SceneIndexes.POPUP, OpenPopUp = popUp }, SceneIndexes.POPUP);
        yield return ("a round", new ScriptedStartSettings { Play = 1 }, SceneIndexes.LEVEL);
    }

    [Fact]
    public void The_baked_looks_are_exactly_those_the_screens_ask_for()
    {
        var asked = new SortedSet<string>(StringComparer.Ordinal);
        IReadOnlyCollection<string> baked = [];
        foreach (var (name, start, shown) in Screens())
        {
            using var g = new GameHarness(scripted: start).Boot();
            // The round's level loads on a worker: give it real time.
            var clock = System.Diagnostics.Stopwatch.StartNew();
            while (!g.IsLoaded(shown) && clock.Elapsed.TotalSeconds < 20)
            {
                g.Host.Step();
                if (shown == SceneIndexes.LEVEL) Thread.Sleep(1);
            }
            Assert.True(g.IsLoaded(shown), $"{name}: {shown} did not open");
            // The album's pages come from content read on a worker: wait for them, or they are baked or not by luck.
            while (shown == SceneIndexes.COLLECCTION && Spyglass.Game.Collection.CollectionUIController.Instance?.IsLoaded != true && clock.Elapsed.TotalSeconds < 20)
            {
                g.Host.Step();
                Thread.Sleep(1);
            }
            Assert.True(shown != SceneIndexes.COLLECCTION || Spyglass.Game.Collection.CollectionUIController.Instance?.IsLoaded == true, "the album's pages did not load");
            g.Host.Advance(3);
            var art = UiArt.For(g.Game);
            asked.UnionWith(art.Asked);
            baked = art.Baked;
        }
        var missing = asked.Except(baked, StringComparer.Ordinal).ToList();
        var unused = baked.Except(asked, StringComparer.Ordinal).ToList();
        Assert.True(missing.Count == 0 && unused.Count == 0,
            "content/source/ui/art-keys.txt is out of date (rebuild after changing it)." +
            (missing.Count > 0 ? "\nAdd:\n" + string.Join('\n', missing) : "") +
            (unused.Count > 0 ? "\nRemove:\n" + string.Join('\n', unused) : ""));
    }

    [Fact]
    public void A_baked_look_is_the_same_bytes_the_game_paints()
    {
        using var g = new GameHarness();
        var art = UiArt.For(g.Game);
        var folder = g.Game.RequireService<ResourceStore>().FullPath(UiArt.BakedFolder);
        var index = File.ReadAllLines(Path.Combine(folder, UiArt.BakedIndexFile)).Select(l => l.Split('\t')).ToList();
        // One of each kind, with every feature the painter has: shadow and border, ring, light spots.
        foreach (var kind in new[] { "panel:", "disc:", "backdrop:" })
        {
            var entry = index.Where(e => e[1].StartsWith(kind, StringComparison.Ordinal)).MaxBy(e => e[1].Count(c => c != '0'));
            Assert.NotNull(entry);
            var baked = QoiDecoder.Decode(File.ReadAllBytes(Path.Combine(folder, entry[0])));
            var (width, height, paint) = UiArtPainter.Read(entry[1]);
            Assert.Equal((width, height), (baked.Width, baked.Height));
            Assert.True(paint().AsSpan().SequenceEqual(baked.Rgba), $"{entry[1]} differs from its baked picture");
            Assert.Contains(entry[1], art.Baked);
        }
    }

    [Theory]
    [InlineData("panel:10x10:2:1,1,1,1:0,0,0,1:0,0,0,0:0")]
    [InlineData("disc:0:1,1,1,1:0,0,0,1:0,0,0,0:0")]
    [InlineData("backdrop:10x10:1,1,1:0,0,0,1:0:7")]
    [InlineData("star:10")]
    public void A_key_the_painter_does_not_write_is_refused(string key) =>
        Assert.Throws<FormatException>(() => UiArtPainter.Read(key));
}
