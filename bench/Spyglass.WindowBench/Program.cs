namespace Spyglass.WindowBench;

/// <summary><c>engine|bare [--frames N] [--warmup N]</c>, <c>blank [--frames N] [--paced] [--screenshot FILE.png]</c>, or <c>engine --screenshot FILE.png</c> to look at the screen; run under a display (see ../window-frame-time.sh).</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var frames = Arg(args, "--frames", 600);
        var warmup = Arg(args, "--warmup", 120);
        return args.FirstOrDefault() switch
        {
            "engine" => EngineLoop.Run(warmup, frames, Array.IndexOf(args, "--screenshot") is var i and >= 0 ? args[i + 1] : null),
            "bare" => BareLoop.Run(warmup, frames),
            "blank" => BlankWindow.Run(Arg(args, "--frames", 1), args.Contains("--paced"), Array.IndexOf(args, "--screenshot") is var s and >= 0 ? args[s + 1] : null),
            _ => Usage(),
        };
    }

    private static int Arg(string[] args, string name, int fallback)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out var v) && v > 0 ? v : fallback;
    }

    private static int Usage()
    {
        Console.Error.WriteLine("usage: Spyglass.WindowBench engine|bare [--frames N] [--warmup N] | blank [--frames N] [--paced] [--screenshot FILE.png]");
        return 2;
    }
}
