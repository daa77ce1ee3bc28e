/*
 * Exercises the collection album from the player's side: page order, counters, reveals, claims,
 * hover and scrolling. Each test starts at the home menu through `AtHome`, edits the save data
 * there, and then opens the album with `AlbumGame.Open`, which returns once the pages are filled.
 * The data must be prepared before that call, because opening moves newly collected items into the
 * collected ones and reveals them. Results are read from the controller, the save data, the
 * analytics events and the recorded sounds.
 */
using System.Numerics;
using Spyglass.Engine;
using Spyglass.Engine.Input;
using Spyglass.Engine.UI;
using Spyglass.Game.Collection;
using Spyglass.Game.Audio;
using Spyglass.Game.Core;
using Spyglass.Game.Tests.Ads;
using Spyglass.Testing;

namespace Spyglass.Game.Tests.Collection;

[Collection(GameStaticsCollection.Name)]
public class CollectionTests
{
    /// <summary>
    /// The edit runs once the home menu is up and its save data exists. The caller owns the
    /// returned harness and must dispose it.
    /// </summary>
    private static GameHarness AtHome(Action<SaveData> prepare)
    {
        var g = HouseAdsTests.AtHomeMenu();
        prepare(GameManager.Instance!.GameData);
        return g;
    }

    /// <summary>
    /// Looked up through the manager on each use, so a check sees the current record and not one
    /// kept from before.
    /// </summary>
    private static SaveData Data => GameManager.Instance!.GameData;

    [Fact]
    public void PagesFollowTheData_InOrder_EachNumberedByItsPlace()
    {
        using var g = AtHome(_ => { });
        var album = AlbumGame.Open(g);
        Assert.Equal(AlbumGame.Pages.Select(p => p.Title), album.Tabs.Select(t => t.collection.Title));
        Assert.Equal(Enumerable.Range(0, AlbumGame.Pages.Count), album.Tabs.Select(t => t.ID));
        // The page's ID must equal its place among its siblings too, since paths such as `Page_1`
        // and the claimed numbers rely on that numbering.
        Assert.All(album.Tabs, t => Assert.Equal(t.ID, t.Transform.GetSiblingIndex()));
        var first = album.Tabs[0];
        Assert.Equal(AlbumGame.Items(0).Select(n => "Tile_" + n),
            Enumerable.Range(0, first.itemsGroup!.Transform.ChildCount).Select(i => first.itemsGroup.Transform.GetChild(i).GameObject.Name));
        Assert.Empty(album.Reveals);
        Assert.False(album.claimPanel!.ActiveSelf);
    }

    [Fact]
    public void CountsAndBar_NewlyFoundRevealedInPageOrder_TheVolumeNeverFallsBelowItsFloor_AndASecondVisitRevealsNothing()
    {
        var page3 = AlbumGame.Items(3);
        var page4 = AlbumGame.Items(4);
        using var g = AtHome(d =>
        {
            // Five of the page's eight items, giving the counter 5/8 and a bar filled to 0.625.
            d.CollectedItems.AddRange(AlbumGame.Items(0).Take(5));
            // Twelve reveals in one visit: past the tenth the old factor would be silent.
            d.NewlyCollectedItems.AddRange(page4.Take(6));
            // Page 3 is added after page 4 on purpose, so the order of finding differs from the
            // order of the pages.
            d.NewlyCollectedItems.AddRange(page3.Take(6));
        });
        var album = AlbumGame.Open(g);

        Assert.Equal("5/8", AlbumGame.Counter(album.Tabs[0]));
        Assert.Equal(5f / 8, album.Tabs[0].slider!.FillAmount, 4);
        Assert.Equal("6/8", AlbumGame.Counter(album.Tabs[3]));
        Assert.Equal("0/8", AlbumGame.Counter(album.Tabs[5]));
        Assert.Equal(0, album.Tabs[5].slider!.FillAmount);

        Assert.Empty(Data.NewlyCollectedItems);
        // The twelve new items have joined the five that were already collected, and the waiting
        // list is empty.
        Assert.Equal(12 + 5, Data.CollectedItems.Count);
        Assert.Contains("design:AddItemToCollection: " + page3[0], g.Analytics.Events);

        // Both pages reveal side by side; each one in its own item order.
        var names = album.Reveals.Select(r => r.target).ToList();
        // `n[5..]` cuts off the `Tile_` prefix. Filtering the mixed list by page leaves each
        // page's own sequence, which must match its item order.
        Assert.Equal(page3.Take(6).Select(n => "Tile_" + n), names.Where(n => page3.Contains(n[5..])));
        Assert.Equal(page4.Take(6).Select(n => "Tile_" + n), names.Where(n => page4.Contains(n[5..])));
        var volumes = album.Reveals.Select(r => r.volume).ToArray();
        Assert.Equal(12, volumes.Length);
        // Each reveal is 0.1 quieter than the one before: 0.9 for the first, 0.1 for the ninth.
        // From the tenth on the formula gives zero or less, so the floor applies. The index runs
        // over both pages together.
        for (var i = 0; i < volumes.Length; i++)
            Assert.Equal(Math.Max(CollectionUIController.MinRevealVolume, 1 - 0.1f * (i + 1)), volumes[i], 4);
        Assert.Equal(12, g.Audio.PlaysOf(AudioManager.Instance!.collectionReveal!).Count());

        // Every found tile is lit, every missing one a silhouette.
        var tiles = album.Tabs[3].itemsGroup!.GetComponentsInChildren<CollectionItem>();
        Assert.All(tiles, t => Assert.Equal(t.IsCollected ? Color.White : CollectionItem.Silhouette, t.icon!.Color));

        AlbumGame.Close(g);
        Assert.False(g.IsLoaded(SceneIndexes.COLLECCTION));
        // The second visit reads the same save, where nothing is waiting any more, so the counts
        // stay and no reveal is repeated.
        var again = AlbumGame.Open(g);
        Assert.Empty(again.Reveals);
        Assert.Equal("6/8", AlbumGame.Counter(again.Tabs[3]));
    }

