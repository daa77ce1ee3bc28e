using Spyglass.Engine;
using Spyglass.Engine.Events;
using Spyglass.Engine.Objects;
using Spyglass.Engine.Resources;
using Spyglass.Engine.UI;
using Spyglass.Game.Core;

namespace Spyglass.Game.Collection;

/// <summary>
/// One tile of an album page. The tile's own image is its frame, its first child's image the item's
/// icon: drawn in full once collected, as a dark silhouette while missing. The item's name shows while
/// the pointer rests on the tile.
/// </summary>
public sealed class CollectionItem : Behaviour, IPointerEnterHandler, IPointerExitHandler
{
    public static readonly Color Silhouette = new(0.14f, 0.1f, 0.24f, 0.92f);

    public string ItemName = "";
    public Image? frame;
    public Image? icon;
    public Sprite? collectedSprite;
    public Sprite? notCollectedSprite;
    public GameObject? nameBubble;
    public Text? nameText;

    public bool IsCollected { get; private set; }

    protected override void Awake()
    {
        frame ??= GetComponent<Image>();
        if (icon is null && Transform.ChildCount > 0) icon = Transform.GetChild(0).GameObject.GetComponent<Image>();
        nameBubble?.SetActive(false);
    }

    /// <summary>Binds the tile to an item; true when the item was newly found (it is then placed in the album and revealed).</summary>
    public bool AssignName(string itemName, Action<RectTransform> snapToItem)
    {
        ItemName = itemName;
        GameObject.Name = "Tile_" + itemName;
        if (nameText is not null) nameText.Value = Round.ItemLabel.Spaced(itemName);
        var gm = GameManager.Instance;
        var newly = false;
        if (gm is not null && gm.IsItemNewlyCollected(itemName))
        {
            gm.AddItemToCollection(itemName);
            snapToItem((RectTransform)Transform);
            newly = true;
        }
        IsCollected = gm?.IsItemCollected(itemName) == true;
        InitItem(IsCollected);
        return newly;
    }

    public void InitItem(bool isClaimed)
    {
        if (frame is not null) frame.Sprite = isClaimed ? collectedSprite : notCollectedSprite;
        if (icon is not null) icon.Color = isClaimed ? Color.White : Silhouette;
    }

    public void SetIcon(Sprite? sprite)
    {
        if (icon is not null) icon.Sprite = sprite;
    }

    public void OnPointerEnter(PointerEventData eventData) => nameBubble?.SetActive(true);

    public void OnPointerExit(PointerEventData eventData) => nameBubble?.SetActive(false);
}
