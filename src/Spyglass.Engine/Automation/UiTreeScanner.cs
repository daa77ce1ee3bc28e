/*
 * Builds the element list in two stages. Scan first gathers visible canvases and active cameras as
 * layers and sorts them back to front; then a single Walker visits each layer's object tree,
 * parents before children, appending to its shared Elements list. WalkCanvas carries opacity and a
 * clip rect down the tree, while WalkWorld lists sprites seen by a camera. Both ask Reaches, which
 * raycasts through the event system, whether a press would arrive, and so may switch a raycast
 * flag on for a moment and back.
 */
using System.Numerics;
using Spyglass.Engine.Events;
using Spyglass.Engine.Objects;
using Spyglass.Engine.Rendering;
using Spyglass.Engine.UI;
using Spyglass.Engine.World;

namespace Spyglass.Engine.Automation;

/// <summary>
/// Lists what is on screen, in draw order (back to front): every active graphic of a visible canvas that
/// shows (opacity above 0, some part inside its masks and the window), and the world sprites that take
/// taps. It follows the canvases' own drawing rules, so what it lists is what the frame drew. Call it
/// between frames, on the main thread; it changes nothing.
/// </summary>
public static class UiTreeScanner
{
    public static List<UiTreeElement> Scan(GameInstance game)
    {
        ArgumentNullException.ThrowIfNull(game);
        var layers = new List<Layer>();
        foreach (var scene in game.Scenes.Loaded)
            foreach (var root in scene.RootObjects.ToArray())
                FindCanvases(root.Transform, layers);
        foreach (var camera in Camera.All(game))
            if (camera.IsActiveAndEnabled) layers.Add(new Layer(((IDrawLayer)camera).SceneOrder, ((IDrawLayer)camera).SortOrder, layers.Count, null, camera));
        // List.Sort is not stable, so Seq, the list length when a layer was added, settles ties by
        // order of discovery. Cameras are added after the canvases, so with equal scene and sort
        // orders a camera's layer comes later, that is, in front.
        layers.Sort(static (a, b) =>
        {
            var c = a.SceneOrder.CompareTo(b.SceneOrder);
            if (c == 0) c = a.SortOrder.CompareTo(b.SortOrder);
            return c != 0 ? c : a.Seq.CompareTo(b.Seq);
        });

        var scan = new Walker(game);
        foreach (var layer in layers)
        {
            if (layer.Canvas is { } canvas)
            {
                // The walk starts at the canvas, so opacity from groups above it has to be fetched
                // here. It is taken from the parent because WalkCanvas applies the canvas's own
                // group; asking the canvas itself would count that group twice. The clip starts as
                // the whole window, so masks above a nested canvas don't cut it.
                var alpha = canvas.Transform.Parent is { } parent ? CanvasGroup.EffectiveAlpha(parent) : 1f;
                scan.WalkCanvas(canvas.Transform, alpha, scan.Window, true);
            }
            else scan.WalkWorld(layer.Camera!);
        }
        return scan.Elements;
    }

    private readonly record struct Layer(int SceneOrder, int SortOrder, int Seq, Canvas? Canvas, Camera? Camera);

    /// <summary>
    /// Goes on below a canvas it has found, since canvases nested in it may be layers too. An
    /// inactive or destroyed object ends its whole branch.
    /// </summary>
    private static void FindCanvases(Transform t, List<Layer> layers)
    {
        var go = t.GameObject;
        if (!go.ActiveSelf || go.IsDestroyed) return;
        if (go.GetComponent<Canvas>() is { IsVisible: true } canvas)
            layers.Add(new Layer(canvas.SceneOrder, canvas.SortOrder, layers.Count, canvas, null));
        for (var i = 0; i < t.ChildCount; i++) FindCanvases(t.GetChild(i), layers);
    }

    private sealed class Walker(GameInstance game)
    {
        private readonly List<RaycastHit> hits = new();
        private readonly EventSystem? events = game.GetService<EventSystem>();
        private readonly UiTreeDescribers? describers = game.GetService<UiTreeDescribers>();

        /// <summary>
        /// Describers are asked only when no component declares itself. A null result leaves the
        /// kind and the interactable state to the built-in rules.
        /// </summary>
        private IUiTreeElement? Declared(GameObject go) => go.GetComponent<IUiTreeElement>() ?? describers?.Describe(go);

        public List<UiTreeElement> Elements { get; } = new();

        public ScreenRect Window { get; } = new(0, 0, game.Screen.Width, game.Screen.Height);

