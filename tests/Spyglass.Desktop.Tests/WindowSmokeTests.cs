namespace Spyglass.Desktop.Tests;

/// <summary>The real window, in a process of its own: what it draws and how its voices behave.</summary>
public sealed class WindowSmokeTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("spyglass-window-").FullName;

    private static readonly (byte, byte, byte) Background = (20, 20, 40);

    [DesktopFact]
    public void Smoke_screen_draws_pictures_text_clips_and_motion()
    {
        var shot = Path.Combine(folder, "smoke.png");
        var run = WindowRun.Run(WindowRun.SmokeApp, $"--screenshot '{shot}' --after-frames 30");
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Errors}");
        Assert.True(File.Exists(shot), "no screenshot written\n" + run.Output);
        Assert.Contains("voice playing True", run.Output); // with or without a sound card

        var png = new Png(shot);
        Assert.Equal((400, 600), (png.Width, png.Height));
        Assert.True(png.DistinctColours() >= 8, $"only {png.DistinctColours()} colours: the frame is nearly blank");

        // The picture: a checker whose top-left cell is red, scaled twice.
        Assert.True(png.IsNear(28, 28, (200, 40, 40)), $"picture cell A is {png.At(28, 28)}");
        Assert.True(png.IsNear(44, 28, (40, 200, 40)), $"picture cell B is {png.At(44, 28)}");

        // Latin and Arabic lines leave ink where they were drawn, and nothing below them.
        Assert.True(png.BrightPixels(170, 30, 220, 40) > 150, "the Latin line is empty");
        Assert.True(png.BrightPixels(150, 88, 240, 44) > 150, "the Arabic line is empty");
        Assert.Equal(0, png.BrightPixels(170, 140, 220, 30));

        // The button with its label.
        Assert.True(png.IsNear(30, 190, (46, 160, 90)));
        Assert.True(png.BrightPixels(20, 180, 200, 60) > 80, "the button label is empty");

        // Nested clips: red clipped to (20,270 200x100), yellow to its overlap with (100,300 300x200).
        Assert.True(png.IsNear(10, 300, Background), $"outside the clip: {png.At(10, 300)}");
        Assert.True(png.IsNear(60, 280, (220, 0, 0)), $"inside the outer clip: {png.At(60, 280)}");
        Assert.True(png.IsNear(150, 330, (255, 220, 0)), $"inside both clips: {png.At(150, 330)}");
        Assert.True(png.IsNear(250, 330, Background), $"inner clip beyond the outer one: {png.At(250, 330)}");
        Assert.True(png.IsNear(60, 390, Background), $"below the outer clip: {png.At(60, 390)}");

        Assert.True(png.BrightPixels(200, 545, 120, 30) > 100, "the outlined label is empty");

        // Frame 30 is exactly 0.5 s of game time: the mover's left edge is at x = 70.
        Assert.True(png.IsNear(90, 440, (0, 120, 255)), $"mover missing at x 70..110: {png.At(90, 440)}");
        Assert.True(png.IsNear(25, 440, Background), "the mover is still at its start");

        Assert.True(png.IsNear(340, 470, (150, 60, 200)), $"triangle: {png.At(340, 470)}");
    }

    [DesktopFact]
    public void Still_drawing_from_the_cache_looks_the_same_as_drawn_anew()
    {
        // Frame 30: the backdrop, picture, text, button and outlined label have stood still since frame 1,
        // the mover has not. The label is kept with premultiplied alpha: a step of rounding at most.
        var (pictureA, pictureB) = FramesThirty("cached", "", "fresh", "--no-frame-cache");
        Assert.Equal((pictureB.Width, pictureB.Height), (pictureA.Width, pictureA.Height));
        Assert.Equal(0, pictureA.DifferingPixels(pictureB, tolerance: 2));
        Assert.True(pictureA.BrightPixels(200, 545, 120, 30) > 100, "the outlined label is empty");
        Assert.True(pictureA.IsNear(90, 440, (0, 120, 255)), $"the mover is not where frame 30 puts it: {pictureA.At(90, 440)}");
    }

    [DesktopFact]
    public void An_outline_drawn_in_one_pass_looks_as_its_eight_copies_do()
    {
        // Drawn anew each frame, so the outlines themselves are compared and not a cached picture of them. The copies
        // round the framebuffer after each of their eight blends, the one pass once: a few steps of rounding at most.
        var (pictureA, pictureB) = FramesThirty("one-pass", "--no-frame-cache", "copies", "--no-frame-cache --outline-copies");
        Assert.Equal(0, pictureA.DifferingPixels(pictureB, tolerance: 5));
        // The outlines are there: a black rim around the turned line, a purple one (200/255 over the backdrop) round the other.
        Assert.True(pictureA.PixelsNear(250, 215, 110, 50, (0, 0, 0), 4) > 100, "the turned line has no outline");
        Assert.True(pictureA.PixelsNear(240, 180, 120, 30, (76, 20, 104), 6) > 50, "the round outline is missing");
    }

    // Frame 30 of the smoke app, run twice with different flags.
    private (Png a, Png b) FramesThirty(string nameA, string flagsA, string nameB, string flagsB)
    {
        var pathA = Path.Combine(folder, nameA + ".png");
        var pathB = Path.Combine(folder, nameB + ".png");
        var a = WindowRun.Run(WindowRun.SmokeApp, $"--screenshot '{pathA}' --after-frames 30 {flagsA}");
        var b = WindowRun.Run(WindowRun.SmokeApp, $"--screenshot '{pathB}' --after-frames 30 {flagsB}");
        Assert.True(a.ExitCode == 0 && b.ExitCode == 0, $"exit {a.ExitCode}/{b.ExitCode}\n{a.Errors}\n{b.Errors}");
        return (new Png(pathA), new Png(pathB));
    }

    [DesktopFact]
    public void Voices_report_the_same_with_or_without_a_sound_card()
    {
        var run = WindowRun.Run(WindowRun.SmokeApp, "--audio-check");
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Errors}");
        // Two overlapping one-shots (0.3 s), a short loop and a long streamed loop.
        Assert.Contains("started True True True True", run.Output);
        Assert.Contains("after 0.8 s False False True True", run.Output);
        Assert.Contains("music paused False", run.Output);
        Assert.Contains("stopped False False", run.Output);
        Assert.Contains("missing file plays silently True", run.Output);
    }

    public void Dispose()
    {
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }
}
