using Spyglass.Engine.Input;
using Spyglass.Engine.Objects;
using Spyglass.Game.Ads;
using Spyglass.Game.Core;

namespace Spyglass.Game.Menus;

/// <summary>
/// The back key: Esc, or the mouse's back button. Each press serves only the window that subscribed
/// last — the one on top — as if its own close button had been pressed. The key does nothing while a
/// fade covers the screen, under an ad and during the coin flight, so it can never act on a screen the
/// player cannot see. Lives in the start scene.
/// </summary>
public sealed class MobileEscapeButton : Behaviour
{
    public const string LogPrefix = "aaaaaaaaaaa : :";

    public static event Action? OnEscapeEvent;

    /// <summary>Whether the key counts on a desktop too (the phones' system back key has no twin there, but Esc is expected).</summary>
    public bool backKeyOnDesktop = true;

    private static int servedFrame = -1;

    internal static void ResetStatics()
    {
        OnEscapeEvent = null;
        servedFrame = -1;
    }

    /// <summary>Whether this frame's back key already closed a window (so nothing else acts on the same press).</summary>
    public static bool ServedThisFrame(Engine.GameInstance game) => servedFrame == game.Time.FrameCount;

    public static int SubscriberCount => OnEscapeEvent?.GetInvocationList().Length ?? 0;

    private bool OnPhone => Game.Platform.RuntimePlatform is "Android" or "IPhonePlayer";

    protected override void Update()
    {
        if (!OnPhone && !backKeyOnDesktop) return;
        var input = Game.Input;
        if (!input.GetKeyDown(Key.Escape) && !input.GetKeyDown(Key.Back)) return;
        if (IsBlocked()) return;
        var subscribers = OnEscapeEvent?.GetInvocationList();
        if (subscribers is null || subscribers.Length == 0) return;
        Game.Log.Info(LogPrefix + subscribers.Length);
        servedFrame = Time.FrameCount;
        ((Action)subscribers[^1])();
    }

    private static bool IsBlocked() =>
        FadeManager.Instance is { } fade && (fade.BlocksInput || fade.Opacity > 0)
        || AdsManager.Instance is { IsShowingAd: true }
        || SceneController.Instance?.IsOpen(SceneIndexes.COINREWARD) == true;
}
