using System.Numerics;
using Spyglass.Engine.Objects;

namespace Spyglass.Engine.Tweening;

/// <summary>
/// Tween verbs on transforms. Each tween has the transform as its target (it dies with the object) and
/// runs on the object's game. Moves without "Local" are in world space; scale is the local scale;
/// punches and shakes work on the local values and end exactly where they started.
/// </summary>
public static class TransformTweens
{
    public static Tweener DOMove(this Transform t, Vector2 endValue, float duration) =>
        Own(t, M(t).To(() => t.Position, v => t.Position = v, endValue, duration));

    public static Tweener DOMoveX(this Transform t, float endValue, float duration) =>
        Own(t, M(t).To(() => t.Position.X, x => t.Position = t.Position with { X = x }, endValue, duration));

    public static Tweener DOMoveY(this Transform t, float endValue, float duration) =>
        Own(t, M(t).To(() => t.Position.Y, y => t.Position = t.Position with { Y = y }, endValue, duration));

    public static Tweener DOLocalMove(this Transform t, Vector2 endValue, float duration) =>
        Own(t, M(t).To(() => t.LocalPosition, v => t.LocalPosition = v, endValue, duration));

    public static Tweener DOLocalMoveX(this Transform t, float endValue, float duration) =>
        Own(t, M(t).To(() => t.LocalPosition.X, x => t.LocalPosition = t.LocalPosition with { X = x }, endValue, duration));

    public static Tweener DOLocalMoveY(this Transform t, float endValue, float duration) =>
        Own(t, M(t).To(() => t.LocalPosition.Y, y => t.LocalPosition = t.LocalPosition with { Y = y }, endValue, duration));

    /// <summary>World rotation in degrees. Fast turns the short way and ends on exactly <paramref name="endDegrees"/>.</summary>
    public static Tweener DORotate(this Transform t, float endDegrees, float duration, RotateMode mode = RotateMode.Fast) =>
        Own(t, new AngleTweener(M(t), () => t.Rotation, r => t.Rotation = r, endDegrees, duration, M(t).DefaultEase, mode));

    public static Tweener DOLocalRotate(this Transform t, float endDegrees, float duration, RotateMode mode = RotateMode.Fast) =>
        Own(t, new AngleTweener(M(t), () => t.LocalRotation, r => t.LocalRotation = r, endDegrees, duration, M(t).DefaultEase, mode));

    public static Tweener DOScale(this Transform t, Vector2 endValue, float duration) =>
        Own(t, M(t).To(() => t.LocalScale, v => t.LocalScale = v, endValue, duration));

    /// <summary>Both axes to <paramref name="endValue"/>.</summary>
    public static Tweener DOScale(this Transform t, float endValue, float duration) => t.DOScale(new Vector2(endValue), duration);

    public static Tweener DOScaleX(this Transform t, float endValue, float duration) =>
        Own(t, M(t).To(() => t.LocalScale.X, x => t.LocalScale = t.LocalScale with { X = x }, endValue, duration));

    public static Tweener DOScaleY(this Transform t, float endValue, float duration) =>
        Own(t, M(t).To(() => t.LocalScale.Y, y => t.LocalScale = t.LocalScale with { Y = y }, endValue, duration));

    /// <summary>Scale pushed by <paramref name="punch"/> and sprung back, <paramref name="vibrato"/> swings in all.</summary>
    public static Tweener DOPunchScale(this Transform t, Vector2 punch, float duration, int vibrato = 10, float elasticity = 1) =>
        Own(t, new PunchTweener(M(t), () => t.LocalScale, v => t.LocalScale = v, punch, duration, vibrato, elasticity));

    public static Tweener DOPunchPosition(this Transform t, Vector2 punch, float duration, int vibrato = 10, float elasticity = 1) =>
        Own(t, new PunchTweener(M(t), () => t.LocalPosition, v => t.LocalPosition = v, punch, duration, vibrato, elasticity));

    /// <summary>Scale shaken by up to <paramref name="strength"/> on each axis, <paramref name="vibrato"/> jolts in all.</summary>
    public static Tweener DOShakeScale(this Transform t, float duration, float strength = 1, int vibrato = 10, float randomness = 90, bool fadeOut = true) =>
        t.DOShakeScale(duration, new Vector2(strength), vibrato, randomness, fadeOut);

    public static Tweener DOShakeScale(this Transform t, float duration, Vector2 strength, int vibrato = 10, float randomness = 90, bool fadeOut = true) =>
        Own(t, new ShakeTweener(M(t), () => t.LocalScale, v => t.LocalScale = v, duration, strength, vibrato, randomness, fadeOut));

    public static Tweener DOShakePosition(this Transform t, float duration, float strength = 1, int vibrato = 10, float randomness = 90, bool fadeOut = true) =>
        t.DOShakePosition(duration, new Vector2(strength), vibrato, randomness, fadeOut);

    public static Tweener DOShakePosition(this Transform t, float duration, Vector2 strength, int vibrato = 10, float randomness = 90, bool fadeOut = true) =>
        Own(t, new ShakeTweener(M(t), () => t.LocalPosition, v => t.LocalPosition = v, duration, strength, vibrato, randomness, fadeOut));

    /// <summary>
    /// Moves in world space from where the object is when the tween starts through every point in
    /// <paramref name="points"/>, at constant speed (the ease shapes the progress along the whole path).
    /// </summary>
    public static Tweener DOPath(this Transform t, Vector2[] points, float duration, PathType pathType = PathType.Linear, int resolution = 10) =>
        Own(t, new PathTweener(M(t), () => t.Position, v => t.Position = v, points, duration, pathType, resolution));

    public static Tweener DOLocalPath(this Transform t, Vector2[] points, float duration, PathType pathType = PathType.Linear, int resolution = 10) =>
        Own(t, new PathTweener(M(t), () => t.LocalPosition, v => t.LocalPosition = v, points, duration, pathType, resolution));

    // ---- by target ----

    /// <summary>Kills the tweens whose target is this component (the transform verbs' tweens, for a transform).</summary>
    public static int DOKill(this Component c, bool complete = false) => c.Game.Tweens.Kill(c, complete);

    /// <summary>Kills the tweens of the object and of all its components.</summary>
    public static int DOKill(this GameObject go, bool complete = false) => go.Game.Tweens.KillAllOf(go, complete);

    /// <summary>Completes the tweens whose target is this component.</summary>
    public static int DOComplete(this Component c) => c.Game.Tweens.Complete(c);

    private static TweenManager M(Transform t) => t.Game.Tweens;

    private static Tweener Own(Transform t, Tweener tween) => tween.SetTarget(t);
}