        /// <summary>
        /// Alpha and clip are passed by value, so what one object changes reaches its descendants
        /// but not its siblings.
        /// </summary>
        public void WalkCanvas(Transform t, float alpha, ScreenRect clip, bool isStart)
        {
            var go = t.GameObject;
            if (!go.ActiveSelf || go.IsDestroyed) return;
            Graphic? graphic = null;
            var clips = false;
            var showGraphic = true;
            // All components are read before anything is added, because a group or mask may stand
            // after the graphic in the list and still affects it.
            foreach (var component in go.Components)
            {
                switch (component)
                {
                    // Without the isStart test, a canvas with its own sorting would leave at once
                    // when its own layer is walked.
                    case Canvas c when !isStart && c.OverrideSorting && c.IsActiveAndEnabled:
                        return; // a layer of its own, listed in its turn
                    case CanvasGroup g when g.IsActiveAndEnabled:
                        // Under a parent opacity of 0.5, a group at 0.5 gives 0.25, or 0.5 when it
                        // ignores parent groups.
                        alpha = g.IgnoreParentGroups ? g.Alpha : alpha * g.Alpha;
                        break;
                    case RectMask2D m when m.IsActiveAndEnabled:
                        clips = true;
                        break;
                    case Mask m when m.IsActiveAndEnabled:
                        clips = true;
                        showGraphic = m.ShowMaskGraphic;
                        break;
                    case Graphic gr when graphic is null && gr.IsActiveAndEnabled:
                        graphic = gr;
                        break;
                }
            }
            if (alpha <= 0 || t is not RectTransform rt) return;
            var bounds = rt.ScreenRect;
            // The graphic's colour and tint count for itself alone: a fully transparent graphic is
            // left out, yet its children are still visited.
            if (graphic is not null && showGraphic && alpha * graphic.Color.A * graphic.CurrentTint.A > 0)
                AddUi(go, graphic, bounds.Intersect(clip));
            // Narrowed only after the object's own graphic was added, so a mask cuts its children
            // and not itself. A clip spanning x 0 to 100 and a mask spanning 50 to 150 leave the
            // children 50 to 100.
            if (clips) clip = clip.Intersect(bounds);
            for (var i = 0; i < t.ChildCount; i++) WalkCanvas(t.GetChild(i), alpha, clip, false);
        }

        private void AddUi(GameObject go, Graphic graphic, ScreenRect shown)
        {
            if (!HasArea(shown)) return;
            var declared = Declared(go);
            var selectable = go.GetComponent<Selectable>();
            var kind = declared?.UiTreeKind ?? KindOf(go, graphic, selectable);
            // The first answer wins: the declared value, then the control's own state, and for a
            // plain graphic whether it is a raycast target with a tap handler that its groups let
            // through.
            var interactable = declared?.UiTreeInteractable
                ?? (selectable is not null
                    ? selectable.IsActiveAndEnabled && selectable.IsInteractable()
                    : graphic.RaycastTarget && TakesTaps(go) && CanvasGroup.AllowsInteraction(go.Transform));
            var hit = Reaches(go, shown, graphic.RaycastTarget, v => graphic.RaycastTarget = v);
            Add(go, kind, TextOf(go, graphic, selectable), (graphic as Image)?.Sprite?.Name ?? PictureOf(selectable), shown, interactable, hit, declared);
        }

        public void WalkWorld(Camera camera)
        {
            var view = camera.PixelRect.Intersect(Window);
            if (camera.DrawAllScenes)
                foreach (var scene in game.Scenes.Loaded)
                    foreach (var root in scene.RootObjects.ToArray()) WalkWorldNode(root.Transform, camera, view);
            else
                foreach (var root in camera.Scene.RootObjects.ToArray()) WalkWorldNode(root.Transform, camera, view);
        }

        private void WalkWorldNode(Transform t, Camera camera, ScreenRect view)
        {
            var go = t.GameObject;
            if (!go.ActiveSelf || go.IsDestroyed) return;
            // Canvases are listed as layers of their own.
            if (go.GetComponent<Canvas>() is { IsActiveAndEnabled: true }) return;
            if (go.GetComponent<SpriteRenderer>() is { IsActiveAndEnabled: true, Sprite: not null } sprite && sprite.Color.A > 0)
            {
                var declared = Declared(go);
                var collider = go.GetComponent<Collider2D>() is { IsActiveAndEnabled: true };
                var takesTaps = TakesTaps(go) && (collider || sprite.RaycastTarget);
                // Plain scenery, with neither a description nor a tap handler, is skipped, but its
                // children are still visited.
                if (declared is not null || takesTaps)
                {
                    var shown = WorldBounds(sprite, camera).Intersect(view);
                    if (HasArea(shown))
                    {
                        // With a collider the object is probed as it stands; only a sprite without
                        // one may need its raycast flag raised for the probe.
                        var hit = collider
                            ? Reaches(go, shown, true, null)
                            : Reaches(go, shown, sprite.RaycastTarget, v => sprite.RaycastTarget = v);
                        Add(go, declared?.UiTreeKind ?? UiTreeKinds.Image, null, sprite.Sprite!.Name, shown,
                            declared?.UiTreeInteractable ?? takesTaps, hit, declared);
                    }
                }
            }
            for (var i = 0; i < t.ChildCount; i++) WalkWorldNode(t.GetChild(i), camera, view);
        }

