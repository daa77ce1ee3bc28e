using Spyglass.Engine.Objects;
using Spyglass.Game.Analytics;
using Spyglass.Game.Core;
using Spyglass.Game.Platform;

namespace Spyglass.Game.Online;

/// <summary>
/// The social sign-in: starts the browser sign-in on request, signs in silently at start with a saved
/// sign-in, hands the access token to <see cref="Playfab"/> to link or to fetch the friends' board, and
/// signs out. One flow runs at a time; every flow has a number and an answer of an older one is dropped.
/// </summary>
public sealed class FacebookController : Behaviour
{
    /// <summary>The read permissions, plus the friends list the friends' board needs.</summary>
    public static readonly string[] Permissions = ["openid", "offline_access", "public_profile", "email", "user_friends"];

    public static FacebookController? Instance;

    /// <summary>Raised on the main thread whenever <see cref="IsLoggedIn"/> may have changed.</summary>
    public static event Action? OnSignInChanged;

    public bool IsLoggedIn { get; private set; }

    public bool isFacebookLinked;

    /// <summary>The access token of the current sign-in; null while signed out.</summary>
    public string? AccessToken { get; private set; }

    private ISocialLogin? layer;
    private int flow;
    private int pendingFlow;
    private Task<SocialLoginResult>? pending;
    private CancellationTokenSource? cancel;

    internal static void ResetStatics()
    {
        Instance = null;
        OnSignInChanged = null;
    }

    /// <summary>True when a sign-in layer is plugged in (the game was started with a provider).</summary>
    public bool IsAvailable => layer is not null;

    /// <summary>True while a sign-in waits for its answer.</summary>
    public bool IsSigningIn => pending is not null;

    protected override void Awake()
    {
        if (!SingleInstance.Claim(Instance, this)) return;
        Instance = this;
        isFacebookLinked = Game.Prefs.GetInt(PrefKeys.FacebookLinked, 0) != 0;
        layer = Game.GetService<ISocialLogin>();
    }

    protected override void Start()
    {
        // Silent only: a saved sign-in is refreshed without a browser; without one the player stays out.
        if (layer is not null) Begin(layer.SilentSignInAsync);
    }

    protected override void Update()
    {
        if (pending is not { IsCompleted: true } done) return;
        var number = pendingFlow;
        pending = null;
        if (number != flow) return;
        AuthCallback(done.IsCompletedSuccessfully ? done.Result : SocialLoginResult.Failed(done.Exception?.GetBaseException().Message ?? "stopped"));
    }

    protected override void OnDestroy()
    {
        if (Instance != this) return;
        cancel?.Cancel();
        Instance = null;
    }

    public void LoginInFacebook()
    {
        if (layer is null)
        {
            Game.Log.Info("User cancelled login");
        }
        else
        {
            Begin(ct => layer.SignInAsync(Permissions, ct));
        }
        GameAnalyticsManager.instance?.ReportEvent("LoginInFacebook");
    }

    public void SignOutFacebook()
    {
        // A pending flow ends here, and its late answer is dropped by its old number.
        Stop();
        flow++;
        IsLoggedIn = false;
        AccessToken = null;
        if (layer is not null) _ = layer.SignOutAsync(CancellationToken.None);
        GameAnalyticsManager.instance?.ReportEvent("SignOutFacebook");
        OnSignInChanged?.Invoke();
    }

    /// <summary>How a sign-in ended; runs on the main thread.</summary>
    public void AuthCallback(SocialLoginResult result)
    {
        if (result.Status != SocialLoginStatus.Success || result.AccessToken is null)
        {
            if (result.Status == SocialLoginStatus.Failed) Game.Log.Warning("Social sign-in failed: " + result.Error);
            Game.Log.Info("User cancelled login");
            OnSignInChanged?.Invoke();
            return;
        }
        IsLoggedIn = true;
        AccessToken = result.AccessToken;
        if (result.UserId is { Length: > 0 } user) Game.Log.Info(user);
        foreach (var permission in result.Scopes) Game.Log.Info(permission);
        OnSignInChanged?.Invoke();
        var playfab = Playfab.Instance;
        if (playfab is null) return;
        if (isFacebookLinked) playfab.GetFacebookFriendsLeaderboard();
        else playfab.LinkFacebookWithPlayFab(result.AccessToken);
    }

    // A new flow replaces any running one: its listener closes and its answer no longer counts.
    private void Begin(Func<CancellationToken, Task<SocialLoginResult>> start)
    {
        Stop();
        cancel = new CancellationTokenSource();
        pendingFlow = ++flow;
        pending = start(cancel.Token);
        OnSignInChanged?.Invoke();
    }

    private void Stop()
    {
        cancel?.Cancel();
        cancel = null;
        pending = null;
    }
}
