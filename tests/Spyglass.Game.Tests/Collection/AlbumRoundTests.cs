/*
 * Follows found items from a played round into the album and on to the page's reward. The test
 * taps a few objects, checks that they wait as newly collected, prepares the save so that they
 * complete a page, goes home and opens the album through `AlbumGame`. It then claims the page and
 * checks that coins, claim record and analytics show a single payment.
 */
using Spyglass.Game.Collection;
using Spyglass.Game.Core;
using Spyglass.Game.Tests.Round;

namespace Spyglass.Game.Tests.Collection;

[Collection(GameStaticsCollection.Name)]
public class AlbumRoundTests
{
    [Fact]
    public void ItemsFoundInARound_AreRevealedInTheAlbum_AndACompletedPagePaysTenOnce()
    {
        using var r = new RoundGame().Play(1);
        var inAlbum = AlbumGame.Pages.SelectMany(p => p.Items).ToHashSet(StringComparer.Ordinal);
        // Takes up to three objects that the album knows; the check below stops the test from
        // passing on a round that has none.
        var found = r.Remaining.Where(o => inAlbum.Contains(o.ItemName)).Take(3).ToList();
        Assert.NotEmpty(found);
        foreach (var o in found) r.TapObject(o);
        r.Host.Advance(1.2f);

        // The round files each find under the object's name without its trailing digits and underscores.
        var items = found.Select(o => o.ItemName).Distinct().ToList();
        // `TrimEnd` strips any mix of these characters from the end, so `Teapot_12` would be filed
        // as `Teapot`.
        Assert.All(found, o => Assert.Equal(o.GameObject.Name.TrimEnd("_0123456789".ToCharArray()), o.ItemName));
        Assert.Equal(items, r.Gm.GameData.NewlyCollectedItems);
        Assert.Empty(r.Gm.GameData.CollectedItems);

        // Home, with the rest of the first found item's page already collected: the round completes it.
        var page = AlbumGame.Pages.FindIndex(p => p.Items.Contains(items[0]));
        // Leaves out all the round's items, not just the first, since several may belong to this
        // page and would otherwise be collected twice.
        r.Gm.GameData.CollectedItems.AddRange(AlbumGame.Items(page).Where(i => !items.Contains(i)));
        SceneController.Instance!.GoToScene(SceneIndexes.MAIN_MENU, true);
        r.Host.RunUntil(() => r.Harness.IsLoaded(SceneIndexes.MAIN_MENU) && !r.Harness.IsLoaded(SceneIndexes.LEVEL) && FadeManager.Instance!.Opacity == 0, 10, "home menu");

        var album = AlbumGame.Open(r.Harness);
        // Both sides are sorted because items on different pages are revealed side by side, in no
        // fixed order between pages.
        Assert.Equal(items.Select(i => "Tile_" + i).Order(), album.Reveals.Select(v => v.target).Order());
        Assert.Empty(r.Gm.GameData.NewlyCollectedItems);
        var tab = album.Tabs[page];
        Assert.Equal($"{AlbumGame.Items(page).Count}/{AlbumGame.Items(page).Count}", AlbumGame.Counter(tab));
        Assert.Contains(tab, album.CollectionsToBeClaimed);

        var coins = r.Gm.GameData.Coins;
        r.Host.TapObject($"{AlbumGame.Content}/Page_{page}/Card/Claim_{page}");
        r.Host.Step();
        // Enter also claims whatever is on offer, so pressing it after the button would show a
        // second payment.
        r.Host.PressKey(Engine.Input.Key.Enter);
        Assert.Equal(coins + CollectionUIController.CoinsPerCollection, r.Gm.GameData.Coins);
        Assert.Equal([page], r.Gm.GameData.ClaimedCollections);
        Assert.Equal(1, r.Harness.Analytics.Events.Count(e => e == "design:AddCoins: 10"));
    }
}
