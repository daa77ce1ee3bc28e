using System.Collections;
using System.Globalization;
using System.Numerics;
using Spyglass.Engine.Audio;
using Spyglass.Engine.Input;
using Spyglass.Engine.Objects;
using Spyglass.Engine.Resources;
using Spyglass.Engine.Tweening;
using Spyglass.Engine.UI;
using Spyglass.Game.Audio;
using Spyglass.Game.Core;
using Spyglass.Game.Platform;
using Spyglass.Game.UiKit;

namespace Spyglass.Game.Collection;

/// <summary>
/// The album screen: loads the pages from the built content, lets each page fill itself, scrolls to
/// each reveal with its sound and sparkle, and pays 10 coins for each complete page claimed. Enter
/// claims what waits; the × (and Esc through it) closes the screen.
/// </summary>
public sealed class CollectionUIController : Behaviour
{
    public const int CoinsPerCollection = 10;

    /// <summary>The reveal's volume factor falls with each reveal of a visit, but never below this.</summary>
    public const float MinRevealVolume = 0.4f;

    public static CollectionUIController? Instance;

    public AnimationUI? myAnimation;
    public GameObject? claimPanel;
    public Template? CollectionItem;
    public Sprite? ItemCollectedSprite, ItemNotCollectedSprite;
    public readonly List<CollectionTab> CollectionsToBeClaimed = new();
    public ScrollRect? scrollRect;
    public Text? ClaimPrizeText;
    public CanvasGroup? background;
    public AudioClip? RevealSfx;
    public Template? RevealEfx;
    public float pitchChange = 0.1f;
    public float pitch = 1;
    public bool effect = true;

    /// <summary>Builds one page's panel under the list (the scene's page template).</summary>
    public Func<Transform, CollectionItems, CollectionTab>? pageTemplate;

    /// <summary>Shown while the album loads, and with the reason when it cannot.</summary>
    public Text? statusText;

    public readonly List<CollectionTab> Tabs = new();

    /// <summary>Every reveal of this visit, in order, with the volume factor it played at.</summary>
    public readonly List<(string target, float volume)> Reveals = new();

    public bool IsLoaded { get; private set; }

    internal static void ResetStatics() => Instance = null;

    protected override void Awake()
    {
        Instance = this;
        claimPanel?.SetActive(false);
        RevealSfx ??= AudioManager.Instance?.collectionReveal;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    protected override void Start()
    {
        if (background is not null)
        {
            background.Alpha = 0;
            DOTween.To(Game, () => background.Alpha, v => background.Alpha = v, 1, 0.25f).SetTarget(this);
        }
        StartCoroutine(LoadPages());
    }

    protected override void Update()
    {
        if (CollectionsToBeClaimed.Count > 0 && Game.Input.GetKeyDown(Key.Enter)) OnClaim();
    }

    private IEnumerator LoadPages()
    {
        var service = Game.GetService<IContentService>();
        var op = service?.LoadTemplateAsync(CollectionBook.ContentKey);
        while (op is { IsDone: false }) yield return null;
        if (op?.Result is not { } template || scrollRect?.Content is not { } content || pageTemplate is null)
        {
            var why = op?.Error ?? "no content service";
            Game.Log.Error("The album could not be loaded: " + why);
            if (statusText is not null) statusText.Value = Localization.Strings.Get(Game, "Collection", "LoadFailed");
            yield break;
        }
        var holder = template.Instantiate(Transform);
        holder.SetActive(false);
        var book = holder.GetComponent<CollectionBook>();
        statusText?.GameObject.SetActive(false);
        foreach (var page in book?.Collections ?? [])
            Tabs.Add(pageTemplate(content, page));
        IsLoaded = true;
    }

    public void ReadyToBeClaimed(CollectionTab tab)
    {
        // A page refreshed twice is still one claim.
        if (!CollectionsToBeClaimed.Contains(tab)) CollectionsToBeClaimed.Add(tab);
        tab.ShowReady(true);
        ShowOffer();
    }

    /// <summary>Claims every page that waits, in the order they became complete.</summary>
    public void OnClaim()
    {
        foreach (var tab in CollectionsToBeClaimed.ToList()) Claim(tab);
        effect = false;
        CollectionsToBeClaimed.Clear();
        ShowOffer();
    }

    /// <summary>The page's own "Claim 10": claims that page alone.</summary>
    public void ClaimTab(CollectionTab tab)
    {
        if (!CollectionsToBeClaimed.Remove(tab)) return;
        Claim(tab);
        ShowOffer();
    }

    private void Claim(CollectionTab tab)
    {
        var gm = GameManager.Instance;
        if (gm is null || gm.GameData.ClaimedCollections.Contains(tab.ID)) return;
        gm.ClaimCollection(tab.Transform.GetSiblingIndex());
        tab.CheckCollectionTab();
        SnapTo((RectTransform)tab.Transform);
    }

    private void ShowOffer()
    {
        var waiting = CollectionsToBeClaimed.Count;
        if (ClaimPrizeText is not null)
            ClaimPrizeText.Value = string.Format(CultureInfo.InvariantCulture, "x{0}", CoinsPerCollection * waiting);
        claimPanel?.SetActive(waiting > 0);
    }

    /// <summary>Scrolls the list so the target stands at the view's centre, and plays the reveal there.</summary>
    public void SnapTo(RectTransform target)
    {
        Canvas.ForceUpdateCanvases(Game);
        if (scrollRect?.Content is { } content && (scrollRect.Viewport ?? (RectTransform)scrollRect.Transform) is { } view)
        {
            var contentAt = view.InverseTransformPoint(content.TransformPoint(Vector2.Zero));
            var targetAt = view.InverseTransformPoint(target.TransformPoint(target.Rect.Center));
            var viewCentre = view.Rect.Center;
            var moved = content.AnchoredPosition;
            if (scrollRect.Horizontal) moved.X += viewCentre.X - targetAt.X;
            if (scrollRect.Vertical) moved.Y += viewCentre.Y - targetAt.Y;
            _ = contentAt;
            content.AnchoredPosition = moved;
            scrollRect.StopMovement();
        }
        if (!effect) return;
        RevealEfx?.Instantiate(target);
        pitch = Math.Max(MinRevealVolume, pitch - pitchChange);
        Reveals.Add((target.GameObject.Name, pitch));
        AudioManager.Instance?.PlaySFX(RevealSfx, pitch);
    }

    /// <summary>The close button: the album unloads itself (a second close does nothing).</summary>
    public void CloseStore() => SceneController.Instance?.UnloadTab(SceneIndexes.COLLECCTION);
}
