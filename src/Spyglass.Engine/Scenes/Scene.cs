using Spyglass.Engine.Objects;

namespace Spyglass.Engine.Scenes;

/// <summary>A loaded copy of a build-list scene: its root objects in order.</summary>
public sealed class Scene
{
    internal readonly List<Transform> RootTransforms = new();

    internal Scene(GameInstance game, int buildIndex, string name, int loadOrder)
    {
        Game = game;
        BuildIndex = buildIndex;
        Name = name;
        LoadOrder = loadOrder;
    }

    public GameInstance Game { get; }
    public int BuildIndex { get; }
    public string Name { get; }

    /// <summary>Increases with every load; later scenes draw above earlier ones.</summary>
    public int LoadOrder { get; }

    public bool IsLoaded { get; internal set; }
    public bool IsUnloading { get; internal set; }

    public IEnumerable<GameObject> RootObjects => RootTransforms.Select(t => t.GameObject);
    public int RootCount => RootTransforms.Count;
    public GameObject GetRoot(int index) => RootTransforms[index].GameObject;

    /// <summary>Creates an empty root object in this scene.</summary>
    public GameObject CreateRoot(string name) => new(name, this, null, new Transform());

    /// <summary>Creates a root object with a custom transform kind (e.g. a rect transform).</summary>
    public GameObject CreateRoot(string name, Transform transform) => new(name, this, null, transform);

    internal void AddRoot(GameObject go) => RootTransforms.Add(go.Transform);
    internal void RemoveRoot(GameObject go) => RootTransforms.Remove(go.Transform);

    /// <summary>Finds a root by name, or an object by path from a root ("Canvas/Panel/Play").</summary>
    public GameObject? Find(string path)
    {
        var slash = path.IndexOf('/');
        var rootName = slash < 0 ? path : path[..slash];
        foreach (var t in RootTransforms)
        {
            if (t.Name != rootName) continue;
            if (slash < 0) return t.GameObject;
            var found = t.Find(path[(slash + 1)..]);
            if (found is not null) return found.GameObject;
        }
        return null;
    }

    public override string ToString() => $"{Name} (#{BuildIndex})";
}
