/*
 * Sets up the world tests: a headless game with an empty start scene and one camera, plus helpers
 * to add objects and read back what was drawn. The constructor boots but does not step, so a test
 * adds its objects, calls `Host.Step` and then reads `Frame`, `QuadColors` or
 * `TriangleVertexCount`. Dispose it after use, since it owns the host.
 */
using System.Numerics;
using Spyglass.Engine.Objects;
using Spyglass.Engine.Rendering;
using Spyglass.Engine.Resources;
using Spyglass.Engine.World;
using Spyglass.Testing;

namespace Spyglass.Engine.Tests.World;

/// <summary>A booted game whose start scene has a camera; objects are added after boot.</summary>
internal sealed class WorldScene : IDisposable
{
    public WorldScene(int width = 540, int height = 960, float orthographicSize = 5, Vector2? cameraAt = null, int seed = 1234)
    {
        Host = new HeadlessHost(g => g.Scenes.Register(0, "Start", _ => { }), seed: seed, width: width, height: height);
        Host.Boot();
        // Scene 0 exists only after `Boot`, so the camera can't be created earlier.
        var go = Host.Game.Scenes.Get(0)!.CreateRoot("Camera");
        go.Transform.Position = cameraAt ?? Vector2.Zero;
        Camera = go.AddComponent<Camera>();
        Camera.OrthographicSize = orthographicSize;
        // With a clear background the camera adds no quad of its own, so the first vertices and
        // tints of the frame belong to the test's objects.
        Camera.BackgroundColor = Color.Clear;
    }

    public HeadlessHost Host { get; }
    public Camera Camera { get; }
    public GameInstance Game => Host.Game;
    /// <summary>
    /// Holds the commands and vertices of the latest frame; read it again after a step.
    /// </summary>
    public DrawList Frame => Game.RequireService<Compositor>().DrawList;

    public GameObject Root(string name, Vector2 position = default)
    {
        var go = Game.Scenes.Get(0)!.CreateRoot(name);
        go.Transform.Position = position;
        return go;
    }

    /// <summary>A 1×1 unit sprite (100 px at 100 px per unit) tinted <paramref name="color"/>.</summary>
    public SpriteRenderer Sprite(string name, Vector2 position, int sortingOrder, Color color, Transform? parent = null)
    {
        var go = parent is null ? Root(name, position) : GameObject.Create(name, parent);
        // The position is set after parenting, through the same property that `Root` uses.
        if (parent is not null) go.Transform.Position = position;
        var r = go.AddComponent<SpriteRenderer>();
        r.Sprite = new Sprite(Square, name);
        r.SortingOrder = sortingOrder;
        r.Color = color;
        return r;
    }

    /// <summary>
    /// Shared by the tests and opaque white, so a sprite shows its tint unchanged.
    /// </summary>
    public static readonly Texture Square = new("square", 100, 100, Enumerable.Repeat((byte)255, 100 * 100 * 4).ToArray());

    /// <summary>The tint of each quad of the frame, in draw order.</summary>
    public List<Color32> QuadColors()
    {
        var list = new List<Color32>();
        var frame = Frame;
        // A quad has four vertices and the first one supplies the tint. A command may hold several
        // quads: 8 vertices give two entries.
        foreach (var cmd in frame.Commands)
            if (cmd.Kind == DrawKind.Quads)
                for (var i = 0; i < cmd.VertexCount; i += 4) list.Add(frame.Vertices[cmd.VertexStart + i].Color);
        return list;
    }

    /// <summary>
    /// Sums the vertices of triangle commands, which lines use, and skips quads. It returns 0 if no
    /// triangles were drawn.
    /// </summary>
    public int TriangleVertexCount()
    {
        var n = 0;
        foreach (var cmd in Frame.Commands)
            if (cmd.Kind == DrawKind.Triangles) n += cmd.VertexCount;
        return n;
    }

    public void Dispose() => Host.Dispose();
}
