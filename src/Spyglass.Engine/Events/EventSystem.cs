using System.Numerics;
using Spyglass.Engine.Objects;

namespace Spyglass.Engine.Events;

/// <summary>
/// Turns the primary pointer of <see cref="Input.InputState"/> (the mouse, which is also touch 0) into
/// pointer events, in the input step of every frame, before Start and Update. Each frame it raycasts at
/// the pointer over every registered <see cref="IRaycaster"/> (the canvases, and world raycasters added
/// with <see cref="AddRaycaster"/>) and takes the front hit: later scene first, then higher sort order,
/// then later in draw order. Order within a frame: enter/exit, press, drag, release, wheel. A press and
/// a release reported in the same frame still make a click. A press that moves beyond
/// <see cref="DragThreshold"/> becomes a drag: the drag handler (a scroll view) takes it over and no
/// click follows. Further touches are not routed here; components read them from the input state.
/// </summary>
public sealed class EventSystem : IFrameSystem
{
    private readonly GameInstance game;
    private readonly List<IRaycaster> raycasters = new();
    private readonly List<RaycastHit> hits = new();
    private readonly PointerEventData pointer;
    private readonly BaseEventData selectData;
    private GameObject? selected;
    private bool selecting;
    private bool pointerKnown;
    private bool pressActive;
    private GameObject? lastPressed;

    public EventSystem(GameInstance game)
    {
        this.game = game ?? throw new ArgumentNullException(nameof(game));
        pointer = new PointerEventData(this);
        selectData = new BaseEventData(this);
    }

    /// <summary>While false no pointer events are sent (the selection stays).</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Pixels at 96 dpi a press must move to become a drag; scaled up on denser screens.</summary>
    public float DragThreshold { get; set; } = 10;

    public float EffectiveDragThreshold => DragThreshold * MathF.Max(1, game.Screen.Dpi / 96f);

    /// <summary>Two clicks on the same object within this many seconds count up <see cref="PointerEventData.ClickCount"/>.</summary>
    public float DoubleClickTime { get; set; } = 0.3f;

    /// <summary>The primary pointer as the handlers last saw it.</summary>
    public PointerEventData Pointer => pointer;

    /// <summary>The selectable last pressed (a button or a text field), until something else is pressed.</summary>
    public GameObject? CurrentSelectedGameObject => selected is { IsDestroyed: false } ? selected : null;

    public IReadOnlyList<IRaycaster> Raycasters => raycasters;

    public void AddRaycaster(IRaycaster raycaster)
    {
        ArgumentNullException.ThrowIfNull(raycaster);
        if (!raycasters.Contains(raycaster)) raycasters.Add(raycaster);
    }

    public void RemoveRaycaster(IRaycaster raycaster) => raycasters.Remove(raycaster);

    /// <summary>Whether the pointer was over something a raycaster reported, at this frame's input step.</summary>
    public bool IsPointerOverGameObject() => pointer.PointerEnter is { IsDestroyed: false };

    /// <summary>Every hit at a screen point, front first.</summary>
    public void RaycastAll(Vector2 screenPoint, List<RaycastHit> results)
    {
        results.Clear();
        for (var i = 0; i < raycasters.Count; i++)
        {
            try { raycasters[i].Raycast(screenPoint, results); }
            catch (Exception e) { game.ReportException(raycasters[i] as Behaviour, e); }
        }
        results.Sort(static (a, b) =>
        {
            var c = b.SceneOrder.CompareTo(a.SceneOrder);
            if (c == 0) c = b.SortOrder.CompareTo(a.SortOrder);
            return c != 0 ? c : b.Depth.CompareTo(a.Depth);
        });
    }

    /// <summary>The front hit at a screen point, if any.</summary>
    public RaycastHit? Raycast(Vector2 screenPoint)
    {
        RaycastAll(screenPoint, hits);
        return hits.Count > 0 ? hits[0] : null;
    }

    /// <summary>Changes the selection: the old object gets OnDeselect, the new one OnSelect. Ignored while a change is running.</summary>
    public void SetSelectedGameObject(GameObject? go)
    {
        if (selecting) return;
        if (go == CurrentSelectedGameObject) return;
        selecting = true;
        try
        {
            var old = CurrentSelectedGameObject;
            selectData.Reset();
            ExecuteEvents.Execute(old, selectData, ExecuteEvents.DeselectHandler);
            selected = go;
            selectData.Reset();
            ExecuteEvents.Execute(go, selectData, ExecuteEvents.SelectHandler);
        }
        finally
        {
            selecting = false;
        }
    }

