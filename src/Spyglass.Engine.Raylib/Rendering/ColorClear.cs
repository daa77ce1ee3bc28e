using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Spyglass.Engine.Raylib.Rendering;

/// <summary>
/// Clears the colour of the target being drawn, and only the colour. raylib's ClearBackground also clears
/// the depth buffer, which 2D drawing never reads; software GL pays for that with a masked write of
/// every pixel (its depth and stencil share a word), about as much as the colour clear itself. Where
/// raylib's GL loader does not export glClear, falls back to ClearBackground. Main thread.
/// </summary>
internal static unsafe class ColorClear
{
    private const uint ColorBufferBit = 0x4000;

    private static readonly nint Slot = RaylibGl.Slot("glClear");

    private static delegate* unmanaged<uint, void> Clear => (delegate* unmanaged<uint, void>)RaylibGl.Read(Slot);

    public static void To(Raylib_cs.Color color)
    {
        if (Clear == null)
        {
            RL.ClearBackground(color);
            return;
        }
        // What was batched so far belongs before the clear.
        Rlgl.DrawRenderBatchActive();
        Rlgl.ClearColor(color.R, color.G, color.B, color.A);
        Clear(ColorBufferBit);
    }
}
