using System.Net;
using System.Text.RegularExpressions;

namespace Spyglass.Desktop.Tests;

/// <summary>
/// The whole social sign-in in a real window: the provider and the server as their own processes on free
/// ports, the game pointed at both, and a stand-in browser. A fake xdg-open first on the game's PATH notes
/// every page the game asks for; the test then fetches the page and follows its redirects back to the
/// game's listener, as a browser would. Three servers and a window at once: it runs on its own, after the
/// other window tests, so neither slows the other's timing.
/// </summary>
[Collection(LongWindowRuns.Name)]
public sealed partial class SocialSignInWindowTests : IDisposable
{
    private const string BackendSecret = "window-test-backend-secret";
    private readonly string folder = Directory.CreateTempSubdirectory("spyglass-social-window-").FullName;

    private string OpenedFile => Path.Combine(folder, "opened.txt");
    private string DataDir => Path.Combine(folder, "data");
    private string TokenFile => Path.Combine(DataDir, "social-refresh-token");

    public void Dispose()
    {
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    [DesktopFact(needsXdotool: true)]
    public async Task A_player_signs_in_from_the_friends_tab_sees_the_board_signs_out_and_stays_out()
    {
        using var provider = ServiceProcess.Start(WindowRun.SignInApp,
            ["--urls", "http://127.0.0.1:0", "--db", Path.Combine(folder, "signin.db"), "--auto-approve", "alice", "--SignIn:EphemeralKeys", "true"],
            ProviderReady(), new Dictionary<string, string> { ["SignIn__BackendClientSecret"] = BackendSecret });
        using var server = ServiceProcess.Start(WindowRun.ServerApp,
            ["--port", "0", "--db", "sqlite:" + Path.Combine(folder, "server.db"), "--social", provider.Address.AbsoluteUri],
            ServerReady(), new Dictionary<string, string> { ["Spyglass__Social__ClientSecret"] = BackendSecret });
        var flags = $"--data-dir '{DataDir}' --backend {server.Address} --social {provider.Address}";
        var browser = FakeBrowser();

        string code, refresh;
        using (var w = GameWindow.Start(flags + " --open Leaderboard", environment: browser))
        {
            Press(w, "OnFriendsLeaderboard", t => t.Has("SignInWithFacebook"));
            // A second press would start the flow again, so it is pressed again only when no page opened.
            Uri? url = null;
            for (var attempt = 1; url is null; attempt++)
            {
                w.Click(Steady(w, "SignInWithFacebook"));
                url = WaitForOpened(1, attempt < 3 ? 20 : 60);
                if (url is null && attempt == 3) throw new TimeoutException("the game never opened the sign-in page\n" + w.Output + w.Errors);
            }
            string page;
            (code, page) = await BrowseAsync(url);
            Assert.Contains("Signed in — you can return to Spyglass", page);
            Assert.NotEmpty(code);

            // The link is made and the friends' board shows in the tab the player is on.
            var board = w.WaitFor(t => FriendRows(t).Any(), 60);
            Assert.Contains(FriendRows(board), r => r.Text == "1.");
            Assert.False(board.Has("SignInWithFacebook"));
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(TokenFile));
            refresh = File.ReadAllText(TokenFile).Trim();

            Press(w, "CloseLeaderboard", t => !t.HasScene("Leaderboard"));
            Press(w, "Tab_Settings", t => t.Has("SignOut"));
            Assert.False(w.Tree!.Has("SignIn"));
            Press(w, "SignOut", t => t.Has("SignIn") && !t.Has("SignOut"));
            WaitUntil(() => !File.Exists(TokenFile), "the saved sign-in to be deleted");
            Assert.Equal(0, w.Stop());
        }

        // Signing out revoked the refresh token at the provider, not only on this machine.
        using (var http = new HttpClient())
        using (var refused = await http.PostAsync(new Uri(provider.Address, "connect/token"), new FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["grant_type"] = "refresh_token",
            ["refresh_token"] = refresh,
            ["client_id"] = "spyglass-desktop",
        })))
        {
            Assert.Equal(HttpStatusCode.BadRequest, refused.StatusCode);
        }

        // A restart with the same data folder stays signed out and opens no browser.
        var opens = File.ReadAllLines(OpenedFile).Length;
        using (var w = GameWindow.Start(flags + " --open Settings", environment: browser))
        {
            var settled = w.WaitFor(t => t.Frame > 300 && t.Has("SignIn"), 60);
            Assert.False(settled.Has("SignOut"));
            Assert.Equal(0, w.Stop());
            Assert.Equal(opens, File.ReadAllLines(OpenedFile).Length);

            // No code or token reached any of the three logs.
            var logs = string.Join('\n', provider.Output, server.Output, w.Output, w.Errors,
                string.Concat(Directory.GetFiles(DataDir, "*.log").Select(File.ReadAllText)));
            Assert.DoesNotContain(code, logs);
            Assert.DoesNotContain(refresh, logs);
        }
    }

    // A fake xdg-open that only notes the page; the test plays the browser.
    private Dictionary<string, string> FakeBrowser()
    {
        var bin = Directory.CreateDirectory(Path.Combine(folder, "bin")).FullName;
        var script = Path.Combine(bin, "xdg-open");
        File.WriteAllText(script, $"#!/bin/sh\nprintf '%s\\n' \"$1\" >> '{OpenedFile}'\n");
        File.SetUnixFileMode(script, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return new() { ["PATH"] = bin + ":" + Environment.GetEnvironmentVariable("PATH") };
    }

    /// <summary>The page the game opened last once it has opened <paramref name="count"/>, or null when it has not within the time.</summary>
    private Uri? WaitForOpened(int count, int seconds)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            var lines = File.Exists(OpenedFile) ? File.ReadAllLines(OpenedFile) : [];
            if (lines.Length >= count) return new Uri(lines[^1]);
            Thread.Sleep(100);
        }
        return null;
    }

    /// <summary>
    /// The element once it is on screen and has stopped moving (two trees of different frames agree on
    /// its rect): a press on a screen still popping in lands beside its target on a slow machine.
    /// </summary>
    private static UiElement Steady(GameWindow w, string name)
    {
        UiTree? before = null;
        var tree = w.WaitFor(t =>
        {
            if (before is not null && t.Frame == before.Frame) return false;
            var (was, now) = (before?.Find(name), t.Find(name));
            before = t;
            return now is { Hit: true } && was is { Hit: true } && (was.X, was.Y, was.Width, was.Height) == (now.X, now.Y, now.Width, now.Height);
        }, 60);
        return tree.Find(name)!;
    }

    /// <summary>Presses a steady element until <paramref name="then"/> holds: only for presses that are harmless twice.</summary>
    private static UiTree Press(GameWindow w, string name, Func<UiTree, bool> then)
    {
        for (var attempt = 1; ; attempt++)
        {
            try
            {
                return w.Click(Steady(w, name), then, 20);
            }
            catch (TimeoutException) when (attempt < 3)
            {
            }
        }
    }

    /// <summary>Follows the redirects from the sign-in page to the game's callback; returns the code it carried and the game's page.</summary>
    private static async Task<(string Code, string Page)> BrowseAsync(Uri url)
    {
        using var http = new HttpClient(new HttpClientHandler { AllowAutoRedirect = false });
        var code = "";
        for (var hops = 0; hops < 10; hops++)
        {
            using var response = await http.GetAsync(url);
            if (response.Headers.Location is not { } next)
            {
                Assert.Equal(HttpStatusCode.OK, response.StatusCode);
                return (code, await response.Content.ReadAsStringAsync());
            }
            url = new Uri(url, next);
            if (url.AbsolutePath == "/callback") code = System.Web.HttpUtility.ParseQueryString(url.Query)["code"] ?? "";
        }
        throw new InvalidOperationException("too many redirects");
    }

    private static IEnumerable<UiElement> FriendRows(UiTree t) =>
        t.Elements.Where(e => e.Path.Contains("FriendsLeaderboard/View/Rows/PlayerField", StringComparison.Ordinal) && e.Name == "Rank");

    private static void WaitUntil(Func<bool> condition, string what, int seconds = 60)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds > seconds) throw new TimeoutException($"waited {seconds} s for {what}");
            Thread.Sleep(100);
        }
    }

    [GeneratedRegex(@"Now listening on: (http://127\.0\.0\.1:\d+)")]
    private static partial Regex ProviderReady();

    [GeneratedRegex(@"Spyglass server listening on (http://127\.0\.0\.1:\d+)")]
    private static partial Regex ServerReady();
}
