using Spyglass.Game.Core;

namespace Spyglass.SaveTorture;

/// <summary>
/// The k-th record the child saves. Every field depends on k and the length swings between a few
/// hundred bytes and about 60 KB, so a torn or mixed file cannot pass for any record.
/// </summary>
public static class TortureRecords
{
    public static SaveData Create(int k)
    {
        bool big = k % 3 == 0;
        var data = new SaveData
        {
            Coins = k,
            Hearts = k % 4,
            Hints = k % 7,
            Bombs = k % 5,
            HeartsRechargeRemainingTime = k * 0.5f,
            IsHeartless = k % 2 == 0,
        };
        for (int i = 0; i < (big ? 300 : k % 10); i++) data.Levels.Add(new LevelData(i + 1, (k + i) % 4, k * 10 + i));
        for (int i = 0; i < k % 5; i++) data.ClaimedCollections.Add(k + i);
        for (int i = 0; i < (big ? 3000 : 3); i++) data.CollectedItems.Add($"item-{k}-{i}");
        data.NewlyCollectedItems.Add(data.CollectedItems[0]);
        data.NewlyCollectedItems.Add($"new-{k}");
        return data;
    }
}
