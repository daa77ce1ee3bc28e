using Spyglass.Engine.Objects;

namespace Spyglass.Engine.Tweening;

/// <summary>Something with a colour that can be tweened (images, texts, sprites): implement it to get DOColor and DOFade.</summary>
public interface IColorTweenTarget
{
    Color Color { get; set; }
}

/// <summary>Something filled from 0 to 1 (a filled image): implement it to get DOFillAmount.</summary>
public interface IFillTweenTarget
{
    float FillAmount { get; set; }
}

/// <summary>Colour, fade and fill verbs for components that implement the target interfaces; the component is the tween's target.</summary>
public static class ColorTweens
{
    public static Tweener DOColor<T>(this T target, Color endValue, float duration) where T : Component, IColorTweenTarget =>
        target.Game.Tweens.To(() => target.Color, c => target.Color = c, endValue, duration).SetTarget(target);

    /// <summary>Alpha only; the other channels stay as they are (even if something else changes them meanwhile).</summary>
    public static Tweener DOFade<T>(this T target, float endAlpha, float duration) where T : Component, IColorTweenTarget =>
        target.Game.Tweens.ToAlpha(() => target.Color, c => target.Color = c, endAlpha, duration).SetTarget(target);

    /// <summary>Fill from its current amount to <paramref name="endValue"/>, kept within 0..1.</summary>
    public static Tweener DOFillAmount<T>(this T target, float endValue, float duration) where T : Component, IFillTweenTarget =>
        target.Game.Tweens.To(() => target.FillAmount, f => target.FillAmount = f, Math.Clamp(endValue, 0, 1), duration).SetTarget(target);
}
