namespace Spyglass.Engine.Objects;

/// <summary>
/// The behaviours that get Start, Update and LateUpdate. Lists are only compacted at the start of a
/// frame, so behaviours enabled or disabled during a frame never disturb the iteration; a behaviour
/// enabled during a frame gets its first Update in the next one.
/// </summary>
internal sealed class BehaviourRegistry
{
    private readonly GameInstance game;
    private readonly List<Behaviour> updates = new();
    private readonly List<Behaviour> lateUpdates = new();
    private List<Behaviour> pendingStart = new();
    private List<Behaviour> startBatch = new();
    private readonly List<Behaviour> all = new();
    private bool dirty;

    public BehaviourRegistry(GameInstance game) => this.game = game;

    /// <summary>Behaviours that are active and enabled now (for pause/focus/quit notifications).</summary>
    public IEnumerable<Behaviour> Active
    {
        get
        {
            foreach (var b in all.ToArray())
                if (b.IsActiveAndEnabled) yield return b;
        }
    }

    public int UpdateCount => updates.Count;

    /// <summary>The behaviour was just enabled (its state says whether it still needs its Start).</summary>
    public void Register(Behaviour b)
    {
        if (!b.InUpdateList)
        {
            b.InUpdateList = true;
            all.Add(b);
            if (b.HasUpdate) updates.Add(b);
            if (b.HasLateUpdate) lateUpdates.Add(b);
        }
        if (b.State == LifeState.Enabled && !b.PendingStart)
        {
            b.PendingStart = true;
            pendingStart.Add(b);
        }
    }

    /// <summary>The behaviour was just disabled: it leaves the lists at the next compaction.</summary>
    public void Unregister(Behaviour b) => dirty = true;

    public void Compact()
    {
        if (!dirty) return;
        dirty = false;
        all.RemoveAll(static b =>
        {
            if (b.IsOnEnabled) return false;
            b.InUpdateList = false;
            return true;
        });
        updates.RemoveAll(static b => !b.InUpdateList);
        lateUpdates.RemoveAll(static b => !b.InUpdateList);
    }

    /// <summary>Start for every behaviour enabled since the last frame; those enabled by a Start start too.</summary>
    public void RunStarts()
    {
        for (var guard = 0; guard < 64 && pendingStart.Count > 0; guard++)
        {
            (startBatch, pendingStart) = (pendingStart, startBatch);
            pendingStart.Clear();
            foreach (var b in startBatch)
            {
                b.PendingStart = false;
                if (b.State != LifeState.Enabled || !b.IsActiveAndEnabled || IsDying(b)) continue;
                b.RunStart();
            }
            startBatch.Clear();
        }
    }

    private static bool IsDying(Behaviour b)
    {
        if (b.MarkedForDestroy) return true;
        for (var t = b.Transform; t is not null; t = t.Parent)
            if (t.GameObject.MarkedForDestroy) return true;
        return false;
    }

    public void RunUpdates()
    {
        var n = updates.Count;
        for (var i = 0; i < n; i++)
        {
            var b = updates[i];
            if (b.State != LifeState.Running || !b.IsActiveAndEnabled) continue;
            try { b.RunUpdate(); }
            catch (Exception e) { game.ReportException(b, e); }
        }
    }

    public void RunLateUpdates()
    {
        var n = lateUpdates.Count;
        for (var i = 0; i < n; i++)
        {
            var b = lateUpdates[i];
            if (b.State != LifeState.Running || !b.IsActiveAndEnabled) continue;
            try { b.RunLateUpdate(); }
            catch (Exception e) { game.ReportException(b, e); }
        }
    }
}
