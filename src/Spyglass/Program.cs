using Spyglass.Engine.Automation;
using Spyglass.Engine.Diagnostics;
using Spyglass.Engine.Raylib;

namespace Spyglass;

public static class Program
{
    public static int Main(string[] args)
    {
        var (options, error) = AppOptions.Parse(args);
        if (options is null)
        {
            Console.Error.WriteLine($"spyglass: {error}");
            Console.Error.WriteLine(AppOptions.Usage);
            return 2;
        }
        if (options.ShowHelp)
        {
            Console.WriteLine(AppOptions.Usage);
            return 0;
        }
        // Commands that print and exit without opening the window.
        if (options.PrintSavePath is { } savePath) return Game.Core.SaveInspector.PrintJson(savePath, new Platform.Save.NrbfSaveSerializer(), Console.Out, Console.Error);

        var log = new Log { Sink = Log.WriteToConsole };
        Engine.GameInstance game;
        try
        {
            game = GameBootstrap.Create(options, log);
        }
        catch (DirectoryNotFoundException e)
        {
            Console.Error.WriteLine($"spyglass: {e.Message}");
            return 1;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"spyglass: the data folder cannot be used: {e.Message}");
            return 1;
        }
        var host = new DesktopHost(new DesktopHostOptions
        {
            Width = options.WindowWidth,
            Height = options.WindowHeight,
            ScreenshotPath = options.ScreenshotPath,
            ScreenshotAfterFrames = options.AfterFrames,
            AfterScreenshot = g => g.GetService<UiTreeFile>()?.WriteNow(),
        });
        var exitCode = host.Run(game);
        // The last tree shows the screen as the game left it.
        game.GetService<UiTreeFile>()?.WriteNow();
        return exitCode;
    }
}
