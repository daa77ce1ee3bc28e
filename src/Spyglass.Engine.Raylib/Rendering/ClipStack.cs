using Spyglass.Engine.Rendering;

namespace Spyglass.Engine.Raylib.Rendering;

/// <summary>Nested clip rectangles: each push is cut down to the one around it. Pure logic.</summary>
public sealed class ClipStack
{
    private readonly List<ScreenRect> stack = new();

    public int Depth => stack.Count;

    /// <summary>The rectangle drawing is clipped to now, or null when nothing clips.</summary>
    public ScreenRect? Current => stack.Count == 0 ? null : stack[^1];

    public void Push(ScreenRect rect)
    {
        var r = new ScreenRect(rect.X, rect.Y, MathF.Max(0, rect.Width), MathF.Max(0, rect.Height));
        stack.Add(stack.Count == 0 ? r : stack[^1].Intersect(r));
    }

    /// <summary>False when there was nothing to pop (an unbalanced pop is ignored).</summary>
    public bool Pop()
    {
        if (stack.Count == 0) return false;
        stack.RemoveAt(stack.Count - 1);
        return true;
    }

    public void Clear() => stack.Clear();

    /// <summary>Whole pixels for the scissor: edges rounded to the nearest pixel, never negative in size.</summary>
    public static (int X, int Y, int Width, int Height) ToPixels(ScreenRect r)
    {
        var x0 = (int)MathF.Round(r.X);
        var y0 = (int)MathF.Round(r.Y);
        var x1 = (int)MathF.Round(r.X + r.Width);
        var y1 = (int)MathF.Round(r.Y + r.Height);
        return (x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }
}
