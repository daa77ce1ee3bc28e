using System.Collections;
using System.Globalization;
using Spyglass.Engine.Coroutines;
using Spyglass.Engine.Objects;
using Spyglass.Engine.UI;
using Spyglass.Game.Core;

namespace Spyglass.Game.Collection;

/// <summary>
/// One album page: fills its tiles (revealing the items found since the last visit), counts them, and
/// turns to its claimed panel once its reward was taken. Its <see cref="ID"/> is its place among the
/// pages, the number the save keeps for a claim.
/// </summary>
public sealed class CollectionTab : Behaviour
{
    public int ID;
    public CollectionItems collection = new();
    public Image? slider;
    public Text? numberOfItemsFoundText;
    public GameObject? unClaimedPanel;
    public GameObject? claimedPanel;
    public GameObject? itemsGroup;

    /// <summary>"Claim 10" on the page, shown while the page waits to be claimed.</summary>
    public GameObject? claimButton;

    /// <summary>The glow behind a complete page.</summary>
    public GameObject? glow;

    public int Found { get; private set; }
    public int Total { get; private set; }
    public bool IsFilled { get; private set; }

    protected override void Awake()
    {
        ID = Transform.GetSiblingIndex();
        claimButton?.SetActive(false);
        glow?.SetActive(false);
    }

    protected override void Start() => StartCoroutine(Fill());

    private IEnumerator Fill()
    {
        var controller = CollectionUIController.Instance;
        foreach (var item in collection.Items)
        {
            if (controller?.CollectionItem is not { } template || itemsGroup is null) break;
            var tile = template.Instantiate(itemsGroup.Transform).GetComponent<CollectionItem>();
            if (tile is null) continue;
            var newly = tile.AssignName(item.ItemName, controller.SnapTo);
            if (newly) yield return new WaitForSeconds(0.2f);
            tile.SetIcon(item.ItemIcon);
            yield return null;
        }
        IsFilled = true;
        CheckCollectionTab();
    }

    public void CheckCollectionTab()
    {
        if (GameManager.Instance?.GameData.ClaimedCollections.Contains(ID) == true)
        {
            // The claimed panel lies over the counter and the bar, so their last look does not matter.
            claimedPanel?.SetActive(true);
            unClaimedPanel?.SetActive(false);
            claimButton?.SetActive(false);
            glow?.SetActive(false);
            return;
        }
        var tiles = itemsGroup is null ? [] : itemsGroup.GetComponentsInChildren<CollectionItem>();
        Total = tiles.Length;
        Found = tiles.Count(t => t.IsCollected);
        // A page without items has nothing to collect: 0 of 0 is not complete.
        if (Total > 0 && Found == Total) CollectionUIController.Instance?.ReadyToBeClaimed(this);
        else
        {
            claimedPanel?.SetActive(false);
            unClaimedPanel?.SetActive(true);
        }
        if (numberOfItemsFoundText is not null)
            numberOfItemsFoundText.Value = Found.ToString(CultureInfo.InvariantCulture) + "/" + Total.ToString(CultureInfo.InvariantCulture);
        if (slider is not null) slider.FillAmount = Total == 0 ? 0 : (float)Found / Total;
    }

    /// <summary>Shows the page as waiting for its claim (its button and glow), or not.</summary>
    internal void ShowReady(bool ready)
    {
        claimButton?.SetActive(ready);
        glow?.SetActive(ready);
    }
}
