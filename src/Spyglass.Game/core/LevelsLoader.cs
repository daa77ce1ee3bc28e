using Spyglass.Engine.Objects;

namespace Spyglass.Game.Core;

/// <summary>
/// Maps a level number to its content key and loads that level content with a progress overlay.
/// </summary>
public sealed class LevelsLoader : Behaviour
{
    /// <summary>Content key → the level numbers it serves, in lookup order.</summary>
    public readonly Dictionary<string, List<int>> LevelNumberToName = new();

    protected override void Awake()
    {
        LevelNumberToName["Sheet_1"] = [1, 25, 34, 51, 59];
        LevelNumberToName["Sheet_2"] = [2, 29, 62, 65, 67];
        LevelNumberToName["Sheet_3"] = [3, 20, 56, 66, 70];
        LevelNumberToName["Sheet_4"] = [4, 19, 28, 37, 69];
        LevelNumberToName["Sheet_5"] = [5, 38, 48, 50, 74];
        LevelNumberToName["Sheet_6"] = [46, 49, 71, 75, 76];
        LevelNumberToName["Sheet_7"] = [7, 31, 40, 68, 73];
        LevelNumberToName["Sheet_8"] = [8, 41, 54, 61, 63];
        LevelNumberToName["Sheet_9"] = [9, 14, 23, 42, 72];
        LevelNumberToName["Sheet_10"] = [10, 12, 18, 21, 57];
        LevelNumberToName["Sheet_11"] = [11, 22, 30, 44, 55];
        LevelNumberToName["Sheet_12"] = [24, 27, 32, 43, 53];
        LevelNumberToName["Sheet_13"] = [13, 15, 17, 35, 39];
        LevelNumberToName["Sheet_14"] = [16, 26, 33, 36, 58];
        LevelNumberToName["Sheet_15"] = [45, 47, 52, 60, 64];
        LevelNumberToName["Sheet_16"] = [6];
    }

    /// <summary>The key whose list holds <paramref name="level"/> (the last one that does), or "" when none.</summary>
    public string KeyFor(int level)
    {
        var key = "";
        foreach (var (name, levels) in LevelNumberToName)
            foreach (var n in levels)
                if (n == level) key = name;
        return key;
    }

    /// <summary>Loads the content of <paramref name="level"/>; calls <paramref name="SuccessCallback"/> when it is ready.</summary>
    public void DownloadAndLoadLevel(int level, Action? SuccessCallback)
    {
        Game.Log.Warning($"Level {level} ({KeyFor(level)}) can't be loaded yet: no content service is installed");
    }
}
