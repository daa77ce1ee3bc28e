using System.Diagnostics;
using System.Numerics;
using Spyglass.Engine;
using Spyglass.Engine.Events;
using Spyglass.Engine.Objects;
using Spyglass.Engine.UI;
using Spyglass.Game.Core;
using Spyglass.Game.Round;
using Spyglass.Platform.Ads;
using Spyglass.Testing;

namespace Spyglass.Game.Tests.Round;

/// <summary>
/// The whole game, headless, taken to the round screen of one level through the game's own load
/// (the built level content), with helpers to tap objects and the art as a player would.
/// </summary>
internal sealed class RoundGame : IDisposable
{
    public RoundGame(bool tutorial = false, Action<GameInstance>? prepare = null, HouseAdsOptions? ads = null)
    {
        // No ad unless a test asks for one: the offers then follow the test, not the house ads' loading.
        Harness = new GameHarness(houseAds: ads ?? new HouseAdsOptions { Availability = HouseAdsAvailability.None });
        try
        {
            Harness.Boot();
            Host.RunUntil(() => Harness.IsLoaded(SceneIndexes.MAIN_MENU) && !Harness.IsLoaded(SceneIndexes.SPLASH), 8, "home menu");
        }
        catch
        {
            // Disposed here, or the next test waits for a game nobody will end.
            Harness.Dispose();
            throw;
        }
        Game.Prefs.SetInt(PrefKeys.FirstTimeTutorial, tutorial ? 1 : 0);
        if (!tutorial)
        {
            Game.Prefs.SetInt(PrefKeys.ScrollTutorial, 1);
            Game.Prefs.SetInt(PrefKeys.ZoomTutorial, 1);
        }
        prepare?.Invoke(Game);
    }

    public GameHarness Harness { get; }
    public HeadlessHost Host => Harness.Host;
    public GameInstance Game => Harness.Game;
    public GameManager Gm => GameManager.Instance!;
    public GameState State => Gm.gameState;
    public LevelController Controller => Game.FindObjectOfType<LevelController>()!;
    public UIGameManager Ui => Game.FindObjectOfType<UIGameManager>()!;
    public ObjectFoundManager Objects => Controller.Objects!;

    /// <summary>Loads <paramref name="level"/> as the map would and waits for its round to be on screen.</summary>
    public RoundGame Play(int level)
    {
        try
        {
            Gm.LoadLevel(level);
            // Real seconds: the content is read on a worker, and a busy machine may take a while.
            RunUntilReal(() => Game.FindObjectOfType<LevelController>() is { Objects.ObjectsInGame.Count: > 0 } && !FadeManager.Instance!.BlocksInput, 60);
            Host.Step(2);
            return this;
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    public void RunUntilReal(Func<bool> condition, double seconds = 60)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds > seconds) throw new TimeoutException($"not reached within {seconds} s of real time");
            Host.Step();
            if (!condition()) Thread.Sleep(1);
        }
    }

    public IReadOnlyList<ObjectFoundButton> Remaining => Objects.ObjectsInGame!.Where(o => !o.isFound).ToList();

    /// <summary>Scrolls the art (as a finished drag would leave it) so that <paramref name="go"/> is in the middle of the view.</summary>
    public void BringIntoView(GameObject go)
    {
        var view = (RectTransform)Ui.ContentParent!.Transform;
        var content = (RectTransform)Objects.Transform;
        var scroll = view.GameObject.GetComponent<ScrollRect>()!;
        scroll.StopMovement();
        var offset = view.InverseTransformPoint(go.Transform.Position);
        content.AnchoredPosition -= offset;
        Host.Step();
    }

    /// <summary>Taps the middle of a findable object, after bringing it into view.</summary>
    public void TapObject(ObjectFoundButton o)
    {
        BringIntoView(o.GameObject);
        Host.Tap(Host.ScreenCenterOf(o.GameObject));
    }

    /// <summary>A screen point inside the view where a tap lands on the bare art.</summary>
    public Vector2 BareArtPoint()
    {
        var es = Game.GetService<EventSystem>() ?? throw new InvalidOperationException("no event system");
        var r = Host.ScreenRectOf(Ui.ContentParent!);
        for (var fy = 0.2f; fy < 0.85f; fy += 0.05f)
            for (var fx = 0.1f; fx < 0.95f; fx += 0.05f)
            {
                var p = new Vector2(r.X + r.Width * fx, r.Y + r.Height * fy);
                // The art itself, or the blocker over it before the clock first runs; never an object.
                if (es.Raycast(p)?.GameObject is { } hit && hit.Transform.IsChildOf(Objects.Transform) && hit.GetComponentInParent<ObjectFoundButton>() is null)
                    return p;
            }
        throw new InvalidOperationException("no bare spot of art in view");
    }

    /// <summary>Taps every remaining object; the flights end a second later.</summary>
    public void FindAll()
    {
        foreach (var o in Remaining) TapObject(o);
    }

    public bool Active(GameObject? go) => go is { ActiveInHierarchy: true };

    public string TextOf(string path) => Host.Find(path).GetComponent<Text>()!.Value;

    /// <summary>Taps every remaining object but one, and waits for their flights.</summary>
    public ObjectFoundButton FindAllButOne()
    {
        var rest = Remaining.ToList();
        foreach (var o in rest.Take(rest.Count - 1)) TapObject(o);
        Host.Advance(1.1f);
        return rest[^1];
    }

    /// <summary>Wins the round: every object tapped and flown home.</summary>
    public void Win()
    {
        FindAll();
        Host.Advance(1.2f);
    }

    /// <summary>Lets the clock run out (it is set to a second first).</summary>
    public void TimeOut()
    {
        State.TimeLeft = 1;
        Host.Advance(1.1f);
    }

    public int Hearts => Gm.GameData.Hearts;

    public void Dispose() => Harness.Dispose();
}
