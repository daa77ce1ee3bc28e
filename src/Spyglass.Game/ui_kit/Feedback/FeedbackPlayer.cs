using Spyglass.Engine.Objects;
using Spyglass.Engine.Tweening;
using Spyglass.Engine.UI;

namespace Spyglass.Game.UiKit.Feedback;

/// <summary>
/// A scene-configured player of feedbacks: each feedback is one effect (a text typed out, a punch, a
/// shake) prepared by <see cref="Initialization"/> and played, all together, by <see cref="PlayFeedbacks"/>.
/// </summary>
public sealed class FeedbackPlayer : Behaviour
{
    public List<Feedback> Feedbacks = new();

    public void Initialization()
    {
        foreach (var f in Feedbacks) f.Initialize(this);
    }

    public void PlayFeedbacks()
    {
        foreach (var f in Feedbacks) f.Play(this);
    }

    public void StopFeedbacks()
    {
        foreach (var f in Feedbacks) f.Stop(this);
    }
}

/// <summary>One effect of a <see cref="FeedbackPlayer"/>.</summary>
public abstract class Feedback
{
    public virtual void Initialize(FeedbackPlayer owner) { }

    public abstract void Play(FeedbackPlayer owner);

    public virtual void Stop(FeedbackPlayer owner) { }
}

/// <summary>Types a label's text out, letter by letter, over <see cref="Duration"/> seconds.</summary>
public sealed class TextRevealFeedback : Feedback
{
    public Text? Target;
    public float Duration = 0.6f;

    private string full = "";
    private Tweener? tween;

    public override void Initialize(FeedbackPlayer owner)
    {
        if (Target is null) return;
        tween?.Kill();
        // The label may have been re-localized since the last reveal.
        if (Target.Value.Length > 0) full = Target.Value;
        Target.Value = "";
    }

    public override void Play(FeedbackPlayer owner)
    {
        if (Target is null) return;
        var text = full;
        var label = Target;
        var shown = 0f;
        tween = DOTween.To(owner, () => shown, v =>
        {
            shown = v;
            var n = Math.Clamp((int)MathF.Round(v * text.Length), 0, text.Length);
            label.Value = text[..n];
        }, 1, Duration).SetEase(Ease.Linear).OnComplete(() => label.Value = text);
    }

    public override void Stop(FeedbackPlayer owner)
    {
        tween?.Kill();
        if (Target is not null && full.Length > 0) Target.Value = full;
    }
}

/// <summary>A scale punch on a transform.</summary>
public sealed class ScalePunchFeedback : Feedback
{
    public Transform? Target;
    public float Strength = 0.15f;
    public float Duration = 0.4f;

    public override void Play(FeedbackPlayer owner)
    {
        if (Target is null) return;
        Target.DOComplete();
        Target.DOPunchScale(new System.Numerics.Vector2(Strength), Duration, 4, 0.5f);
    }
}

/// <summary>A short positional shake of a transform (the desktop's stand-in for a jolt in the hand).</summary>
public sealed class ShakeFeedback : Feedback
{
    public Transform? Target;
    public float Strength = 18;
    public float Duration = 0.3f;

    public override void Play(FeedbackPlayer owner)
    {
        if (Target is null) return;
        Target.DOComplete();
        Target.DOShakePosition(Duration, Strength, 14, 90, true);
    }
}
