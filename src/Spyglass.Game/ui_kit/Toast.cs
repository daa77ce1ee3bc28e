/*
 * Fades a CanvasGroup with tweens that all target the toast itself, so one Kill stops whichever
 * stage is running. Without a group, Show does nothing.
 */
using Spyglass.Engine.Objects;
using Spyglass.Engine.Tweening;
using Spyglass.Engine.UI;

namespace Spyglass.Game.UiKit;

/// <summary>A short note that fades in, stays a moment and fades out; it never catches taps.</summary>
public sealed class Toast : Behaviour
{
    public CanvasGroup? group;
    public float shownTime = 1.6f;
    public float fadeTime = 0.2f;

    protected override void Awake()
    {
        group ??= GameObject.GetComponent<CanvasGroup>();
        if (group is not null)
        {
            group.Alpha = 0;
            group.BlocksRaycasts = false;
        }
    }

    public bool IsShowing => group is { Alpha: > 0 };

    public void Show()
    {
        if (group is null) return;
        GameObject.SetActive(true);
        var g = group;
        // A repeated call restarts the note from its current alpha. With the defaults a full run
        // lasts 0.2 + 1.6 + 0.2 = 2 seconds.
        Game.Tweens.Kill(this);
        Game.Tweens.To(() => g.Alpha, a => g.Alpha = a, 1, fadeTime).SetTarget(this)
            .OnComplete(() => Game.Tweens.To(() => g.Alpha, a => g.Alpha = a, 0, fadeTime).SetDelay(shownTime).SetTarget(this));
    }
}
