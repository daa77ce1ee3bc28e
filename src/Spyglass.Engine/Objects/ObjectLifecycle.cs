namespace Spyglass.Engine.Objects;

/// <summary>
/// Runs activation, deactivation and destruction over object subtrees, and holds lifecycle back while a
/// builder (scene or template) is creating objects.
/// </summary>
internal sealed class ObjectLifecycle
{
    private readonly GameInstance game;
    private readonly List<GameObject> deferredRoots = new();
    private readonly List<Component> destroyQueue = new();
    private readonly List<GameObject> destroyObjects = new();
    private readonly List<Component> scratch = new();
    private int deferDepth;
    private const int MaxDestroyRounds = 16;

    public ObjectLifecycle(GameInstance game) => this.game = game;

    public bool IsDeferring => deferDepth > 0;

    public void OnCreated(GameObject go)
    {
        if (deferDepth == 0) { go.HasBeenActive = go.ActiveInHierarchy; return; }
        go.Deferred = true;
        if (go.Transform.Parent is not { GameObject.Deferred: true }) deferredRoots.Add(go);
    }

    /// <summary>Holds lifecycle callbacks back until the matching <see cref="EndDefer"/>.</summary>
    public void BeginDefer() => deferDepth++;

    /// <summary>When the outermost builder ends, activates what it built, in creation order.</summary>
    public void EndDefer()
    {
        if (--deferDepth > 0) return;
        var roots = deferredRoots.ToArray();
        deferredRoots.Clear();
        foreach (var root in roots) ClearDeferred(root);
        foreach (var root in roots)
            if (!root.IsDestroyed && root.ActiveInHierarchy) Activate(root);
    }

    private static void ClearDeferred(GameObject go)
    {
        go.Deferred = false;
        foreach (var c in go.Transform.Children) ClearDeferred(c.GameObject);
    }

    /// <summary>The subtree became active in the hierarchy: Awake (first time) and OnEnable, parent first.</summary>
    public void Activate(GameObject go)
    {
        if (go.IsDestroyed || !go.ActiveSelf) return;
        go.HasBeenActive = true;
        scratch.Clear();
        scratch.AddRange(go.Components);
        foreach (var c in scratch.ToArray())
        {
            if (c.IsDestroyed || !go.ActiveInHierarchy) continue;
            ActivateComponent(c);
        }
        // Children may be added or removed by the callbacks above: walk a copy.
        foreach (var child in go.Transform.Children.ToArray())
            if (go.ActiveInHierarchy) Activate(child.GameObject);
    }

    public void ActivateComponent(Component c)
    {
        if (c.State == LifeState.Created) c.InvokeAwake();
        if (!c.IsDestroyed && c.GameObject.ActiveInHierarchy) c.InvokeActivated();
    }

    /// <summary>The subtree stopped being active in the hierarchy: OnDisable and coroutines stopped, parent first.</summary>
    public void Deactivate(GameObject go)
    {
        if (!go.ActiveSelf && !go.HasBeenActive) return;
        foreach (var c in go.Components.ToArray())
            if (c.Awoken) c.InvokeDeactivated();
        foreach (var child in go.Transform.Children.ToArray())
            if (child.GameObject.ActiveSelf) Deactivate(child.GameObject);
    }

    public void Destroy(GameObject go)
    {
        if (go.IsDestroyed || go.MarkedForDestroy) return;
        go.MarkedForDestroy = true;
        destroyObjects.Add(go);
    }

    public void Destroy(Component c)
    {
        if (c is Transform) { Destroy(c.GameObject); return; }
        if (c.IsDestroyed || c.MarkedForDestroy) return;
        c.MarkedForDestroy = true;
        destroyQueue.Add(c);
    }

    public int PendingDestroyCount => destroyQueue.Count + destroyObjects.Count;

    /// <summary>End of frame: destroy what was marked (OnDisable, then OnDestroy; children before parents).</summary>
    public void FlushDestroyed()
    {
        // Destroy callbacks may destroy more; loop until quiet.
        for (var guard = 0; guard < MaxDestroyRounds && (destroyQueue.Count > 0 || destroyObjects.Count > 0); guard++)
        {
            var comps = destroyQueue.ToArray();
            destroyQueue.Clear();
            foreach (var c in comps) DestroyComponentNow(c);
            var objs = destroyObjects.ToArray();
            destroyObjects.Clear();
            foreach (var go in objs) DestroyNow(go);
        }
        // Still more after that many rounds: OnDestroy keeps destroying (or making and destroying) objects.
        // The rest waits for the next frame rather than hanging this one; say so, it is a bug.
        if (PendingDestroyCount > 0)
            game.Log.Error($"Destruction did not settle after {MaxDestroyRounds} rounds: {PendingDestroyCount} left for the next frame (an OnDestroy that keeps destroying?)");
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed) return;
        if (c.Awoken && c.GameObject.ActiveInHierarchy) c.InvokeDeactivated();
        var wasAwoken = c.Awoken;
        Move(c, LifeState.Destroyed);
        c.InvokeDestroy(wasAwoken);
        game.Tweens.Kill(c);
        c.GameObject.RemoveComponent(c);
    }

    /// <summary>Destroys at once (used by scene unloads and the end-of-frame flush).</summary>
    public void DestroyNow(GameObject go)
    {
        if (go.IsDestroyed) return;
        if (go.ActiveInHierarchy) Deactivate(go);
        DestroyTree(go);
        go.Transform.DetachFromParent();
    }

    private void DestroyTree(GameObject go)
    {
        foreach (var child in go.Transform.Children.ToArray()) DestroyTree(child.GameObject);
        go.IsDestroyed = true;
        foreach (var c in go.Components.ToArray())
        {
            if (c.IsDestroyed) continue;
            var wasAwoken = c.Awoken;
            Move(c, LifeState.Destroyed);
            c.InvokeDestroy(wasAwoken);
        }
        game.Tweens.KillAllOf(go);
    }

    /// <summary>The only writer of <see cref="Component.State"/>: takes one step of the lifecycle, or throws on a step that is not one.</summary>
    internal static void Move(Component c, LifeState to)
    {
        var from = c.State;
        var legal = (from, to) switch
        {
            (LifeState.Created, LifeState.Awoken or LifeState.Destroyed) => true,
            (LifeState.Awoken, LifeState.Enabled or LifeState.Destroyed) => true,
            (LifeState.Enabled, LifeState.Running or LifeState.Awoken) => true,
            (LifeState.Running, LifeState.Stopped) => true,
            (LifeState.Stopped, LifeState.Running or LifeState.Destroyed) => true,
            _ => false,
        };
        if (!legal) throw new InvalidOperationException($"{c.GetType().Name} on '{c.GameObject.Name}': {from} → {to} is not a step of the lifecycle");
        c.State = to;
    }
}
