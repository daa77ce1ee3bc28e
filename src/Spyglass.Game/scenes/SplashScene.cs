/*
 * Builds the start-up splash: a painted backdrop and two logos stacked on a canvas in the splash
 * layer. StudioLogo and GameLogo each return a stretched root object, and Build hides both before
 * passing them to a SplashLoadingScreen. That component decides when each logo appears; nothing
 * here deals with timing.
 */
using System.Numerics;
using Spyglass.Engine;
using Spyglass.Engine.Objects;
using Spyglass.Engine.Scenes;
using Spyglass.Engine.UI;
using Spyglass.Game.Menus;
using Spyglass.Game.UiKit;

namespace Spyglass.Game.Scenes;

/// <summary>The two start-up logos: the studio's, then the game's. Drawn above the home menu loading beneath.</summary>
public static class SplashScene
{
    public static void Build(Scene scene)
    {
        var canvas = UiLayers.CreateCanvas(scene, "SplashCanvas", UiLayer.Splash);
        var game = scene.Game;
        var art = UiArt.For(game);

        // Painted at 270 by 480 and then stretched over the screen, which suits a soft gradient
        // and keeps the picture small. The fixed seed gives the same spots on each start.
        var backdrop = GameUi.Picture(canvas.Transform, "Backdrop", art.Backdrop(270, 480, Palette.Night, Palette.Dusk, spots: 6, seed: 11));
        // Lets the picture fill screens of other proportions; with the aspect kept, bare strips
        // would show the menu beneath.
        backdrop.PreserveAspect = false;
        backdrop.RaycastTarget = true; // the splash catches taps meant for the menu beneath
        GameUi.Stretch(backdrop.GameObject);

        var studio = StudioLogo(canvas.Transform, art);
        var title = GameLogo(canvas.Transform, art);
        // Both logos are complete but hidden when the component receives them, so neither flashes
        // up before its turn.
        studio.SetActive(false);
        title.SetActive(false);

        canvas.GameObject.AddComponent(new SplashLoadingScreen { zanloLogo = studio, veldaneLogo = title });
    }

    /// <summary>The studio's mark: a compass rose in a brass medallion over its name.</summary>
    private static GameObject StudioLogo(Transform parent, UiArt art)
    {
        // The parts are anchored at fractions of the screen height (0.56, 0.38, 0.33) and not at
        // pixel offsets, so the arrangement keeps its proportions on taller or shorter screens.
        // Medallion and compass share one anchor, which keeps them concentric.
        var logo = UiFactory.Create("StudioLogo", parent);
        GameUi.Stretch(logo);
        var medal = GameUi.Picture(logo.Transform, "Medallion", art.Disc(520, Palette.Gold, Palette.GoldDeep, Palette.Cream, 18));
        GameUi.Place(medal.GameObject, new Vector2(0.5f, 0.56f), new Vector2(520, 520), Vector2.Zero);
        var rose = GameUi.Picture(logo.Transform, "Compass", GameUi.Icon(parent.Game, "compass"));
        GameUi.Place(rose.GameObject, new Vector2(0.5f, 0.56f), new Vector2(380, 380), Vector2.Zero);
        var name = GameUi.Label(logo.Transform, "Name", "TARROWIND", 118, Palette.Cream, bold: true, outline: 4);
        GameUi.Place(name.GameObject, new Vector2(0.5f, 0.38f), new Vector2(1000, 150), Vector2.Zero);
        var sub = GameUi.Label(logo.Transform, "Games", "g a m e s", 58, Palette.Gold);
        GameUi.Place(sub.GameObject, new Vector2(0.5f, 0.33f), new Vector2(800, 90), Vector2.Zero);
        return logo;
    }

    /// <summary>The game's mark: a spyglass on a sky-blue lens over the title.</summary>
    private static GameObject GameLogo(Transform parent, UiArt art)
    {
        var logo = UiFactory.Create("GameLogo", parent);
        GameUi.Stretch(logo);
        // Fades from just over half opacity to nothing at the rim. At 760 against the lens's 500
        // it shows as a soft ring 130 wide, and it is created first so that it stays behind the
        // lens.
        var glow = GameUi.Picture(logo.Transform, "Glow", art.Disc(700, Palette.Sky.WithAlpha(0.55f), Palette.Sky.WithAlpha(0)));
        GameUi.Place(glow.GameObject, new Vector2(0.5f, 0.58f), new Vector2(760, 760), Vector2.Zero);
        var lens = GameUi.Picture(logo.Transform, "Lens", art.Disc(500, Palette.Sky, Palette.SkyDeep, Palette.Cream, 16));
        GameUi.Place(lens.GameObject, new Vector2(0.5f, 0.58f), new Vector2(500, 500), Vector2.Zero);
        var glass = GameUi.Picture(logo.Transform, "Spyglass", GameUi.Icon(parent.Game, "telescope"));
        GameUi.Place(glass.GameObject, new Vector2(0.5f, 0.585f), new Vector2(380, 380), Vector2.Zero);
        var name = GameUi.Label(logo.Transform, "Title", "Spyglass", 190, Palette.Gold, bold: true, outline: 6);
        GameUi.Place(name.GameObject, new Vector2(0.5f, 0.38f), new Vector2(1000, 240), Vector2.Zero);
        var tag = GameUi.Label(logo.Transform, "Tagline", "find what's hidden", 62, Palette.Cream);
        GameUi.Place(tag.GameObject, new Vector2(0.5f, 0.31f), new Vector2(900, 90), Vector2.Zero);
        return logo;
    }
}
