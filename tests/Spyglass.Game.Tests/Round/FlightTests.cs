/*
 * Checks two timed effects, the coin flight of a reward screen and the series of sounds that
 * reveals points, by measuring them in game time. Menu boots a game as far as the main menu; each
 * test then registers a small scene under TestScene, loads it on top and steps once so that its
 * components exist. Times are counted from that step, and the expected values leave room for a
 * frame of delay. Fly does this for the coin tests and returns the label texts, the time of the
 * reward event and the objects involved.
 */
using System.Numerics;
using Spyglass.Engine.Audio;
using Spyglass.Engine.Objects;
using Spyglass.Engine.UI;
using Spyglass.Game.Core;
using Spyglass.Game.Round;
using Spyglass.Testing;

namespace Spyglass.Game.Tests.Round;

/// <summary>The coin-reward flight and the revealing sound, each in a screen of its own.</summary>
[Collection(GameStaticsCollection.Name)]
public class FlightTests
{
    private const int TestScene = 90;

    /// <summary>
    /// The caller's using statement takes over only when the harness is returned, so a failure
    /// during boot or while waiting for the menu has to dispose it here.
    /// </summary>
    private static GameHarness Menu()
    {
        var g = new GameHarness();
        try
        {
            g.Boot();
            // Waits for the splash scene to be gone as well, so that it can't overlap the screen
            // under test.
            g.Host.RunUntil(() => g.IsLoaded(SceneIndexes.MAIN_MENU) && !g.IsLoaded(SceneIndexes.SPLASH), 8, "home menu");
        }
        catch
        {
            g.Dispose();
            throw;
        }
        return g;
    }

    /// <summary>A coin screen with <paramref name="coins"/> coins over one second; the label's texts as they change, with their times.</summary>
    private static (List<(double t, string text)> labels, double ended, PickUpCoinPath path, RectTransform start, RectTransform end) Fly(int coins, bool reverse = false)
    {
        using var g = Menu();
        PickUpCoinPath? path = null;
        RectTransform? a = null, b = null;
        // The builder runs when the scene is loaded, not here; that is when path, a and b get
        // their values.
        g.Game.Scenes.Register(TestScene, "CoinTest", scene =>
        {
            var canvas = UiFactory.CreateCanvas(scene, "Canvas");
            a = (RectTransform)UiFactory.Create("Start", canvas.Transform).Transform;
            a.AnchoredPosition = new Vector2(0, -300);
            b = (RectTransform)UiFactory.Create("End", canvas.Transform).Transform;
            b.AnchoredPosition = new Vector2(0, 600);
            var label = UiFactory.CreateText("Label", canvas.Transform, "");
            path = canvas.GameObject.AddComponent(new PickUpCoinPath
            {
                textCoins = label,
                pointStart = a,
                pointEnd = b,
                reverseMovement = reverse,
                numberOfCoins = coins,
                TimeSpwaning = 1,
                SpawnDistance = 100,
                coin = new Template("Coin", _ => { }, (p, n) => UiFactory.Create(n, p)),
                parent = canvas.Transform,
            });
        });
        // Stays at -1 if the event does not come, which makes the returned time negative and fails
        // the callers' checks on it.
        var ended = -1.0;
        PickUpCoinPath.CoinRewardedEvent += () => ended = g.Game.Time.Time;
        g.Game.Scenes.LoadAdditive(TestScene);
        // This step builds the scene. Before it, path is still null and there is no start time to
        // measure from.
        g.Host.Step();
        var t0 = g.Game.Time.Time;
        // The first entry is the text found at time 0; later ones are added only when the text
        // differs from the last, so the list holds changes and not frames.
        var labels = new List<(double, string)> { (0, path!.textCoins!.Value) };
        g.Host.RunUntil(() =>
        {
            var text = path.textCoins!.Value;
            if (text != labels[^1].Item2) labels.Add((g.Game.Time.Time - t0, text));
            // The wait ends when the screen has unloaded itself, which is how this also proves
            // that it closes.
            return !g.Game.Scenes.IsLoaded(TestScene);
        }, 5, "coin screen closed");
        return (labels, ended - t0, path, a!, b!);
    }

