using Spyglass.Engine.Input;
using Spyglass.Engine.Objects;
using Spyglass.Game.Core;
using Spyglass.Game.Round;

namespace Spyglass.Game.EagleEye;

/// <summary>
/// The bonus round's desktop keys: B a bomb, P or Space pause and resume, Esc the pause panel (and out of
/// it again), Enter the tutorial's next step or the end panel's collect. Keys wait behind the fade and
/// any screen opened over the round.
/// </summary>
public sealed class EagleEyeKeys : Behaviour
{
    public UIGameManager ui = null!;
    public EagleEyeController eagleEye = null!;
    public EagleEyeEndPanel endPanel = null!;

    protected override void Update()
    {
        var input = Game.Input;
        if (!input.AnyKeyDown || Blocked()) return;
        if (input.GetKeyDown(Key.Enter))
        {
            if (eagleEye.InTutorial) eagleEye.NextTutorial();
            else if (eagleEye.HasEnded) endPanel.Collect();
            return;
        }
        if (eagleEye.HasEnded || eagleEye.InTutorial || ui.ResumeCanvas is { ActiveSelf: true }) return;
        var paused = ui.pausePanel is { ActiveSelf: true };
        if (input.GetKeyDown(Key.Escape) || input.GetKeyDown(Key.P) || input.GetKeyDown(Key.Space))
        {
            if (paused) ui.ClosePause();
            else ui.OpenPause();
            return;
        }
        if (!paused && input.GetKeyDown(Key.B)) ui.UseElimination();
    }

    /// <summary>The fade covers the screen, or another screen is open over the round.</summary>
    private bool Blocked()
    {
        if (FadeManager.Instance?._canvasGroup is { BlocksRaycasts: true }) return true;
        var last = Game.Scenes.LastLoaded;
        return last is not null && last != GameObject.Scene && last.BuildIndex != (int)SceneIndexes.NONE;
    }
}
