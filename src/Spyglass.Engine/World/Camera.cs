using System.Numerics;
using Spyglass.Engine.Objects;
using Spyglass.Engine.Rendering;
using Spyglass.Engine.Resources;

namespace Spyglass.Engine.World;

public enum CameraClearMode
{
    /// <summary>Fill the viewport with <see cref="Camera.BackgroundColor"/> before drawing.</summary>
    SolidColor,
    /// <summary>Draw over what the layers below left.</summary>
    None,
}

/// <summary>
/// An orthographic camera: it looks at the world from its object's position (and rotation) and draws
/// the renderers of its scene into the frame, as one draw layer of the compositor. Screen points are
/// pixels with the origin at the top left, y down; world points are units with y up.
/// <para>Draw order among layers: scene load order, then <see cref="IDrawLayer.SortOrder"/>. A camera's
/// sort order is <see cref="Depth"/> + <see cref="SortOrderBase"/>, so in one scene the world sits under
/// the canvases (whose sort orders are small numbers) and cameras keep their depth order among themselves.</para>
/// </summary>
public sealed class Camera : Behaviour, IDrawLayer
{
    /// <summary>Added to <see cref="Depth"/> for the draw and raycast order: world cameras go under a scene's canvases.</summary>
    public const int SortOrderBase = -1_000_000;

    private readonly List<(WorldRenderer renderer, int order, int index)> drawScratch = new();
    private float orthographicSize = 5f;
    private ScreenRect viewport = new(0, 0, 1, 1);
    private Compositor? compositor;

    public Camera() => Raycaster = new WorldRaycaster(this);

    /// <summary>Half the view's height in world units.</summary>
    public float OrthographicSize
    {
        get => orthographicSize;
        set
        {
            if (!(value > 0) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), "orthographic size must be positive");
            orthographicSize = value;
        }
    }

    public Color BackgroundColor { get; set; } = Color.Black;

    public CameraClearMode ClearMode { get; set; } = CameraClearMode.SolidColor;

    /// <summary>Order among cameras: higher draws later, on top.</summary>
    public int Depth { get; set; }

    /// <summary>
    /// The part of the screen drawn into, as fractions of the screen (origin top left, y down);
    /// (0, 0, 1, 1) is the whole screen.
    /// </summary>
    public ScreenRect Viewport
    {
        get => viewport;
        set
        {
            if (!(value.Width > 0) || !(value.Height > 0)) throw new ArgumentOutOfRangeException(nameof(value), "viewport must have a size");
            viewport = value;
        }
    }

    /// <summary>Draw (and hit) the renderers of every loaded scene, not just this camera's own.</summary>
    public bool DrawAllScenes { get; set; }

    /// <summary>Finds the sprites and colliders under a screen point for the event system.</summary>
    public WorldRaycaster Raycaster { get; }

    /// <summary>The viewport in screen pixels.</summary>
    public ScreenRect PixelRect
    {
        get
        {
            var s = Game.Screen;
            return new ScreenRect(viewport.X * s.Width, viewport.Y * s.Height, viewport.Width * s.Width, viewport.Height * s.Height);
        }
    }

    /// <summary>Width over height of the viewport.</summary>
    public float Aspect
    {
        get
        {
            var r = PixelRect;
            return r.Width / r.Height;
        }
    }

    /// <summary>Screen pixels per world unit.</summary>
    public float PixelsPerUnit => PixelRect.Height / (2 * orthographicSize);

    /// <summary>The view's size in world units.</summary>
    public Vector2 ViewSize => new(2 * orthographicSize * Aspect, 2 * orthographicSize);

    /// <summary>This frame's projection (read the transform and the screen now).</summary>
    public WorldView View
    {
        get
        {
            var rect = PixelRect;
            var ppu = rect.Height / (2 * orthographicSize);
            var m = Matrix3x2.CreateTranslation(-Transform.Position)
                    * Matrix3x2.CreateRotation(-Transform.Rotation * (MathF.PI / 180f))
                    * Matrix3x2.CreateScale(ppu, -ppu)
                    * Matrix3x2.CreateTranslation(rect.X + rect.Width / 2, rect.Y + rect.Height / 2);
            return new WorldView(m, rect, ppu);
        }
    }

    public Vector2 WorldToScreenPoint(Vector2 world) => View.ToScreen(world);

    public Vector2 ScreenToWorldPoint(Vector2 screen) => View.ToWorld(screen);

    /// <summary>The enabled cameras of <paramref name="game"/>, in the order they were enabled.</summary>
    public static IReadOnlyList<Camera> All(GameInstance game) => game.Cameras.All;

    /// <summary>The first enabled camera tagged "MainCamera", else the first enabled camera, else null.</summary>
    public static Camera? Main(GameInstance game)
    {
        var all = All(game);
        foreach (var c in all) if (c.GameObject.Tag == "MainCamera") return c;
        return all.Count > 0 ? all[0] : null;
    }

    // ---- draw layer ----

    int IDrawLayer.SortOrder => SortOrder;
    int IDrawLayer.SceneOrder => Scene.LoadOrder;
    bool IDrawLayer.IsVisible => IsActiveAndEnabled;

    internal int SortOrder => Depth + SortOrderBase;

    // The lifecycle guarantees one OnEnable per OnDisable, so no guard against a second registration here.
    protected override void OnEnable()
    {
        compositor = Game.Compositor;
        compositor.Add(this);
        Game.Cameras.Add(this);
        // Taps reach world objects through the same event system as the UI.
        Game.Events.AddRaycaster(Raycaster);
    }

    protected override void OnDisable()
    {
        compositor?.Remove(this);
        compositor = null;
        Game.Cameras.Remove(this);
        Game.Events.RemoveRaycaster(Raycaster);
    }

    void IDrawLayer.Emit(DrawList list)
    {
        var view = View;
        var rect = view.PixelRect;
        var partial = rect.X > 0 || rect.Y > 0 || rect.Width < Game.Screen.Width || rect.Height < Game.Screen.Height;
        if (partial) list.PushClip(rect);
        if (ClearMode == CameraClearMode.SolidColor && BackgroundColor.A > 0)
        {
            var (x0, y0, x1, y1) = (rect.X, rect.Y, rect.X + rect.Width, rect.Y + rect.Height);
            list.AddQuad(Texture.White, new(x0, y0), new(x1, y0), new(x1, y1), new(x0, y1), Vector2.Zero, Vector2.One, BackgroundColor.ToColor32());
        }
        CollectRenderers(drawScratch);
        foreach (var (renderer, _, _) in drawScratch)
        {
            try { renderer.Emit(list, view); }
            catch (Exception e) { Game.ReportException(renderer, e); }
        }
        drawScratch.Clear();
        if (partial) list.PopClip();
    }

    /// <summary>The renderers this camera draws, in draw order (sorting order, then tree order).</summary>
    internal void CollectRenderers(List<(WorldRenderer renderer, int order, int index)> into)
    {
        into.Clear();
        if (DrawAllScenes)
        {
            var scenes = Game.Scenes.Loaded;
            for (var i = 0; i < scenes.Count; i++) TreeWalk.Active(scenes[i], ref into, AddRenderers);
        }
        else TreeWalk.Active(Scene, ref into, AddRenderers);
        into.Sort(static (a, b) => a.order != b.order ? a.order.CompareTo(b.order) : a.index.CompareTo(b.index));
    }

    private static void AddRenderers(GameObject go, ref List<(WorldRenderer renderer, int order, int index)> into)
    {
        var comps = go.Components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is WorldRenderer { IsActiveAndEnabled: true } r) into.Add((r, r.SortingOrder, into.Count));
    }
}
