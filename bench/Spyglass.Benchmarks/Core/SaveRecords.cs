/*
 * Builds a deterministic save record and a mirror of it in plain serializable types, so two
 * encoders can be timed on equal data. `Seasoned` fills the game's own record, and
 * `PeerSaveData.From` copies that field by field. A new save field reaches the mirror only when it
 * is added both to the class and to `From`.
 */
using Spyglass.Game.Core;

namespace Spyglass.Benchmarks.Core;

/// <summary>A seasoned player's record: 76 levels, 40 collected items, 10 claimed pages.</summary>
internal static class SaveRecords
{
    public static SaveData Seasoned()
    {
        var data = new SaveData { Coins = 1830, Hearts = 2, Hints = 4, Bombs = 3, HeartsRechargeRemainingTime = 512_000f };
        // Stars cycle through 1, 2, 3 and scores climb by 11: i = 75 gives level 76, one star,
        // score 975.
        for (int i = 0; i < 76; i++) data.Levels.Add(new LevelData(i + 1, 1 + i % 3, 150 + 11 * i));
        for (int i = 0; i < 10; i++) data.ClaimedCollections.Add(i);
        for (int i = 0; i < 40; i++) data.CollectedItems.Add($"Collectible {i:00}");
        data.NewlyCollectedItems.Add("Brass Key");
        data.NewlyCollectedItems.Add("Old Map");
        return data;
    }
}

// The same record as the standard writer sees it.
[Serializable]
internal sealed class PeerSaveData
{
    public int Coins;
    public int Hearts;
    public int Hints;
    public int Bombs;
    public string? LastServerTime;
    public float HeartsRechargeRemainingTime;
    public bool IsHeartless;
    public List<PeerLevelData> Levels = new();
    public List<int> ClaimedCollections = new();
    public List<string> CollectedItems = new();
    public List<string> NewlyCollectedItems = new();

    /// <summary>
    /// Lists are copied and levels rebuilt as `PeerLevelData`, so the two records share no list.
    /// </summary>
    public static PeerSaveData From(SaveData d) => new()
    {
        Coins = d.Coins,
        Hearts = d.Hearts,
        Hints = d.Hints,
        Bombs = d.Bombs,
        LastServerTime = d.LastServerTime,
        HeartsRechargeRemainingTime = d.HeartsRechargeRemainingTime,
        IsHeartless = d.IsHeartless,
        Levels = d.Levels.Select(l => new PeerLevelData { Number = l.Number, Stars = l.Stars, Score = l.Score }).ToList(),
        ClaimedCollections = new(d.ClaimedCollections),
        CollectedItems = new(d.CollectedItems),
        NewlyCollectedItems = new(d.NewlyCollectedItems),
    };
}

/// <summary>
/// `BinaryFormatter` refuses a type without this attribute, even one reached only through a list.
/// </summary>
[Serializable]
internal struct PeerLevelData
{
    public int Number;
    public int Stars;
    public int Score;
}
