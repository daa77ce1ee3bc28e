/*
 * Checks the platform services that touch the machine: the choice of data folder, the stored
 * device id, the opening of web pages and the random source. The environment and the URL opener
 * are passed in by the tests, so results do not hang on the user's settings and no browser starts.
 * Files go into temporary folders that are deleted afterwards.
 */
using Spyglass.Engine.Diagnostics;
using Spyglass.Engine.Platform;

namespace Spyglass.Engine.Tests.Platform;

public class PlatformServicesTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance per test case, so no case sees the files of another.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("platform-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    [Theory]
    [InlineData("/xdg", "HOME", "/xdg/spyglass")]
    [InlineData("relative/xdg", "HOME", "HOME/.local/share/spyglass")]
    [InlineData("", "HOME", "HOME/.local/share/spyglass")]
    [InlineData(null, "HOME", "HOME/.local/share/spyglass")]
    [InlineData(null, null, null)]
    [InlineData(null, "", null)]
    [InlineData(null, "relative/home", null)]
    [InlineData(null, "/no/such/home", null)]
    [InlineData("relative/xdg", "/no/such/home", null)]
    public void TheDataFolderFollowsTheXdgRules_AndIsNoneWithoutAUsableHome(string? xdg, string? home, string? expected)
    {
        if (!OperatingSystem.IsLinux()) return;
        // The word HOME in a case means the temporary folder, both here and in the expected path.
        // So "relative/xdg" is passed over for not being absolute, and the result is that folder
        // plus /.local/share/spyglass.
        home = home == "HOME" ? dir : home;
        var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdg, ["HOME"] = home };
        Assert.Equal(expected?.Replace("HOME", dir), PlatformServices.FindDefaultDataPath(name => env.GetValueOrDefault(name)));
    }

    [Fact]
    public void TheDeviceIdIsRandom_MadeOnce_AndKeptAcrossRuns()
    {
        var first = new PlatformServices(dir, new Log()).DeviceUniqueIdentifier;
        Assert.Matches("^[0-9a-f]{32}$", first);
        // A second instance shares nothing with the first but the folder, so the same id must have
        // been read back from there.
        Assert.Equal(first, new PlatformServices(dir, new Log()).DeviceUniqueIdentifier);
        var other = Directory.CreateTempSubdirectory("platform-").FullName;
        try { Assert.NotEqual(first, new PlatformServices(other, new Log()).DeviceUniqueIdentifier); }
        finally { Directory.Delete(other, true); }
    }

    [Theory]
    [InlineData("https://example.org/privacy-policy", true)]
    [InlineData("http://example.org/", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("--help", false)]
    [InlineData("not a url", false)]
    public void OnlyWebPagesAreOpened(string url, bool opened)
    {
        var seen = new List<string>();
        var platform = new PlatformServices(dir, new Log()) { UrlOpener = seen.Add };
        Assert.Equal(opened, platform.OpenURL(url));
        // A refused address must return false and also never reach the opener.
        Assert.Equal(opened ? 1 : 0, seen.Count);
    }

    [Fact]
    public void TheRandomSourceIsSeedable_AndRangesHoldTheirBounds()
    {
        var a = new GameRandom(42);
        var b = new GameRandom(42);
        // ToArray fixes the numbers. Left lazy, the sequence would draw new ones from a when the
        // second check reads it.
        var draws = Enumerable.Range(0, 200).Select(_ => a.Range(-100, 50)).ToArray();
        Assert.Equal(draws, Enumerable.Range(0, 200).Select(_ => b.Range(-100, 50)));
        // The upper bound of a whole-number range is left out, so 49 is the highest draw. An empty
        // range such as (3, 3) gives its lower bound.
        Assert.All(draws, d => Assert.InRange(d, -100, 49));
        Assert.Equal(3, a.Range(3, 3));
        Assert.All(Enumerable.Range(0, 100).Select(_ => a.Range(1f, 2f)), f => Assert.InRange(f, 1f, 2f));
    }
}
