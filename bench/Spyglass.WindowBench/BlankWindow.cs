using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Spyglass.WindowBench;

/// <summary>
/// The floor for start-up figures: a bare Raylib-cs window of the game's size that clears N frames and exits;
/// with a screenshot path it writes the last frame to a PNG first, as the game's screenshot runs do.
/// </summary>
public static class BlankWindow
{
    public static int Run(int frames, bool paced, string? screenshot = null)
    {
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.SetConfigFlags(ConfigFlags.ResizableWindow | (paced ? ConfigFlags.VSyncHint : 0));
        RL.InitWindow(540, 960, "blank");
        if (paced) RL.SetTargetFPS(60);
        for (var frame = 0; frame < frames && !RL.WindowShouldClose(); frame++)
        {
            RL.BeginDrawing();
            RL.ClearBackground(Color.Black);
            if (screenshot is not null && frame == frames - 1) Write(Path.GetFullPath(screenshot));
            RL.EndDrawing();
        }
        RL.CloseWindow();
        return 0;
    }

    private static void Write(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var image = RL.LoadImageFromScreen();
        RL.ExportImage(image, path);
        RL.UnloadImage(image);
    }
}
