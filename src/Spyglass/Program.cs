using Spyglass.Game.Core;

namespace Spyglass;

public static class Program
{
    public static int Main(string[] args)
    {
        // Support command: read-only, runs before anything opens a window or touches the data folder.
        int printSave = Array.IndexOf(args, "--print-save");
        if (printSave >= 0)
        {
            if (printSave + 1 >= args.Length)
            {
                Console.Error.WriteLine("usage: spyglass --print-save FILE");
                return 2;
            }
            return SaveInspector.PrintJson(args[printSave + 1], Console.Out, Console.Error);
        }

        Console.WriteLine("Spyglass");
        return 0;
    }
}
