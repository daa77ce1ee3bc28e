/*
 * Runs the program from command line to exit code. Bad flags, help and the two save commands
 * return early, before a display is needed. Otherwise Main prepares the data folder and log, then
 * lets DesktopHost open the window while GameBootstrap builds the game. The delegate given to the
 * host leaves its result in two captured locals, game and failure, which Main reads after Run
 * returns to choose the exit code.
 */
using Spyglass.Engine.Automation;
using Spyglass.Engine.Diagnostics;
using Spyglass.Engine.Platform;
using Spyglass.Engine.Raylib;
using Spyglass.Game.Core;
using Spyglass.Platform.Save;

namespace Spyglass;

public static class Program
{
    public static int Main(string[] args)
    {
        StartMarks.Mark("main");
        // Comes before the window and the game, so their native allocations already follow these
        // settings.
        NativeHeap.Configure();
        var (options, error) = AppOptions.Parse(args);
        if (options is null)
        {
            Console.Error.WriteLine($"spyglass: {error}");
            Console.Error.WriteLine(AppOptions.Usage);
            // 2 marks a wrong command line; the failures Main finds itself further down return 1.
            return 2;
        }
        // Reached only when the whole line parsed, so --help beside an unknown flag still ends as
        // an error.
        if (options.ShowHelp)
        {
            Console.WriteLine(AppOptions.Usage);
            return 0;
        }
        // Commands that print or write and exit without opening the window.
        if (options.PrintSavePath is { } savePath) return SaveInspector.PrintJson(savePath, new NrbfSaveSerializer(), Console.Out, Console.Error);

        var dataPath = options.DataDir ?? PlatformServices.FindDefaultDataPath();
        if (dataPath is null)
        {
            Console.Error.WriteLine("spyglass: there is no data folder: neither XDG_DATA_HOME nor a usable HOME is set; give one with --data-dir DIR");
            return 1;
        }
        // Made absolute once, so the save, the log and the messages name the same folder even if
        // the current directory changes.
        dataPath = Path.GetFullPath(dataPath);
        if (options.WriteSavePath is { } json) return SaveImport.WriteFromJson(json, dataPath, new NrbfSaveSerializer(), Console.Out, Console.Error);

        if (!DisplayCheck.HasDisplay())
        {
            Console.Error.WriteLine("spyglass: " + DisplayCheck.NoDisplayMessage);
            return 1;
        }

        LogFile logFile;
        var log = new Log();
        try
        {
            Directory.CreateDirectory(dataPath);
            // Only joins paths; the file is opened at the first entry, and LogFile itself reports
            // a failure there.
            logFile = new LogFile(dataPath);
            log.Sink = logFile.Sink(options.Verbose);
        }
        catch (DirectoryNotFoundException e)
        {
            Console.Error.WriteLine($"spyglass: {e.Message}");
            return 1;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"spyglass: the data folder {dataPath} cannot be used: {e.Message}");
            return 1;
        }
        // Keeps the log open for the whole run and closes it on each way out of the block.
        using (logFile)
        {
            var host = new DesktopHost(new DesktopHostOptions
            {
                Width = options.WindowWidth,
                Height = options.WindowHeight,
                ScreenshotPath = options.ScreenshotPath,
                ScreenshotAfterFrames = options.AfterFrames,
                AfterScreenshot = g => g.GetService<UiTreeFile>()?.WriteNow(),
            });
            Engine.GameInstance? game = null;
            string? failure = null;
            // The game is put together on a worker while the window opens.
            var exitCode = host.Run(log, () =>
            {
                // Folder errors are caught inside the delegate and kept as text for Main to print.
                // DirectoryNotFoundException is an IOException, so its clause has to come first to
                // keep its own message.
                try
                {
                    StartMarks.Mark("game building");
                    game = GameBootstrap.Create(options, dataPath, log);
                    StartMarks.Mark("game built");
                }
                catch (DirectoryNotFoundException e)
                {
                    failure = e.Message;
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    failure = $"the data folder {dataPath} cannot be used: {e.Message}";
                }
                return game;
            });
            // Null means the build did not finish; the reason is printed only if one was recorded.
            if (game is null)
            {
                if (failure is not null) Console.Error.WriteLine($"spyglass: {failure}");
                return 1;
            }
            // The last tree shows the screen as the game left it.
            game.GetService<UiTreeFile>()?.WriteNow();
            // A check that failed (--level, or --play of a level that does not exist) is not a success.
            if (game.GetService<DevLevelBoot>() is { Outcome: false } || game.GetService<ScriptedStart>() is { Failed: true }) return 1;
            // With a game built and no failed check, the host's own code stands.
            return exitCode;
        }
    }
}
