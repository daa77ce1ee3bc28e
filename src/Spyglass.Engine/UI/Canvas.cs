using System.Numerics;
using Spyglass.Engine.Events;
using Spyglass.Engine.Objects;
using Spyglass.Engine.Rendering;

namespace Spyglass.Engine.UI;

/// <summary>
/// The root of a screen-space UI tree, drawn over the world. Coordinates: a root canvas's world space is
/// canvas units with the origin at the screen's bottom-left corner and y up; one unit is
/// <see cref="ScaleFactor"/> screen pixels (set by a <see cref="CanvasScaler"/> on the same object, else 1).
/// The root canvas's rect covers the whole screen and is resized with the window.
/// <para>Draw order: scene load order, then <see cref="SortOrder"/>, then tree order (parents before
/// children). A canvas nested in another is part of it, unless <see cref="OverrideSorting"/> makes it a
/// layer of its own. Registers itself with the compositor and the event system while enabled
/// (installing the UI systems into the game on first use).</para>
/// </summary>
public sealed class Canvas : Behaviour, IDrawLayer, IRaycaster
{
    private UiDrawContext? draw;
    private UiSystem? system;
    private float scaleFactor = 1;

    /// <summary>Higher draws above (and catches taps before) lower, within a scene.</summary>
    public int SortOrder { get; set; }

    /// <summary>A nested canvas with this set is drawn as its own layer with its own sort order.</summary>
    public bool OverrideSorting { get; set; }

    /// <summary>Draws above the canvases of every scene (the fade layer), ordered among such canvases by sort order.</summary>
    public bool OverlayAllScenes { get; set; }

    public int SceneOrder => OverlayAllScenes ? int.MaxValue : Scene.LoadOrder;

    public bool IsVisible => IsActiveAndEnabled && IsLayerRoot;

    public RectTransform RectTransform => Transform as RectTransform
        ?? throw new InvalidOperationException($"canvas '{Name}' needs a rect transform (create it with UiFactory.CreateCanvas)");

    /// <summary>True when no canvas sits above this one.</summary>
    public bool IsRootCanvas
    {
        get
        {
            for (var p = Transform.Parent; p is not null; p = p.Parent)
                if (IsLive(p.GameObject.GetComponent<Canvas>())) return false;
            return true;
        }
    }

    private bool IsLayerRoot => OverrideSorting || IsRootCanvas;

    public Canvas RootCanvas
    {
        get
        {
            var root = this;
            for (var p = Transform.Parent; p is not null; p = p.Parent)
                if (p.GameObject.GetComponent<Canvas>() is { } c && IsLive(c)) root = c;
            return root;
        }
    }

    /// <summary>Screen pixels per canvas unit (the root canvas's, for nested ones).</summary>
    public float ScaleFactor
    {
        get
        {
            var root = RootCanvas;
            root.UpdateScale();
            return root.scaleFactor;
        }
    }

    private static bool IsLive(Canvas? c) => c is { IsDestroyed: false, Enabled: true };

    /// <summary>The nearest enabled canvas at or above <paramref name="t"/>.</summary>
    public static Canvas? Of(Transform t)
    {
        for (var p = t; p is not null; p = p.Parent)
            if (p.GameObject.GetComponent<Canvas>() is { } c && IsLive(c)) return c;
        return null;
    }

    /// <summary>Brings every layout of the game's canvases up to date now (layout groups, size fitters, scalers).</summary>
    public static void ForceUpdateCanvases(GameInstance game) => game.Ui.RunLayout();

    protected override void Awake() => _ = RectTransform;

    protected override void OnEnable()
    {
        system = Game.Ui;
        system.Register(this);
        UpdateScale();
    }

    protected override void OnDisable() => system?.Unregister(this);

    /// <summary>
    /// For a root canvas: recomputes the scale factor for the current screen and fits the rect to the
    /// screen. Cheap when nothing changed; runs at every layout pass, draw and raycast.
    /// </summary>
    public void UpdateScale()
    {
        if (!IsRootCanvas) return;
        var screen = Game.Screen;
        var scaler = GetComponent<CanvasScaler>();
        var s = scaler is { Enabled: true } ? scaler.ComputeScale(screen.Width, screen.Height) : 1f;
        if (!(s > 0) || float.IsInfinity(s)) s = 1;
        scaleFactor = s;
        var rt = RectTransform;
        var half = new Vector2(0.5f, 0.5f);
        var size = new Vector2(screen.Width / s, screen.Height / s);
        rt.AnchorMin = half;
        rt.AnchorMax = half;
        rt.Pivot = half;
        rt.SizeDelta = size;
        if (rt.Parent is null)
        {
            rt.LocalRotation = 0;
            rt.LocalScale = Vector2.One;
            rt.AnchoredPosition = size / 2;
        }
        else
        {
            // Under a plain object: undo its transform so the canvas still covers the screen.
            rt.Rotation = 0;
            var ps = rt.Parent.LossyScale;
            rt.LocalScale = new Vector2(ps.X == 0 ? 1 : 1 / ps.X, ps.Y == 0 ? 1 : 1 / ps.Y);
            if (Vector2.DistanceSquared(rt.Position, size / 2) > 1e-6f) rt.Position = size / 2;
        }
    }

    // ---- coordinates ----

