namespace Spyglass.ContentBuilder;

/// <summary>The "--source DIR --out DIR" pair most commands take; prints the usage and gives null when it is wrong.</summary>
public static class SourceOutArgs
{
    public static (string source, string output)? Parse(string verb, string[] args, string usage)
    {
        string? source = null, output = null;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--source" when i + 1 < args.Length: source = args[++i]; break;
                case "--out" when i + 1 < args.Length: output = args[++i]; break;
                default:
                    Console.Error.WriteLine($"{verb}: unexpected argument '{args[i]}'");
                    Console.Error.WriteLine(usage);
                    return null;
            }
        }
        if (source is null || output is null)
        {
            Console.Error.WriteLine(usage);
            return null;
        }
        return (source, output);
    }
}
