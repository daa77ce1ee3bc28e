/*
 * Times a UI-heavy screen as whole frames and as separate layout, raycast, drawing and tree-scan
 * passes over the same scene. `Setup` installs the UI system, registers `BuildRound` as scene 0,
 * boots, and calls `Frame` 120 times, so the single-pass benchmarks start from a screen that has
 * already run. `Wobble` keeps the objects changing, while `TapSink` gives the art and the objects
 * pointer handlers. `Frame` and `Raycast` advance one shared counter that places the pointer.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Spyglass.Engine;
using Spyglass.Engine.Events;
using Spyglass.Engine.Objects;
using Spyglass.Engine.Rendering;
using Spyglass.Engine.Resources;
using Spyglass.Engine.UI;
using Spyglass.Engine.UI.Layout;

namespace Spyglass.Benchmarks;

/// <summary>
/// A busy round-like screen: the 4096×2048 art in a scroll view with 40 findable objects on it, each
/// moved, scaled and turned every frame (three animated values per object), a bar of 10 entries in a
/// horizontal layout, 30 labels, and a pointer that moves every frame so the event system raycasts
/// and updates the hover. Measures whole frames and the UI pieces on their own.
/// </summary>
[MemoryDiagnoser]
public class UiFrameBenchmark
{
    private GameInstance game = null!;
    private UiSystem ui = null!;
    private int frame;

    [GlobalSetup]
    public void Setup()
    {
        game = new GameInstance(new GameOptions { ScreenWidth = 540, ScreenHeight = 960, RandomSeed = 1 });
        ui = UiSystem.Install(game);
        // RGBA at four bytes a pixel, so this array alone is 32 MiB; it is made once here and
        // passed into the scene builder.
        var art = new Sprite(new Texture("art", 4096, 2048, new byte[4096 * 2048 * 4]));
        var objectTexture = new Texture("objects", 256, 256, new byte[256 * 256 * 4]);
        game.Scenes.Register(0, "Round", s => BuildRound(s, art, objectTexture));
        game.Boot();
        // Runs the benchmark body itself as warm-up, which leaves `frame` at 120 and lets the
        // behaviours start before measuring.
        for (var i = 0; i < 120; i++) Frame();
    }

    private static void BuildRound(Engine.Scenes.Scene scene, Sprite art, Texture objectTexture)
    {
        var canvas = UiFactory.CreateCanvas(scene, "Canvas");
        var root = canvas.Transform;

        var view = UiFactory.CreateScrollView("ContentParent", root, new Vector2(1080, 1500), horizontal: true, vertical: true);
        view.Rt().AnchoredPosition = new Vector2(0, -100);
        view.Movement = ScrollRect.MovementType.Clamped;
        var content = view.Content!;
        content.SizeDelta = new Vector2(3000, 1500);
        var artImage = UiFactory.CreateImage("Art", content, art, size: new Vector2(3000, 1500));
        artImage.GameObject.AddComponent<TapSink>();
        for (var i = 0; i < 40; i++)
        {
            // Walks the 16 cells of the 256-pixel sheet, then repeats: i = 23 takes the cell at x
            // 192, y 64.
            var sprite = new Sprite(objectTexture, (i % 4) * 64, (i / 4 % 4) * 64, 64, 64, "object" + i);
            var obj = UiFactory.CreateImage("Object_" + i, artImage.Transform, sprite, size: new Vector2(120, 120));
            // Four rows of ten, 300 apart: i = 23 is column 3, row 2, placed at (-500, 0). This
            // must be set before `Wobble` starts, which takes it as the centre of its motion.
            obj.Rt().AnchoredPosition = new Vector2(-1400 + (i % 10) * 300, -600 + (i / 10) * 300);
            obj.GameObject.AddComponent<TapSink>();
            // A different phase for each object keeps them from moving in step.
            obj.GameObject.AddComponent(new Wobble { Phase = i * 0.37f });
        }

        var bar = UiFactory.Create("ObjectsToFindBar", root);
        var barRt = (RectTransform)bar.Transform;
        // The anchors span the parent's bottom edge, so a `SizeDelta` width of 0 means full width,
        // and 220 is the height.
        barRt.AnchorMin = new Vector2(0, 0);
        barRt.AnchorMax = new Vector2(1, 0);
        barRt.Pivot = new Vector2(0.5f, 0);
        barRt.SizeDelta = new Vector2(0, 220);
        bar.AddComponent(new Image { Color = new Color(0, 0, 0, 0.5f) });
        var barContent = UiFactory.CreateStretched("ObjectsToFindBarContent", bar.Transform);
        barContent.AddComponent(new HorizontalLayoutGroup
        {
            Spacing = 10,
            Padding = new RectOffset(20, 20, 10, 10),
            ChildControlHeight = true,
            ChildForceExpandWidth = false,
            ChildAlignment = TextAnchor.MiddleCenter,
        });
        for (var i = 0; i < 10; i++)
        {
            var entry = UiFactory.CreateImage("Entry" + i, barContent.Transform, new Sprite(objectTexture, 0, 0, 64, 64), size: new Vector2(180, 180));
            UiFactory.CreateText("Count", entry.Transform, "x1", 30);
        }

        var hud = UiFactory.CreateStretched("Hud", root);
        hud.AddComponent(new VerticalLayoutGroup { ChildControlHeight = true, ChildControlWidth = true, Padding = new RectOffset(40, 40, 40, 0) });
        for (var i = 0; i < 30; i++)
        {
            var label = UiFactory.CreateText("Label" + i, hud.Transform, "Label number " + i, 28, Color.White, TextAnchor.MiddleLeft);
            // Every third label is outlined, ten of the 30, so both kinds of text are drawn.
            label.OutlineWidth = i % 3 == 0 ? 2 : 0;
        }
        var clock = UiFactory.CreateButton("ClockIcon", root, label: "2:30");
        // Both anchors are the top centre, so the offset of -80 below puts the button under the
        // top edge.
        clock.Rt().AnchorMin = clock.Rt().AnchorMax = new Vector2(0.5f, 1);
        clock.Rt().AnchoredPosition = new Vector2(0, -80);
    }

    [Benchmark(Description = "whole frame (input+raycast, updates, layout, draw list)")]
    public void Frame()
    {
        frame++;
        // The pointer sweeps across the art, so the hovered object changes and every frame raycasts.
        var x = 40 + frame * 7 % 460;
        // The remainder is taken before the addition, so x stays within 40 to 499 and y within 200
        // to 699, inside the 540 by 960 screen. Frame 66 gives x = 40 + 462 % 460 = 42.
        var y = 200 + frame * 3 % 500;
        game.Input.SetPointerPosition(new Vector2(x, y));
        game.RunFrame(1f / 60);
    }

    /// <summary>
    /// No frame runs between calls, so objects do not move and the pass repeats over an unchanged
    /// tree.
    /// </summary>
    [Benchmark(Description = "layout pass alone")]
    public void Layout() => ui.RunLayout();

    /// <summary>
    /// The point moves through x 200 to 299 at a fixed y, so successive calls do not ask about the
    /// same spot; the first call after setup uses 220.
    /// </summary>
    [Benchmark(Description = "raycast alone")]
    public RaycastHit? Raycast() => ui.Events.Raycast(new Vector2(200 + frame++ % 100, 400));

    [Benchmark(Description = "draw list alone")]
    public int Draw()
    {
        // Rebuilds the list without input, updates or layout; the command count is returned so the
        // work has a used result.
        ui.Compositor.OnDraw();
        return ui.Compositor.DrawList.CommandCount;
    }

    // What --ui-tree costs each tenth frame: the scan (with a probe raycast per element) and the document.
    [Benchmark(Description = "UI tree scan alone")]
    public int UiTreeScan() => Engine.Automation.UiTreeScanner.Scan(game).Count;

    /// <summary>
    /// Scans afresh on each call, so its cost above the scan benchmark is the JSON writing.
    /// </summary>
    [Benchmark(Description = "UI tree document (scan + JSON)")]
    public int UiTreeDocument() => Engine.Automation.UiTreeJson.Write(game, Engine.Automation.UiTreeScanner.Scan(game), null).Length;

    /// <summary>Three animated values per object: position, scale and rotation.</summary>
    private sealed class Wobble : Behaviour
    {
        public float Phase;
        private Vector2 home;

        /// <summary>
        /// Kept once, because `Update` overwrites the position; adding each offset to the current
        /// position would make the object drift.
        /// </summary>
        protected override void Start() => home = ((RectTransform)Transform).AnchoredPosition;

        protected override void Update()
        {
            var t = (float)Time.Time + Phase;
            var rt = (RectTransform)Transform;
            // Sways by up to 20 across and 10 up or down around `home`; scale below runs from 0.9
            // to 1.1 and rotation from -10 to 10.
            rt.AnchoredPosition = home + new Vector2(MathF.Sin(t) * 20, MathF.Cos(t * 1.3f) * 10);
            var s = 1 + 0.1f * MathF.Sin(t * 2);
            rt.LocalScale = new Vector2(s, s);
            rt.LocalRotation = MathF.Sin(t * 0.7f) * 10;
        }
    }

    /// <summary>
    /// Enter adds one and exit takes it back, so once the pointer has left, `Count` holds just the
    /// clicks.
    /// </summary>
    private sealed class TapSink : Behaviour, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler
    {
        public int Count;
        public void OnPointerClick(PointerEventData eventData) => Count++;
        public void OnPointerEnter(PointerEventData eventData) => Count++;
        public void OnPointerExit(PointerEventData eventData) => Count--;
    }
}

internal static class BenchUi
{
    /// <summary>
    /// Throws `InvalidCastException` for a component whose transform is not a `RectTransform`.
    /// </summary>
    public static RectTransform Rt(this Component c) => (RectTransform)c.Transform;
}
