using System.Numerics;
using Spyglass.Engine.Coroutines;
using Spyglass.Engine.Objects;
using Spyglass.Engine.Tweening;
using Spyglass.Game.UiKit.Feedback;

namespace Spyglass.Game.UiKit;

/// <summary>
/// One tutorial panel: its pieces pop in when it is shown, its text is revealed a moment later, and
/// <see cref="Close"/> pops the pieces out and switches the panel off.
/// </summary>
public sealed class AnimateTutorialStep : Behaviour
{
    public const float PopInTime = 0.35f;
    public const float PopOutTime = 0.25f;
    public const float RevealDelay = 0.1f;

    public List<Transform> screens = new();

    /// <summary>Reveals the panel's text.</summary>
    public FeedbackPlayer? feedback;

    private Coroutine? closing;

    public bool IsClosing => closing is not null;

    protected override void OnEnable()
    {
        closing = null;
        foreach (var piece in screens)
        {
            piece.DOKill();
            piece.LocalScale = Vector2.Zero;
            piece.DOScale(1, PopInTime);
        }
        Init();
    }

    public void Init()
    {
        feedback?.Initialization();
        Invoke(TextReveal, RevealDelay);
    }

    public void TextReveal() => feedback?.PlayFeedbacks();

    public void Close()
    {
        if (closing is not null || !IsActiveAndEnabled) return;
        foreach (var piece in screens)
        {
            piece.DOKill();
            piece.DOScale(0, PopOutTime);
        }
        closing = Invoke(() =>
        {
            if (screens.Count > 0) screens[0].LocalPosition = screens[0].LocalPosition with { X = 0 };
            GameObject.SetActive(false);
        }, PopOutTime);
    }
}
