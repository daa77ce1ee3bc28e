using Spyglass.Engine.Scenes;

namespace Spyglass.Engine.Objects;

/// <summary>
/// A node of a scene's object tree: a name, an active flag, a transform and components.
/// Create objects with <see cref="Create"/> (under a parent) or <see cref="Scene.CreateRoot"/>.
/// Objects created while a scene or template is being built get their lifecycle callbacks only when the
/// builder has finished, so builders can wire fields before Awake runs.
/// </summary>
public sealed class GameObject
{
    private readonly List<Component> components = new();
    private bool activeSelf = true;

    internal GameObject(string name, Scene scene, Transform? parent, Transform transform)
    {
        Name = name;
        Scene = scene;
        Transform = transform;
        transform.Attach(this);
        components.Add(transform);
        transform.AttachInitialParent(parent);
        Game.Objects.OnCreated(this);
    }

    public string Name { get; set; }
    public Scene Scene { get; private set; }
    public GameInstance Game => Scene.Game;
    public Transform Transform { get; }
    public IReadOnlyList<Component> Components => components;
    public bool IsDestroyed { get; internal set; }

    internal bool MarkedForDestroy { get; set; }

    /// <summary>True from the first activation on; objects built inactive wait for it before Awake.</summary>
    internal bool HasBeenActive { get; set; }

    /// <summary>Lifecycle is on hold while the builder that created this object runs.</summary>
    internal bool Deferred { get; set; }

    public string Tag { get; set; } = "";

    /// <summary>Creates an empty object under <paramref name="parent"/>, in the parent's scene.</summary>
    public static GameObject Create(string name, Transform parent) => new(name, parent.Scene, parent, new Transform());

    /// <summary>Creates an object with a custom transform kind (e.g. a rect transform) under <paramref name="parent"/>.</summary>
    public static GameObject Create(string name, Transform parent, Transform transform) => new(name, parent.Scene, parent, transform);

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            if (IsDestroyed || !Scene.IsLoaded) return false;
            for (var t = Transform; t is not null; t = t.Parent)
                if (!t.GameObject.activeSelf) return false;
            return true;
        }
    }

    /// <summary>
    /// Activates or deactivates the object. Activation runs Awake (first time) and OnEnable over the
    /// subtree, parent first; deactivation runs OnDisable and stops the subtree's coroutines.
    /// </summary>
    public void SetActive(bool value)
    {
        if (activeSelf == value || IsDestroyed) return;
        var was = ActiveInHierarchy;
        activeSelf = value;
        OnHierarchyActivityMayHaveChanged(was);
    }

    internal void OnHierarchyActivityMayHaveChanged(bool wasActive)
    {
        var now = ActiveInHierarchy;
        if (now == wasActive || Deferred) return;
        if (now) Game.Objects.Activate(this); else Game.Objects.Deactivate(this);
    }

    // ---- components ----

    /// <summary>
    /// Adds a component. On an active object (outside a builder) Awake and OnEnable run before this returns.
    /// </summary>
    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        if (component is Transform) throw new ArgumentException("an object has exactly one transform", nameof(component));
        if (IsDestroyed) throw new InvalidOperationException($"'{Name}' is destroyed");
        component.Attach(this);
        components.Add(component);
        if (!Deferred && ActiveInHierarchy) Game.Objects.ActivateComponent(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public void GetComponents<T>(List<T> into) where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) into.Add(t);
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    /// <summary>This object first, then its descendants depth-first in tree order.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list.ToArray();
    }

    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetComponents(into);
        foreach (var child in Transform.Children) child.GameObject.GetComponentsInChildren(into, includeInactive);
    }

    /// <summary>This object first, then up through its parents.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var found = t.GameObject.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    internal void RemoveComponent(Component c) => components.Remove(c);

    internal void MoveToScene(Scene scene)
    {
        Scene = scene;
        foreach (var c in Transform.Children) c.GameObject.MoveToScene(scene);
    }

    /// <summary>Destroys this object and its subtree at the end of the frame.</summary>
    public void Destroy() => Game.Destroy(this);

    /// <summary>Destroys this object after <paramref name="delay"/> seconds of game time.</summary>
    public void Destroy(float delay) => Game.Destroy(this, delay);

    public override string ToString() => Transform.Path;
}
