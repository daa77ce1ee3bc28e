/*
 * Starts the smoke app with its input log on and drives its window from a shell script run on the
 * same screen. The script resizes the window, moves focus to a second copy of the app and back,
 * then sends Escape, since the run waits for the first app to end. The test then reads the log
 * lines the first app printed.
 */
namespace Spyglass.Desktop.Tests;

/// <summary>Leaving and resizing a real window. (A class of its own: its script waits seconds, beside the others.)</summary>
public sealed class WindowFocusTests
{
    [DesktopFact(needsXdotool: true)]
    public void Leaving_the_window_pauses_the_game_clock_and_resizing_reaches_the_screen()
    {
        // Both windows share one name, so grep drops the first one's id to find the other. The
        // second app's output is discarded to keep its lines out of the log.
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

    /// <summary>
    /// Closes the quotes around each apostrophe, so it's becomes 'it'\''s'.
    /// </summary>
    private static string Quote(string s) => "'" + s.Replace("'", "'\\''") + "'";
}
