using System.Diagnostics;
using System.Globalization;
using Spyglass.Engine.Diagnostics;
using Spyglass.Game.Core;
using Spyglass.Game.Platform;
using Spyglass.Platform.Content;
using Spyglass.Testing;

namespace Spyglass.LevelCheck;

/// <summary>
/// Usage: Spyglass.LevelCheck --level N [--content DIR|URL] [--data-dir DIR]. Boots the core managers
/// headless with the real content and string services, runs the --level N start and prints the log.
/// Exit code 0 when the level loaded, 1 when it did not, 2 for a bad command line. Gives up after 60 s.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        int? level = null;
        string? content = null, dataDir = null;
        for (var i = 0; i + 1 < args.Length; i += 2)
            switch (args[i])
            {
                case "--level" when int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n >= 1: level = n; break;
                case "--content": content = args[i + 1]; break;
                case "--data-dir": dataDir = args[i + 1]; break;
                default: return Usage();
            }
        if (level is null || args.Length % 2 != 0) return Usage();

        using var harness = new CoreGameHarness(dataDir, register: game =>
        {
            game.Log.Sink = Log.WriteToConsole;
            ContentSetup.Configure(game, content);
        });
        var host = harness.Host;
        try
        {
            harness.Boot();
            host.Step();
            var boot = DevLevelBoot.Run(harness.Game, level.Value);
            var clock = Stopwatch.StartNew();
            var last = clock.Elapsed;
            while (!harness.Game.Platform.QuitRequested)
            {
                if (clock.Elapsed.TotalSeconds > 60)
                {
                    Console.Error.WriteLine($"[Error] Level {level} did not finish loading within 60 s");
                    return 1;
                }
                Thread.Sleep(2);
                var now = clock.Elapsed;
                host.StepWith((float)(now - last).TotalSeconds); // the game clock follows the real one
                last = now;
            }
            return boot.Outcome == true ? 0 : 1;
        }
        catch (FrameException e)
        {
            Console.Error.WriteLine($"[Error] {e.InnerException}");
            return 1;
        }
        finally
        {
            (harness.Game.GetService<IContentService>() as IDisposable)?.Dispose();
        }
    }

    private static int Usage()
    {
        Console.Error.WriteLine("usage: Spyglass.LevelCheck --level N [--content DIR|URL] [--data-dir DIR]");
        return 2;
    }
}
