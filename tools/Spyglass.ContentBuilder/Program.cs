namespace Spyglass.ContentBuilder;

/// <summary>
/// spyglass-content levels --source DIR --out DIR [--review DIR]
/// spyglass-content audio  --source DIR --out DIR
/// spyglass-content ui     --source DIR --out DIR
/// spyglass-content map    --source DIR --out DIR [--review DIR]
/// spyglass-content eagle  --source DIR --out DIR [--review DIR]
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length == 0)
        {
            Console.Error.WriteLine("usage: Spyglass.ContentBuilder levels|audio|ui|map|eagle --source DIR --out DIR");
            return 2;
        }
        var rest = args[1..];
        return args[0] switch
        {
            "levels" => Levels.LevelsCommand.Run(rest),
            "audio" => Audio.AudioCommand.Run(rest),
            "ui" => Ui.UiCommand.Run(rest),
            "map" => Map.MapCommand.Run(rest),
            "eagle" => Eagle.EagleCommand.Run(rest),
            _ => Usage(args[0]),
        };
    }

    private static int Usage(string verb)
    {
        Console.Error.WriteLine($"unknown command '{verb}' (expected levels, audio, ui, map or eagle)");
        return 2;
    }
}
