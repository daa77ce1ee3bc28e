using System.Numerics;

namespace Spyglass.Engine.Input;

public enum Key
{
    None,
    Escape, Space, Enter, Backspace, Tab, Delete,
    Left, Right, Up, Down,
    Home, End,
    H, P, F11, F12,
    Plus, Minus, Zero,
    LeftShift, RightShift, LeftControl, RightControl,
    PageUp, PageDown,
    B,

    /// <summary>The back key: a mouse's back (thumb) button on the desktop.</summary>
    Back,

    /// <summary>With Control: paste.</summary>
    V,

    /// <summary>The digit keys 1 to 5 (top row or keypad).</summary>
    One, Two, Three, Four, Five,
}

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>One touch in this frame. Screen positions are pixels with the origin at the top left.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);

/// <summary>
/// What the player did this frame. The host writes it before the frame begins (the desktop window from
/// raylib, the headless host from its queue); game code and the event system only read it.
/// Screen positions are pixels with the origin at the top left, y down.
/// </summary>
public sealed class InputState
{
    private readonly HashSet<Key> held = new();
    private readonly HashSet<Key> pressed = new();
    private readonly HashSet<Key> released = new();
    private readonly List<Touch> touches = new();
    private readonly Dictionary<int, Vector2> lastTouch = new();
    private readonly List<Touch> nextTouches = new();
    private string typed = "";
    private readonly System.Text.StringBuilder typedNext = new();

    public Vector2 PointerPosition { get; private set; }
    public Vector2 PointerDelta { get; private set; }
    public bool PointerHeld { get; private set; }
    public bool PointerPressed { get; private set; }
    public bool PointerReleased { get; private set; }

    /// <summary>Wheel notches this frame (positive: away from the player, i.e. zoom in).</summary>
    public float WheelDelta { get; private set; }

    public IReadOnlyList<Touch> Touches => touches;
    public int TouchCount => touches.Count;
    public Touch GetTouch(int index) => touches[index];

    /// <summary>Text typed this frame, in order.</summary>
    public string TypedText => typed;

    public bool GetKey(Key key) => held.Contains(key);
    public bool GetKeyDown(Key key) => pressed.Contains(key);
    public bool GetKeyUp(Key key) => released.Contains(key);

    public bool AnyKeyDown => pressed.Count > 0;

    // ---- written by the host ----

    private Vector2 nextPointer;
    private bool nextHeld;
    private bool pressedNext;
    private bool releasedNext;
    private float wheelNext;
    private readonly List<(Key key, bool down)> keyEvents = new();

    /// <summary>Moves the primary pointer (mouse or first touch) to a screen point.</summary>
    public void SetPointerPosition(Vector2 screen) => nextPointer = screen;

    public void SetPointerButton(bool down)
    {
        if (down == nextHeld) return;
        nextHeld = down;
        if (down) pressedNext = true; else releasedNext = true;
    }

    public void AddWheel(float notches) => wheelNext += notches;

    /// <summary>Reports a touch point's state for the coming frame; phases are derived from the previous frame.</summary>
    public void SetTouch(int fingerId, Vector2 position, bool ended = false, bool canceled = false)
    {
        TouchPhase phase;
        Vector2 delta = Vector2.Zero;
        if (!lastTouch.TryGetValue(fingerId, out var last)) phase = TouchPhase.Began;
        else
        {
            delta = position - last;
            phase = delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
        }
        if (ended) phase = TouchPhase.Ended;
        if (canceled) phase = TouchPhase.Canceled;
        // By hand rather than RemoveAll(t => ...): a captured finger id would allocate every frame a finger is held.
        for (var i = nextTouches.Count - 1; i >= 0; i--)
            if (nextTouches[i].FingerId == fingerId) nextTouches.RemoveAt(i);
        nextTouches.Add(new Touch(fingerId, position, delta, phase));
    }

    public void KeyEvent(Key key, bool down) => keyEvents.Add((key, down));

    public void AddText(string text) => typedNext.Append(text);

    /// <summary>Publishes what the host wrote since the last frame. Called by the game at the start of a frame.</summary>
    internal void BeginFrame()
    {
        PointerDelta = nextPointer - PointerPosition;
        PointerPosition = nextPointer;
        PointerPressed = pressedNext;
        PointerReleased = releasedNext;
        PointerHeld = nextHeld;
        pressedNext = releasedNext = false;
        WheelDelta = wheelNext;
        wheelNext = 0;

        pressed.Clear();
        released.Clear();
        foreach (var (key, down) in keyEvents)
        {
            if (down) { if (held.Add(key)) pressed.Add(key); }
            else if (held.Remove(key)) released.Add(key);
        }
        keyEvents.Clear();

        typed = typedNext.ToString();
        typedNext.Clear();

        // Touches not reported again stay where they were (stationary) until ended.
        touches.Clear();
        foreach (var t in nextTouches) touches.Add(t);
        foreach (var (id, pos) in lastTouch)
            if (!Reported(id)) touches.Add(new Touch(id, pos, Vector2.Zero, TouchPhase.Stationary));
        nextTouches.Clear();
        foreach (var t in touches)
        {
            if (t.Phase is TouchPhase.Ended or TouchPhase.Canceled) lastTouch.Remove(t.FingerId);
            else lastTouch[t.FingerId] = t.Position;
        }
    }

    private bool Reported(int fingerId)
    {
        foreach (var t in nextTouches)
            if (t.FingerId == fingerId) return true;
        return false;
    }
}
