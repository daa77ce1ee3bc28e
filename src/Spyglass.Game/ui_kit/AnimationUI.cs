using System.Numerics;
using Spyglass.Engine.Coroutines;
using Spyglass.Engine.Objects;
using Spyglass.Engine.Tweening;
using Spyglass.Engine.UI;
using Spyglass.Game.Audio;
using Spyglass.Game.Core;

namespace Spyglass.Game.UiKit;

/// <summary>
/// Brings a panel in when it becomes active (pop or slide, with its sound) and takes it out on
/// <see cref="Close"/>. It never switches the panel off itself: <see cref="EndAnimation"/> decides what
/// the end of the way out means (usually closing the screen). A panel opened again starts from the place
/// and scale it had when it was made, whatever a half-played motion left behind.
/// </summary>
public sealed class AnimationUI : Behaviour
{
    public enum AppearanceAnimationType { None = 0, PopScaleUp = 1, FromRight = 2, FromLeft = 3, FromTop = 4 }

    public enum DisppearanceAnimationType { None = 0, PopScaleDown = 1, ToRight = 2, ToLeft = 3, ToTop = 4 }

    public const float SideOffset = 1500;
    public const float TopOffset = 1000;
    public const float PopTime = 0.5f;
    public const float SlideTime = 0.25f;

    public AppearanceAnimationType AppearAnim;
    public DisppearanceAnimationType DisappearAnim;
    public UiEvent EndAnimation { get; } = new();
    public UiEvent AfterAppearAnimation { get; } = new();
    public RectTransform? Panel;
    public bool autoDisappear;
    public float autoDisappearTime;

    private Vector2 restPosition;
    private Vector2 restScale = Vector2.One;
    private bool closing;
    private Coroutine? pending;

    /// <summary>True from <see cref="Close"/> until the panel is opened again.</summary>
    public bool IsClosing => closing;

    protected override void Awake()
    {
        Panel ??= Transform as RectTransform;
        if (Panel is null) return;
        restPosition = Panel.LocalPosition;
        restScale = Panel.LocalScale;
    }

    protected override void OnEnable()
    {
        if (Panel is null) return;
        closing = false;
        Panel.DOKill();
        Panel.LocalPosition = restPosition;
        Panel.LocalScale = restScale;
        switch (AppearAnim)
        {
            case AppearanceAnimationType.PopScaleUp:
                Panel.LocalScale = Vector2.Zero;
                Panel.DOScale(restScale, PopTime).SetEase(Ease.OutExpo);
                Sound(GameManager.Instance?.sfx.PopUpMenu);
                pending = Invoke(AfterStartAnimation, PopTime);
                break;
            case AppearanceAnimationType.FromRight:
            case AppearanceAnimationType.FromLeft:
                Panel.LocalPosition = new Vector2(AppearAnim == AppearanceAnimationType.FromRight ? SideOffset : -SideOffset, restPosition.Y);
                Panel.DOLocalMoveX(0, SlideTime);
                Sound(GameManager.Instance?.sfx.SideMenuWhoosh);
                pending = Invoke(AfterStartAnimation, SlideTime);
                break;
            case AppearanceAnimationType.FromTop:
                Panel.LocalPosition = new Vector2(restPosition.X, TopOffset);
                Panel.DOLocalMoveY(restPosition.Y, SlideTime);
                Sound(GameManager.Instance?.sfx.SideMenuWhoosh);
                pending = Invoke(AfterStartAnimation, SlideTime);
                break;
        }
        if (autoDisappear) Invoke(Close, autoDisappearTime);
    }

    /// <summary>Plays the way out; <see cref="EndAnimation"/> fires when it is over. A second call while closing does nothing.</summary>
    public void Close()
    {
        if (closing || Panel is null) return;
        closing = true;
        StopCoroutine(pending);
        Panel.DOKill();
        switch (DisappearAnim)
        {
            case DisppearanceAnimationType.None:
                AnimationEnded();
                return;
            case DisppearanceAnimationType.PopScaleDown:
                Panel.DOScale(0, SlideTime);
                break;
            case DisppearanceAnimationType.ToRight:
                Panel.DOLocalMoveX(SideOffset, SlideTime);
                break;
            case DisppearanceAnimationType.ToLeft:
                Panel.DOLocalMoveX(-SideOffset, SlideTime);
                break;
            case DisppearanceAnimationType.ToTop:
                Panel.DOLocalMoveY(TopOffset, SlideTime);
                break;
        }
        if (IsActiveAndEnabled) Invoke(AnimationEnded, SlideTime);
        else AnimationEnded();
    }

    public void AfterStartAnimation() => AfterAppearAnimation.Invoke();

    public void AnimationEnded() => EndAnimation.Invoke();

    private static void Sound(Engine.Audio.AudioClip? clip) => AudioManager.Instance?.PlaySFX(clip);
}
