using System.Buffers;
using System.Numerics;
using Spyglass.Engine.Objects;
using Spyglass.Engine.Platform;

namespace Spyglass.Engine.Tweening;

/// <summary>
/// Runs the tweens of one game instance, once per frame after the coroutines and before LateUpdate.
/// Tweens are created through the verbs (<c>transform.DOScale(...)</c>), <see cref="To(Func{float}, Action{float}, float, float)"/>
/// or <see cref="Sequence"/>; they join the running set at the start of the next tween pass, so tweens
/// created by callbacks never disturb the pass that is running. Killing is safe at any moment: killed
/// tweens are skipped at once and dropped after the pass. Main thread only.
/// </summary>
public sealed class TweenManager
{
    private readonly List<Tween> running = new();
    private readonly List<Tween> incoming = new();
    private readonly Dictionary<object, List<Tween>> byTarget = new(ReferenceEqualityComparer.Instance);
    private readonly Stack<List<Tween>> spareLists = new();
    private bool needsCompact;

    internal TweenManager(GameInstance game, int? seed = null)
    {
        Game = game;
        // Shakes draw from their own stream, so an effect never shifts the game's random draws.
        Random = new GameRandom(seed is { } s ? unchecked(s * 31 + 17) : null);
    }

    internal GameInstance Game { get; }

    internal GameRandom Random { get; }

    /// <summary>Ease of new tweeners that are not given one (sequences, punches and shakes are linear).</summary>
    public Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>Tweens alive and running on their own (those inside sequences are counted with their sequence).</summary>
    public int ActiveCount
    {
        get
        {
            var n = 0;
            foreach (var t in running) if (!t.IsKilled && t.Parent is null) n++;
            foreach (var t in incoming) if (!t.IsKilled && t.Parent is null) n++;
            return n;
        }
    }

    // ---- creating ----

    /// <summary>Tweens a free float from its value when the tween starts to <paramref name="endValue"/>.</summary>
    public Tweener To(Func<float> getter, Action<float> setter, float endValue, float duration) =>
        new FloatTweener(this, getter, setter, endValue, duration, DefaultEase);

