using System.Collections;
using System.Globalization;
using System.Numerics;
using Spyglass.Engine.Objects;
using Spyglass.Engine.UI;
using Spyglass.Engine.UI.Layout;
using Spyglass.Game.Ads;
using Spyglass.Game.Core;

namespace Spyglass.Game.Menus;

/// <summary>
/// The coin store: the balance, live, and coins for a watched video. There is nothing to buy with
/// money; the other entries tell where coins come from.
/// </summary>
public sealed class StoreUIController : Behaviour
{
    public Text? CoinsUI;
    public GameObject? ItemsGroup;

    /// <summary>The scrolling content; its first child lays the entries out vertically.</summary>
    public RectTransform? Content;

    public CanvasGroup? background;

    protected override void OnEnable() => GameManager.OnUpdateCoins += OnCoinsUpdated;

    protected override void OnDisable() => GameManager.OnUpdateCoins -= OnCoinsUpdated;

    protected override void Start() => StartCoroutine(Begin());

    private IEnumerator Begin()
    {
        OnCoinsUpdated();
        yield return null;
    }

    public void OnCoinsUpdated()
    {
        if (CoinsUI is not null && GameManager.Instance is { } gm) CoinsUI.Value = gm.GameData.Coins.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The reward — the coin flight and 10 coins — comes from the ads manager once the video has been watched.</summary>
    public void WatchAdForCoins()
    {
        var ads = AdsManager.Instance;
        if (ads is null || !ads.CheckRewardedAd()) return;
        ads.ShowRewardedAd(AdsManager.RewardType.Coins);
    }

    /// <summary>Closes the store itself, whatever was opened after it.</summary>
    public void CloseStore() => SceneController.Instance?.UnloadExtraScene(SceneIndexes.STORE);

    /// <summary>Fits the content's height to its entries: the padding, every shown entry, and the spacing between them.</summary>
    public void AdjustStoreScale()
    {
        if (Content is null || Content.ChildCount == 0 || Content.GetChild(0) is not RectTransform list) return;
        var layout = list.GameObject.GetComponent<VerticalLayoutGroup>();
        var height = layout is null ? 0 : layout.Padding.Top + layout.Padding.Bottom;
        var shown = 0;
        for (var i = 0; i < list.ChildCount; i++)
        {
            var child = list.GetChild(i);
            if (!child.GameObject.ActiveSelf || child is not RectTransform rt) continue;
            height += rt.Rect.Height;
            shown++;
        }
        if (layout is not null && shown > 1) height += layout.Spacing * (shown - 1);
        list.SizeDelta = new Vector2(0, height);
        list.AnchoredPosition = new Vector2(0, -height / 2);
        Content.SizeDelta = list.SizeDelta;
        Content.AnchoredPosition = list.AnchoredPosition;
    }
}
