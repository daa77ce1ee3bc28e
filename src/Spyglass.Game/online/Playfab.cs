using Spyglass.Engine.Objects;
using Spyglass.Game.Core;

namespace Spyglass.Game.Online;

/// <summary>
/// The client of the leaderboard backend. Until the backend exists it keeps the last total it was given
/// and logs each upload, so nothing the player earns is silently dropped.
/// </summary>
public sealed class Playfab : Behaviour
{
    public static Playfab? Instance;

    /// <summary>The last total score handed over for upload.</summary>
    public static int LastUploadedScore { get; private set; } = -1;

    internal static void ResetStatics()
    {
        Instance = null;
        LastUploadedScore = -1;
    }

    protected override void Awake()
    {
        if (!SingleInstance.Claim(Instance, this)) return;
        Instance = this;
    }

    /// <summary>Sends the player's total score (the sum of the best scores of all finished levels).</summary>
    public static void SetPlayerScore(int score)
    {
        LastUploadedScore = score;
        Instance?.Game.Log.Info($"Leaderboard score queued for upload: {score} (no backend configured)");
    }
}
