using System.Numerics;
using Spyglass.Engine.Objects;
using Spyglass.Engine.Tweening;
using Spyglass.Engine.World;
using Spyglass.Game.Core;

namespace Spyglass.Game.Map;

/// <summary>
/// The map's camera: builds the scroll range from the buttons, stands the camera on the player's
/// level, places the avatar and the cloud cover, plays the opening once per run, fits the zoom to
/// the width and scrolls by drag (with a short coast), wheel and keys. The camera only moves up and down.
/// </summary>
public sealed partial class LevelSelectController : Behaviour
{
    public const float InitialSize = 100;

    /// <summary>Widest viewport, width over height: a wider window shows the map in a portrait column.</summary>
    public const float PortraitAspect = 9f / 16f;

    public float minCam;
    public float maxCam;
    public float maxAllowedCam;
    public GameObject? levelButtonGroup;
    public GameObject? CloudsCover;
    public GameObject? MaxPoint;
    public GameObject? playerAvatar;
    public Camera? cam;
    public ParticleSystem? openingCloud;
    public GameObject? clouds;
    public Vector2 MouseLastPosition;
    public float CamStartPosY;
    public float MouseStartPosY;
    public float velocity;
    public bool isSwiping;

    /// <summary>Where the camera stands for the player's level (the focus button, within the bounds).</summary>
    public float FocusY { get; private set; }

    /// <summary>The button the avatar stands at: the player's next step.</summary>
    public int AvatarIndex { get; private set; }

    /// <summary>True from the start of the opening until the avatar has popped in.</summary>
    public bool IsOpening { get; private set; }

    private int laidOutFor = -1;

    protected override void Awake()
    {
        FadeManager.Instance?.FadeIn(SceneController.FadeTime);
        cam = GetComponent<Camera>();
        if (cam is not null) cam.OrthographicSize = InitialSize;
    }

    protected override void Start() => Init();

    protected override void Update()
    {
        if (laidOutFor != Game.Screen.Version) Relayout();
        UpdateTouchInput();
        UpdateDesktopInput();
    }

    private int ChildCount => levelButtonGroup?.Transform.ChildCount ?? 0;

    private float HeightOf(int child) => levelButtonGroup!.Transform.GetChild(Math.Clamp(child, 0, ChildCount - 1)).Position.Y;

    private float CamY
    {
        get => Transform.Position.Y;
        set => Transform.Position = new Vector2(Transform.Position.X, value);
    }

    /// <summary>Lower bound first: below it gives it, else above the upper gives that.</summary>
    private static float Clamp(float v, float lo, float hi) => v < lo ? lo : v > hi ? hi : v;

    public void Init()
    {
        var gm = GameManager.Instance!;
        if (cam is null || levelButtonGroup is null || ChildCount == 0)
        {
            Game.Log.Error("The level map has no camera or no buttons");
            return;
        }
        var childCount = ChildCount;
        Game.Prefs.SetInt(PrefKeys.MaxLevel, childCount - childCount / 11);
        var completed = gm.GameData.Levels.Count;
        var n = completed + 1;
        var p = n + n / 11;
        var avatarBase = completed;
        if (n % 10 == 0 && Game.Prefs.GetInt(PrefKeys.Bonus(n), PrefKeys.Defaults.Bonus) == 0) avatarBase -= 1;

        var cloudY = ComputeBounds(p);
        if (CloudsCover is not null) CloudsCover.Transform.Position = new Vector2(0, cloudY);
        // With every level done the focus and the avatar would run past the last button: hold them at it.
        FocusY = Clamp(HeightOf(Math.Clamp(p - 1, 0, childCount - 1)), minCam, maxCam);
        AvatarIndex = Math.Clamp(avatarBase + n / 10, 0, childCount - 1);
        if (playerAvatar is not null)
            playerAvatar.Transform.Position = levelButtonGroup.Transform.GetChild(AvatarIndex).Position + new Vector2(0, 25);

        if (Game.Prefs.HasKey(PrefKeys.ClearClouds))
        {
            CamY = FocusY;
            Settle();
        }
        else PlayOpening(p, completed);

        maxAllowedCam = maxCam;
        ScaleScreenToFit();
        laidOutFor = Game.Screen.Version;
        Game.Log.Info($"Level map open: {completed} levels done, the avatar at button {AvatarIndex} of {childCount}");
    }

    /// <summary>Steps 3 to 6 of the build: the bounds from the buttons at the initial zoom; gives the cloud height.</summary>
    private float ComputeBounds(int p)
    {
        var childCount = ChildCount;
        ApplyViewport();
        cam!.OrthographicSize = InitialSize;
        var rect = cam.PixelRect;
        var viewHeight = 2 * cam.OrthographicSize;
        var k = viewHeight * (0.95f - rect.Width / rect.Height);
        minCam = HeightOf(0) + 0.85f * k;
        maxCam = HeightOf(childCount - 1) - 0.5f * k;
        var cloudIndex = 11 * (p / 10) + 10;
        var cloudY = cloudIndex < childCount ? Clamp(HeightOf(cloudIndex), minCam, maxCam) : HeightOf(childCount - 1) + k;
        maxAllowedCam = cloudY;
        if (maxCam < minCam) maxCam = minCam;
        return cloudY;
    }

