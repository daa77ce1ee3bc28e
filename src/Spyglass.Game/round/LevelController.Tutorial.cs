using Spyglass.Game.Core;

namespace Spyglass.Game.Round;

public sealed partial class LevelController
{
    /// <summary>Shows the tutorial panel of <paramref name="step"/>; past the last, the round starts.</summary>
    public void TutorialSteps(int step)
    {
        switch (step)
        {
            case 1:
                Tutorial_Step_1?.GameObject.SetActive(true);
                break;
            case 2:
                Tutorial_Step_1?.Close();
                Tutorial_Step_2?.GameObject.SetActive(true);
                canScroll = true;
                break;
            case 3:
                Tutorial_Step_2?.Close();
                Tutorial_Step_3?.GameObject.SetActive(true);
                canScroll = false;
                break;
            case 4:
                Tutorial_Step_3?.Close();
                Tutorial_Step_4?.GameObject.SetActive(true);
                break;
            default:
                Tutorial_Step_4?.Close();
                gameState.GameStarted = true;
                Game.Prefs.SetInt(PrefKeys.FirstTimeTutorial, 0);
                Game.Prefs.SetInt(PrefKeys.FirstTimeOpen, 0);
                break;
        }
    }

    public bool InTutorial => tutorialStep is >= 1 and <= 4 && Game.Prefs.GetInt(PrefKeys.FirstTimeTutorial, PrefKeys.Defaults.FirstTimeTutorial) == 1;

    public void NextTutorial()
    {
        tutorialStep += 1;
        TutorialSteps(tutorialStep);
    }

    /// <summary>Bound to the art's scroll view: a scroll during the scroll step counts.</summary>
    public void OnPlayerScrollLevel()
    {
        if (canScroll) isScrolling = true;
    }

    /// <summary>The first finished scroll ends the scroll step (once per device, and only at that step).</summary>
    public void ScrollEnded()
    {
        if (Game.Prefs.HasKey(PrefKeys.ScrollTutorial) || tutorialStep != ScrollStep) return;
        Game.Prefs.SetInt(PrefKeys.ScrollTutorial, 1);
        NextTutorial();
    }
}
