using Spyglass.Engine.Input;
using Spyglass.Engine.Objects;
using Spyglass.Engine.UI;
using Spyglass.Game.Core;
using Spyglass.Game.EagleEye;
using Spyglass.Game.Round;
using Spyglass.Testing;

namespace Spyglass.Game.Tests.EagleEye;

/// <summary>The whole game booted headless with the Eagle Eye round open behind level <see cref="PlayedLevels"/>.</summary>
public sealed class EagleRound : IDisposable
{
    public const int PlayedLevels = 9;

    public EagleRound(bool tutorialSeen = true)
    {
        H = new GameHarness(ads: Ads).Boot();
        // From the home menu, as the map's chest would: the splash has gone by then.
        H.Host.RunUntil(() => H.IsLoaded(SceneIndexes.MAIN_MENU) && !H.IsLoaded(SceneIndexes.SPLASH), 10, "the home menu");
        if (tutorialSeen) H.Game.Prefs.SetInt(PrefKeys.EagleEyeTutorial, 0);
        var gm = GameManager.Instance!;
        for (var level = 1; level <= PlayedLevels; level++) gm.GameData.Levels.Add(new LevelData(level, 3, 300));
        gm.LoadEagleEyeLevel();
        H.Host.RunUntil(() => H.IsLoaded(SceneIndexes.EAGLEEYE) && H.Game.FindObjectOfType<GridOrganizer>() is { Tiles.Count: > 0 } &&
            FadeManager.Instance is { Opacity: <= 0, BlocksInput: false }, what: "the Eagle Eye screen is up");
        OpeningEvents = [.. H.Analytics.Events];
        H.Analytics.Events.Clear();
    }

    /// <summary>What analytics heard while the round opened.</summary>
    public List<string> OpeningEvents { get; }

    public GameHarness H { get; }
    public ScriptedAdsSdk Ads { get; } = new();
    public GameState State => GameManager.Instance!.gameState;
    public SaveData Data => GameManager.Instance!.GameData;
    public EagleEyeController Controller => H.Game.FindObjectOfType<EagleEyeController>()!;
    public UIGameManager UI => H.Game.FindObjectOfType<UIGameManager>()!;
    public EagleEyeEndPanel Panel => H.Game.FindObjectOfType<EagleEyeEndPanel>()!;
    public GridOrganizer Grid => H.Game.FindObjectOfType<GridOrganizer>()!;

    public GameObject Odd => Grid.OddTile!;
    public GameObject Wrong => Grid.Tiles.First(t => t.Name != GridOrganizer.OddTileName && t.GetComponent<Image>()!.Enabled);

    public void Tap(GameObject tile) => H.Host.Tap(H.Host.ScreenCenterOf(tile));

    /// <summary>Taps the odd tile, then waits out the guard after the deal.</summary>
    public void FindOdd()
    {
        Tap(Odd);
        H.Host.Advance(GridOrganizer.DealTapGuard + 0.05f);
    }

    public void Key(Key key) => H.Host.PressKey(key);

    /// <summary>Clicks a button of the screen by its object name, wherever it sits.</summary>
    public void Press(string name)
    {
        var button = H.Game.FindObjectsOfType<Button>(includeInactive: false).First(b => b.GameObject.Name == name && b.IsActiveAndEnabled);
        H.Host.Tap(H.Host.ScreenCenterOf(button.GameObject));
    }

    /// <summary>Ten finds, then the reward count on the end panel.</summary>
    public void PlayAllStages()
    {
        for (var i = 0; i < EagleEyeController.Stages; i++) FindOdd();
        WaitForEndButtons();
    }

    public void WaitForEndButtons() => H.Host.RunUntil(() => Controller.RewardShown, 8, "the reward has counted up");

    public void Dispose() => H.Dispose();
}
