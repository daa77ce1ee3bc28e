/*
 * Holds a level's result as a value replaced whole: GameManager.WinGame keeps level n at list
 * index n - 1 and overwrites it only for a higher score.
 */
namespace Spyglass.Game.Core;

/// <summary>Best result of one finished level. A value type: the save file stores it as a struct.</summary>
public struct LevelData : IEquatable<LevelData>
{
    public int Number;
    /// <summary>
    /// Comes from the same win as Score, so a lower-scoring win with more stars leaves it
    /// unchanged.
    /// </summary>
    public int Stars;
    public int Score;

    public LevelData(int number, int stars, int score)
    {
        Number = number;
        Stars = stars;
        Score = score;
    }

    public readonly bool Equals(LevelData other) => Number == other.Number && Stars == other.Stars && Score == other.Score;
    public override readonly bool Equals(object? obj) => obj is LevelData other && Equals(other);
    /// <summary>
    /// Must combine only fields that Equals compares, so equal records hash alike.
    /// </summary>
    public override readonly int GetHashCode() => HashCode.Combine(Number, Stars, Score);
    public override readonly string ToString() => $"Level {Number}: {Stars} stars, {Score}";
    public static bool operator ==(LevelData left, LevelData right) => left.Equals(right);
    public static bool operator !=(LevelData left, LevelData right) => !left.Equals(right);
}
