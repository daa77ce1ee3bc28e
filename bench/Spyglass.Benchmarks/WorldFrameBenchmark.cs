/*
 * Times a headless world frame followed by one camera raycast. `Setup` boots a host with an empty
 * scene, fills that scene by hand, and steps 180 frames so the measured ones start from a settled
 * state. The order matters: the scene is fetched only after `Boot`, and the camera made there is
 * the one `Frame` casts through. `Cleanup` disposes the host.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Spyglass.Engine;
using Spyglass.Engine.Events;
using Spyglass.Engine.Resources;
using Spyglass.Engine.World;
using Spyglass.Testing;

namespace Spyglass.Benchmarks;

/// <summary>
/// A map-like world frame: one big art sprite, 60 sprites of buttons and decorations, a road of 60
/// points with round corners, two running particle effects, and a raycast per frame. Steady frames
/// should not allocate.
/// </summary>
[MemoryDiagnoser]
public class WorldFrameBenchmark
{
    private HeadlessHost host = null!;
    private Camera camera = null!;
    private readonly List<RaycastHit> hits = new();

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(g => g.Scenes.Register(0, "Map", _ => { }));
        host.Boot();
        var scene = host.Game.Scenes.Get(0)!;
        var cam = scene.CreateRoot("Camera");
        camera = cam.AddComponent<Camera>();
        camera.OrthographicSize = 100;

        var art = new Texture("art", 4096, 2048, new byte[4096 * 2048 * 4]);
        var small = new Texture("button", 64, 64, new byte[64 * 64 * 4]);
        scene.CreateRoot("Art").AddComponent<SpriteRenderer>().Sprite = new Sprite(art, 0, 0, 4096, 2048, pixelsPerUnit: 10);
        var group = scene.CreateRoot("Buttons");
        for (var i = 0; i < 60; i++)
        {
            var b = Engine.Objects.GameObject.Create("B" + i, group.Transform);
            // Five columns 30 apart, climbing 12 per button: i = 59 lands at (60, 408).
            b.Transform.Position = new Vector2((i % 5 - 2) * 30, i * 12 - 300);
            var r = b.AddComponent<SpriteRenderer>();
            r.Sprite = new Sprite(small, 0, 0, 64, 64, pixelsPerUnit: 4);
            r.SortingOrder = 5;
            // The sprite is 64 / 4 = 16 units wide, so radius 8 just touches its edges.
            b.AddComponent<CircleCollider2D>().Radius = 8;
        }
        var road = scene.CreateRoot("Road").AddComponent<LineRenderer>();
        // Uses the buttons' heights, swinging up to 40 to either side.
        for (var i = 0; i < 60; i++) road.AddPosition(new Vector2(MathF.Sin(i * 0.7f) * 40, i * 12 - 300));
        road.Width = 8;
        road.CornerVertices = 45;
        road.Sprite = new Sprite(small);
        road.TextureMode = LineTextureMode.RepeatPerSegment;
        for (var k = 0; k < 2; k++)
        {
            var ps = scene.CreateRoot("Clouds" + k).AddComponent<ParticleSystem>();
            // At 40 a second living 2 seconds, each effect settles near 80 particles.
            ps.EmissionRate = 40;
            ps.StartLifetime = 2f;
            ps.SpreadAngle = 360;
            ps.StartSize = 6f;
        }
        host.Step(180); // particles reach their steady count
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public int Frame()
    {
        host.Step();
        // Reusing one list avoids a new one per frame; clearing it keeps the count to this frame's
        // hits.
        hits.Clear();
        camera.Raycaster.Raycast(new Vector2(270, 480), hits);
        return hits.Count;
    }
}
