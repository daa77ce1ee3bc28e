using Spyglass.Engine.Scenes;
using Spyglass.Engine.UI;
using Spyglass.Game.Core;

namespace Spyglass.Game.UiKit;

/// <summary>The bands every canvas of the game sits in, bottom to top, for drawing and for taps alike.</summary>
public enum UiLayer
{
    /// <summary>The main scene: splash excepted, the home menu, the round or the bonus round.</summary>
    MainScene,

    /// <summary>Map, collection, leaderboard and settings, over the main scene.</summary>
    TabScreen,

    /// <summary>The home menu's tab bar stays over the tab screens it opens.</summary>
    HomeTabBar,

    /// <summary>The pop-up windows and the coin store; of two, the one opened later is on top.</summary>
    PopUp,

    /// <summary>The coin flight after a coin reward.</summary>
    CoinReward,

    /// <summary>The sponsor overlay of a rewarded ad.</summary>
    AdOverlay,

    /// <summary>The start-up logos.</summary>
    Splash,

    /// <summary>The level loader's overlay, which must stay readable whatever is open.</summary>
    Loader,

    /// <summary>The fade to black between main scenes covers everything.</summary>
    Fade,
}

/// <summary>
/// The one table of which canvas goes above which. The main scene and the tab screens are ordered by
/// scene load order (a tab screen is loaded after the main scene it covers, and world cameras are drawn
/// in load order too); every band from the tab bar up is drawn over all scenes, band by band, and inside
/// a band by load order, so a store opened from a pop-up is above that pop-up.
/// </summary>
public static class UiLayers
{
    // Room inside a band: scene load order × SlotsPerScene + a canvas's own slot within its scene.
    private const int BandSize = 100_000_000;
    private const int SlotsPerScene = 16;
    private const int MaxLoadOrder = BandSize / SlotsPerScene - 1;

    /// <summary>Which band an extra scene's canvas sits in.</summary>
    public static UiLayer For(SceneIndexes scene) => scene switch
    {
        SceneIndexes.LEVEL_SELECTION or SceneIndexes.SETTINGS or SceneIndexes.COLLECCTION or SceneIndexes.LEADERBOARD => UiLayer.TabScreen,
        SceneIndexes.POPUP or SceneIndexes.STORE => UiLayer.PopUp,
        SceneIndexes.COINREWARD => UiLayer.CoinReward,
        SceneIndexes.SPLASH => UiLayer.Splash,
        _ => UiLayer.MainScene,
    };

    /// <summary>Whether the band is drawn over every scene (else in the scene's own load order).</summary>
    public static bool OverAllScenes(UiLayer layer) => layer >= UiLayer.HomeTabBar;

    /// <summary>
    /// The sort order of a canvas of <paramref name="scene"/> in <paramref name="layer"/>;
    /// <paramref name="slot"/> (0–15) orders several canvases of one scene in the same band.
    /// </summary>
    public static int SortOrder(UiLayer layer, Scene scene, int slot = 0)
    {
        if (slot is < 0 or >= SlotsPerScene) throw new ArgumentOutOfRangeException(nameof(slot), $"a canvas slot is 0 to {SlotsPerScene - 1}");
        if (!OverAllScenes(layer)) return (int)layer * SlotsPerScene + slot;
        var band = (int)layer - (int)UiLayer.HomeTabBar;
        return band * BandSize + Math.Min(scene.LoadOrder, MaxLoadOrder) * SlotsPerScene + slot;
    }

    /// <summary>Puts <paramref name="canvas"/> into <paramref name="layer"/>; call while building its scene.</summary>
    public static Canvas Apply(Canvas canvas, UiLayer layer, int slot = 0)
    {
        canvas.OverlayAllScenes = OverAllScenes(layer);
        canvas.SortOrder = SortOrder(layer, canvas.Scene, slot);
        return canvas;
    }

    /// <summary>A scaled root canvas of <paramref name="scene"/> in <paramref name="layer"/>.</summary>
    public static Canvas CreateCanvas(Scene scene, string name, UiLayer layer, int slot = 0) =>
        Apply(UiFactory.CreateCanvas(scene, name), layer, slot);
}
