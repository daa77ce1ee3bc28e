namespace Spyglass.ContentBuilder.Levels;

/// <summary>Which content key serves which level numbers; the game's loader uses the same table.</summary>
public static class LevelKeys
{
    public static readonly IReadOnlyList<(string Key, int[] Levels)> Table =
    [
        ("Sheet_1", [1, 25, 34, 51, 59]),
        ("Sheet_2", [2, 29, 62, 65, 67]),
        ("Sheet_3", [3, 20, 56, 66, 70]),
        ("Sheet_4", [4, 19, 28, 37, 69]),
        ("Sheet_5", [5, 38, 48, 50, 74]),
        ("Sheet_6", [46, 49, 71, 75, 76]),
        ("Sheet_7", [7, 31, 40, 68, 73]),
        ("Sheet_8", [8, 41, 54, 61, 63]),
        ("Sheet_9", [9, 14, 23, 42, 72]),
        ("Sheet_10", [10, 12, 18, 21, 57]),
        ("Sheet_11", [11, 22, 30, 44, 55]),
        ("Sheet_12", [24, 27, 32, 43, 53]),
        ("Sheet_13", [13, 15, 17, 35, 39]),
        ("Sheet_14", [16, 26, 33, 36, 58]),
        ("Sheet_15", [45, 47, 52, 60, 64]),
        ("Sheet_16", [6]),
    ];

    public static int[]? LevelsOf(string key)
    {
        foreach (var (k, levels) in Table)
        {
            if (k == key) return levels;
        }
        return null;
    }
}

/// <summary>
/// How many objects a level asks for and how long it lasts. The count climbs with the clock's
/// pressure: 25 s per object at first, about 15 s in the 120-second levels, 9 s from level 20.
/// </summary>
public static class LevelCurve
{
    public static int ObjectCount(int level) => level switch
    {
        <= 4 => 6,
        <= 9 => 7,
        <= 14 => 8,
        <= 19 => 9,
        _ => 10,
    };

    public static int TimeLimit(int level) => level switch
    {
        <= 9 => 150,
        <= 19 => 120,
        _ => 90,
    };
}
