/*
 * Takes --review out of the arguments, lets SourceOutArgs parse the rest and runs MapBuild.
 * Unparsed arguments return 2, content, file and access errors return 1, and other exceptions pass
 * through.
 */
using Spyglass.ContentBuilder.Levels;

namespace Spyglass.ContentBuilder.Map;

/// <summary>map --source DIR --out DIR [--review DIR]</summary>
public static class MapCommand
{
    private const string Usage = "usage: Spyglass.ContentBuilder map --source DIR --out DIR [--review DIR]";

    public static int Run(string[] args)
    {
        string? review = null;
        var rest = new List<string>();
        for (var i = 0; i < args.Length; i++)
        {
            // Takes the next argument as the folder, whatever it is, and the last --review wins.
            // Without a value it goes to the parser with the rest.
            if (args[i] == "--review" && i + 1 < args.Length) review = args[++i];
            else rest.Add(args[i]);
        }
        if (SourceOutArgs.Parse("map", rest.ToArray(), Usage) is not { } parsed) return 2;
        try
        {
            return new MapBuild(new MapOptions(parsed.source, parsed.output, review), Console.Out).Run();
        }
        catch (ContentException e)
        {
            Console.Error.WriteLine($"error: {e.Message}");
            return 1;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"error: {e.Message}");
            return 1;
        }
    }
}
