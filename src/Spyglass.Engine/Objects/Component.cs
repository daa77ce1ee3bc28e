using Spyglass.Engine.Scenes;

namespace Spyglass.Engine.Objects;

/// <summary>
/// Something attached to a <see cref="GameObject"/>. Plain components carry data; those with
/// behaviour derive from <see cref="Behaviour"/>.
/// </summary>
public abstract class Component
{
    private GameObject? owner;

    public GameObject GameObject => owner ?? throw new InvalidOperationException("component is not attached");
    public Transform Transform => GameObject.Transform;
    public GameInstance Game => GameObject.Game;
    public Scene Scene => GameObject.Scene;
    public string Name => GameObject.Name;

    /// <summary>True once the component or its object has been destroyed (takes effect at the end of a frame).</summary>
    public bool IsDestroyed => State == LifeState.Destroyed;

    /// <summary>Where it is in its life; written only by <see cref="ObjectLifecycle.Move"/>.</summary>
    internal LifeState State { get; set; }

    internal bool Awoken => State is LifeState.Awoken or LifeState.Enabled or LifeState.Running or LifeState.Stopped;

    /// <summary>Destroyed during this frame; it gets no Start before the destruction takes effect (written by the lifecycle).</summary>
    internal bool MarkedForDestroy { get; set; }

    internal void Attach(GameObject go) => owner = go;

    /// <summary>Called once, when the component first becomes active in the hierarchy.</summary>
    internal virtual void InvokeAwake() => ObjectLifecycle.Move(this, LifeState.Awoken);

    internal virtual void InvokeActivated() { }

    internal virtual void InvokeDeactivated() { }

    /// <summary>Called once it is destroyed; <paramref name="wasAwoken"/>: whether it had woken (only then OnDestroy runs).</summary>
    internal virtual void InvokeDestroy(bool wasAwoken) { }

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);

    /// <summary>Destroys this component at the end of the frame (OnDisable, then OnDestroy).</summary>
    public void DestroySelf() => Game.Destroy(this);

    public override string ToString() => $"{GameObject.Name} ({GetType().Name})";
}
