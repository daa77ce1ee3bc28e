using System.Numerics;
using Spyglass.Engine.Objects;
using Spyglass.Engine.Tweening;
using Spyglass.Engine.UI;
using Spyglass.Game.Core;

namespace Spyglass.Game.Round;

/// <summary>
/// Sits on the root of every level content. Holds, per level number the content serves, the objects
/// hidden for that level, and runs that list in the round: registers the objects, counts those left,
/// announces the last one's arrival in the bar, blocks the art until the clock first runs, and shows
/// the hint circle. Only one round screen exists at a time, so the count and the event are static.
/// </summary>
public sealed class ObjectFoundManager : Behaviour
{
    public const float HintCircleStartScale = 5;
    public const float HintShrinkTime = 0.5f;
    public const float HintPulseDelay = 0.5f;
    public const float HintPulseTime = 0.51f;
    public const int HintPulseLoops = 4;
    public const float SnapTime = 0.5f;

    /// <summary>Raised when the last object of the round has reached the bar.</summary>
    public static event Action? FOUND_ALL_OBJECTS;

    /// <summary>Objects registered minus objects tapped.</summary>
    public static int NumberOfItemsLeft;

    /// <summary>One entry per level, set in the template. The first entry for a level number is the one used.</summary>
    public MapObjects[] mapObjects = [];

    /// <summary>Registered objects whose flight into the bar has not ended yet.</summary>
    public List<ObjectFoundButton>? ObjectsInGame;

    public UIGameManager? m_UI;
    public GameObject? tempBlocker;
    public bool isActivated;
    public LevelController? levelController;
    public Tween? hintTweener;

    /// <summary>The hint circle on screen, if any.</summary>
    public GameObject? HintCircle { get; private set; }

    /// <summary>Whether the content listed objects for the level being played.</summary>
    public bool HasLevelList { get; private set; }

    internal static void ResetStatics()
    {
        FOUND_ALL_OBJECTS = null;
        NumberOfItemsLeft = 0;
    }

    protected override void Awake() => m_UI = Game.FindObjectOfType<UIGameManager>();

    protected override void Start()
    {
        // A count left over from an earlier round must not leak into this one.
        NumberOfItemsLeft = 0;
        var level = GameManager.Level;
        MapObjects? list = null;
        foreach (var m in mapObjects)
            if (m.LevelNumber == level) { list = m; break; }
        HasLevelList = list is not null;
        if (list is null)
            Game.Log.Error($"Level {level}: the level content '{GameObject.Name}' lists no objects to find for it");
        else
        {
            foreach (var go in list.Objects)
            {
                go.SetActive(true);
                if (go.GetComponent<ObjectFoundButton>() is { } button) button.Init();
                if (go.GetComponent<ObjectButtonHelper>() is { } helper) helper.Enabled = true;
                if (go.GetComponent<Image>() is { } picture) picture.RaycastTarget = true;
            }
        }

        if (GameManager.GamePrefabs?.TempBlocker is { } blocker)
        {
            tempBlocker = blocker.Instantiate(Transform.Position, Transform);
            tempBlocker.Transform.SetAsLastSibling();
        }
        levelController = Game.FindObjectOfType<LevelController>();
        if (Transform.ChildCount > 0) Transform.GetChild(0).GameObject.AddComponent<LevelArtButton>();
    }

    protected override void Update()
    {
        if (isActivated || GameManager.Instance?.gameState is not { GameStarted: true }) return;
        if (tempBlocker is not null) Game.Destroy(tempBlocker);
        tempBlocker = null;
        isActivated = true;
    }

    public void Subscribe(ObjectFoundButton button)
    {
        ObjectsInGame ??= new List<ObjectFoundButton>();
        ObjectsInGame.Add(button);
        if (m_UI is not null && button.objectInBar is not null) m_UI.StartCoroutine(m_UI.AddObjectToFind(button.objectInBar));
        NumberOfItemsLeft = ObjectsInGame.Count;
    }

    /// <summary>An object was tapped: it no longer counts as left, and a hint on screen ends.</summary>
    public void ItemFoundButNotYetDestroyed()
    {
        NumberOfItemsLeft -= 1;
        if (hintTweener is { } t && t.IsActive()) t.Complete();
    }

