using System.Numerics;
using Spyglass.Engine.Rendering;

namespace Spyglass.Engine.World;

/// <summary>
/// One camera's projection for one frame: world units (y up) to screen pixels (origin top left, y down)
/// inside the camera's pixel rectangle.
/// </summary>
public readonly struct WorldView
{
    public WorldView(Matrix3x2 worldToScreen, ScreenRect pixelRect, float pixelsPerUnit)
    {
        WorldToScreen = worldToScreen;
        ScreenToWorld = Matrix3x2.Invert(worldToScreen, out var inv) ? inv : Matrix3x2.Identity;
        PixelRect = pixelRect;
        PixelsPerUnit = pixelsPerUnit;
    }

    public Matrix3x2 WorldToScreen { get; }
    public Matrix3x2 ScreenToWorld { get; }
    public ScreenRect PixelRect { get; }

    /// <summary>Screen pixels per world unit.</summary>
    public float PixelsPerUnit { get; }

    public Vector2 ToScreen(Vector2 world) => Vector2.Transform(world, WorldToScreen);
    public Vector2 ToWorld(Vector2 screen) => Vector2.Transform(screen, ScreenToWorld);

    /// <summary>Whether the screen box from <paramref name="min"/> to <paramref name="max"/> touches the camera's rectangle.</summary>
    public bool Overlaps(Vector2 min, Vector2 max) =>
        max.X >= PixelRect.X && max.Y >= PixelRect.Y && min.X <= PixelRect.X + PixelRect.Width && min.Y <= PixelRect.Y + PixelRect.Height;
}
