using System.Numerics;
using Spyglass.Engine;
using Spyglass.Engine.Objects;
using Spyglass.Engine.UI;
using Spyglass.Game.Core;
using Spyglass.Game.Localization;
using Spyglass.Game.UiKit;

namespace Spyglass.Game.Scenes;

/// <summary>
/// The loading overlay shown while a level downloads: the screen dimmed, a raised rounded panel with a
/// spinner and one line of text (the progress, or why the level cannot be had). It covers every scene
/// and catches taps, so nothing behind it can start a second load.
/// <code>
/// LoaderCanvas               Canvas (above all scenes, below the fade)
///   [0] Backdrop             dims the screen, catches taps
///   [1] Panel
///         [0] Spinner
///         [1] Message        LocalizeStringEvent → ProgressText
///               [0] ProgressText
/// </code>
/// The loader finds the text at child path 1, 1, 0 and the binding on its parent.
/// </summary>
public static class LoaderOverlay
{
    public const string Name = "LoaderCanvas";

    private static readonly Vector2 PanelSize = new(780, 460);

    public static Template Create() => new(Name, Build, (parent, name) => UiFactory.Create(name, parent));

    /// <summary>The loader's scene values: this overlay and the table entries of its two messages.</summary>
    public static void Configure(LevelsLoader loader)
    {
        loader.LoaderCanvas = Create();
        loader.ProgressTableRef = "Loader";
        loader.ProgressMoreLevelsKey = "MoreLevels";
        loader.ProgressFailKey = "LoadFailed";
    }

    private static void Build(GameObject root)
    {
        root.AddComponent<CanvasScaler>();
        UiLayers.Apply(root.AddComponent(new Canvas()), UiLayer.Loader);

        var backdrop = GameUi.Picture(root.Transform, "Backdrop", null, Palette.Night.WithAlpha(0.62f), raycast: true);
        GameUi.Stretch(backdrop.GameObject);

        var panel = GameUi.Panel(root.Transform, "Panel", PanelSize, Palette.Panel, Palette.Cream, radius: 56,
            border: Palette.PanelEdge, borderWidth: 6, shadow: 22);
        panel.RaycastTarget = true;

        var spinner = GameUi.Picture(panel.Transform, "Spinner", LoaderOverlayArt.Spinner, Palette.SkyDeep);
        GameUi.Place(spinner.GameObject, new Vector2(0.5f, 0.5f), new Vector2(LoaderOverlayArt.SpinnerSize), new Vector2(0, 84));

        var message = UiFactory.Create("Message", panel.Transform);
        GameUi.Place(message, new Vector2(0.5f, 0.5f), new Vector2(640, 170), new Vector2(0, -96));
        var text = GameUi.Label(message.Transform, "ProgressText", "", 58, Palette.Ink);
        GameUi.Stretch(text.GameObject);
        text.BestFit = true;
        text.MinFontSize = 30;
        var binding = message.AddComponent(new LocalizeStringEvent { Target = text });
        panel.GameObject.AddComponent(new LoaderPanel { Spinner = spinner.Transform, Message = binding });
    }
}
