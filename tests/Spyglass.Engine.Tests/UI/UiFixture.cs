/*
 * Boots a headless game with a single canvas for the UI tests and gives them short helpers to size
 * objects, reach services and compare rects. `Host` installs the UI, registers the start scene,
 * boots and steps once, so tests can read results as soon as it returns. The two log behaviours
 * are added to objects and record the pointer events that reach them.
 */
using System.Numerics;
using Spyglass.Engine.Events;
using Spyglass.Engine.Objects;
using Spyglass.Engine.Rendering;
using Spyglass.Engine.Resources;
using Spyglass.Engine.UI;
using Spyglass.Testing;

namespace Spyglass.Engine.Tests.UI;

/// <summary>A headless game whose start scene holds one canvas (1080×1920 reference) filled by the test.</summary>
public static class UiFixture
{
    /// <summary>
    /// The default screen is half the 1080×1920 reference, so one canvas unit covers 0.5 px: a
    /// centred rect 110 units wide ends at 270 + 27.5 = 297.5 px.
    /// </summary>
    public static HeadlessHost Host(Action<Canvas> build, int width = 540, int height = 960)
    {
        var host = new HeadlessHost(g =>
        {
            UiSystem.Install(g);
            // `build` runs when the scene loads, not here, so locals that a test assigns inside it
            // are set only later.
            g.Scenes.Register(0, "Start", s => build(UiFactory.CreateCanvas(s, "Canvas")));
        }, width: width, height: height);
        host.Boot();
        host.Step();
        return host;
    }

    /// <summary>
    /// The cast throws if the object has a plain transform, so call it on UI objects only.
    /// </summary>
    public static RectTransform Rt(this GameObject go) => (RectTransform)go.Transform;
    public static RectTransform Rt(this Component c) => (RectTransform)c.Transform;

    public static GameObject Ui(this Transform parent, string name, Vector2 size, Vector2? pos = null)
    {
        var go = UiFactory.Create(name, parent);
        go.Rt().SizeDelta = size;
        go.Rt().AnchoredPosition = pos ?? Vector2.Zero;
        return go;
    }

    /// <summary>A UI object with a raycast-target image, so taps can land on it.</summary>
    public static GameObject Target(this Transform parent, string name, Vector2 size, Vector2? pos = null)
    {
        var go = parent.Ui(name, size, pos);
        go.AddComponent(new Image { Color = Color.White });
        return go;
    }

    /// <summary>
    /// Four bytes per pixel, so the default 4×4 sprite needs 64 bytes.
    /// </summary>
    public static Sprite Sprite(int w = 4, int h = 4) => new(new Texture("t", w, h, new byte[w * h * 4]));

    public static EventSystem Events(this HeadlessHost host) => host.Game.RequireService<EventSystem>();

    /// <summary>
    /// `digits` counts decimal places, so small float errors from canvas scaling don't fail the
    /// test.
    /// </summary>
    public static void Round(ScreenRect r, (float x, float y, float w, float h) expected, int digits = 2)
    {
        Assert.Equal(expected.x, r.X, digits);
        Assert.Equal(expected.y, r.Y, digits);
        Assert.Equal(expected.w, r.Width, digits);
        Assert.Equal(expected.h, r.Height, digits);
    }
}

/// <summary>Records which pointer events reached its object.</summary>
public sealed class PointerLog : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IPointerEnterHandler, IPointerExitHandler
{
    /// <summary>
    /// Entries keep the order of arrival, so a test can check the sequence as well as the counts.
    /// </summary>
    public readonly List<string> Events = new();
    public int Clicks => Events.Count(e => e == "click");
    public void OnPointerDown(PointerEventData e) => Events.Add("down");
    public void OnPointerUp(PointerEventData e) => Events.Add("up");
    public void OnPointerClick(PointerEventData e) => Events.Add("click");
    public void OnPointerEnter(PointerEventData e) => Events.Add("enter");
    public void OnPointerExit(PointerEventData e) => Events.Add("exit");
}

/// <summary>Only a click handler (no down handler), like a tap on a findable object.</summary>
public sealed class ClickLog : Behaviour, IPointerClickHandler
{
    public int Clicks;
    public void OnPointerClick(PointerEventData e) => Clicks++;
}
