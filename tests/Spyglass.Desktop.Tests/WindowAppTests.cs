namespace Spyglass.Desktop.Tests;

/// <summary>The app itself in a real window: it boots and writes its screenshot, and a run that ends first says so.</summary>
public sealed class WindowAppTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("spyglass-window-").FullName;

    [DesktopFact]
    public void App_opens_its_window_and_writes_a_screenshot()
    {
        var shot = Path.Combine(folder, "app.png");
        var run = WindowRun.Run(WindowRun.GameApp, $"--data-dir '{Path.Combine(folder, "data")}' --screenshot '{shot}' --after-frames 5");
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Errors}");
        var png = new Png(shot);
        Assert.Equal((540, 960), (png.Width, png.Height));
        Assert.True(png.DistinctColours() >= 8, "the app's first screen is blank");
    }

    [DesktopFact]
    public void The_log_tells_how_the_first_frames_went()
    {
        // bench/start-up.sh reads this line.
        var data = Path.Combine(folder, "data");
        var run = WindowRun.Run(WindowRun.GameApp, $"--data-dir '{data}' --screenshot '{Path.Combine(folder, "start.png")}' --after-frames 121");
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Errors}");
        var log = File.ReadAllText(Path.Combine(data, "spyglass.log"));
        Assert.Matches(@"Start: the first frame was shown \d+ ms after the process started; the longest of frames 2-120 was frame \d+ \(\d+ ms\)", log);
    }

    [DesktopFact]
    public void A_run_that_ends_before_its_screenshot_frame_fails()
    {
        // --level loads one level and quits after a few frames. A screenshot run does not wait between
        // frames, so the frame asked for is far off: a slow load on a busy machine still ends first.
        var shot = Path.Combine(folder, "never.png");
        var run = WindowRun.Run(WindowRun.GameApp, $"--data-dir '{Path.Combine(folder, "data")}' --level 3 --screenshot '{shot}' --after-frames 200000");
        Assert.Equal(1, run.ExitCode);
        Assert.False(File.Exists(shot));
        Assert.Contains("no screenshot was written", run.Output + run.Errors);
    }

    public void Dispose()
    {
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }
}