    [Fact]
    public void FiveCoins_ACoinEvery02s_x8x6x4x2ThenNothing_TheEventAt185s_AndTheScreenClosesItself()
    {
        // Five coins over one second come 0.2 s apart, and each takes 10 / 5 = 2 off the label.
        // The first coin is counted at the start, so the list opens with x8 and not x10.
        var (labels, ended, _, _, _) = Fly(5);
        Assert.Equal(["x8", "x6", "x4", "x2", ""], labels.Select(l => l.text));
        Assert.Equal(0, labels[0].t, 2);
        for (var i = 1; i < 5; i++) Assert.Equal(0.2 * i, labels[i].t, 1);
        Assert.InRange(ended, 1.83, 1.89);
    }

    /// <summary>
    /// With three coins the label drops by 3 from 10: x7, x4, and then the last coin empties it
    /// instead of showing the 1 left over. With one coin the first is also the last, so the label
    /// is empty from the start.
    /// </summary>
    [Theory]
    [InlineData(3, new[] { "x7", "x4", "" })]
    [InlineData(0, new[] { "" })] // fewer than one counts as one
    [InlineData(-4, new[] { "" })]
    public void TheLabelRunsDownFrom10(int coins, string[] texts)
    {
        var (labels, ended, path, _, _) = Fly(coins);
        Assert.Equal(texts, labels.Select(l => l.text));
        // The component writes the corrected count back to its own field, so 0 and -4 both read 1
        // afterwards.
        Assert.Equal(Math.Max(1, coins), path.numberOfCoins);
        Assert.True(ended > 0);
    }

    [Fact]
    public void Reversed_TheCoinsFlyFromTheEndPointToTheStartPoint()
    {
        // Reversing swaps the component's two end points themselves, so the fields have changed
        // places after the run; temp still holds the point that was the start.
        var (_, _, path, start, end) = Fly(2, reverse: true);
        Assert.Same(end, path.pointStart);
        Assert.Same(start, path.pointEnd);
        Assert.Same(start, path.temp);
    }

    [Fact]
    public void RevealingAudio_PlaysEachPointSoonerAndLower_WithAFloorOnThePitch()
    {
        using var g = Menu();
        RevealingAudioPlayer? player = null;
        g.Game.Scenes.Register(TestScene, "Reveal", scene =>
        {
            var root = scene.CreateRoot("Reveal");
            var points = Enumerable.Range(0, 12).Select(i => GameObject.Create("P" + i, root.Transform)).ToList();
            var source = root.AddComponent(new AudioSource { Clip = GameManager.Instance!.sfx.FoundObject, PlayOnAwake = false });
            player = root.AddComponent(new RevealingAudioPlayer { position = points, audioPlayer = source });
        });
        // Sounds played before the scene loads are counted here and skipped below, so that only
        // those of the player under test are measured.
        var plays = g.Audio.Plays.Count;
        g.Game.Scenes.LoadAdditive(TestScene);
        g.Host.Step();
        var t0 = g.Game.Time.Time;
        g.Host.Advance(3);
        var mine = g.Audio.Plays.Skip(plays).Where(p => p.Clip == GameManager.Instance!.sfx.FoundObject).ToList();
        Assert.Equal(12, mine.Count);
        // The gaps are 0.3, 0.275, 0.25, 0.225 and 0.2 s, each 0.025 s shorter than the one
        // before.
        double[] at = [0.3, 0.575, 0.825, 1.05, 1.25];
        for (var i = 0; i < at.Length; i++) Assert.InRange(mine[i].Time - t0, at[i] - 0.001, at[i] + 0.04); // a frame at most late
        // The pitch falls by 0.1 with each point, starting at 0.9. Twelve such steps would pass
        // zero, which is why the floor is checked over all twelve; the small tolerance there is
        // for float rounding.
        Assert.Equal([0.9f, 0.8f, 0.7f, 0.6f, 0.5f], mine.Take(5).Select(p => MathF.Round(p.Pitch, 2)));
        Assert.All(mine, p => Assert.True(p.Pitch >= RevealingAudioPlayer.MinPitch - 1e-4f));
        Assert.All(mine.Zip(mine.Skip(1)), p => Assert.True(p.Second.Time >= p.First.Time));
    }
}
