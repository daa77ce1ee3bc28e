using System.Globalization;
using Spyglass.Engine;
using Spyglass.Engine.Objects;
using Spyglass.Engine.Resources;
using Spyglass.Engine.Typography;
using Spyglass.Engine.UI;

namespace Spyglass.Game.Online;

/// <summary>One row of a board: place, name, score, avatar and the medal of the first three places.</summary>
public sealed class LeaderboardPlayerField : Behaviour
{
    public const string UnknownName = "Unknown";

    public Text? rankText;
    public Text? nameText;
    public Text? scoreText;
    public Image? avatarImage;

    /// <summary>One child per medal (first, second, third place), all off in the template.</summary>
    public GameObject? rankStars;

    /// <summary>
    /// Fills the row. <paramref name="topRank"/> 0, 1 or 2 shows that medal; any other value none.
    /// A missing name reads "Unknown"; the name is shaped for drawing only here, never stored shaped.
    /// </summary>
    public void SetPlayerData(int rank, string? name, int score, Sprite? avatar, int topRank)
    {
        if (rankText is not null) rankText.Value = string.Format(CultureInfo.InvariantCulture, "{0}.", rank);
        if (nameText is not null) nameText.Value = DisplayName(name);
        if (scoreText is not null) scoreText.Value = score.ToString(CultureInfo.InvariantCulture);
        if (avatarImage is not null)
        {
            avatarImage.Sprite = avatar;
            avatarImage.Enabled = avatar is not null;
        }
        if (rankStars is null) return;
        var medals = rankStars.Transform.Children;
        for (var i = 0; i < medals.Count; i++) medals[i].GameObject.SetActive(i == topRank);
    }

    /// <summary>The text to draw for a player's name: "Unknown" for none, shaped when it holds Arabic.</summary>
    public static string DisplayName(string? name) => ArabicShaper.Shape(string.IsNullOrWhiteSpace(name) ? UnknownName : name);
}
