/*
 * Feeds argument lists to AppOptions.Parse and checks the pair it returns: options with a null
 * error, or null options with a message that names the problem. Expected messages are matched by a
 * fragment, so the wording around them may change but the fragment may not. Most cases stay inside
 * the parser; the last one goes through Program.Main to check the exit code and the usage text.
 */
using Spyglass.Game.Core;

namespace Spyglass.Desktop.Tests;

/// <summary>
/// One test replaces the process-wide Console.Error, so the whole class joins the collection whose
/// tests take turns.
/// </summary>
[Collection(ConsoleSwapping.Name)]
public class AppOptionsTests
{
    [Fact]
    public void Reads_every_flag()
    {
        // The content folder has to exist, because Parse refuses a missing one; the data folder
        // and screenshot need no such preparation.
        var dir = Directory.CreateTempSubdirectory("spyglass-content-").FullName;
        try
        {
            var (o, error) = AppOptions.Parse(["--data-dir", "/tmp/d", "--window", "720x1280", "--screenshot", "s.png",
                "--after-frames", "7", "--content", dir, "--level", "12"]);
            Assert.Null(error);
            Assert.Equal(("/tmp/d", 720, 1280, "s.png", 7, dir, 12), (o!.DataDir, o.WindowWidth, o.WindowHeight, o.ScreenshotPath, o.AfterFrames, o.Content, o.Level));
            // A folder lands in Content and a web address in ContentUrl, so this stays null here.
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
    [InlineData("--play", "0", "1 or more")]
    [InlineData("--seed", "-3", "0 or more")]
    [InlineData("--round-seconds", "0", "between 1 and 3600")]
    [InlineData("--round-seconds", "fast", "between 1 and 3600")]
    [InlineData("--network", "maybe", "online or offline")]
    [InlineData("--open", "Nowhere", "no scene 'Nowhere'")]
    [InlineData("--open", "PopUp:Lots", "no pop-up window 'Lots'")]
    [InlineData("--ui-tree", "/no/such/folder/tree.json", "does not exist")]
    [InlineData("--ui-tree", "/tmp", "is a folder")]
    [InlineData("--write-save", "save.txt", "ending in .json")]
    [InlineData("--ads", "always", "ready or none")]
    [InlineData("--ad-seconds", "0", "between 1 and 600")]
    [InlineData("--ad-seconds", "long", "between 1 and 600")]
    [InlineData("--backend", "http://example.com:5080", "plain http is only for a backend on this machine")]
    [InlineData("--backend", "ftp://127.0.0.1/", "http(s) address")]
    [InlineData("--backend", "127.0.0.1:5080", "http(s) address")]
    public void Bad_values_are_explained(string flag, string value, string expected)
    {
        // --after-frames alone is refused for lacking --screenshot, so the screenshot is added to
        // let the bad number be the reason.
        var (o, error) = AppOptions.Parse(flag == "--after-frames" ? [flag, value, "--screenshot", "s.png"] : [flag, value]);
        Assert.Null(o);
        Assert.Contains(expected, error);
    }

    [Theory]
    [InlineData("--data-dir")]
    [InlineData("--level")]
    public void A_flag_without_its_value_is_refused(string flag) => Assert.Contains("needs a value", AppOptions.Parse([flag]).error);

    [Fact]
    public void Reads_the_scripting_flags()
    {
        // --open takes a scene and, after the colon, a pop-up window. The scene may be a number: 6
        // reads as SceneIndexes.POPUP.
        var (o, error) = AppOptions.Parse(["--ui-tree", "/tmp/tree.json", "--open", "6:Hearts", "--seed", "42", "--round-seconds", "7.5",
            "--network", "offline", "--verbose"]);
        Assert.Null(error);
        Assert.Equal(("/tmp/tree.json", SceneIndexes.POPUP, PopUpType.Hearts, 42, 7.5f, false, true),
            (o!.UiTreePath, o.Open, o.OpenPopUp, o.Seed, o.RoundSeconds, o.Online, o.Verbose));
        // The expected settings hold no seed or network choice, although both flags were given;
        // those are read from the options themselves.
        Assert.Equal(new ScriptedStartSettings { Open = SceneIndexes.POPUP, OpenPopUp = PopUpType.Hearts, RoundSeconds = 7.5f }, o.ScriptedStart);
        // Without scripting flags there is no settings object at all, rather than one full of
        // defaults.
        Assert.Null(AppOptions.Parse([]).options!.ScriptedStart);
    }

    [Fact]
    public void Reads_the_ad_flags()
    {
        var (o, error) = AppOptions.Parse(["--ads", "none", "--ad-seconds", "2.5"]);
        Assert.Null(error);
        Assert.Equal((Platform.Ads.HouseAdsAvailability.None, 2.5f), (o!.Ads, o.AdSeconds));
        var defaults = AppOptions.Parse([]).options!;
        // Normal is what an absent --ads means; the flag itself takes only ready or none.
        Assert.Equal((Platform.Ads.HouseAdsAvailability.Normal, 15f), (defaults.Ads, defaults.AdSeconds));
        Assert.Equal(Platform.Ads.HouseAdsAvailability.Ready, AppOptions.Parse(["--ads", "ready"]).options!.Ads);
    }

    /// <summary>
    /// Each flag here is valid by itself, so the refusal comes from the pair. Arguments are split
    /// at spaces, so no value in a row may contain one.
    /// </summary>
    [Theory]
    [InlineData("--play 3 --open 01_Store", "give one of them")]
    [InlineData("--level 3 --play 4", "does not go with")]
    public void Flags_that_contradict_each_other_are_refused(string args, string expected) =>
        Assert.Contains(expected, AppOptions.Parse(args.Split(' ')).error);

    [Fact]
    public void After_frames_needs_a_screenshot() =>
        Assert.Contains("only goes with --screenshot", AppOptions.Parse(["--after-frames", "5"]).error);

    [Fact]
    public void Bad_flags_exit_with_2_and_the_usage()
    {
        var errors = new StringWriter();
        var old = Console.Error;
        Console.SetError(errors);
        // Main must return 2 from the parse failure. The old writer is put back even if the
        // assertion fails, or later tests would write their errors into this one.
        try { Assert.Equal(2, Program.Main(["--window", "big"])); }
        finally { Console.SetError(old); }
        Assert.Contains("usage: spyglass", errors.ToString());
    }
}
