using Spyglass.Engine.Objects;

namespace Spyglass.Engine.UI;

/// <summary>
/// Settings for a whole subtree: its opacity (multiplied down through nested groups), whether its
/// selectables can be used, and whether its graphics catch taps at all. A group with
/// <see cref="IgnoreParentGroups"/> starts afresh. Disabling the component lifts its effect.
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    private float alpha = 1;

    /// <summary>0..1.</summary>
    public float Alpha
    {
        get => alpha;
        set => alpha = float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, 1f);
    }

    public bool Interactable { get; set; } = true;

    /// <summary>False lets taps pass through every graphic below this group.</summary>
    public bool BlocksRaycasts { get; set; } = true;

    public bool IgnoreParentGroups { get; set; }

    /// <summary>The opacity this object and its subtree are drawn with (groups above included).</summary>
    public static float EffectiveAlpha(Transform t)
    {
        var a = 1f;
        for (var p = t; p is not null; p = p.Parent)
        {
            var g = p.GameObject.GetComponent<CanvasGroup>();
            if (g is null || !g.IsActiveAndEnabled) continue;
            a *= g.alpha;
            if (g.IgnoreParentGroups) break;
        }
        return a;
    }

    /// <summary>Whether every group above (up to one that ignores its parents) lets selectables be used.</summary>
    public static bool AllowsInteraction(Transform t)
    {
        for (var p = t; p is not null; p = p.Parent)
        {
            var g = p.GameObject.GetComponent<CanvasGroup>();
            if (g is null || !g.IsActiveAndEnabled) continue;
            if (!g.Interactable) return false;
            if (g.IgnoreParentGroups) break;
        }
        return true;
    }
}
