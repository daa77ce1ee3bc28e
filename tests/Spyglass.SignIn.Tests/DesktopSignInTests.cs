/*
 * Drives DesktopSocialLogin through whole sign-ins against a running provider. Login builds a
 * client whose browser callback records the URL and completes browserOpened; PlayerAnswersAsync
 * waits for that URL, goes through the provider's pages and then requests the callback address,
 * which lets the pending SignInAsync finish. A test therefore starts SignInAsync without awaiting
 * it, lets the player answer, and awaits the result last. The refresh token file in the temporary
 * directory is what carries a session from one client to the next.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Microsoft.AspNetCore.WebUtilities;
using Spyglass.Game.Platform;
using Spyglass.Platform.SocialLogin;

namespace Spyglass.SignIn.Tests;

/// <summary>The game's browser sign-in against the real provider, with a scripted browser.</summary>
public sealed class DesktopSignInTests : IAsyncLifetime
{
    private static readonly string[] Scopes = ["openid", "offline_access", "public_profile", "email", "user_friends"];
    private ProviderHost provider = null!;
    private string dir = null!;
    private readonly HttpClient http = new();
    /// <summary>
    /// Counts browser launches: if it still holds one entry after a silent sign-in, no second page
    /// was opened.
    /// </summary>
    private readonly List<string> opened = [];
    /// <summary>
    /// Asynchronous continuations keep the waiting test from running inside TrySetResult, and so
    /// inside the sign-in's own browser callback.
    /// </summary>
    private TaskCompletionSource<string> browserOpened = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public async Task InitializeAsync()
    {
        provider = await ProviderHost.StartAsync();
        dir = Directory.CreateTempSubdirectory("spyglass-social-").FullName;
    }

    public async Task DisposeAsync()
    {
        http.Dispose();
        await provider.DisposeAsync();
        Directory.Delete(dir, recursive: true);
    }

    private string TokenPath => Path.Combine(dir, "social-refresh-token");

    /// <summary>
    /// Each call makes a new client that shares just the token file and the HttpClient with earlier
    /// ones, so calling Login() again stands for restarting the game.
    /// </summary>
    private DesktopSocialLogin Login(Uri? issuer = null, TimeSpan? timeout = null) =>
        new(issuer ?? provider.Issuer, SignInApp.DesktopClientId, new RefreshTokenFile(TokenPath), url =>
        {
            opened.Add(url);
            browserOpened.TrySetResult(url);
            return true;
        }, http) { Timeout = timeout ?? DesktopSocialLogin.DefaultTimeout };

    // Plays the player in the browser: login, consent, then the redirect lands on the game's listener.
    private async Task<HttpResponseMessage> PlayerAnswersAsync(string button = "submit.Accept", string? user = "alice")
    {
        // The wait is bounded, so a sign-in that never opens the browser fails the test instead of
        // hanging it.
        var url = new Uri(await browserOpened.Task.WaitAsync(TimeSpan.FromSeconds(30)));
        // A completed source cannot be reset; a new one lets a later sign-in in the same test be
        // awaited.
        browserOpened = new(TaskCreationOptions.RunContinuationsAsynchronously);
        // The game's listener address is read from the authorize URL, because ScriptedBrowser
        // stops only at an address equal to CallbackAddress.
        using var browser = new ScriptedBrowser { CallbackAddress = QueryHelpers.ParseQuery(url.Query)["redirect_uri"].ToString() };
        Assert.Null(await browser.OpenAsync(url));
        if (user is not null)
        {
            Assert.Null(await browser.SubmitAsync(browser.LastPage, new Dictionary<string, string> { ["username"] = user, ["password"] = ProviderHost.Password }));
        }
        var callback = await browser.SubmitAsync(browser.LastPage, new Dictionary<string, string>(), button);
        // The scripted browser returns the callback address without requesting it; this request
        // delivers the code, or the denial, to the listener.
        return await http.GetAsync(callback);
    }

    [Fact]
    public async Task Sign_in_keeps_the_refresh_token_privately_and_signs_in_silently_after_a_restart()
    {
        // Not awaited here: it cannot succeed until PlayerAnswersAsync has reached the listener.
        var signIn = Login().SignInAsync(Scopes, CancellationToken.None);
        using var page = await PlayerAnswersAsync();
        Assert.Contains("Signed in — you can return to Spyglass", await page.Content.ReadAsStringAsync());
        var result = await signIn;
        Assert.Equal(SocialLoginStatus.Success, result.Status);
        Assert.Contains("user_friends", result.Scopes);
        Assert.Equal("1001", result.UserId);
        Assert.Single(opened);
        Assert.True(File.Exists(TokenPath));
        // Owner read and write, nothing for group or others. File.GetUnixFileMode is not supported
        // on Windows, so this test needs a Unix-like system.
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(TokenPath));

        // A new run of the game: the saved token signs in without a browser, and rotates.
        var before = File.ReadAllText(TokenPath);
        var silent = await Login().SilentSignInAsync(CancellationToken.None);
        Assert.Equal(SocialLoginStatus.Success, silent.Status);
        Assert.Equal("1001", silent.UserId);
        Assert.NotEqual(before, File.ReadAllText(TokenPath));
        Assert.Single(opened);

        // Signing out revokes and forgets it: the next start stays signed out.
        var saved = File.ReadAllText(TokenPath);
        await Login().SignOutAsync(CancellationToken.None);
        Assert.False(File.Exists(TokenPath));
        Assert.Equal(SocialLoginStatus.Cancelled, (await Login().SilentSignInAsync(CancellationToken.None)).Status);
        // Putting the signed-out token back tells revoking from merely deleting: the provider must
        // refuse it, and the client must then remove the file again.
        File.WriteAllText(TokenPath, saved);
        Assert.Equal(SocialLoginStatus.Cancelled, (await Login().SilentSignInAsync(CancellationToken.None)).Status);
        Assert.False(File.Exists(TokenPath));
        Assert.Single(opened);
    }

    [Fact]
    public async Task The_listener_answers_only_the_callback_with_its_state()
    {
        var signIn = Login().SignInAsync(Scopes, CancellationToken.None);
        var url = new Uri(await browserOpened.Task.WaitAsync(TimeSpan.FromSeconds(30)));
        var redirect = new Uri(QueryHelpers.ParseQuery(url.Query)["redirect_uri"].ToString());
        Assert.Equal("127.0.0.1", redirect.Host);

        // Each probe breaks one thing: the state, then the path, then the method. A relative
        // "?code=x&state=wrong" replaces the query and keeps the callback path, so here the state
        // is what differs.
        Assert.Equal(HttpStatusCode.BadRequest, (await http.GetAsync(new Uri(redirect, "?code=x&state=wrong"))).StatusCode);
        Assert.Equal(HttpStatusCode.BadRequest, (await http.GetAsync(new Uri(redirect, "/other?code=x"))).StatusCode);
        Assert.Equal(HttpStatusCode.BadRequest, (await http.PostAsync(redirect, new StringContent(""))).StatusCode);
        using (var big = new HttpRequestMessage(HttpMethod.Get, redirect))
        {
            // A 9000-character header must be answered with 431, Request Header Fields Too Large,
            // and not be read without limit.
            big.Headers.Add("X-Filler", new string('a', 9000));
            Assert.Equal((HttpStatusCode)431, (await http.SendAsync(big)).StatusCode);
        }
        // None of the refused requests may end the sign-in, or a stray local request could cancel
        // the player's login.
        Assert.False(signIn.IsCompleted);

        browserOpened.TrySetResult(url.ToString());
        // The test awaited browserOpened directly and did not replace it, so it still holds the
        // same URL and the real answer goes to the same listener.
        using var page = await PlayerAnswersAsync();
        Assert.Equal(SocialLoginStatus.Success, (await signIn).Status);
    }

    [Fact]
    public async Task Deny_cancels_and_saves_nothing()
    {
        var signIn = Login().SignInAsync(Scopes, CancellationToken.None);
        using var page = await PlayerAnswersAsync("submit.Deny");
        Assert.Equal(SocialLoginStatus.Cancelled, (await signIn).Status);
        Assert.False(File.Exists(TokenPath));
    }

    [Fact]
    public async Task A_closed_tab_times_out_and_frees_the_port()
    {
        // Nobody answers the opened page, so the call can be awaited directly and returns once its
        // two seconds are up.
        var result = await Login(timeout: TimeSpan.FromSeconds(2)).SignInAsync(Scopes, CancellationToken.None);
        Assert.Equal(SocialLoginStatus.Cancelled, result.Status);
        Assert.Contains("timed out", result.Error);
        var redirect = new Uri(QueryHelpers.ParseQuery(new Uri(opened.Single()).Query)["redirect_uri"].ToString());
        using var tcp = new TcpClient();
        // A failed connection to the port named in the redirect shows that the listener was closed
        // along with the sign-in.
        await Assert.ThrowsAnyAsync<SocketException>(() => tcp.ConnectAsync(redirect.Host, redirect.Port));
    }

    [Fact]
    public async Task Provider_down_fails_without_a_browser()
    {
        // The test relies on nothing listening on port 9 of this machine. The empty opened list
        // shows that the failure comes before the player is sent to a dead page.
        var result = await Login(new Uri("http://127.0.0.1:9/")).SignInAsync(Scopes, CancellationToken.None);
        Assert.Equal(SocialLoginStatus.Failed, result.Status);
        Assert.Empty(opened);
    }
}
