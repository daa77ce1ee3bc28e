namespace Spyglass.Engine.Objects;

/// <summary>
/// Where a component is in its life: the one record of it. Only <see cref="ObjectLifecycle.Move"/> writes
/// it, and it refuses any step not drawn here (an engine fault, so it throws).
/// <code>
/// Created ──Awake──► Awoken ──OnEnable──► Enabled ──Start──► Running ◄──OnEnable── Stopped
///                      ▲ ◄────OnDisable────┘                   └──────OnDisable─────►┘
/// Created, Awoken, Stopped ──destroyed (end of frame, or with its scene)──► Destroyed
/// </code>
/// Plain components (no behaviour) only go Created → Awoken → Destroyed. Whether a destruction is
/// pending is kept apart (<see cref="Component.MarkedForDestroy"/>): a component keeps working until
/// the end of the frame it was destroyed in.
/// </summary>
internal enum LifeState : byte
{
    Created,
    Awoken,

    /// <summary>OnEnable ran; Start is due at the beginning of the next frame.</summary>
    Enabled,

    /// <summary>Enabled and started: gets Update and LateUpdate.</summary>
    Running,

    /// <summary>Started once, disabled or inactive now; enabling it again runs OnEnable but no second Start.</summary>
    Stopped,

    Destroyed,
}
