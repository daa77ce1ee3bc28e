/*
 * Checks how queued raw input is dealt out to frames, so that nothing is lost when several events
 * arrive between two polls. Tests fill the queue and then call Frame, which flushes it into the
 * game's input state and runs one frame. When two events cannot share a frame, such as the press
 * and release of one button, the later one waits in the queue for the next Frame call.
 */
using System.Numerics;
using Spyglass.Engine;
using Spyglass.Engine.Input;


namespace Spyglass.Engine.Tests.Input;

public class InputQueueTests
{
    private readonly GameInstance game = new(new GameOptions());
    private readonly InputQueue queue = new();

    public InputQueueTests() => game.Scenes.Register(0, "empty", _ => { });

    /// <summary>
    /// Boots on first use, then flushes before running the frame, so that the frame works with the
    /// events just queued. The result is the game's own input object, so read it before calling
    /// Frame again.
    /// </summary>
    private InputState Frame()
    {
        if (!game.IsBooted) game.Boot();
        queue.Flush(game.Input);
        game.RunFrame(1 / 60f);
        return game.Input;
    }

    [Fact]
    public void A_click_within_one_poll_becomes_a_press_then_a_release()
    {
        var at = new Vector2(100, 120);
        queue.PointerMoved(at);
        queue.PointerButton(true, at);
        queue.PointerButton(false, at);

        var first = Frame();
        Assert.Equal((true, false, true), (first.PointerPressed, first.PointerReleased, first.PointerHeld));
        Assert.Equal(TouchPhase.Began, Assert.Single(first.Touches).Phase);

        var second = Frame();
        Assert.Equal((false, true, false), (second.PointerPressed, second.PointerReleased, second.PointerHeld));
        Assert.Equal(TouchPhase.Ended, Assert.Single(second.Touches).Phase);

        var third = Frame();
        Assert.Equal((false, false, false), (third.PointerPressed, third.PointerReleased, third.PointerHeld));
        Assert.Empty(third.Touches);
    }

    /// <summary>
    /// The move to (50, 60) is queued behind the press and must not overwrite its position. It
    /// waits one frame, where the held touch then reports Moved.
    /// </summary>
    [Fact]
    public void The_press_lands_where_it_happened_even_if_the_pointer_moved_on()
    {
        queue.PointerButton(true, new Vector2(10, 10));
        queue.PointerMoved(new Vector2(50, 60));
        Assert.Equal(new Vector2(10, 10), Frame().PointerPosition);
        var held = Frame();
        Assert.Equal(new Vector2(50, 60), held.PointerPosition);
        Assert.Equal(TouchPhase.Moved, Assert.Single(held.Touches).Phase);
    }

    [Fact]
    public void A_key_tapped_within_one_poll_is_down_one_frame_and_up_the_next()
    {
        queue.Key(Key.Space, true);
        queue.Key(Key.Space, false);
        // Enter is queued after the release of Space but still goes down in the first frame: a
        // delayed release holds back its own key and not the others.
        queue.Key(Key.Enter, true);
        var first = Frame();
        Assert.Equal((true, false, true), (first.GetKeyDown(Key.Space), first.GetKeyUp(Key.Space), first.GetKeyDown(Key.Enter)));
        var second = Frame();
        Assert.Equal((false, true, true), (second.GetKeyDown(Key.Space), second.GetKeyUp(Key.Space), second.GetKey(Key.Enter)));
    }

    [Fact]
    public void Text_and_wheel_arrive_whole_in_the_next_frame()
    {
        queue.Text("h");
        queue.Text("é");
        queue.Wheel(1);
        queue.Wheel(0.5f);
        var frame = Frame();
        Assert.Equal(("hé", 1.5f), (frame.TypedText, frame.WheelDelta));
        // Frame runs twice here, so the text is read from the second frame and the wheel from the
        // third; both are back to nothing.
        Assert.Equal(("", 0f), (Frame().TypedText, Frame().WheelDelta));
    }

    [Fact]
    public void Real_touches_take_over_from_the_mouse_and_end_when_lifted()
    {
        queue.SetTouches([(3, new Vector2(5, 5)), (4, new Vector2(9, 9))]);
        Assert.Equal([3, 4], Frame().Touches.Select(t => t.FingerId).Order());
        // The list is the full set of fingers now down. Finger 3 is missing from it and so ends,
        // while finger 4 went from y 9 to y 12 and so has moved.
        queue.SetTouches([(4, new Vector2(9, 12))]);
        var lifted = Frame();
        Assert.Equal(TouchPhase.Ended, lifted.Touches.Single(t => t.FingerId == 3).Phase);
        Assert.Equal(TouchPhase.Moved, lifted.Touches.Single(t => t.FingerId == 4).Phase);
    }
}
