using System.Numerics;
using Spyglass.Engine;
using Spyglass.Engine.Objects;
using Spyglass.Engine.Tweening;
using Spyglass.Engine.UI;
using Spyglass.Game.UiKit;

namespace Spyglass.Game.UiKit.Feedback;

/// <summary>
/// A filled bar that can bump (a quick scale swell) and flash its colour when its value changes.
/// <see cref="SetBar"/> sets the value between a minimum and a maximum; with
/// <see cref="BumpScaleOnChange"/> set, a change bumps the bar, and with <see cref="ChangeColorWhenBumping"/>
/// the fill flashes <see cref="BumpColor"/> meanwhile. <see cref="IsBumping"/> says whether a bump is playing.
/// </summary>
public sealed class ProgressBar : Behaviour
{
    public Image? ForegroundBar;
    public Transform? BumpTarget;
    public Color BarColor = Color.White;
    public Color BumpColor = Color.White;
    public float BumpDuration = 0.3f;
    public float BumpScale = 1.12f;
    public bool BumpScaleOnChange;
    public bool ChangeColorWhenBumping = true;

    private float value = 1;
    private float bumpEnds = -1;

    public float BarProgress => value;

    public bool IsBumping => Game.Time.Time < bumpEnds;

    protected override void Awake() => BumpTarget ??= Transform;

    public void SetBar(float current, float min, float max)
    {
        var v = max > min ? Math.Clamp((current - min) / (max - min), 0, 1) : 0;
        var changed = MathF.Abs(v - value) > 1e-5f;
        value = v;
        if (ForegroundBar is not null) ForegroundBar.FillAmount = v;
        if (changed && BumpScaleOnChange) Bump();
    }

    /// <summary>Swells the bar and, when set to, flashes its fill.</summary>
    public void Bump()
    {
        var target = BumpTarget!;
        target.DOKill();
        target.LocalScale = Vector2.One;
        target.DOScale(BumpScale, BumpDuration / 2).SetEase(Ease.OutQuad).SetLoops(2, LoopType.Yoyo);
        bumpEnds = (float)Game.Time.Time + BumpDuration;
        if (ChangeColorWhenBumping && ForegroundBar is { } bar)
        {
            bar.DOKill();
            bar.Color = BumpColor;
            bar.TweenColor(BarColor, BumpDuration).SetEase(Ease.InQuad);
        }
    }
}
