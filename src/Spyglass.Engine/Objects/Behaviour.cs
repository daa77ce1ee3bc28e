using System.Collections;
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using Spyglass.Engine.Coroutines;
using Spyglass.Engine.Timing;

namespace Spyglass.Engine.Objects;

/// <summary>
/// A component with a lifecycle. Callback order:
/// <list type="number">
/// <item><see cref="Awake"/> once, when the object is first active in the hierarchy (right away when the
/// component is added to an active object; after the builder when a scene or template is built).</item>
/// <item><see cref="OnEnable"/> after Awake and whenever the component becomes active and enabled again.</item>
/// <item><see cref="Start"/> once, at the beginning of the first frame in which the component is active and
/// enabled, before any <see cref="Update"/> of that frame.</item>
/// <item><see cref="Update"/>, then coroutines and tweens, then <see cref="LateUpdate"/>, every frame while active and enabled.</item>
/// <item><see cref="OnDisable"/> when deactivated, disabled or destroyed; <see cref="OnDestroy"/> at the end of
/// the frame in which it was destroyed (only if it was ever awoken).</item>
/// </list>
/// Deactivating the object stops its coroutines; disabling the component alone does not.
/// Everything runs on the main thread.
/// </summary>
// The trimmer keeps every component's methods, so the look-up of Update/LateUpdate overrides below still finds them.
[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods)]
public abstract class Behaviour : Component
{
    private static readonly ConcurrentDictionary<Type, (bool update, bool late)> Overrides = new();

    private bool enabledSelf = true;
    private List<Coroutine>? coroutines;

    // The registry's own bookkeeping: whether this is in its lists (they are compacted once a frame).
    internal bool InUpdateList;
    internal bool PendingStart;

    internal bool Started => State is LifeState.Running or LifeState.Stopped;
    internal bool IsOnEnabled => State is LifeState.Enabled or LifeState.Running;

    public GameTime Time => Game.Time;

    /// <summary>Enabling or disabling runs OnEnable/OnDisable when the object is active in the hierarchy.</summary>
    public bool Enabled
    {
        get => enabledSelf;
        set
        {
            if (enabledSelf == value) return;
            enabledSelf = value;
            if (IsDestroyed || !Awoken || !GameObject.ActiveInHierarchy) return;
            if (value) Enable(); else Disable();
        }
    }

    public bool IsActiveAndEnabled => enabledSelf && IsOnEnabled && !IsDestroyed;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationFocus(bool focused) { }
    protected internal virtual void OnApplicationQuit() { }

    internal bool HasUpdate => GetOverrides().update;
    internal bool HasLateUpdate => GetOverrides().late;

    private (bool update, bool late) GetOverrides()
    {
        var type = GetType();
        return Overrides.TryGetValue(type, out var found) ? found : Overrides[type] = OverrideLookup.Find(type);
    }

    // Outside the annotated type, so the kept methods do not include this reflective one.
    private static class OverrideLookup
    {
        public static (bool update, bool late) Find(
            [DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods)] Type t)
        {
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public;
            var update = t.GetMethod(nameof(Update), flags, Type.EmptyTypes)!.DeclaringType != typeof(Behaviour);
            var late = t.GetMethod(nameof(LateUpdate), flags, Type.EmptyTypes)!.DeclaringType != typeof(Behaviour);
            return (update, late);
        }
    }

    internal override void InvokeAwake()
    {
        ObjectLifecycle.Move(this, LifeState.Awoken);
        Game.Guard(this, Awake);
    }

    internal override void InvokeActivated()
    {
        // Already enabled when a parent's Awake created this object before the parent's walk reached it.
        if (enabledSelf && !IsDestroyed && !IsOnEnabled) Enable();
    }

    internal override void InvokeDeactivated()
    {
        StopAllCoroutines();
        if (IsOnEnabled) Disable();
    }

    internal override void InvokeDestroy(bool wasAwoken)
    {
        StopAllCoroutines();
        if (wasAwoken) Game.Guard(this, OnDestroy);
    }

    private void Enable()
    {
        ObjectLifecycle.Move(this, State == LifeState.Stopped ? LifeState.Running : LifeState.Enabled);
        Game.Behaviours.Register(this);
        Game.Guard(this, OnEnable);
    }

    private void Disable()
    {
        ObjectLifecycle.Move(this, State == LifeState.Running ? LifeState.Stopped : LifeState.Awoken);
        Game.Behaviours.Unregister(this);
        Game.Guard(this, OnDisable);
    }

    internal void RunStart()
    {
        ObjectLifecycle.Move(this, LifeState.Running);
        Game.Guard(this, Start);
    }

    internal void RunUpdate() => Update();
    internal void RunLateUpdate() => LateUpdate();

    // ---- timed sequences ----

    /// <summary>
    /// Starts a sequence owned by this component. It runs at once up to its first yield, then once per
    /// frame after Update. It stops when the object is deactivated or destroyed.
    /// </summary>
    public Coroutine StartCoroutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (IsDestroyed || !GameObject.ActiveInHierarchy)
        {
            Game.Log.Error($"Coroutine couldn't be started because the game object '{GameObject.Name}' is inactive!");
            return Coroutine.Finished(this);
        }
        var co = new Coroutine(this, routine);
        (coroutines ??= new List<Coroutine>()).Add(co);
        Game.Coroutines.Start(co);
        return co;
    }

    public void StopCoroutine(Coroutine? coroutine)
    {
        if (coroutine is null || coroutine.Owner != this) return;
        coroutine.Stop();
        coroutines?.Remove(coroutine);
    }

    public void StopAllCoroutines()
    {
        if (coroutines is null || coroutines.Count == 0) return;
        foreach (var co in coroutines) co.Stop();
        coroutines.Clear();
    }

    internal void ForgetCoroutine(Coroutine co) => coroutines?.Remove(co);

    /// <summary>Calls <paramref name="action"/> after <paramref name="seconds"/> of game time (a delayed call).</summary>
    public Coroutine Invoke(Action action, float seconds) => StartCoroutine(Delayed(action, seconds));

    /// <summary>Calls <paramref name="action"/> after <paramref name="delay"/>, then every <paramref name="interval"/> seconds.</summary>
    public Coroutine InvokeRepeating(Action action, float delay, float interval) => StartCoroutine(Repeating(action, delay, interval));

    private static IEnumerator Delayed(Action action, float seconds)
    {
        yield return new WaitForSeconds(seconds);
        action();
    }

    private static IEnumerator Repeating(Action action, float delay, float interval)
    {
        yield return new WaitForSeconds(delay);
        var wait = new WaitForSeconds(interval);
        while (true)
        {
            action();
            yield return wait;
        }
    }
}
