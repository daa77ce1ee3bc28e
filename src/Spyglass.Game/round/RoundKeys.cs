using Spyglass.Engine.Input;
using Spyglass.Engine.Objects;
using Spyglass.Engine.UI;
using Spyglass.Game.Core;

namespace Spyglass.Game.Round;

/// <summary>
/// The round's desktop keys: H a hint, P or Space pause and resume, Esc the pause panel (and out of it
/// again), + and − zoom, 0 back to 1×. Keys wait behind the same things taps do: the fade, the loader,
/// and any screen opened over the round.
/// </summary>
public sealed class RoundKeys : Behaviour
{
    public UIGameManager ui = null!;
    public LevelController controller = null!;

    protected override void Update()
    {
        var input = Game.Input;
        if (!input.AnyKeyDown || Blocked()) return;
        if (ui.IsLeaveAskOpen)
        {
            // The question is answered with its buttons; Esc means "keep playing", never "leave".
            if (input.GetKeyDown(Key.Escape)) ui.KeepPlaying();
            return;
        }
        var paused = ui.IsPauseOpen;
        if (input.GetKeyDown(Key.Escape) || input.GetKeyDown(Key.P) || input.GetKeyDown(Key.Space))
        {
            // The same Esc just closed a window over the round: it is not also a pause.
            if (Menus.MobileEscapeButton.ServedThisFrame(Game)) return;
            if (paused) ui.ClosePause();
            else if (!EndPanelOpen()) ui.OpenPause();
            return;
        }
        if (paused || EndPanelOpen() || ui.ResumeCanvas is { ActiveSelf: true } || ui.pausePanel is { ActiveSelf: true }) return;
        if (input.GetKeyDown(Key.H)) ui.UseHint();
        if (Art() is not { } art) return;
        if (input.GetKeyDown(Key.Plus)) art.Zoom(LevelArtButton.WheelStep * 2);
        if (input.GetKeyDown(Key.Minus)) art.Zoom(-LevelArtButton.WheelStep * 2);
        if (input.GetKeyDown(Key.Zero)) art.Zoom(-LevelArtButton.MaxZoom);
    }

    private LevelArtButton? Art() => ui.ObjectsManager is { Transform.ChildCount: > 0 } m
        ? m.Transform.GetChild(0).GameObject.GetComponent<LevelArtButton>()
        : null;

    /// <summary>The win or lose screen is up.</summary>
    private bool EndPanelOpen() => ui.WinCanvas is { ActiveSelf: true } || ui.LoseCanvas is { ActiveSelf: true };

    /// <summary>Something over the round takes the input: the fade, the loader, or another screen on top.</summary>
    private bool Blocked()
    {
        if (FadeManager.Instance?._canvasGroup is { BlocksRaycasts: true }) return true;
        if (GameManager.Instance?.loader?.progressText is { IsDestroyed: false }) return true;
        var last = Game.Scenes.LastLoaded;
        return last is not null && last != GameObject.Scene && last.BuildIndex != (int)SceneIndexes.NONE;
    }
}
