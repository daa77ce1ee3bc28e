/*
 * Hands out unfinished tasks that end when the test completes their sources. Each browser sign-in
 * adds its own source to SignIns and its token at the same index in Tokens, while silent calls
 * share one source, so a single answer serves them all.
 */
using Spyglass.Game.Platform;

namespace Spyglass.Testing;

/// <summary>A sign-in layer whose answers the test gives: each browser sign-in and the silent one wait for a result.</summary>
public sealed class ScriptedSocialLogin : ISocialLogin
{
    public List<TaskCompletionSource<SocialLoginResult>> SignIns { get; } = [];
    public List<CancellationToken> Tokens { get; } = [];
    public TaskCompletionSource<SocialLoginResult> Silent { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
    public int SilentCalls { get; private set; }
    public int SignOuts { get; private set; }

    public static SocialLoginResult Ok(string token = "token-1") =>
        new(SocialLoginStatus.Success, token, ["openid", "public_profile", "user_friends"], null) { UserId = "1001" };

    public Task<SocialLoginResult> SignInAsync(IReadOnlyList<string> scopes, CancellationToken ct)
    {
        // Continuations are queued instead of running inside the test's own SetResult call.
        var answer = new TaskCompletionSource<SocialLoginResult>(TaskCreationOptions.RunContinuationsAsynchronously);
        SignIns.Add(answer);
        // The token is only recorded: cancelling it leaves the task pending until the test
        // completes the source.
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
