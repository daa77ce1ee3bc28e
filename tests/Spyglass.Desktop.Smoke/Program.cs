using Spyglass.Engine;
using Spyglass.Engine.Diagnostics;
using Spyglass.Engine.Raylib;

namespace Spyglass.Desktop.Smoke;

/// <summary>
/// <c>--screenshot FILE --after-frames N</c>: draws the smoke screen and writes frame N.
/// <c>--no-frame-cache</c>: draws every frame anew (to compare with the cached still drawing).
/// <c>--outline-copies</c>: draws outlines as eight shifted copies (to compare with the one-pass outline).
/// <c>--input-log</c>: prints every input the engine sees, one line each, until Escape.
/// <c>--audio-check</c>: plays clips and prints what the voices report.
/// </summary>
public static class Program
{
    public const int Width = 400;
    public const int Height = 600;

    public static int Main(string[] args)
    {
        var inputLog = args.Contains("--input-log");
        var audioCheck = args.Contains("--audio-check");
        var shotAt = Array.IndexOf(args, "--screenshot");
        var framesAt = Array.IndexOf(args, "--after-frames");
        var log = new Log { Sink = Log.WriteToConsole };
        var game = new GameInstance(new GameOptions { Log = log, ScreenWidth = Width, ScreenHeight = Height });
        game.Scenes.Register(0, "Smoke", scene =>
        {
            var root = scene.CreateRoot("Smoke");
            if (audioCheck) root.AddComponent<AudioCheck>();
            else if (inputLog) root.AddComponent<InputLogger>();
            else root.AddComponent<SmokeScreen>();
        });
        var host = new DesktopHost(new DesktopHostOptions
        {
            Title = "Spyglass smoke",
            Width = Width,
            Height = Height,
            ScreenshotPath = shotAt >= 0 ? args[shotAt + 1] : null,
            ScreenshotAfterFrames = framesAt >= 0 ? int.Parse(args[framesAt + 1]) : 30,
            ReuseStillDrawing = !args.Contains("--no-frame-cache"),
            OutlineInOnePass = !args.Contains("--outline-copies"),
        });
        return host.Run(game);
    }
}
