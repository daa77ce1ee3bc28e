namespace Spyglass.Server.Rules;

/// <summary>
/// Which totals of "PlayerHighscore" the game can produce. A finished level scores its stars times a
/// reward multiplier; the total is the sum over the finished levels. With 76 levels, 3 stars and the
/// double reward that is every total from 0 to 454, and 456 (455 would need a level worth 5).
/// </summary>
public sealed class ScorePlausibility
{
    private readonly ScoreSettings settings;
    private readonly bool[] reachable;
    private readonly HashSet<int> levelScores;

    public ScorePlausibility(ScoreSettings settings)
    {
        this.settings = settings;
        levelScores = [];
        for (var stars = 1; stars <= settings.MaxStars; stars++)
            foreach (var m in settings.RewardMultipliers) levelScores.Add(stars * m);
        MaxLevelScore = levelScores.Count == 0 ? 0 : levelScores.Max();
        MaxTotal = MaxLevelScore * settings.LevelCount;
        reachable = Reachable();
    }

    public int MaxTotal { get; }
    public int MaxLevelScore { get; }

    public bool IsPossibleTotal(long total) => total >= 0 && total <= MaxTotal && reachable[total];

    /// <summary>Each level [stars, score] must be a real result and together they must make the total.</summary>
    public bool LevelsMatch(IReadOnlyList<int[]> levels, long total, out string error)
    {
        error = "";
        if (levels.Count > settings.LevelCount) { error = $"more than {settings.LevelCount} levels"; return false; }
        long sum = 0;
        for (var i = 0; i < levels.Count; i++)
        {
            var l = levels[i];
            if (l is not { Length: 2 } || l[0] < 1 || l[0] > settings.MaxStars || !settings.RewardMultipliers.Any(m => l[0] * m == l[1]))
            {
                error = $"level {i + 1} is not a possible [stars, score]";
                return false;
            }
            sum += l[1];
        }
        if (sum != total) { error = $"the levels add up to {sum}, not {total}"; return false; }
        return true;
    }

    /// <summary>
    /// True when the total rose faster than levels can be won: more than one level's best score per
    /// <see cref="ScoreSettings.MinLevelTime"/> since the last accepted value, plus one level.
    /// </summary>
    public bool GrewTooFast(long previous, long value, TimeSpan elapsed)
    {
        var levels = 1 + Math.Max(0, elapsed.Ticks) / Math.Max(1, settings.MinLevelTime.Ticks);
        return value - previous > levels * MaxLevelScore;
    }

    private bool[] Reachable()
    {
        // minLevels[t] = the fewest finished levels that sum to t; reachable when within the level count.
        var minLevels = new int[MaxTotal + 1];
        Array.Fill(minLevels, int.MaxValue);
        minLevels[0] = 0;
        for (var t = 1; t <= MaxTotal; t++)
            foreach (var s in levelScores)
                if (s <= t && minLevels[t - s] != int.MaxValue)
                    minLevels[t] = Math.Min(minLevels[t], minLevels[t - s] + 1);
        return minLevels.Select(n => n <= settings.LevelCount).ToArray();
    }
}
