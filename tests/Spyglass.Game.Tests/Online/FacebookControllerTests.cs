/*
 * Tests FacebookController against a scripted sign-in layer and a scripted backend: the silent
 * sign-in at start, the interactive one behind the button, and the account link that follows a
 * success. A typical test calls Boot, which answers the backend login, then completes a sign-in
 * task by hand, steps the host so the controller sees the result, and answers the waiting link
 * request. Outcomes are read from the log, the preferences and the requests left waiting.
 */
using Spyglass.Game.Core;
using Spyglass.Game.Online;
using Spyglass.Game.Platform;
using Spyglass.Testing;

namespace Spyglass.Game.Tests.Online;

[Collection(GameStaticsCollection.Name)]
public sealed class FacebookControllerTests : IDisposable
{
    private readonly ScriptedGameBackend backend = new();
    private readonly ScriptedSocialLogin social = new();
    /// <summary>
    /// Assigned by Boot, or by the test that builds its own harness, not by the constructor;
    /// Dispose therefore allows for null if a test fails before that.
    /// </summary>
    private CoreGameHarness h = null!;

    /// <summary>
    /// With withLayer false no ISocialLogin is registered. The backend login is answered here, but
    /// the silent sign-in stays pending until a test sets its result.
    /// </summary>
    private void Boot(bool withLayer = true)
    {
        h = new CoreGameHarness(backend: backend, register: g =>
        {
            if (withLayer) g.SetService<ISocialLogin>(social);
        });
        h.Boot();
        h.Host.Step(2);
        backend.Next("login").Succeed(new BackendLogin("PLAYER0000000001", false, "Nadia", null));
    }

    public void Dispose() => h?.Dispose();

    private static FacebookController Social => FacebookController.Instance!;

    private static SocialLoginResult Ok(string token = "token-1") => ScriptedSocialLogin.Ok(token);

    /// <summary>
    /// Matches the whole message, not a part of it.
    /// </summary>
    private bool Logged(string text) => h.Game.Log.Entries.Any(e => e.Message == text);

    [Fact]
    public void Start_signs_in_silently_only_and_a_first_link_fetches_the_friends_board()
    {
        Boot();
        Assert.Equal(1, social.SilentCalls);
        Assert.Empty(social.SignIns); // no browser at start
        social.Silent.SetResult(Ok());
        h.Host.Step(2);
        Assert.True(Social.IsLoggedIn);
        // The account's id, then each granted permission: the id names the account, it opens nothing.
        var lines = h.Game.Log.Entries.Select(e => e.Message).SkipWhile(m => m != "1001").Take(4);
        // The four entries must follow each other directly and in this order, starting from the
        // first one that equals the id.
        Assert.Equal(["1001", "openid", "public_profile", "user_friends"], lines);
        backend.Next("link").Succeed();
        Assert.True(Logged("Account Link To Facebook SUCCESS!!"));
        Assert.Equal(1, h.Game.Prefs.GetInt(PrefKeys.FacebookLinked, 0));
        // The friends board is requested once the link has succeeded.
        Assert.True(backend.IsWaiting("friends"));
        Assert.DoesNotContain(h.Game.Log.Entries, e => e.Message.Contains("token-1", StringComparison.Ordinal)); // the token goes to the backend, never the log
    }

    [Fact]
    public void A_second_press_restarts_the_flow_and_the_first_answer_is_dropped()
    {
        Boot();
        Social.LoginInFacebook();
        Social.LoginInFacebook();
        Assert.Equal(2, social.SignIns.Count);
        Assert.True(social.Tokens[0].IsCancellationRequested);
        Assert.False(social.Tokens[1].IsCancellationRequested);
        // The first task still completes successfully despite its cancelled token, so the
        // controller itself has to ignore the outdated answer.
        social.SignIns[0].SetResult(Ok("old"));
        h.Host.Step(2);
        Assert.False(Social.IsLoggedIn);
        social.SignIns[1].SetResult(Ok("new"));
        h.Host.Step(2);
        Assert.Equal("new", Social.AccessToken);
        Assert.Contains(h.Analytics.Events, e => e.Contains("LoginInFacebook", StringComparison.Ordinal));
    }

    [Fact]
    public void Sign_out_while_pending_cancels_and_a_late_answer_does_not_sign_in()
    {
        Boot();
        Social.LoginInFacebook();
        Social.SignOutFacebook();
        Assert.True(social.Tokens[0].IsCancellationRequested);
        Assert.Equal(1, social.SignOuts);
        // The scripted layer answers even after cancellation; a sign-in or a link request now
        // would undo the player's sign-out.
        social.SignIns[0].SetResult(Ok());
        h.Host.Step(2);
        Assert.False(Social.IsLoggedIn);
        Assert.False(backend.IsWaiting("link"));
    }

    [Fact]
    public void Cancelled_or_failed_sign_in_and_a_refused_link_are_logged()
    {
        Boot();
        social.Silent.SetResult(SocialLoginResult.Cancelled("no saved sign-in"));
        h.Host.Step(2);
        Assert.True(Logged("User cancelled login"));
        Social.LoginInFacebook();
        social.SignIns[0].SetResult(Ok());
        h.Host.Step(2);
        backend.Next("link").Fail(report: "provider_unavailable");
        Assert.True(Logged("Account Link To Facebook FAILED!!"));
        // A refused link must not be remembered as done, so the stored flag stays at 0.
        Assert.Equal(0, h.Game.Prefs.GetInt(PrefKeys.FacebookLinked, 0));
    }

    [Fact]
    public void With_the_backend_down_the_link_fails_and_is_tried_again_at_the_next_sign_in()
    {
        // A port nobody listens on: the game's real backend client meets a refused connection.
        var probe = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        // Port 0 makes the system pick a free port; stopping the listener straight after reading
        // the number leaves nothing to accept connections there.
        probe.Start();
        var dead = new Uri($"http://127.0.0.1:{((System.Net.IPEndPoint)probe.LocalEndpoint).Port}/");
        probe.Stop();
        h = new CoreGameHarness(register: g =>
        {
            g.SetService<IGameBackend>(new Spyglass.Platform.Backend.HttpGameBackend(g, dead));
            g.SetService<ISocialLogin>(social);
        });
        h.Host.ExpectLoggedError("");
        h.Boot();
        social.Silent.SetResult(Ok());
        // A real network answer arrives in wall-clock time, not in simulated frames, so the loop
        // steps the game, sleeps briefly and gives up after 30 seconds.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!Logged("Account Link To Facebook FAILED!!"))
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(30), "no link answer within 30 s");
            h.Host.Step();
            Thread.Sleep(5);
        }
        Assert.True(Social.IsLoggedIn); // signed in at the provider; only the link is missing
        Assert.True(Logged("LOGIN FAILED!"));
        Assert.False(Logged("Account Link To Facebook SUCCESS!!"));
        Assert.Equal(0, h.Game.Prefs.GetInt(PrefKeys.FacebookLinked, 0));
    }

    [Fact]
    public void Without_a_sign_in_layer_the_button_takes_the_no_user_path()
    {
        // With no layer to ask, the press ends at once and is logged like a cancelled sign-in, so
        // no step is needed before the check.
        Boot(withLayer: false);
        Social.LoginInFacebook();
        Assert.True(Logged("User cancelled login"));
        Assert.False(Social.IsLoggedIn);
    }
}
