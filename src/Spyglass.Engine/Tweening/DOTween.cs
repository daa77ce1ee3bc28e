using System.Numerics;
using Spyglass.Engine.Objects;

namespace Spyglass.Engine.Tweening;

/// <summary>
/// Entry points for free values and sequences. Nothing here is global: each call names the game the tween
/// runs on, or the owner it belongs to (the tween runs on the owner's game and dies with it).
/// </summary>
public static class DOTween
{
    public static Sequence Sequence(GameInstance game) => game.Tweens.Sequence();

    /// <summary>A sequence owned by <paramref name="owner"/>: destroying it kills the sequence.</summary>
    public static Sequence Sequence(Component owner) => owner.Game.Tweens.Sequence().SetTarget(owner);

    public static Sequence Sequence(GameObject owner) => owner.Game.Tweens.Sequence().SetTarget(owner);

    public static Tweener To(GameInstance game, Func<float> getter, Action<float> setter, float endValue, float duration) =>
        game.Tweens.To(getter, setter, endValue, duration);

    public static Tweener To(GameInstance game, Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration) =>
        game.Tweens.To(getter, setter, endValue, duration);

    public static Tweener To(GameInstance game, Func<Color> getter, Action<Color> setter, Color endValue, float duration) =>
        game.Tweens.To(getter, setter, endValue, duration);

    /// <summary>A free float owned by <paramref name="owner"/>.</summary>
    public static Tweener To(Component owner, Func<float> getter, Action<float> setter, float endValue, float duration) =>
        owner.Game.Tweens.To(getter, setter, endValue, duration).SetTarget(owner);

    public static Tweener To(Component owner, Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration) =>
        owner.Game.Tweens.To(getter, setter, endValue, duration).SetTarget(owner);

    public static Tweener To(Component owner, Func<Color> getter, Action<Color> setter, Color endValue, float duration) =>
        owner.Game.Tweens.To(getter, setter, endValue, duration).SetTarget(owner);

    /// <summary>Tweens only the alpha of the colour behind <paramref name="getter"/>/<paramref name="setter"/>.</summary>
    public static Tweener ToAlpha(GameInstance game, Func<Color> getter, Action<Color> setter, float endAlpha, float duration) =>
        game.Tweens.ToAlpha(getter, setter, endAlpha, duration);

    public static Tweener ToAlpha(Component owner, Func<Color> getter, Action<Color> setter, float endAlpha, float duration) =>
        owner.Game.Tweens.ToAlpha(getter, setter, endAlpha, duration).SetTarget(owner);
}
