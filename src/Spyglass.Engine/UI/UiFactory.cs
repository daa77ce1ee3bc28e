using System.Numerics;
using Spyglass.Engine.Objects;
using Spyglass.Engine.Resources;
using Spyglass.Engine.Scenes;

namespace Spyglass.Engine.UI;

/// <summary>
/// Builds UI objects the way scene builders need them: an object with a rect transform, a canvas with
/// its scaler, and the common elements with sensible defaults. Everything returned can be configured
/// further; nothing here is needed that cannot be done by hand.
/// </summary>
public static class UiFactory
{
    /// <summary>An empty UI object (a rect transform, 100×100, centred) under <paramref name="parent"/>.</summary>
    public static GameObject Create(string name, Transform parent) => GameObject.Create(name, parent, new RectTransform());

    /// <summary>An empty UI object stretched over its parent.</summary>
    public static GameObject CreateStretched(string name, Transform parent)
    {
        var go = Create(name, parent);
        ((RectTransform)go.Transform).Stretch();
        return go;
    }

    /// <summary>
    /// A root canvas in <paramref name="scene"/> with a <see cref="CanvasScaler"/> fitting the 1080×1920
    /// reference into the window. The rect is sized to the screen at once, so a builder can lay out against it.
    /// </summary>
    public static Canvas CreateCanvas(Scene scene, string name, int sortOrder = 0)
    {
        var go = scene.CreateRoot(name, new RectTransform());
        go.AddComponent<CanvasScaler>();
        var canvas = go.AddComponent(new Canvas { SortOrder = sortOrder });
        canvas.UpdateScale();
        return canvas;
    }

    /// <summary>A canvas nested under <paramref name="parent"/> that draws as its own layer at <paramref name="sortOrder"/>.</summary>
    public static Canvas CreateSubCanvas(string name, Transform parent, int sortOrder)
    {
        var go = CreateStretched(name, parent);
        return go.AddComponent(new Canvas { SortOrder = sortOrder, OverrideSorting = true });
    }

    public static Image CreateImage(string name, Transform parent, Sprite? sprite = null, Color? color = null, Vector2? size = null)
    {
        var go = Create(name, parent);
        var image = go.AddComponent(new Image { Sprite = sprite, Color = color ?? Color.White });
        if (size is { } s) ((RectTransform)go.Transform).SizeDelta = s;
        else if (sprite is not null) image.SetNativeSize();
        return image;
    }

    /// <summary>A label; it does not catch taps (so it never hides what lies under it), unlike a bare <see cref="Text"/>.</summary>
    public static Text CreateText(string name, Transform parent, string value, float fontSize = 36, Color? color = null,
        TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var go = Create(name, parent);
        return go.AddComponent(new Text
        {
            Value = value,
            FontSize = fontSize,
            Color = color ?? Color.Black,
            Alignment = alignment,
            RaycastTarget = false,
        });
    }

    /// <summary>A button with an image (its tint target) and, when <paramref name="label"/> is given, a centred label child named "Text".</summary>
    public static Button CreateButton(string name, Transform parent, Sprite? sprite = null, string? label = null, Vector2? size = null)
    {
        var image = CreateImage(name, parent, sprite, size: size ?? new Vector2(300, 120));
        var button = image.GameObject.AddComponent(new Button { TargetGraphic = image });
        if (label is not null)
        {
            var text = CreateText("Text", image.Transform, label);
            ((RectTransform)text.Transform).Stretch();
        }
        return button;
    }

    /// <summary>
    /// A scroll view: this object (with a transparent image that catches drags) holds "Viewport"
    /// (stretched, clipping) which holds "Content" (anchored to the top, as wide as the view).
    /// </summary>
    public static ScrollRect CreateScrollView(string name, Transform parent, Vector2 size, bool horizontal = false, bool vertical = true)
    {
        var go = Create(name, parent);
        ((RectTransform)go.Transform).SizeDelta = size;
        go.AddComponent(new Image { Color = Color.Clear });
        var viewport = CreateStretched("Viewport", go.Transform);
        viewport.AddComponent<RectMask2D>();
        var content = Create("Content", viewport.Transform);
        var rt = (RectTransform)content.Transform;
        rt.AnchorMin = new Vector2(0, 1);
        rt.AnchorMax = new Vector2(1, 1);
        rt.Pivot = new Vector2(0.5f, 1);
        rt.SizeDelta = new Vector2(0, size.Y);
        return go.AddComponent(new ScrollRect
        {
            Content = rt,
            Viewport = (RectTransform)viewport.Transform,
            Horizontal = horizontal,
            Vertical = vertical,
        });
    }

    /// <summary>A text field with a label child "Text" and a greyed placeholder child "Placeholder".</summary>
    public static InputField CreateInputField(string name, Transform parent, string placeholder = "", Vector2? size = null, float fontSize = 40)
    {
        var image = CreateImage(name, parent, color: Color.White, size: size ?? new Vector2(600, 100));
        var text = CreateText("Text", image.Transform, "", fontSize, Color.Black, TextAnchor.MiddleLeft);
        var hint = CreateText("Placeholder", image.Transform, placeholder, fontSize, new Color(0.5f, 0.5f, 0.5f, 0.8f), TextAnchor.MiddleLeft);
        foreach (var t in new[] { text, hint })
        {
            var rt = (RectTransform)t.Transform;
            rt.Stretch();
            rt.OffsetMin = new Vector2(20, 0);
            rt.OffsetMax = new Vector2(-20, 0);
            t.Wrap = false;
        }
        return image.GameObject.AddComponent(new InputField { TextComponent = text, Placeholder = hint, TargetGraphic = image });
    }
}
