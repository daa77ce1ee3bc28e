using System.Numerics;
using Spyglass.Engine.Rendering;

namespace Spyglass.Engine.UI;

/// <summary>Conversions between screen pixels (origin top-left, y down) and rect transforms under a canvas.</summary>
public static class RectTransformUtility
{
    /// <summary>The screen point in <paramref name="rect"/>'s local space; false when the rect is not under a canvas.</summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, out Vector2 localPoint)
    {
        var canvas = Canvas.Of(rect);
        if (canvas is null)
        {
            localPoint = default;
            return false;
        }
        localPoint = rect.InverseTransformPoint(canvas.ScreenToWorld(screenPoint));
        return true;
    }

    /// <summary>The screen point in canvas world space (origin bottom-left, y up); false when not under a canvas.</summary>
    public static bool ScreenPointToWorldPointInRectangle(RectTransform rect, Vector2 screenPoint, out Vector2 worldPoint)
    {
        var canvas = Canvas.Of(rect);
        worldPoint = canvas is null ? default : canvas.ScreenToWorld(screenPoint);
        return canvas is not null;
    }

    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint) =>
        ScreenPointToLocalPointInRectangle(rect, screenPoint, out var local) && rect.Rect.Contains(local);

    /// <summary>A canvas world point on the screen, for objects under <paramref name="rect"/>'s canvas.</summary>
    public static Vector2 WorldToScreenPoint(RectTransform rect, Vector2 world) =>
        Canvas.Of(rect)?.WorldToScreen(world) ?? world;

    public static ScreenRect ScreenRectOf(RectTransform rect) => rect.ScreenRect;
}
