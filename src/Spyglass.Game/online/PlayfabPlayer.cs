namespace Spyglass.Game.Online;

/// <summary>One leaderboard record.</summary>
public struct PlayfabPlayer
{
    /// <summary>Place on the board, counted from 1.</summary>
    public int rank;

    /// <summary>The display name on the service; may be empty or missing.</summary>
    public string? name;

    /// <summary>The avatar number; -1 when the player has none.</summary>
    public int avatarID;

    /// <summary>The value of "PlayerHighscore".</summary>
    public int score;
}