    private void PlayOpening(int p, int completed)
    {
        IsOpening = true;
        var avatar = playerAvatar?.Transform;
        var resting = avatar?.LocalScale ?? Vector2.One;
        if (avatar is not null) avatar.LocalScale = Vector2.Zero;
        if (openingCloud is not null) openingCloud.Transform.Position = new Vector2(Transform.Position.X, FocusY);
        CamY = FocusY;
        openingCloud?.Play();
        Game.Prefs.SetInt(PrefKeys.ClearClouds, 1);
        Transform.DOMoveY(FocusY, 2).SetEase(Ease.Linear).SetDelay(5);

        var childCount = ChildCount;
        var hi = Math.Min(p + 8, childCount - 1);
        var lo = Math.Max(p - 8, 0);
        var delay = 5f;
        for (var i = hi; i >= lo; i--, delay += 0.12f)
        {
            var button = levelButtonGroup!.Transform.GetChild(i);
            button.LocalScale = Vector2.Zero;
            button.DOScale(1, 0.5f).SetEase(Ease.OutBounce).SetDelay(delay);
        }
        if (avatar is null)
        {
            IsOpening = false;
            return;
        }
        // The design's avatar pops to (0.2, 0.2, 0.3); on a flat map the first two are its scale.
        avatar.DOScale(new Vector2(resting.X, resting.Y), 0.5f).SetEase(Ease.OutBounce).SetDelay(delay).OnComplete(() =>
        {
            IsOpening = false;
            var gm = GameManager.Instance!;
            var canPlay = gm.GameData.Hearts > 0 || gm.gameState.IsHeartless;
            // The first visit starts level 1 by itself, unless the player has played before or has no hearts.
            if (!Game.Prefs.HasKey(PrefKeys.FirstTimeOpen) && completed == 0 && canPlay) gm.LoadLevel(1);
            else Settle();
        });
    }

    /// <summary>The plain placement: ambient clouds on, the avatar bobbing.</summary>
    private void Settle()
    {
        clouds?.SetActive(true);
        if (playerAvatar is { } avatar && avatar.Transform.ChildCount > 0)
            avatar.Transform.GetChild(0).DOLocalMoveY(15, 0.5f).SetLoops(-1, LoopType.Yoyo);
    }

    /// <summary>
    /// Fits the zoom so that <see cref="MaxPoint"/> sits at the left edge of the view. Solved directly
    /// (the view's half width is the distance to the point), so it can never run the size to nothing.
    /// </summary>
    public void ScaleScreenToFit()
    {
        if (cam is null || MaxPoint is null) return;
        var rect = cam.PixelRect;
        var distance = Transform.Position.X - MaxPoint.Transform.Position.X;
        if (!(distance > 0) || rect.Width <= 0)
        {
            Game.Log.Error($"The map's MaxPoint (x {MaxPoint.Transform.Position.X}) must lie left of the camera (x {Transform.Position.X}); the zoom is left as it is");
            return;
        }
        cam.OrthographicSize = distance * rect.Height / rect.Width;
    }

    /// <summary>A window wider than a portrait screen shows the map in a centred portrait column.</summary>
    private void ApplyViewport()
    {
        if (cam is null) return;
        var s = Game.Screen;
        var aspect = s.Width / (float)s.Height;
        var width = aspect > PortraitAspect ? PortraitAspect / aspect : 1f;
        cam.Viewport = new Engine.Rendering.ScreenRect((1 - width) / 2, 0, width, 1);
    }

    /// <summary>The window changed size (or went full screen): the column, the bounds and the fit again.</summary>
    private void Relayout()
    {
        laidOutFor = Game.Screen.Version;
        if (cam is null || levelButtonGroup is null || ChildCount == 0) return;
        var completed = GameManager.Instance!.GameData.Levels.Count;
        var n = completed + 1;
        ComputeBounds(n + n / 11);
        maxAllowedCam = maxCam;
        ScaleScreenToFit();
        FocusY = Clamp(HeightOf(Math.Clamp(n + n / 11 - 1, 0, ChildCount - 1)), minCam, maxCam);
        CamY = Clamp(CamY, minCam, maxAllowedCam);
    }

    public void TouchCanceled(Vector3 position) { }

    public void BackToHomeScene() { }

    /// <summary>The map's home button: the map closes first, or it would stay on screen over the menu.</summary>
    public void GoBackToMenu()
    {
        SceneController.Instance!.UnloadTab(SceneIndexes.LEVEL_SELECTION);
        SceneController.Instance.GoToScene(SceneIndexes.MAIN_MENU, true);
    }
}
