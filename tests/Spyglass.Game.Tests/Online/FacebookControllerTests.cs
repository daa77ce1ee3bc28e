using Spyglass.Game.Core;
using Spyglass.Game.Online;
using Spyglass.Game.Platform;
using Spyglass.Testing;

namespace Spyglass.Game.Tests.Online;

[Collection(GameStaticsCollection.Name)]
public sealed class FacebookControllerTests : IDisposable
{
    private readonly ScriptedGameBackend backend = new();
    private readonly FakeSocialLogin social = new();
    private CoreGameHarness h = null!;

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

    private static SocialLoginResult Ok(string token = "token-1") =>
        new(SocialLoginStatus.Success, token, ["openid", "public_profile", "user_friends"], null);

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
        backend.Next("link").Succeed();
        Assert.True(Logged("Account Link To Facebook SUCCESS!!"));
        Assert.Equal(1, h.Game.Prefs.GetInt(PrefKeys.FacebookLinked, 0));
        Assert.True(backend.IsWaiting("friends"));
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
        Assert.Equal(0, h.Game.Prefs.GetInt(PrefKeys.FacebookLinked, 0));
    }

    [Fact]
    public void Without_a_sign_in_layer_the_button_takes_the_no_user_path()
    {
        Boot(withLayer: false);
        Social.LoginInFacebook();
        Assert.True(Logged("User cancelled login"));
        Assert.False(Social.IsLoggedIn);
    }

    private sealed class FakeSocialLogin : ISocialLogin
    {
        public List<TaskCompletionSource<SocialLoginResult>> SignIns { get; } = [];
        public List<CancellationToken> Tokens { get; } = [];
        public TaskCompletionSource<SocialLoginResult> Silent { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
        public int SilentCalls { get; private set; }
        public int SignOuts { get; private set; }

        public Task<SocialLoginResult> SignInAsync(IReadOnlyList<string> scopes, CancellationToken ct)
        {
            var answer = new TaskCompletionSource<SocialLoginResult>(TaskCreationOptions.RunContinuationsAsynchronously);
            SignIns.Add(answer);
            Tokens.Add(ct);
            return answer.Task;
        }

        public Task<SocialLoginResult> SilentSignInAsync(CancellationToken ct)
        {
            SilentCalls++;
            return Silent.Task;
        }

        public Task SignOutAsync(CancellationToken ct)
        {
            SignOuts++;
            return Task.CompletedTask;
        }
    }
}
