using System.Numerics;

namespace Spyglass.Engine.Objects;

/// <summary>
/// A template ("prefab"): a value that builds a fresh object tree each time it is instantiated. The build
/// function receives the new root (already under its parent) and adds components and children; lifecycle
/// callbacks run after it returns, as for a scene load.
/// </summary>
public sealed class Template
{
    private readonly Func<Transform, string, GameObject> createRoot;
    private readonly Action<GameObject> build;

    /// <param name="name">the name given to every instance's root</param>
    /// <param name="build">fills the root</param>
    /// <param name="createRoot">makes the root under a parent (defaults to a plain transform)</param>
    public Template(string name, Action<GameObject> build, Func<Transform, string, GameObject>? createRoot = null)
    {
        Name = name;
        this.build = build;
        this.createRoot = createRoot ?? ((parent, n) => GameObject.Create(n, parent));
    }

    public string Name { get; }

    /// <summary>Builds an instance under <paramref name="parent"/> at the template's own local placement.</summary>
    public GameObject Instantiate(Transform parent) => Instantiate(parent, null, keepWorld: false);

    /// <summary>Builds an instance under <paramref name="parent"/> whose origin is at <paramref name="worldPosition"/>, unrotated.</summary>
    public GameObject Instantiate(Vector2 worldPosition, Transform parent) => Instantiate(parent, worldPosition, keepWorld: false);

    /// <summary>
    /// Builds an instance; with <paramref name="worldPositionStays"/> the template's placement is taken as
    /// world placement and kept under the parent.
    /// </summary>
    public GameObject Instantiate(Transform parent, bool worldPositionStays) => Instantiate(parent, null, worldPositionStays);

    private GameObject Instantiate(Transform parent, Vector2? worldPosition, bool keepWorld)
    {
        var game = parent.Game;
        game.Objects.BeginDefer();
        GameObject root;
        try
        {
            root = createRoot(parent, Name);
            build(root);
            if (keepWorld)
            {
                var t = root.Transform;
                var local = t.LocalPosition;
                var rot = t.LocalRotation;
                var scale = t.LocalScale;
                t.Position = local;
                t.Rotation = rot;
                var ps = parent.LossyScale;
                t.LocalScale = new Vector2(ps.X == 0 ? 0 : scale.X / ps.X, ps.Y == 0 ? 0 : scale.Y / ps.Y);
            }
            if (worldPosition is { } wp)
            {
                root.Transform.Position = wp;
                root.Transform.Rotation = 0;
            }
        }
        finally
        {
            game.Objects.EndDefer();
        }
        return root;
    }
}
