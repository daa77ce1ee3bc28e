namespace Spyglass.Desktop.Tests;

public class AppOptionsTests
{
    [Fact]
    public void Reads_every_flag()
    {
        var dir = Directory.CreateTempSubdirectory("spyglass-content-").FullName;
        try
        {
            var (o, error) = AppOptions.Parse(["--data-dir", "/tmp/d", "--window", "720x1280", "--screenshot", "s.png",
                "--after-frames", "7", "--content", dir, "--level", "12"]);
            Assert.Null(error);
            Assert.Equal(("/tmp/d", 720, 1280, "s.png", 7, dir, 12), (o!.DataDir, o.WindowWidth, o.WindowHeight, o.ScreenshotPath, o.AfterFrames, o.Content, o.Level));
            Assert.Null(o.ContentUrl);
        }
        finally { Directory.Delete(dir); }
    }

    [Fact]
    public void Defaults_and_a_content_address()
    {
        var (o, _) = AppOptions.Parse(["--content", "https://example.test/spyglass/"]);
        Assert.Equal((540, 960, 60), (o!.WindowWidth, o.WindowHeight, o.AfterFrames));
        Assert.Equal("https://example.test/spyglass/", o.ContentUrl!.AbsoluteUri);
    }

    [Theory]
    [InlineData("--window", "540", "WIDTHxHEIGHT")]
    [InlineData("--window", "200x300", "at least 360x480")]
    [InlineData("--window", "-540x960", "WIDTHxHEIGHT")]
    [InlineData("--after-frames", "0", "1 or more")]
    [InlineData("--after-frames", "ten", "1 or more")]
    [InlineData("--level", "0", "1 or more")]
    [InlineData("--screenshot", "shot.jpg", "ending in .png")]
    [InlineData("--content", "ftp://host/x", "http(s)")]
    [InlineData("--content", "/no/such/folder/anywhere", "does not exist")]
    [InlineData("--frobnicate", "1", "unknown flag")]
    public void Bad_values_are_explained(string flag, string value, string expected)
    {
        var (o, error) = AppOptions.Parse(flag == "--after-frames" ? [flag, value, "--screenshot", "s.png"] : [flag, value]);
        Assert.Null(o);
        Assert.Contains(expected, error);
    }

    [Theory]
    [InlineData("--data-dir")]
    [InlineData("--level")]
    public void A_flag_without_its_value_is_refused(string flag) => Assert.Contains("needs a value", AppOptions.Parse([flag]).error);

    [Fact]
    public void After_frames_needs_a_screenshot() =>
        Assert.Contains("only goes with --screenshot", AppOptions.Parse(["--after-frames", "5"]).error);

    [Fact]
    public void Bad_flags_exit_with_2_and_the_usage()
    {
        var errors = new StringWriter();
        var old = Console.Error;
        Console.SetError(errors);
        try { Assert.Equal(2, Program.Main(["--window", "big"])); }
        finally { Console.SetError(old); }
        Assert.Contains("usage: spyglass", errors.ToString());
    }
}