    public Tweener To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration) =>
        new Vector2Tweener(this, getter, setter, endValue, duration, DefaultEase);

    public Tweener To(Func<Color> getter, Action<Color> setter, Color endValue, float duration) =>
        new ColorTweener(this, getter, setter, endValue, duration, DefaultEase);

    /// <summary>Tweens only the alpha of a colour; the colour's other channels are read fresh on every write.</summary>
    public Tweener ToAlpha(Func<Color> getter, Action<Color> setter, float endAlpha, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        return new FloatTweener(this, () => getter().A, a => setter(getter() with { A = a }), endAlpha, duration, DefaultEase);
    }

    /// <summary>An empty sequence bound to this game (give it a target with SetTarget to tie it to an object).</summary>
    public Sequence Sequence() => new(this);

    // ---- killing ----

    /// <summary>Kills every tween whose target is <paramref name="go"/> or one of its components (without completing).</summary>
    public void KillAllOf(GameObject go) => KillAllOf(go, complete: false);

    /// <summary>Kills every tween whose target is <paramref name="go"/> or one of its components; returns how many.</summary>
    public int KillAllOf(GameObject go, bool complete)
    {
        ArgumentNullException.ThrowIfNull(go);
        if (byTarget.Count == 0) return 0;
        var n = Kill(go, complete);
        var components = go.Components;
        for (var i = 0; i < components.Count; i++) n += Kill(components[i], complete);
        return n;
    }

    /// <summary>
    /// Kills the tweens whose target is exactly <paramref name="target"/>; with <paramref name="complete"/>
    /// they jump to their end first (tweens inside sequences are only killed). Returns how many.
    /// </summary>
    public int Kill(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        return ForEachOf(target, complete ? Operation.KillCompleting : Operation.Kill);
    }

    /// <summary>Completes the tweens of <paramref name="target"/> that run on their own (see <see cref="Tween.Complete"/>).</summary>
    public int Complete(object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        return ForEachOf(target, Operation.Complete);
    }

    /// <summary>Whether any live tween has <paramref name="target"/> as its target.</summary>
    public bool IsTweening(object target) => byTarget.TryGetValue(target, out var list) && list.Count > 0;

    private enum Operation { Kill, KillCompleting, Complete }

    private int ForEachOf(object target, Operation operation)
    {
        if (!byTarget.TryGetValue(target, out var list) || list.Count == 0) return 0;
        // Callbacks run by the kills may start or kill tweens of the same target: work on a copy.
        var count = list.Count;
        var copy = ArrayPool<Tween>.Shared.Rent(count);
        list.CopyTo(copy);
        var n = 0;
        try
        {
            for (var i = 0; i < count; i++)
            {
                var t = copy[i];
                if (t.IsKilled) continue;
                switch (operation)
                {
                    case Operation.Complete when t.Parent is null:
                        t.Complete();
                        n++;
                        break;
                    case Operation.KillCompleting:
                    case Operation.Kill:
                        t.Kill(operation == Operation.KillCompleting);
                        n++;
                        break;
                }
            }
        }
        finally { ArrayPool<Tween>.Shared.Return(copy, clearArray: true); }
        return n;
    }

    private static Tween[] Snapshot(List<Tween> a, List<Tween> b, out int count)
    {
        count = a.Count + b.Count;
        var copy = ArrayPool<Tween>.Shared.Rent(Math.Max(1, count));
        a.CopyTo(copy);
        b.CopyTo(copy, a.Count);
        return copy;
    }

    // ---- the frame ----

    /// <summary>Advances every running tween by this frame's time: scaled, or real time for SetUpdate(true) ones.</summary>
    internal void Update(float deltaTime, float unscaledDeltaTime)
    {
        if (incoming.Count > 0)
        {
            foreach (var t in incoming)
                if (!t.IsKilled && t.Parent is null) running.Add(t);
            incoming.Clear();
        }
        var n = running.Count;
        for (var i = 0; i < n; i++)
        {
            var t = running[i];
            if (t.IsKilled || t.IsPaused || t.Parent is not null) continue;
            try { t.Advance(t.Unscaled ? unscaledDeltaTime : deltaTime); }
            catch (Exception e)
            {
                // A setter that throws (say, its object is gone) would throw every frame: report once, stop it.
                Report(e);
                t.KillNow();
            }
        }
        if (needsCompact) Compact();
    }

    private void Compact()
    {
        needsCompact = false;
        var kept = 0;
        for (var i = 0; i < running.Count; i++)
        {
            var t = running[i];
            if (t.IsKilled || t.Parent is not null) continue;
            running[kept++] = t;
        }
        running.RemoveRange(kept, running.Count - kept);
    }

    // ---- bookkeeping for tweens ----

    internal void Add(Tween t) => incoming.Add(t);

    /// <summary>A tween moved into a sequence; it is no longer run on its own.</summary>
    internal void Adopted(Tween t) => needsCompact = true;

    internal void Forget(Tween t)
    {
        needsCompact = true;
        if (t.Target is { } target) Unregister(t, target);
    }

    internal void Retarget(Tween t, object? old, object? target)
    {
        if (old is not null) Unregister(t, old);
        if (target is null) return;
        if (!byTarget.TryGetValue(target, out var list))
        {
            list = spareLists.Count > 0 ? spareLists.Pop() : new List<Tween>(2);
            byTarget.Add(target, list);
        }
        list.Add(t);
    }

    private void Unregister(Tween t, object target)
    {
        if (!byTarget.TryGetValue(target, out var list)) return;
        list.Remove(t);
        if (list.Count > 0) return;
        byTarget.Remove(target);
        spareLists.Push(list);
    }

    internal void Report(Exception e) => Game.ReportException(null, e);
}