    [Fact]
    public void ACompletePage_IsClaimedOnceByItsButton_ForTenCoins_AndStaysClaimed()
    {
        // All eight items count as collected already, so the page is complete on opening without
        // any reveal.
        using var g = AtHome(d => d.CollectedItems.AddRange(AlbumGame.Items(1)));
        var album = AlbumGame.Open(g);
        var tab = album.Tabs[1];
        Assert.Equal("8/8", AlbumGame.Counter(tab));
        Assert.True(album.claimPanel!.ActiveSelf);
        Assert.Equal("x10", album.ClaimPrizeText!.Value);
        Assert.True(tab.claimButton!.ActiveInHierarchy);
        // The label is the button's first child, so the test depends on that order in the page's
        // layout.
        Assert.Equal("Claim 10", tab.claimButton.Transform.GetChild(0).GameObject.GetComponent<Text>()!.Value);
        var coins = Data.Coins;

        g.Host.TapObject(AlbumGame.Content + "/Page_1/Card/Claim_1");
        g.Host.Step();
        Assert.Equal(coins + 10, Data.Coins);
        Assert.Equal([1], Data.ClaimedCollections);
        Assert.Contains("design:AddCoins: 10", g.Analytics.Events);
        Assert.True(tab.claimedPanel!.ActiveSelf);
        Assert.False(tab.unClaimedPanel!.ActiveSelf);
        Assert.False(tab.claimButton.ActiveSelf);
        Assert.False(album.claimPanel.ActiveSelf);

        // Nothing pays twice: not Enter, not the handler.
        g.Host.PressKey(Key.Enter);
        // Direct calls get past the hidden panel and button, so the claim code itself has to
        // refuse a page that is already claimed.
        album.OnClaim();
        album.ClaimTab(tab);
        Assert.Equal(coins + 10, Data.Coins);

        AlbumGame.Close(g);
        var again = AlbumGame.Open(g);
        var claimed = again.Tabs[1];
        Assert.False(again.claimPanel!.ActiveSelf);
        Assert.Empty(again.CollectionsToBeClaimed);
        Assert.True(claimed.claimedPanel!.ActiveInHierarchy);
        // The claimed ribbon covers the counter row, so its stale "0/0" is never seen.
        var ribbon = ((RectTransform)claimed.claimedPanel.Transform).ScreenRect;
        var counter = ((RectTransform)claimed.numberOfItemsFoundText!.Transform).ScreenRect;
        var covered = ribbon.Intersect(counter);
        // Passes if the counter is inactive, or if the ribbon overlaps its whole area. The
        // allowance of one square unit absorbs rounding in the rectangles.
        Assert.False(claimed.numberOfItemsFoundText.GameObject.ActiveInHierarchy && covered.Width * covered.Height < counter.Width * counter.Height - 1);
        Assert.Equal(coins + 10, Data.Coins);
    }

