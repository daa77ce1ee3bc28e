namespace Spyglass.Game.Core;

/// <summary>
/// The player's whole progress, written to "Player.dat" after every change. The fields, their order
/// and their types are the file format: the save file names each member exactly as declared here.
/// </summary>
public sealed class SaveData
{
    public int Coins;
    public int Hearts;
    public int Hints;
    public int Bombs;
    /// <summary>Unused by the game and normally null; kept so a value read from an older file survives a save.</summary>
    public string? LastServerTime;
    /// <summary>Milliseconds left until the next heart when the record was saved.</summary>
    public float HeartsRechargeRemainingTime;
    public bool IsHeartless;
    /// <summary>Element i is level i + 1.</summary>
    public List<LevelData> Levels = new();
    /// <summary>Collection pages whose reward was claimed; repeats are possible and kept.</summary>
    public List<int> ClaimedCollections = new();
    public List<string> CollectedItems = new();
    public List<string> NewlyCollectedItems = new();

    /// <summary>The record a new player starts with: 50 coins, 3 hearts, 2 hints, 1 bomb.</summary>
    public static SaveData CreateStartingRecord() => new()
    {
        Coins = 50,
        Hearts = 3,
        Hints = 2,
        Bombs = 1,
        HeartsRechargeRemainingTime = 0,
        IsHeartless = false,
    };
}
