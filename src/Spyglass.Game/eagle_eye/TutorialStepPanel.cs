/*
 * Scales a tutorial panel in and out; Show and Close each kill the transform's running tweens
 * first, so the latest call wins.
 */
using System.Numerics;
using Spyglass.Engine.Objects;
using Spyglass.Engine.Tweening;
using Spyglass.Engine.UI;

namespace Spyglass.Game.EagleEye;

/// <summary>One tutorial panel: pops in when shown, shrinks away when closed.</summary>
public sealed class TutorialStepPanel : Behaviour
{
    public CanvasGroup? group;

    public bool IsShown { get; private set; }

    public void Show()
    {
        IsShown = true;
        GameObject.SetActive(true);
        // A shrink still running from Close would otherwise complete later and deactivate the
        // panel just shown.
        Transform.DOKill();
        Transform.LocalScale = new Vector2(0.7f);
        Transform.DOScale(1f, 0.35f).SetEase(Ease.OutBack);
        if (group is not null)
        {
            group.Alpha = 0;
            group.BlocksRaycasts = true;
            // Targeting the transform lets its DOKill stop this fade along with the scaling.
            Game.Tweens.To(() => group.Alpha, a => group.Alpha = a, 1f, 0.25f).SetTarget(Transform);
        }
    }

    public void Close()
    {
        IsShown = false;
        if (group is not null) group.BlocksRaycasts = false;
        Transform.DOKill();
        Transform.DOScale(0.7f, 0.2f).SetEase(Ease.InBack).OnComplete(() => GameObject.SetActive(false));
    }
}