    [Fact]
    public void TwoCompletePages_AreOfferedForTwenty_AndEnterClaimsBoth_InTurn()
    {
        // One page is complete beforehand and the other becomes complete through this visit's
        // reveals, so the offer must include both: 2 × 10 = 20.
        using var g = AtHome(d =>
        {
            d.CollectedItems.AddRange(AlbumGame.Items(2));
            d.NewlyCollectedItems.AddRange(AlbumGame.Items(5));
        });
        var album = AlbumGame.Open(g);
        Assert.Equal("x20", album.ClaimPrizeText!.Value);
        var coins = Data.Coins;
        // Claiming a page adds its own entry to the same reveal list, with a target such as
        // `Page_2`. The count taken here lets the later check skip the item reveals.
        var reveals = album.Reveals.Count;

        g.Host.PressKey(Key.Enter);
        Assert.Equal(coins + 20, Data.Coins);
        Assert.Equal([2, 5], Data.ClaimedCollections.Order());
        // Sorted, so the check covers which pages were claimed and not which came first.
        Assert.Equal(["Page_2", "Page_5"], album.Reveals.Skip(reveals).Select(r => r.target).Order());
        Assert.False(album.claimPanel!.ActiveSelf);
        // With both pages claimed, another Enter finds nothing to pay for.
        g.Host.PressKey(Key.Enter);
        Assert.Equal(coins + 20, Data.Coins);
    }

    [Fact]
    public void APageWithoutItems_IsNeverComplete()
    {
        using var g = AtHome(_ => { });
        var album = AlbumGame.Open(g);
        // The page is built directly from the controller's template, as the built content may have
        // no empty page to test with.
        var empty = album.pageTemplate!(album.scrollRect!.Content!, new CollectionItems { Title = "Empty" });
        g.Host.Step(3);
        Assert.True(empty.IsFilled);
        // Zero found equals zero needed, so a plain comparison of the counts would call this page
        // complete and offer coins for it. The bar must also read 0, although 0/0 has no value as
        // a fraction.
        Assert.Equal("0/0", AlbumGame.Counter(empty));
        Assert.Equal(0, empty.slider!.FillAmount);
        Assert.Empty(album.CollectionsToBeClaimed);
        Assert.False(album.claimPanel!.ActiveSelf);
        var coins = Data.Coins;
        g.Host.PressKey(Key.Enter);
        Assert.Equal(coins, Data.Coins);
    }

    [Fact]
    public void TheItemsNameShowsOnHover_AndEscCloses()
    {
        // The tile is looked up under `Page_0` below, so this item must stay on the first page of
        // the built content.
        using var g = AtHome(d => d.CollectedItems.Add("Teapot"));
        AlbumGame.Open(g);
        var tile = g.Host.Find(AlbumGame.Content + "/Page_0/Card/Items/Tile_Teapot").GetComponent<CollectionItem>()!;
        Assert.False(tile.nameBubble!.ActiveSelf);
        // The bubble is hidden until the pointer rests on the tile; the steps after the move let
        // the hover take effect.
        g.Host.PointerMove(g.Host.ScreenCenterOf(tile.GameObject));
        g.Host.Step(2);
        Assert.True(tile.nameBubble.ActiveSelf);
        Assert.Equal("Teapot", tile.nameText!.Value);
        g.Host.PressKey(Key.Escape);
        g.Host.Step(2);
        Assert.False(g.IsLoaded(SceneIndexes.COLLECCTION));
        Assert.True(g.IsLoaded(SceneIndexes.MAIN_MENU));
    }

    [Fact]
    public void TheListScrollsByWheelAndDrag()
    {
        using var g = AtHome(_ => { });
        var album = AlbumGame.Open(g);
        var content = album.scrollRect!.Content!;
        var start = content.AnchoredPosition.Y;
        var middle = g.Host.ScreenCenterOf(album.scrollRect.GameObject);
        // Over the tiles, as a player drags: the tiles take hover, the list takes the drag.
        g.Host.Drag(middle, middle - new Vector2(0, 300), 10);
        // Gives the list time to settle before its position is read, since that position is also
        // the baseline for the wheel check.
        g.Host.Step(60);
        Assert.True(content.AnchoredPosition.Y > start + 100, $"drag left the list at {content.AnchoredPosition.Y}");
        var dragged = content.AnchoredPosition.Y;
        // The drag ended 300 away from the middle, so the pointer is brought back over the list
        // before the wheel turns.
        g.Host.PointerMove(middle);
        g.Host.Step();
        // A negative wheel value moves the list the same way as the drag did, to a larger Y.
        g.Host.Input.AddWheel(-3);
        g.Host.Step(20);
        Assert.True(content.AnchoredPosition.Y > dragged + 50, $"wheel left the list at {content.AnchoredPosition.Y}");
    }
}
