using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Spyglass.WindowBench;

/// <summary>The floor for start-up figures: a bare Raylib-cs window of the game's size that clears N frames and exits.</summary>
public static class BlankWindow
{
    public static int Run(int frames, bool paced)
    {
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.SetConfigFlags(ConfigFlags.ResizableWindow | (paced ? ConfigFlags.VSyncHint : 0));
        RL.InitWindow(540, 960, "blank");
        if (paced) RL.SetTargetFPS(60);
        for (var frame = 0; frame < frames && !RL.WindowShouldClose(); frame++)
        {
            RL.BeginDrawing();
            RL.ClearBackground(Color.Black);
            RL.EndDrawing();
        }
        RL.CloseWindow();
        return 0;
    }
}
