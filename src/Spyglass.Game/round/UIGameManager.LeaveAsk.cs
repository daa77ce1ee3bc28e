using Spyglass.Engine.Objects;

namespace Spyglass.Game.Round;

/// <summary>
/// Closing the window in the middle of a round asks first, because leaving costs a heart: the round holds
/// behind "Leave the round?", Leave quits (the quit pays the heart), Keep playing goes back. A second close
/// while the question is up, or a signal, quits at once.
/// </summary>
public sealed partial class UIGameManager
{
    /// <summary>The question's panel, off in the scene.</summary>
    public GameObject? leaveAskPanel;

    public bool IsLeaveAskOpen => leaveAskPanel is { ActiveSelf: true };

    private void GuardWindowClose(bool on)
    {
        if (IsEagleEye) return;
        if (on) Game.Platform.CloseGuard = AskBeforeClosing;
        else if (Game.Platform.CloseGuard == AskBeforeClosing) Game.Platform.CloseGuard = null;
    }

    private bool AskBeforeClosing()
    {
        if (!Hearts.Owed || leaving || leaveAskPanel is null || IsLeaveAskOpen) return false;
        Pause();
        leaveAskPanel.SetActive(true);
        return true;
    }

    /// <summary>Leave: the app quits, and its quit path pays the heart the round owes.</summary>
    public void QuitRound()
    {
        if (!IsLeaveAskOpen) return;
        Game.Platform.Quit();
    }

    /// <summary>Keep playing: back to the round (or to the pause panel, if it was open behind the question).</summary>
    public void KeepPlaying()
    {
        if (!IsLeaveAskOpen) return;
        leaveAskPanel!.SetActive(false);
        if (!IsPauseOpen) Resume();
    }
}
