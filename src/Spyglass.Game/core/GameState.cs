using Spyglass.Engine.Audio;
using Spyglass.Engine.Objects;

namespace Spyglass.Game.Core;

/// <summary>The shared values of the current run; one object for the whole game, referenced from the scenes.</summary>
public sealed class GameState
{
    /// <summary>Seconds left in the current round.</summary>
    public float TimeLeft;

    /// <summary>Seconds the current round started with.</summary>
    public float TimeLimit;

    /// <summary>Milliseconds until the next heart; persisted through the save record.</summary>
    public float HeartsRechargeRemainingTime;

    public bool GameStarted;

    /// <summary>Unlimited lives: losing a heart costs nothing. Restored from the save; nothing in the game sets it.</summary>
    public bool IsHeartless;

    public bool IsMaxHearts;
    public bool IsGameEnded;
    public bool IsVibrationOn;

    /// <summary>A script's --round-seconds: every round lasts this long instead of its own limit.</summary>
    public float? RoundSecondsOverride;

    /// <summary>The time limit a round uses: its own <paramref name="designed"/> one unless a script overrides it.</summary>
    public float TimeLimitFor(float designed) => RoundSecondsOverride ?? designed;
}

/// <summary>The shared templates.</summary>
public sealed class GamePrefabs
{
    /// <summary>One entry of the bar of objects to find.</summary>
    public Template? ItemPrefab;

    /// <summary>The temporary input blocker.</summary>
    public Template? TempBlocker;
}

/// <summary>The game's sound clips.</summary>
public sealed class GameSounds
{
    public AudioClip? FoundObject;
    public AudioClip? WrongFind;
    public AudioClip? Win;
    public AudioClip? Lose;
    public AudioClip? TimeTick;
    public AudioClip? PopUpMenu;
    public AudioClip? SideMenuWhoosh;
    public AudioClip? FoundOddObject;
}

/// <summary>Which pop-up window the pop-up scene shows next.</summary>
public enum PopUpType
{
    Tutorial = 0,
    RateUs = 1,
    RewardHour = 2,
    Hearts = 3,
    NoHearts = 4,
    AddHints = 5,
    AddBombs = 6,
}

/// <summary>Scene numbers of the build list; the build list is ordered exactly like this.</summary>
public enum SceneIndexes
{
    NONE = 0,
    MAIN_MENU = 1,
    LEVEL_SELECTION = 2,
    LEVEL = 3,
    SETTINGS = 4,
    STORE = 5,
    POPUP = 6,
    COLLECCTION = 7,
    LEADERBOARD = 8,
    EAGLEEYE = 9,
    COINREWARD = 10,
    SPLASH = 11,
}