        /// <summary>
        /// Projects all four corners, since a rotated sprite's extremes may lie at any of them: a 1
        /// by 1 square turned 45 degrees needs a box about 1.414 wide. The lo and hi start values
        /// are inverted so that the first corner replaces both.
        /// </summary>
        private static ScreenRect WorldBounds(SpriteRenderer sprite, Camera camera)
        {
            var (min, max) = sprite.LocalBounds;
            var m = sprite.Transform.LocalToWorld;
            Span<Vector2> p = [new(min.X, min.Y), new(min.X, max.Y), new(max.X, max.Y), new(max.X, min.Y)];
            Vector2 lo = new(float.MaxValue), hi = new(float.MinValue);
            foreach (var corner in p)
            {
                var s = camera.WorldToScreenPoint(Vector2.Transform(corner, m));
                lo = Vector2.Min(lo, s);
                hi = Vector2.Max(hi, s);
            }
            return new ScreenRect(lo.X, lo.Y, hi.X - lo.X, hi.Y - lo.Y);
        }

        private void Add(GameObject go, string kind, string? text, string? picture, ScreenRect rect, bool interactable, bool hit,
            IUiTreeElement? declared)
        {
            var fields = new UiTreeFields();
            declared?.AddUiTreeFields(fields);
            Elements.Add(new UiTreeElement(go.Scene.Name, go.Transform.Path, go.Name, kind, text, picture, rect, interactable, hit, fields.All));
        }

        /// <summary>
        /// Whether the front hit at the rect's centre is this object or something inside it, i.e. whether
        /// a press there would reach it. An object that is not a tap target itself is probed as if it were
        /// one for the moment of the raycast, so a label counts as reached when nothing lies over it.
        /// </summary>
        private bool Reaches(GameObject go, ScreenRect rect, bool isTarget, Action<bool>? setTarget)
        {
            if (events is not { Enabled: true }) return false;
            var centre = new Vector2(rect.X + rect.Width / 2, rect.Y + rect.Height / 2);
            if (!isTarget) setTarget?.Invoke(true);
            // The flag is raised only if it was false, so setting false restores it; finally does
            // so even when the raycast throws.
            try { events.RaycastAll(centre, hits); }
            finally { if (!isTarget) setTarget?.Invoke(false); }
            // A hit on a descendant counts: pressing a button's label still reaches the button.
            return hits.Count > 0 && hits[0].GameObject.Transform.IsChildOf(go.Transform);
        }
    }

    private static bool HasArea(ScreenRect r) => r.Width > 0 && r.Height > 0;

    private static bool TakesTaps(GameObject go) =>
        ExecuteEvents.GetEventHandler<IPointerClickHandler>(go) is not null || ExecuteEvents.GetEventHandler<IPointerDownHandler>(go) is not null;

    /// <summary>
    /// The control is tested before the graphic, so a button drawn by a Text is still a button. A
    /// toggle is matched by its exact type name, so a subclass named otherwise falls through to the
    /// graphic rules.
    /// </summary>
    private static string KindOf(GameObject go, Graphic graphic, Selectable? selectable)
    {
        switch (selectable)
        {
            case InputField: return UiTreeKinds.Input;
            case Button: return UiTreeKinds.Button;
            case not null when selectable.GetType().Name == "Toggle": return UiTreeKinds.Toggle;
        }
        if (graphic is Text) return UiTreeKinds.Text;
        return HasGraphicChild(go.Transform) ? UiTreeKinds.Panel : UiTreeKinds.Image;
    }

    /// <summary>
    /// Looks at direct children only; a graphic two levels down does not make its grandparent a
    /// panel.
    /// </summary>
    private static bool HasGraphicChild(Transform t)
    {
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).GameObject;
            if (child.ActiveSelf && !child.IsDestroyed && child.GetComponent<Graphic>() is { IsActiveAndEnabled: true }) return true;
        }
        return false;
    }

    /// <summary>A label's own text; for a control, the text of its first label inside (an input field: what is typed).</summary>
    private static string? TextOf(GameObject go, Graphic graphic, Selectable? selectable)
    {
        if (graphic is Text own) return LogicalText.Of(own.Value);
        if (selectable is InputField field) return LogicalText.Of(field.Text);
        if (selectable is null) return null;
        return go.GetComponentInChildren<Text>() is { } label ? LogicalText.Of(label.Value) : null;
    }

    private static string? PictureOf(Selectable? selectable) => (selectable?.TargetGraphic as Image)?.Sprite?.Name;
}
