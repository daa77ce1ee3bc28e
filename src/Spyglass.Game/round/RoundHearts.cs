using Spyglass.Game.Core;

namespace Spyglass.Game.Round;

/// <summary>
/// The heart a hidden-object round puts at stake, as one rule: a heart is owed from the round's first
/// running frame until the win, or until the declined continue took it. Restart, menu and quit pay it
/// when it is owed, once; a continue for coins gives back only a heart that was really taken.
/// </summary>
public sealed class RoundHearts
{
    private bool won;

    /// <summary>Leaving now would cost a heart.</summary>
    public bool Owed { get; private set; }

    /// <summary>The declined continue took the heart, and it has not been given back.</summary>
    public bool Taken { get; private set; }

    /// <summary>Called in every frame in which the clock runs.</summary>
    public void MarkRunning()
    {
        if (!won) Owed = true;
    }

    public void Won()
    {
        won = true;
        Owed = false;
    }

    /// <summary>The time ran out and the continue was declined: the heart goes now, if it is owed.</summary>
    public void TakeForTimeOut(GameManager gm)
    {
        if (!Owed) return;
        Owed = false;
        Taken = true;
        gm.LoseHeart();
    }

    /// <summary>A continue for coins: the heart taken at the time-out comes back.</summary>
    public void GiveBack(GameManager gm)
    {
        if (!Taken) return;
        Taken = false;
        gm.AddHearts(1);
    }

    /// <summary>Restart, menu or quit: pays the heart if it is owed. True when one was paid.</summary>
    public bool PayForLeaving(GameManager gm)
    {
        if (!Owed) return false;
        Owed = false;
        gm.LoseHeart();
        return true;
    }
}
