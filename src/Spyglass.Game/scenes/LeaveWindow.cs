/*
 * Builds the quit prompt on its own pop-up canvas: a backdrop, a window with a picture and a line
 * of text, and two buttons wired to the menu's methods. The finished panel is returned inactive,
 * and the caller keeps it to show and hide the prompt.
 */
using System.Numerics;
using Spyglass.Engine;
using Spyglass.Engine.Objects;
using Spyglass.Engine.Scenes;
using Spyglass.Engine.UI;
using Spyglass.Game.Menus;
using Spyglass.Game.UiKit;

namespace Spyglass.Game.Scenes;

/// <summary>
/// The ask-to-quit window of the home menu, over everything the menu opened: Quit (Exit) or Stay
/// (CloseLeaveWindow, also the back key). Off until <see cref="UImanager.AskToQuit"/>.
/// </summary>
internal static class LeaveWindow
{
    public static GameObject Build(Scene scene, UImanager menu)
    {
        var canvas = UiLayers.CreateCanvas(scene, "LeaveCanvas", UiLayer.PopUp);
        var panel = UiFactory.CreateStretched("LeaveUI", canvas.Transform);
        Modal.Backdrop(panel.Transform);
        var size = new Vector2(860, 760);
        var window = Modal.Window(panel.Transform, "Window", size, HomeTabBar.Table, "LeaveTitle", Palette.Berry, "CloseLeaveWindow", menu.CloseLeaveWindow, out var close);
        close.GameObject.AddComponent<SubscribeToEscapeButton>();
        var w = window.Transform;

        var picture = GameUi.Picture(w, "Picture", GameUi.Icon(scene.Game, "telescope"));
        GameUi.Place(picture.GameObject, new Vector2(0.5f, 0.5f), new Vector2(200, 200), new Vector2(0, 170));
        var line = Localized.Label(w, "Line", HomeTabBar.Table, "LeaveLine", 50, Palette.Ink);
        GameUi.Place(line.GameObject, new Vector2(0.5f, 0.5f), new Vector2(740, 150), new Vector2(0, -10));
        // Wraps first and then shrinks the font, down to 30 at the least, so longer translations
        // can fit the 740 by 150 box.
        line.Wrap = true;
        line.BestFit = true;
        line.MinFontSize = 30;

        var size2 = new Vector2(330, 150);
        // Calls StayInGame, a separate handler from the CloseLeaveWindow used by the window's
        // close button.
        var stay = GameUi.Button(w, "StayInGame", "", size2, Palette.Leaf, Palette.LeafDeep, menu.StayInGame, 60);
        GameUi.Place(stay.GameObject, new Vector2(0.5f, 0), size2, new Vector2(-185, 130));
        // Takes the label by position, so it relies on the caption being the button's first child.
        Localized.Bind(stay.Transform.GetChild(0).GameObject.GetComponent<Text>()!, HomeTabBar.Table, "Stay");
        var exit = GameUi.Button(w, "Exit", "", size2, Palette.Berry, Color.FromHex("#D94A6A"), menu.Exit, 60);
        GameUi.Place(exit.GameObject, new Vector2(0.5f, 0), size2, new Vector2(185, 130));
        Localized.Bind(exit.Transform.GetChild(0).GameObject.GetComponent<Text>()!, HomeTabBar.Table, "Exit");

        window.GameObject.AddComponent(new AnimationUI { AppearAnim = AnimationUI.AppearanceAnimationType.PopScaleUp });
        // Switches off the panel, not the canvas, so activating the returned object is enough to
        // bring the window up.
        panel.SetActive(false);
        return panel;
    }
}
