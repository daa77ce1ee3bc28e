using System.Numerics;
using Spyglass.Engine.Objects;

namespace Spyglass.Engine.Events;

public class BaseEventData
{
    internal BaseEventData(EventSystem eventSystem) => EventSystem = eventSystem;

    public EventSystem EventSystem { get; }

    /// <summary>Set by a handler that consumed the event; later handlers may look at it.</summary>
    public bool Used { get; private set; }

    public void Use() => Used = true;

    internal void Reset() => Used = false;

    public GameObject? SelectedObject => EventSystem.CurrentSelectedGameObject;
}

public enum PointerButton { Left, Right, Middle }

/// <summary>
/// The state of the primary pointer (the mouse, which is also touch 0) as the handlers see it. Positions
/// are screen pixels, origin top-left, y down. One instance per event system, reused every frame.
/// </summary>
public sealed class PointerEventData : BaseEventData
{
    internal PointerEventData(EventSystem eventSystem) : base(eventSystem) { }

    /// <summary>-1: the primary pointer (mouse or first finger).</summary>
    public int PointerId { get; internal set; } = -1;

    public PointerButton Button { get; internal set; } = PointerButton.Left;
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the previous frame.</summary>
    public Vector2 Delta { get; internal set; }

    public Vector2 PressPosition { get; internal set; }
    public Vector2 ScrollDelta { get; internal set; }

    /// <summary>What lies under the pointer now (the front hit), if anything.</summary>
    public RaycastHit? PointerCurrentRaycast { get; internal set; }
    public RaycastHit? PointerPressRaycast { get; internal set; }

    /// <summary>The object hovered (the front hit).</summary>
    public GameObject? PointerEnter { get; internal set; }

    /// <summary>The object that received the press (its down or click handler); null once a drag took over.</summary>
    public GameObject? PointerPress { get; internal set; }

    /// <summary>The front hit at the press, whether or not it handles anything.</summary>
    public GameObject? RawPointerPress { get; internal set; }

    /// <summary>The click handler found at the press.</summary>
    public GameObject? PointerClick { get; internal set; }

    /// <summary>The object that receives the drag events of this press.</summary>
    public GameObject? PointerDrag { get; internal set; }

    public bool Dragging { get; internal set; }

    /// <summary>True from the press until a drag starts; a release while true is a click.</summary>
    public bool EligibleForClick { get; internal set; }

    /// <summary>The drag threshold applies (a handler may clear it at the press to drag at once).</summary>
    public bool UseDragThreshold { get; set; } = true;

    public int ClickCount { get; internal set; }
    public double ClickTime { get; internal set; }

    /// <summary>The objects along the hovered branch, nearest first.</summary>
    public IReadOnlyList<GameObject> Hovered => HoveredList;

    internal readonly List<GameObject> HoveredList = new();

    public bool IsPointerMoving() => Delta.LengthSquared() > 0;

    public override string ToString() =>
        $"pointer {PointerId} at {Position} press {PointerPress?.Name ?? "-"} drag {PointerDrag?.Name ?? "-"} dragging {Dragging}";
}
