using System.Numerics;
using Spyglass.Engine;
using Spyglass.Engine.Objects;
using Spyglass.Engine.UI;
using Spyglass.Game.Localization;

namespace Spyglass.Game.Scenes;

/// <summary>
/// The loading overlay shown while a level downloads: the screen dimmed, a raised rounded panel with a
/// spinner and one line of text (the progress, or why the level cannot be had). It covers every scene
/// and catches taps, so nothing behind it can start a second load.
/// <code>
/// LoaderCanvas               Canvas (above all scenes)
///   [0] Backdrop             dims the screen, catches taps
///         Shadow
///   [1] Panel                amber rim
///         [0] Face
///               Spinner
///         [1] Message        LocalizeStringEvent → ProgressText
///               [0] ProgressText
/// </code>
/// The loader finds the text at child path 1, 1, 0 and the binding on its parent.
/// </summary>
public static class LoaderOverlay
{
    public const string Name = "LoaderCanvas";

    /// <summary>Above the screens, below the fade.</summary>
    public const int SortOrder = 500;

    private static readonly Color Dim = new(0.04f, 0.06f, 0.11f, 0.62f);
    private static readonly Color ShadowColor = new(0, 0, 0, 0.45f);
    private static readonly Color Rim = new(0.96f, 0.70f, 0.26f);
    private static readonly Color FaceColor = new(1f, 0.975f, 0.93f);
    private static readonly Color SpinnerColor = new(0.12f, 0.56f, 0.62f);
    private static readonly Color Ink = new(0.15f, 0.19f, 0.27f);

    public static Template Create() => new(Name, Build, (parent, name) => UiFactory.Create(name, parent));

    private static void Build(GameObject root)
    {
        root.AddComponent<CanvasScaler>();
        root.AddComponent(new Canvas { OverlayAllScenes = true, SortOrder = SortOrder });

        var backdrop = UiFactory.CreateImage("Backdrop", root.Transform, color: Dim);
        ((RectTransform)backdrop.Transform).Stretch();
        var shadow = UiFactory.CreateImage("Shadow", backdrop.Transform, LoaderOverlayArt.Shadow, ShadowColor);
        ((RectTransform)shadow.Transform).AnchoredPosition = new Vector2(0, -16);
        shadow.RaycastTarget = false;

        var panel = UiFactory.CreateImage("Panel", root.Transform, LoaderOverlayArt.Panel, Rim);
        var face = UiFactory.CreateImage("Face", panel.Transform, LoaderOverlayArt.Face, FaceColor);
        face.RaycastTarget = false;

        var spinner = UiFactory.CreateImage("Spinner", face.Transform, LoaderOverlayArt.Spinner, SpinnerColor);
        ((RectTransform)spinner.Transform).AnchoredPosition = new Vector2(0, 72);
        spinner.RaycastTarget = false;

        var message = UiFactory.Create("Message", panel.Transform);
        var messageRect = (RectTransform)message.Transform;
        messageRect.SizeDelta = new Vector2(620, 170);
        messageRect.AnchoredPosition = new Vector2(0, -92);
        var text = UiFactory.CreateText("ProgressText", message.Transform, "", 46, Ink);
        ((RectTransform)text.Transform).Stretch();
        text.BestFit = true;
        text.MinFontSize = 26;
        var binding = message.AddComponent(new LocalizeStringEvent { Target = text });
        spinner.GameObject.AddComponent(new LoadingSpinner { Message = binding });
    }
}