    /// <summary>An object's flight has ended: its bar entry goes, and the last one wins the round.</summary>
    public void UnSubscribe(ObjectFoundButton button)
    {
        ObjectsInGame?.Remove(button);
        if (button.objectInBar is { IsDestroyed: false } entry)
        {
            entry.Transform.DOKill();
            entry.Transform.DOScale(0, 0.25f).SetEase(Ease.InFlash).OnComplete(() => Game.Destroy(entry));
        }
        levelController?.ResetHelpPopup();
        var left = ObjectsInGame?.Count ?? 0;
        if (left == 0) FOUND_ALL_OBJECTS?.Invoke();
        m_UI?.RemoveItemFromSearch(left);
    }

    /// <summary>Objects still to tap (registered and not found): what a hint may point at.</summary>
    public int HintTargetCount()
    {
        var n = 0;
        if (ObjectsInGame is null) return 0;
        foreach (var o in ObjectsInGame)
            if (!o.isFound) n++;
        return n;
    }

    /// <summary>Places the hint circle near a random object not found yet and scrolls the view to it.</summary>
    public void ShowHintCircleOnScreen()
    {
        var candidates = ObjectsInGame?.Where(o => !o.isFound).ToList();
        var prefab = GameManager.Instance?.hintCirclePrefab;
        if (candidates is not { Count: > 0 } || prefab is null || Transform.ChildCount == 0)
        {
            if (m_UI is not null) m_UI.canUseHint = true;
            return;
        }
        var target = candidates[Game.Random.Range(0, candidates.Count)];
        var o = target.Transform.LocalPosition;
        var art = (RectTransform)Transform.GetChild(0);
        var circle = prefab.Instantiate(art);
        HintCircle = circle;
        var rt = (RectTransform)circle.Transform;
        rt.LocalScale = new Vector2(HintCircleStartScale);
        rt.DOScale(1, HintShrinkTime).SetEase(Ease.Linear).OnComplete(() => SnapTo(rt));
        hintTweener = rt.DOScale(1.1f, HintPulseTime).SetDelay(HintPulseDelay).SetEase(Ease.InOutCubic)
            .SetLoops(HintPulseLoops, LoopType.Yoyo)
            .OnComplete(() =>
            {
                Game.Destroy(circle);
                if (HintCircle == circle) HintCircle = null;
                if (m_UI is not null) m_UI.canUseHint = true;
            });

        rt.LocalPosition = HintPlacement(o, rt.SizeDelta.X / 2, art.SizeDelta, Game.Random.Range(-100, 50), Game.Random.Range(-100, 100));
    }

    /// <summary>
    /// Where the circle goes: the object's place plus an offset, pulled inside the art so the whole
    /// circle (radius <paramref name="r"/>) stays on it.
    /// </summary>
    public static Vector2 HintPlacement(Vector2 objectPosition, float r, Vector2 artSize, int dx, int dy)
    {
        var limitX = artSize.X / 2 - r;
        var limitY = artSize.Y / 2 - r;
        var x = objectPosition.X + dx;
        var y = objectPosition.Y + dy;
        if (MathF.Abs(x) >= limitX) x = limitX * MathF.Sign(x);
        if (MathF.Abs(y) >= limitY) y = limitY * MathF.Sign(y);
        return new Vector2(x, y);
    }

    /// <summary>Scrolls the view on the parent so that <paramref name="target"/> comes to the view's pivot.</summary>
    public void SnapTo(RectTransform target)
    {
        Canvas.ForceUpdateCanvases(Game);
        if (Transform.Parent?.GameObject.GetComponent<ScrollRect>() is not { Content: { } content } view) return;
        var viewRect = (RectTransform)view.Transform;
        var c = viewRect.InverseTransformPoint(content.Position);
        var t = viewRect.InverseTransformPoint(target.Position);
        var end = c - t;
        if (!view.Horizontal) end.X = c.X;
        if (!view.Vertical) end.Y = c.Y;
        // The view's content is anchored where the view's local origin is, so local space and anchored
        // positions differ by a constant: move by the same delta.
        var startAnchored = content.AnchoredPosition;
        var goal = startAnchored + (end - c);
        var k = 0f;
        DOTween.To(this, () => k, v =>
        {
            k = Math.Clamp(v, 0, 1);
            var current = content.AnchoredPosition;
            content.AnchoredPosition = current + (goal - current) * k;
        }, 1, SnapTime);
    }
}
