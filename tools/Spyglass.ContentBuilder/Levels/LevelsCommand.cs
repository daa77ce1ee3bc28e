/*
 * Reads the command line of the levels tool, runs LevelsBuild and turns the outcome into an exit
 * code. 0 means built or already up to date, 1 means broken content or a file error, and 2 means
 * the arguments were wrong.
 */
namespace Spyglass.ContentBuilder.Levels;

/// <summary>levels --source DIR --out DIR [--review DIR] [--partial] [--force]</summary>
public static class LevelsCommand
{
    public static int Run(string[] args)
    {
        string? source = null, output = null, review = null;
        bool partial = false, force = false;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                // The guard requires a following value, so a trailing "--source" falls to the
                // default case and is reported as unexpected. ++i steps over the value.
                case "--source" when i + 1 < args.Length: source = args[++i]; break;
                case "--out" when i + 1 < args.Length: output = args[++i]; break;
                case "--review" when i + 1 < args.Length: review = args[++i]; break;
                case "--partial": partial = true; break;
                case "--force": force = true; break;
                default:
                    Console.Error.WriteLine($"levels: unexpected argument '{args[i]}'");
                    return Usage();
            }
        }
        if (source is null || output is null) return Usage();
        try
        {
            return new LevelsBuild(new LevelsOptions(source, output, review, partial, force), Console.Out).Run();
        }
        catch (ContentException e)
        {
            Console.Error.WriteLine($"error: {e.Message}");
            return 1;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // File errors get a one-line message like content errors; other exceptions pass
            // through to the caller.
            Console.Error.WriteLine($"error: {e.Message}");
            return 1;
        }
    }

    private static int Usage()
    {
        Console.Error.WriteLine("usage: Spyglass.ContentBuilder levels --source DIR --out DIR [--review DIR] [--partial] [--force]");
        return 2;
    }
}
