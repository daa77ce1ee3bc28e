using System.Numerics;
using Raylib_cs;
using Spyglass.Engine.Input;
using RL = Raylib_cs.Raylib;

namespace Spyglass.Engine.Raylib.Input;

/// <summary>
/// Reads raylib's input after each event poll into an <see cref="InputQueue"/>: mouse (primary pointer and
/// first touch), real touch points, wheel, mapped keys and typed characters. Main thread only.
/// </summary>
public sealed class RaylibInput : IDisposable
{
    private const int MaxTouches = 10;
    private readonly X11ButtonWatcher? watcher;
    private readonly List<bool> rawChanges = new();
    private readonly HashSet<KeyboardKey> keysDown = new();
    private readonly List<KeyboardKey> released = new();
    private readonly (int, Vector2)[] touches = new (int, Vector2)[MaxTouches];
    private bool sampledButton;
    private bool backButtonDown;
    private bool rawPressAccepted;

    public RaylibInput(X11ButtonWatcher? watcher) => this.watcher = watcher;

    /// <summary>Whether fast clicks are caught through X11 raw events (else only through raylib's per-poll state).</summary>
    public bool SeesEveryClick => watcher is not null;

    /// <summary>Reads what the last event poll brought. Call once after each <c>EndDrawing</c> or <c>PollInputEvents</c>.</summary>
    public void Sample(InputQueue queue)
    {
        var mouse = RL.GetMousePosition();
        queue.PointerMoved(mouse);
        SampleButton(queue, mouse);

        var wheel = RL.GetMouseWheelMove();
        if (wheel != 0) queue.Wheel(wheel);

        var count = Math.Min(RL.GetTouchPointCount(), MaxTouches);
        for (var i = 0; i < count; i++) touches[i] = (RL.GetTouchPointId(i), RL.GetTouchPosition(i));
        queue.SetTouches(touches.AsSpan(0, count));

        SampleKeys(queue);
        SampleBackButton(queue);
        int codepoint;
        while ((codepoint = RL.GetCharPressed()) != 0)
            if (codepoint >= 32 && codepoint <= 0x10FFFF && codepoint is not (>= 0xD800 and <= 0xDFFF)) queue.Text(char.ConvertFromUtf32(codepoint));
    }

    private void SampleButton(InputQueue queue, Vector2 mouse)
    {
        if (watcher is null)
        {
            bool down = RL.IsMouseButtonDown(MouseButton.Left);
            if (down != sampledButton) queue.PointerButton(down, mouse);
            sampledButton = down;
            return;
        }
        rawChanges.Clear();
        watcher.Drain(rawChanges);
        foreach (var down in rawChanges)
        {
            // Raw events come from the whole screen: a press counts when the pointer is over our window,
            // and then its release counts wherever it happens.
            if (down && !rawPressAccepted && RL.IsCursorOnScreen())
            {
                rawPressAccepted = true;
                queue.PointerButton(true, mouse);
            }
            else if (!down && rawPressAccepted)
            {
                rawPressAccepted = false;
                queue.PointerButton(false, mouse);
            }
        }
    }

    // The thumb button comes through GLFW as "side" (X11 button 8); some mice report it as "back".
    private void SampleBackButton(InputQueue queue)
    {
        var down = RL.IsMouseButtonDown(MouseButton.Side) || RL.IsMouseButtonDown(MouseButton.Back);
        if (down == backButtonDown) return;
        backButtonDown = down;
        queue.Key(Key.Back, down);
    }

    private void SampleKeys(InputQueue queue)
    {
        // raylib queues presses, so a key pressed and released within one poll is still seen here.
        KeyboardKey key;
        while ((key = (KeyboardKey)RL.GetKeyPressed()) != KeyboardKey.Null)
        {
            if (!KeyMap.TryMap(key, out var engineKey) || !keysDown.Add(key)) continue;
            queue.Key(engineKey, true);
        }
        released.Clear();
        foreach (var k in keysDown)
            if (!RL.IsKeyDown(k)) released.Add(k);
        foreach (var k in released)
        {
            keysDown.Remove(k);
            if (KeyMap.TryMap(k, out var engineKey)) queue.Key(engineKey, false);
        }
    }

    public void Dispose() => watcher?.Dispose();
}
