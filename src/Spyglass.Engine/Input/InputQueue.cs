using System.Numerics;
using System.Text;

namespace Spyglass.Engine.Input;

/// <summary>
/// What the window reported since the last frame, handed to the engine one frame at a time. A button or
/// key that went down and up between two frames (a scripted click) still reaches the engine as a press in
/// one frame and a release in the next: each frame takes at most one change per button and per key, the
/// rest waits. Pure logic; the host's window fills it on the main thread (the headless host straight from a test).
/// </summary>
public sealed class InputQueue
{
    private readonly List<(bool down, Vector2 position)> buttonEvents = new();
    private readonly List<(Key key, bool down)> keyEvents = new();
    private readonly HashSet<Key> keysDown = new();
    private readonly HashSet<Key> changedThisFrame = new();
    private readonly StringBuilder text = new();
    private readonly Dictionary<int, Vector2> realTouches = new();
    private readonly Dictionary<int, Vector2> reportedTouches = new();
    private readonly List<int> endedTouches = new();
    private Vector2 pointer;
    private float wheel;
    private bool buttonDown;
    private bool mouseTouchActive;
    private Vector2? lastFlushedPointer;

    /// <summary>Whether the engine currently sees the primary button held.</summary>
    public bool ButtonDown => buttonDown;

    public void PointerMoved(Vector2 position) => pointer = position;

    public void PointerButton(bool down, Vector2 position) => buttonEvents.Add((down, position));

    public void Key(Key key, bool down) => keyEvents.Add((key, down));

    public void Text(string typed) => text.Append(typed);

    public void Wheel(float notches) => wheel += notches;

    /// <summary>The touch points the platform reports right now (replaces the previous set).</summary>
    public void SetTouches(ReadOnlySpan<(int id, Vector2 position)> touches)
    {
        realTouches.Clear();
        foreach (var (id, position) in touches) realTouches[id] = position;
    }

    /// <summary>Writes this frame's share into <paramref name="state"/>; call once per frame, before the frame runs.</summary>
    public void Flush(InputState state)
    {
        FlushPointer(state);
        FlushTouches(state);
        FlushKeys(state);
        if (text.Length > 0)
        {
            state.AddText(text.ToString());
            text.Clear();
        }
        if (wheel != 0)
        {
            state.AddWheel(wheel);
            wheel = 0;
        }
    }

    private void FlushPointer(InputState state)
    {
        var position = pointer;
        bool? edge = null;
        while (buttonEvents.Count > 0)
        {
            var (down, at) = buttonEvents[0];
            buttonEvents.RemoveAt(0);
            if (down == buttonDown) continue;
            buttonDown = down;
            edge = down;
            position = at;
            break;
        }
        // Only what changed is written, so a host may also set the pointer on the input state itself.
        if (edge is not null || position != lastFlushedPointer) state.SetPointerPosition(position);
        lastFlushedPointer = position;
        if (edge is { } d) state.SetPointerButton(d);

        // The mouse doubles as the first finger unless the screen reports real touches.
        if (realTouches.Count > 0 || reportedTouches.Count > 0)
        {
            if (mouseTouchActive) { state.SetTouch(0, position, ended: true); mouseTouchActive = false; }
            return;
        }
        if (edge == true || (buttonDown && !mouseTouchActive))
        {
            state.SetTouch(0, position);
            mouseTouchActive = true;
        }
        else if (edge == false && mouseTouchActive)
        {
            state.SetTouch(0, position, ended: true);
            mouseTouchActive = false;
        }
        else if (mouseTouchActive) state.SetTouch(0, position);
    }

    private void FlushTouches(InputState state)
    {
        endedTouches.Clear();
        foreach (var (id, position) in reportedTouches)
            if (!realTouches.ContainsKey(id)) endedTouches.Add(id);
        foreach (var id in endedTouches)
        {
            state.SetTouch(id, reportedTouches[id], ended: true);
            reportedTouches.Remove(id);
        }
        foreach (var (id, position) in realTouches)
        {
            state.SetTouch(id, position);
            reportedTouches[id] = position;
        }
    }

    private void FlushKeys(InputState state)
    {
        changedThisFrame.Clear();
        var kept = 0;
        for (var i = 0; i < keyEvents.Count; i++)
        {
            var (key, down) = keyEvents[i];
            if (changedThisFrame.Contains(key)) { keyEvents[kept++] = keyEvents[i]; continue; }
            if (down ? !keysDown.Add(key) : !keysDown.Remove(key)) continue;
            state.KeyEvent(key, down);
            changedThisFrame.Add(key);
        }
        keyEvents.RemoveRange(kept, keyEvents.Count - kept);
    }
}
