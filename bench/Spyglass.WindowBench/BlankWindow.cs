using System.Diagnostics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Spyglass.WindowBench;

/// <summary>
/// The floor for start-up figures: a bare Raylib-cs window of the game's size that clears N frames and exits;
/// with a screenshot path it writes the last frame to a PNG first, as the game's screenshot runs do. It
/// prints when its first frame was shown.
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
            // Measured as the game's log measures it (StartTiming), for bench/start-up.sh.
            if (frame == 0) Console.WriteLine($"first frame shown {(DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds:F0} ms after the process started");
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
