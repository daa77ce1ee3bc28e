using Spyglass.Engine;
using Spyglass.Engine.Tweening;
using Spyglass.Engine.UI;

namespace Spyglass.Game.UiKit;

/// <summary>Colour, fade and fill tweens on the UI's graphics, owned by the graphic.</summary>
public static class GraphicTweens
{
    public static Tweener TweenColor(this Graphic g, Color end, float duration) => DOTween.To(g, () => g.Color, c => g.Color = c, end, duration);

    public static Tweener TweenFade(this Graphic g, float alpha, float duration) => DOTween.ToAlpha(g, () => g.Color, c => g.Color = c, alpha, duration);

    public static Tweener TweenFill(this Image i, float fill, float duration) => DOTween.To(i, () => i.FillAmount, f => i.FillAmount = f, fill, duration);
}
