/*
 * Folds the sizes reported by an object's layout components into one number per property, and
 * decides which children a layout group places. The public getters, per axis or per property, end
 * in Get, which scans the components anew on each call, so a result is only as current as the
 * elements' last calculation. Nothing is cached here. LayoutGroup fills its child list through
 * TakesPart.
 */
using Spyglass.Engine.Objects;

namespace Spyglass.Engine.UI.Layout;

/// <summary>Reads the combined layout sizes of an object from its <see cref="ILayoutElement"/> components.</summary>
public static class LayoutUtility
{
    public static float GetMinSize(RectTransform rect, int axis) => axis == 0 ? GetMinWidth(rect) : GetMinHeight(rect);
    public static float GetPreferredSize(RectTransform rect, int axis) => axis == 0 ? GetPreferredWidth(rect) : GetPreferredHeight(rect);
    public static float GetFlexibleSize(RectTransform rect, int axis) => axis == 0 ? GetFlexibleWidth(rect) : GetFlexibleHeight(rect);

    public static float GetMinWidth(RectTransform rect) => Get(rect, Prop.MinWidth, 0);
    public static float GetMinHeight(RectTransform rect) => Get(rect, Prop.MinHeight, 0);
    public static float GetFlexibleWidth(RectTransform rect) => Get(rect, Prop.FlexibleWidth, 0);
    public static float GetFlexibleHeight(RectTransform rect) => Get(rect, Prop.FlexibleHeight, 0);

    /// <summary>Never below the minimum width.</summary>
    public static float GetPreferredWidth(RectTransform rect) =>
        MathF.Max(Get(rect, Prop.MinWidth, 0), Get(rect, Prop.PreferredWidth, 0));

    /// <summary>
    /// Never below the minimum height: a minimum of 50 with a preferred height of 30 gives 50.
    /// </summary>
    public static float GetPreferredHeight(RectTransform rect) =>
        MathF.Max(Get(rect, Prop.MinHeight, 0), Get(rect, Prop.PreferredHeight, 0));

    private enum Prop { MinWidth, PreferredWidth, FlexibleWidth, MinHeight, PreferredHeight, FlexibleHeight }

    private static float Get(RectTransform rect, Prop prop, float fallback)
    {
        var result = fallback;
        var best = int.MinValue;
        var comps = rect.GameObject.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not ILayoutElement e) continue;
            if (comps[i] is Behaviour { IsActiveAndEnabled: false }) continue;
            var priority = e.LayoutPriority;
            if (priority < best) continue;
            var v = prop switch
            {
                Prop.MinWidth => e.MinWidth,
                Prop.PreferredWidth => e.PreferredWidth,
                Prop.FlexibleWidth => e.FlexibleWidth,
                Prop.MinHeight => e.MinHeight,
                Prop.PreferredHeight => e.PreferredHeight,
                _ => e.FlexibleHeight,
            };
            // Skipped before best is raised, so an element without an opinion can't hide a lower
            // priority. With MinWidth -1 at priority 1 and 80 at priority 0, the result is 80; if
            // none has an opinion, the fallback stays.
            if (v < 0) continue;
            if (priority > best) { result = v; best = priority; }
            else if (v > result) result = v;
        }
        return result;
    }

    /// <summary>Whether a layout group should place this child (active, and not asking to be ignored).</summary>
    public static bool TakesPart(Transform child)
    {
        // LayoutGroup casts accepted children to RectTransform without a check of its own, so it
        // relies on this test.
        if (child is not RectTransform || !child.GameObject.ActiveSelf) return false;
        var comps = child.GameObject.Components;
        // An ignorer that is disabled or inactive has no say, so the child is placed again.
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is ILayoutIgnorer { IgnoreLayout: true } && comps[i] is not Behaviour { IsActiveAndEnabled: false }) return false;
        return true;
    }
}
