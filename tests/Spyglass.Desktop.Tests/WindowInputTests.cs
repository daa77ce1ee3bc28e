/*
 * Sends one click and a few keys to the smoke app's window from a shell script, then checks the
 * lines the app logged for them. Frame numbers taken from those lines show that a press and its
 * release land on neighbouring frames.
 */
namespace Spyglass.Desktop.Tests;

/// <summary>What reaches the engine from a real window: scripted clicks and keys. (A class of its own: runs beside the others.)</summary>
public sealed class WindowInputTests
{
    [DesktopFact(needsXdotool: true)]
    public void Scripted_clicks_and_keys_reach_the_engine_a_frame_apart()
    {
        const string driver = """
            w=$(xdotool search --sync --name "Spyglass smoke" | head -1)
            sleep 0.5
            xdotool mousemove --window $w 100 120
            sleep 0.1
            xdotool click 1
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
        // Trimming has already cut the line of a typed space down to "text", so it adds nothing;
        // "text a" and "text b" lose five characters each and join to "ab".
        Assert.Equal("ab", string.Concat(lines.Where(l => l.StartsWith("text ") && l.Trim() != "text").Select(l => l[5..])));
    }

    /// <summary>
    /// Takes the first whole number after the tag, so "keydown Space 42" gives 42; a position such
    /// as "100,120" does not parse as one.
    /// </summary>
    private static int FrameOf(string line) => int.Parse(line.Split(' ').Skip(1).First(t => int.TryParse(t, out _)));
}
