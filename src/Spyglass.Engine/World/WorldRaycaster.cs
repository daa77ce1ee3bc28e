using System.Numerics;
using Spyglass.Engine.Events;
using Spyglass.Engine.Objects;

namespace Spyglass.Engine.World;

/// <summary>
/// Finds the world objects under a screen point for one camera: objects with colliders by their
/// colliders, other objects by their sprites (those that are raycast targets). Hits come out front to
/// back: higher sorting order first, then later in tree order. Every camera has one
/// (<see cref="Camera.Raycaster"/>); it finds nothing while its camera is disabled or outside its viewport.
/// </summary>
public sealed class WorldRaycaster : IRaycaster
{
    private readonly Camera camera;
    private readonly List<(GameObject go, int order, int index)> found = new();

    internal WorldRaycaster(Camera camera) => this.camera = camera;

    public Camera Camera => camera;

    public void Raycast(Vector2 screenPoint, List<RaycastHit> hits)
    {
        if (!camera.IsActiveAndEnabled || !camera.PixelRect.Contains(screenPoint)) return;
        var state = new State(camera.ScreenToWorldPoint(screenPoint), found);
        found.Clear();
        if (camera.DrawAllScenes)
        {
            var scenes = camera.Game.Scenes.Loaded;
            for (var i = 0; i < scenes.Count; i++) TreeWalk.Active(scenes[i], ref state, Visit);
        }
        else TreeWalk.Active(camera.Scene, ref state, Visit);
        found.Sort(static (a, b) => a.order != b.order ? a.order.CompareTo(b.order) : a.index.CompareTo(b.index));
        var sceneOrderOf = camera.Scene.LoadOrder;
        for (var i = found.Count - 1; i >= 0; i--)
            hits.Add(new RaycastHit(found[i].go, sceneOrderOf, camera.SortOrder, i));
        found.Clear();
    }

    private struct State(Vector2 world, List<(GameObject go, int order, int index)> found)
    {
        public readonly Vector2 World = world;
        public readonly List<(GameObject go, int order, int index)> Found = found;
        public int Index;
    }

    private static void Visit(GameObject go, ref State s)
    {
        var index = s.Index++;
        var comps = go.Components;
        WorldRenderer? renderer = null;
        var hasCollider = false;
        var colliderHit = false;
        var colliderOrder = 0;
        SpriteRenderer? sprite = null;
        for (var i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case Collider2D { IsActiveAndEnabled: true } c:
                    if (!hasCollider) colliderOrder = c.SortingOrder;
                    hasCollider = true;
                    if (!colliderHit && c.OverlapPoint(s.World)) colliderHit = true;
                    break;
                case WorldRenderer { IsActiveAndEnabled: true } r:
                    renderer ??= r;
                    if (r is SpriteRenderer sr && sprite is null) sprite = sr;
                    break;
            }
        }
        if (hasCollider)
        {
            if (colliderHit) s.Found.Add((go, renderer?.SortingOrder ?? colliderOrder, index));
        }
        else if (sprite is { RaycastTarget: true } && sprite.ContainsWorldPoint(s.World))
            s.Found.Add((go, sprite.SortingOrder, index));
    }
}