    /// <summary>Screen pixels (origin top-left, y down) to canvas world space (origin bottom-left, y up).</summary>
    public Vector2 ScreenToWorld(Vector2 screen)
    {
        var s = ScaleFactor;
        return new Vector2(screen.X / s, (Game.Screen.Height - screen.Y) / s);
    }

    public Vector2 WorldToScreen(Vector2 world)
    {
        var s = ScaleFactor;
        return new Vector2(world.X * s, Game.Screen.Height - world.Y * s);
    }

    /// <summary>The screen bounding box of world-space corners.</summary>
    public ScreenRect WorldToScreenBounds(ReadOnlySpan<Vector2> corners)
    {
        var s = ScaleFactor;
        var h = Game.Screen.Height;
        Span<Vector2> p = stackalloc Vector2[4];
        for (var i = 0; i < 4; i++) p[i] = new Vector2(corners[i].X * s, h - corners[i].Y * s);
        return UiDrawContext.Bounds(p[0], p[1], p[2], p[3]);
    }

    // ---- drawing ----

    public void Emit(DrawList list)
    {
        if (!IsVisible) return;
        var root = RootCanvas;
        root.UpdateScale();
        draw ??= new UiDrawContext(Game);
        var measurer = Game.GetService<ITextMeasurer>() ?? Fallback;
        draw.Begin(list, root.scaleFactor, Game.Screen.Height, measurer);
        var alpha = Transform.Parent is { } parent ? CanvasGroup.EffectiveAlpha(parent) : 1f;
        EmitNode(Transform, alpha, true);
    }

    private static readonly EstimatingTextMeasurer Fallback = new();

    private void EmitNode(Transform t, float alpha, bool isStart)
    {
        var go = t.GameObject;
        if (!go.ActiveSelf || go.IsDestroyed) return;
        Graphic? graphic = null;
        var clip = false;
        var showGraphic = true;
        var comps = go.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case Canvas c when !isStart && c.OverrideSorting && c.IsActiveAndEnabled:
                    return; // drawn as its own layer
                case CanvasGroup g when g.IsActiveAndEnabled:
                    alpha = g.IgnoreParentGroups ? g.Alpha : alpha * g.Alpha;
                    break;
                case RectMask2D m when m.IsActiveAndEnabled:
                    clip = true;
                    break;
                case Mask m when m.IsActiveAndEnabled:
                    clip = true;
                    showGraphic = m.ShowMaskGraphic;
                    break;
                case Graphic gr when graphic is null && gr.IsActiveAndEnabled:
                    graphic = gr;
                    break;
            }
        }
        if (alpha <= 0) return;
        var d = draw!;
        d.Alpha = alpha;
        if (graphic is not null && showGraphic && t is RectTransform)
        {
            try { graphic.OnEmit(d); }
            catch (Exception e) { Game.ReportException(graphic, e); }
        }
        if (clip && t is RectTransform rt) d.PushClip(d.ScreenBounds(rt, rt.Rect));
        for (var i = 0; i < t.ChildCount; i++) EmitNode(t.GetChild(i), alpha, false);
        if (clip && t is RectTransform) d.PopClip();
    }

    // ---- taps ----

    /// <summary>Adds every raycast-target graphic under the point that masks and canvas groups let through; later-drawn ones have higher depth.</summary>
    public void Raycast(Vector2 screenPoint, List<RaycastHit> hits)
    {
        if (!IsVisible) return;
        var world = ScreenToWorld(screenPoint);
        var blocks = Transform.Parent is not { } parent || BlocksFrom(parent);
        var depth = 0;
        RaycastNode(Transform, world, blocks, hits, ref depth, true);
    }

    private static bool BlocksFrom(Transform t)
    {
        for (var p = t; p is not null; p = p.Parent)
        {
            var g = p.GameObject.GetComponent<CanvasGroup>();
            if (g is null || !g.IsActiveAndEnabled) continue;
            if (!g.BlocksRaycasts) return false;
            if (g.IgnoreParentGroups) break;
        }
        return true;
    }

    private void RaycastNode(Transform t, Vector2 world, bool blocks, List<RaycastHit> hits, ref int depth, bool isStart)
    {
        var go = t.GameObject;
        if (!go.ActiveSelf || go.IsDestroyed) return;
        Graphic? graphic = null;
        var clip = false;
        var comps = go.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case Canvas c when !isStart && c.OverrideSorting && c.IsActiveAndEnabled:
                    return;
                case CanvasGroup g when g.IsActiveAndEnabled:
                    blocks = g.IgnoreParentGroups ? g.BlocksRaycasts : blocks && g.BlocksRaycasts;
                    break;
                case RectMask2D m when m.IsActiveAndEnabled:
                    clip = true;
                    break;
                case Mask m when m.IsActiveAndEnabled:
                    clip = true;
                    break;
                case Graphic gr when graphic is null && gr.IsActiveAndEnabled:
                    graphic = gr;
                    break;
            }
        }
        if (t is RectTransform rt && (graphic is not null || clip))
        {
            var local = rt.InverseTransformPoint(world);
            var inside = rt.Rect.Contains(local);
            if (graphic is not null)
            {
                depth++;
                if (blocks && inside && graphic.RaycastTarget && graphic.IsRaycastLocationValid(local))
                    hits.Add(new RaycastHit(go, SceneOrder, SortOrder, depth));
            }
            if (clip && !inside) return;
        }
        for (var i = 0; i < t.ChildCount; i++) RaycastNode(t.GetChild(i), world, blocks, hits, ref depth, false);
    }
}
