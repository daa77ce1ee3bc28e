using Spyglass.Engine.Objects;

namespace Spyglass.Engine.UI.Layout;

/// <summary>Brings layouts up to date now instead of at the frame's layout step.</summary>
public static class LayoutRebuilder
{
    /// <summary>
    /// Lays out the subtree of <paramref name="rect"/> at once, starting from the outermost layout group
    /// or size fitter that <paramref name="rect"/> takes part in, so sizes flow the same way as in the
    /// frame's pass. Layouts are rebuilt every frame anyway; this is for reading sizes right after a change.
    /// </summary>
    public static void ForceRebuildLayoutImmediate(RectTransform rect)
    {
        ArgumentNullException.ThrowIfNull(rect);
        var root = rect;
        for (var p = rect.Parent as RectTransform; p is not null; p = p.Parent as RectTransform)
        {
            if (!HasController(p)) break;
            root = p;
        }
        var ui = rect.Game.Ui;
        Canvas.Of(rect)?.RootCanvas.UpdateScale();
        ui.RunLayout(root);
    }

    private static bool HasController(Transform t)
    {
        var comps = t.GameObject.Components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is ILayoutController and not Behaviour { Enabled: false }) return true;
        return false;
    }
}
