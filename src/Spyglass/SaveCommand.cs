namespace Spyglass;

/// <summary>
/// `--print-save FILE`: prints a save file in readable form. The save format's reader plugs in through
/// <see cref="Printer"/>; until it does, the command says so and fails.
/// </summary>
public static class SaveCommand
{
    /// <summary>Writes the readable form of the save at the path; returns the exit code.</summary>
    public static Func<string, TextWriter, TextWriter, int>? Printer { get; set; }

    public static int Run(string path, TextWriter output, TextWriter error)
    {
        if (!File.Exists(path))
        {
            error.WriteLine($"spyglass: save file '{path}' does not exist");
            return 1;
        }
        if (Printer is null)
        {
            error.WriteLine("spyglass: this build cannot read save files yet");
            return 1;
        }
        return Printer(path, output, error);
    }
}
