namespace Spyglass.Desktop.Tests;

/// <summary>What reaches the engine from a real window: scripted clicks and keys, focus, resizing. (A class of its own: runs beside the others.)</summary>
public sealed class WindowInputTests
{
    [DesktopFact(needsXdotool: true)]
    public void Scripted_clicks_and_keys_reach_the_engine_a_frame_apart()
    {
        const string driver = """
            w=$(xdotool search --sync --name "Spyglass smoke" | head -1)
            sleep 0.5
            xdotool mousemove --window $w 100 120 click 1
            sleep 0.3
            xdotool key space
            sleep 0.3
            xdotool type ab
            sleep 0.3
            xdotool key Escape
            """;
        var run = WindowRun.Run(WindowRun.SmokeApp, "--input-log", driver);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Errors}");
        var lines = run.Output.Split('\n', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);

        var press = Assert.Single(lines, l => l.StartsWith("press "));
        var release = Assert.Single(lines, l => l.StartsWith("release "));
        Assert.EndsWith(" 100,120", press);
        Assert.Equal(FrameOf(press) + 1, FrameOf(release));
        Assert.Contains(lines, l => l.StartsWith("touch 0 Began"));
        Assert.Contains(lines, l => l.StartsWith("touch 0 Ended"));

        var down = Assert.Single(lines, l => l.StartsWith("keydown Space "));
        var up = Assert.Single(lines, l => l.StartsWith("keyup Space "));
        Assert.Equal(FrameOf(down) + 1, FrameOf(up));
        Assert.Equal("ab", string.Concat(lines.Where(l => l.StartsWith("text ") && l.Trim() != "text").Select(l => l[5..])));
    }

    [DesktopFact(needsXdotool: true)]
    public void Leaving_the_window_pauses_the_game_clock_and_resizing_reaches_the_screen()
    {
        var driver = $"""
            w=$(xdotool search --sync --name "Spyglass smoke" | head -1)
            sleep 0.5
            xdotool windowsize $w 700 800
            sleep 0.5
            {Quote(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")} {Quote(WindowRun.SmokeApp)} --input-log >/dev/null 2>&1 & other=$!
            sleep 1.5
            o=$(xdotool search --name "Spyglass smoke" | grep -v "^$w$" | head -1)
            xdotool windowfocus $o
            sleep 1
            xdotool windowfocus $w
            sleep 0.5
            kill $other
            xdotool key --window $w Escape
            """;
        var run = WindowRun.Run(WindowRun.SmokeApp, "--input-log", driver);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Errors}");
        var lines = run.Output.Split('\n', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);

        Assert.Contains(lines, l => l.StartsWith("screen 700x800 "));
        var paused = Assert.Single(lines, l => l.StartsWith("pause True "));
        var resumed = Assert.Single(lines, l => l.StartsWith("pause False "));
        // No frame ran and no game time passed while the window was left.
        Assert.Equal(paused.Split(' ')[2..], resumed.Split(' ')[2..]);
        Assert.True(Array.IndexOf(lines, "focus False " + paused.Split(' ')[2]) < Array.IndexOf(lines, paused), "focus is lost before the pause");
    }

    private static string Quote(string s) => "'" + s.Replace("'", "'\\''") + "'";

    private static int FrameOf(string line) => int.Parse(line.Split(' ').Skip(1).First(t => int.TryParse(t, out _)));
}
