using System.Numerics;
using Spyglass.Engine.Objects;

namespace Spyglass.Engine.UI;

/// <summary>
/// Something a canvas draws: images, text labels, or a game's own graphic (one that draws nothing but
/// still catches taps, for instance). Drawn in tree order, parent before children. Disabling the
/// component alone hides it and stops it catching taps. One graphic per object; a second is ignored.
/// </summary>
public abstract class Graphic : Behaviour
{
    private Color color = Color.White;
    private Color tintFrom = Color.White;
    private Color tintTo = Color.White;
    private double tintStart;
    private float tintDuration;
    private bool tintUnscaled;

    /// <summary>The colour, straight alpha; multiplied with the selectable tint and the canvas groups above.</summary>
    public virtual Color Color
    {
        get => color;
        set => color = value;
    }

    /// <summary>Whether taps stop at this graphic (and go to the handlers up its tree).</summary>
    public bool RaycastTarget { get; set; } = true;

    public RectTransform RectTransform => Transform as RectTransform
        ?? throw new InvalidOperationException($"'{Name}' needs a rect transform to carry a {GetType().Name}");

    public Canvas? Canvas => Canvas.Of(Transform);

    /// <summary>The tint a selectable (a button's colour states) lays over <see cref="Color"/> at this moment.</summary>
    public Color CurrentTint
    {
        get
        {
            if (tintDuration <= 0) return tintTo;
            var now = tintUnscaled ? Game.Time.UnscaledTime : Game.Time.Time;
            var t = (float)((now - tintStart) / tintDuration);
            if (t >= 1) { tintDuration = 0; return tintTo; }
            return Color.Lerp(tintFrom, tintTo, Math.Max(0, t));
        }
    }

    /// <summary>Fades the tint to <paramref name="target"/> over <paramref name="duration"/> seconds (0: at once).</summary>
    public void CrossFadeColor(Color target, float duration, bool ignoreTimeScale, bool useAlpha = true)
    {
        if (!useAlpha) target = target with { A = tintTo.A };
        if (IsDestroyed) return;
        tintFrom = duration > 0 ? CurrentTint : target;
        tintTo = target;
        tintDuration = duration;
        tintUnscaled = ignoreTimeScale;
        tintStart = ignoreTimeScale ? Game.Time.UnscaledTime : Game.Time.Time;
    }

    /// <summary>Adds this graphic's geometry in screen pixels. Called during the canvas's emission, in tree order.</summary>
    protected internal abstract void OnEmit(UiDrawContext draw);

    /// <summary>
    /// Whether a tap at <paramref name="localPoint"/> (inside the rect, local space) counts; images may
    /// refuse transparent pixels. Called by the canvas raycast after the rect test.
    /// </summary>
    public virtual bool IsRaycastLocationValid(Vector2 localPoint) => true;
}
