using System.Globalization;
using Spyglass.Engine.Objects;

namespace Spyglass.Game.Core;

/// <summary>What a script asked the run to start with: a level to play, a screen to open, a round length.</summary>
public sealed record ScriptedStartSettings
{
    /// <summary>--play N: skip the splash and start level N as its map button would.</summary>
    public int? Play { get; init; }

    /// <summary>--open SCENE[:POPUPTYPE]: skip the splash and open this scene over the home menu once it has faded in.</summary>
    public SceneIndexes? Open { get; init; }

    /// <summary>The pop-up window the pop-up scene shows when --open opens it.</summary>
    public PopUpType? OpenPopUp { get; init; }

    /// <summary>--round-seconds S: every round's time limit.</summary>
    public float? RoundSeconds { get; init; }

    /// <summary>
    /// Reads "01_Store", "PopUp:Hearts", "6:Hearts": a scene of the build list by name or number, and for
    /// the pop-up scene, which window. Null with an error text when it names no such thing.
    /// </summary>
    public static (SceneIndexes scene, PopUpType? popUp, string? error) ParseOpen(string value)
    {
        var colon = value.IndexOf(':');
        var scenePart = colon < 0 ? value : value[..colon];
        var popUpPart = colon < 0 ? null : value[(colon + 1)..];
        SceneIndexes? scene = null;
        foreach (var index in Enum.GetValues<SceneIndexes>())
        {
            if (string.Equals(SceneController.SceneName(index), scenePart, StringComparison.OrdinalIgnoreCase)
                || (int.TryParse(scenePart, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n == (int)index))
                scene = index;
        }
        var names = string.Join(", ", Enum.GetValues<SceneIndexes>().Where(Openable).Select(s => $"{SceneController.SceneName(s)} ({(int)s})"));
        if (scene is not { } s1) return (default, null, $"--open: no scene '{scenePart}' in the build list; open one of {names}");
        if (!Openable(s1)) return (default, null, $"--open: {SceneController.SceneName(s1)} is always open; open one of {names}");
        if (popUpPart is null) return (s1, null, null);
        if (s1 != SceneIndexes.POPUP) return (default, null, $"--open: only the pop-up scene takes a window type, not {SceneController.SceneName(s1)}");
        var popUps = Enum.GetNames<PopUpType>();
        if (int.TryParse(popUpPart, NumberStyles.None, CultureInfo.InvariantCulture, out var p) && Enum.IsDefined((PopUpType)p))
            return (s1, (PopUpType)p, null);
        foreach (var name in popUps)
            if (string.Equals(name, popUpPart, StringComparison.OrdinalIgnoreCase)) return (s1, Enum.Parse<PopUpType>(name), null);
        return (default, null, $"--open: no pop-up window '{popUpPart}'; the windows are {string.Join(", ", popUps)}");
    }

    private static bool Openable(SceneIndexes s) => s is not (SceneIndexes.NONE or SceneIndexes.MAIN_MENU);
}

/// <summary>
/// Carries out <see cref="ScriptedStartSettings"/> in the start scene: it replaces the splash with the
/// asked-for start, and sets the round length. Added only when a script asked for something.
/// </summary>
public sealed class ScriptedStart : Behaviour
{
    public ScriptedStartSettings settings = new();

    private bool waitingToOpen;

    /// <summary>The start could not be made (a level that does not exist); the app then exits with 1.</summary>
    public bool Failed { get; private set; }

    protected override void Awake()
    {
        Game.SetService(this);
        var gm = GameManager.Instance;
        if (gm is null) return;
        if (settings.RoundSeconds is { } seconds) gm.gameState.RoundSecondsOverride = seconds;
        if (settings.Play is { } level) gm.startOverride = () => Play(gm, level);
        else if (settings.Open is not null) gm.startOverride = OpenMenuFirst;
    }

    // The level's map button: with a heart to spend (or unlimited lives) the level loads; without one
    // the map shows the no-hearts window.
    private void Play(GameManager gm, int level)
    {
        var scenes = SceneController.Instance!;
        if (gm.loader is { } loader && loader.KeyFor(level).Length == 0)
        {
            Failed = true;
            Game.Log.Error($"level {level} does not exist: {loader.LevelRange()}");
            Game.Platform.Quit();
            return;
        }
        if (gm.GameData.Hearts > 0 || gm.gameState.IsHeartless)
        {
            gm.LoadLevel(level);
            return;
        }
        scenes.GoToScene(SceneIndexes.MAIN_MENU, true);
        scenes.LoadExtraScene(SceneIndexes.LEVEL_SELECTION);
        gm.popUpType = PopUpType.NoHearts;
        scenes.LoadExtraScene(SceneIndexes.POPUP);
    }

    private void OpenMenuFirst()
    {
        SceneController.Instance!.GoToScene(SceneIndexes.MAIN_MENU, true);
        waitingToOpen = true;
    }

    protected override void Update()
    {
        if (!waitingToOpen) return;
        // The home menu is up and its fade-in is over.
        if (!Game.Scenes.IsLoaded((int)SceneIndexes.MAIN_MENU) || FadeManager.Instance is not { Opacity: <= 0, BlocksInput: false }) return;
        waitingToOpen = false;
        if (settings.OpenPopUp is { } popUp) GameManager.Instance!.popUpType = popUp;
        // The bonus round is a main scene, reached the way the map's chest reaches it.
        if (settings.Open == SceneIndexes.EAGLEEYE) GameManager.Instance!.LoadEagleEyeLevel();
        else SceneController.Instance!.LoadExtraScene(settings.Open!.Value);
    }
}