    public void OnInput()
    {
        if (!Enabled) return;
        var input = game.Input;
        if (!pointerKnown)
        {
            // Until the pointer has done anything its position means nothing (headless, or a touch screen).
            if (!input.PointerPressed && !input.PointerReleased && !input.PointerHeld && input.PointerPosition == Vector2.Zero) return;
            pointerKnown = true;
        }
        pointer.Reset();
        pointer.Position = input.PointerPosition;
        pointer.Delta = input.PointerDelta;
        pointer.ScrollDelta = new Vector2(0, input.WheelDelta);
        var hit = Raycast(pointer.Position);
        pointer.PointerCurrentRaycast = hit;
        var over = hit?.GameObject;

        HandleEnterExit(over);
        var pressed = input.PointerPressed;
        var released = input.PointerReleased;
        if (pressed && released && pressActive)
        {
            // Released and pressed again between two frames.
            Release(over);
            Press(over, hit);
        }
        else
        {
            if (pressed) Press(over, hit);
            if (pressActive && !(pressed && released)) Drag();
            if (released && pressActive) Release(over);
        }
        if (pointer.ScrollDelta != Vector2.Zero && over is not null)
            ExecuteEvents.ExecuteHierarchy(over, pointer, ExecuteEvents.ScrollHandler);
    }

    private void Press(GameObject? over, RaycastHit? hit)
    {
        pointer.EligibleForClick = true;
        pointer.Dragging = false;
        pointer.UseDragThreshold = true;
        pointer.PressPosition = pointer.Position;
        pointer.PointerPressRaycast = hit;

        // Pressing anything but the selected object (or its selectable parent) clears the selection.
        if (ExecuteEvents.GetEventHandler<ISelectHandler>(over) != CurrentSelectedGameObject) SetSelectedGameObject(null);

        var pressedGo = ExecuteEvents.ExecuteHierarchy(over, pointer, ExecuteEvents.PointerDownHandler)
            ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
        var now = game.Time.UnscaledTime;
        pointer.ClickCount = pressedGo is not null && pressedGo == lastPressed && now - pointer.ClickTime < DoubleClickTime ? pointer.ClickCount + 1 : 1;
        pointer.ClickTime = now;
        lastPressed = pressedGo;
        pointer.PointerPress = pressedGo;
        pointer.RawPointerPress = over;
        pointer.PointerClick = ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
        pointer.PointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(over);
        if (pointer.PointerDrag is not null)
            ExecuteEvents.Execute(pointer.PointerDrag, pointer, ExecuteEvents.InitializePotentialDragHandler);
        pressActive = true;
    }

    private void Drag()
    {
        var target = pointer.PointerDrag;
        if (target is null || target.IsDestroyed) return;
        if (!pointer.Dragging)
        {
            var threshold = EffectiveDragThreshold;
            if (pointer.UseDragThreshold && Vector2.DistanceSquared(pointer.Position, pointer.PressPosition) < threshold * threshold) return;
            ExecuteEvents.Execute(target, pointer, ExecuteEvents.BeginDragHandler);
            pointer.Dragging = true;
            pointer.EligibleForClick = false;
            if (pointer.PointerPress is { } press && press != target)
            {
                ExecuteEvents.Execute(press, pointer, ExecuteEvents.PointerUpHandler);
                pointer.PointerPress = null;
                pointer.RawPointerPress = null;
            }
        }
        if (pointer.IsPointerMoving()) ExecuteEvents.Execute(target, pointer, ExecuteEvents.DragHandler);
    }

    private void Release(GameObject? over)
    {
        ExecuteEvents.Execute(pointer.PointerPress, pointer, ExecuteEvents.PointerUpHandler);
        var clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
        if (pointer.EligibleForClick && pointer.PointerClick is { } click && click == clickHandler)
            ExecuteEvents.Execute(click, pointer, ExecuteEvents.PointerClickHandler);
        if (pointer.Dragging && pointer.PointerDrag is { } drag)
            ExecuteEvents.Execute(drag, pointer, ExecuteEvents.EndDragHandler);
        pointer.EligibleForClick = false;
        pointer.PointerPress = null;
        pointer.RawPointerPress = null;
        pointer.PointerClick = null;
        pointer.PointerDrag = null;
        pointer.Dragging = false;
        pressActive = false;
    }

    private void HandleEnterExit(GameObject? target)
    {
        var old = pointer.PointerEnter;
        if (old is { IsDestroyed: true }) old = null;
        if (target == old && old is not null) return;
        var hovered = pointer.HoveredList;
        if (target is null || old is null)
        {
            for (var i = hovered.Count - 1; i >= 0; i--)
                ExecuteEvents.Execute(hovered[i], pointer, ExecuteEvents.PointerExitHandler);
            hovered.Clear();
            pointer.PointerEnter = null;
            if (target is null) return;
        }
        var common = CommonRoot(old, target);
        if (old is not null)
        {
            for (var t = old.Transform; t is not null && t.GameObject != common; t = t.Parent)
            {
                ExecuteEvents.Execute(t.GameObject, pointer, ExecuteEvents.PointerExitHandler);
                hovered.Remove(t.GameObject);
            }
        }
        pointer.PointerEnter = target;
        for (var t = target.Transform; t is not null && t.GameObject != common; t = t.Parent)
        {
            ExecuteEvents.Execute(t.GameObject, pointer, ExecuteEvents.PointerEnterHandler);
            hovered.Add(t.GameObject);
        }
    }

    private static GameObject? CommonRoot(GameObject? a, GameObject? b)
    {
        if (a is null || b is null) return null;
        for (var t = a.Transform; t is not null; t = t.Parent)
            if (b.Transform.IsChildOf(t)) return t.GameObject;
        return null;
    }
}
