using System.Collections;
using Spyglass.Engine.Objects;

namespace Spyglass.Engine.Coroutines;

/// <summary>
/// A running timed sequence. Yield null for the next frame, <see cref="WaitForSeconds"/>,
/// <see cref="WaitForSecondsRealtime"/>, <see cref="WaitForEndOfFrame"/>, an <see cref="IYieldInstruction"/>
/// (<see cref="WaitUntil"/>, <see cref="WaitWhile"/>, async operations), another <see cref="Coroutine"/>
/// (waits for it to finish) or an <see cref="IEnumerator"/> (runs it inline as a sub-sequence).
/// Time left over when a timed wait ends carries into the next timed wait, so chained waits don't drift.
/// </summary>
public sealed class Coroutine
{
    internal enum WaitKind { None, NextFrame, Scaled, Unscaled, EndOfFrame, Instruction, Other }

    private readonly Stack<IEnumerator> stack = new();
    private IYieldInstruction? instruction;
    private Coroutine? other;
    private double remaining;
    private double carry;
    private WaitKind carryKind;
    internal WaitKind Wait;
    internal int WaitFrame;

    internal Coroutine(Behaviour owner, IEnumerator routine)
    {
        Owner = owner;
        stack.Push(routine);
    }

    private Coroutine(Behaviour owner)
    {
        Owner = owner;
        IsDone = true;
    }

    internal static Coroutine Finished(Behaviour owner) => new(owner);

    public Behaviour Owner { get; }

    /// <summary>True when the sequence ran to its end or was stopped.</summary>
    public bool IsDone { get; private set; }

    public bool WasStopped { get; private set; }

    internal void Stop()
    {
        if (IsDone) return;
        IsDone = true;
        WasStopped = true;
        stack.Clear();
    }

    /// <summary>Polled once per frame (after Update); resumes when the current wait is over.</summary>
    internal void Tick(GameInstance game)
    {
        if (IsDone || Wait == WaitKind.EndOfFrame) return;
        var frame = game.Time.FrameCount;
        switch (Wait)
        {
            case WaitKind.Scaled:
            case WaitKind.Unscaled:
                if (WaitFrame == frame) return;
                remaining -= Wait == WaitKind.Scaled ? game.Time.DeltaTime : game.Time.UnscaledDeltaTime;
                if (remaining > 0) return;
                carry = -remaining;
                carryKind = Wait;
                break;
            case WaitKind.Instruction:
                if (WaitFrame == frame || instruction!.KeepWaiting) return;
                break;
            case WaitKind.Other:
                if (!other!.IsDone) return;
                break;
            default:
                if (WaitFrame == frame) return;
                break;
        }
        Step(game);
    }

    internal void TickEndOfFrame(GameInstance game)
    {
        if (IsDone || Wait != WaitKind.EndOfFrame) return;
        Step(game);
    }

    /// <summary>Runs the sequence up to its next wait.</summary>
    internal void Step(GameInstance game)
    {
        var frame = game.Time.FrameCount;
        while (!IsDone)
        {
            var top = stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                Finish();
                game.ReportException(Owner, e);
                return;
            }
            if (IsDone) return; // stopped from inside its own body
            if (!moved)
            {
                stack.Pop();
                if (stack.Count == 0) { Finish(); return; }
                continue;
            }

            var yielded = top.Current;
            var lastCarry = carry;
            var lastCarryKind = carryKind;
            carry = 0;
            carryKind = WaitKind.None;
            WaitFrame = frame;
            switch (yielded)
            {
                case null:
                    Wait = WaitKind.NextFrame;
                    return;
                case WaitForSeconds w:
                    if (StartTimed(WaitKind.Scaled, w.Seconds, lastCarryKind == WaitKind.Scaled ? lastCarry : 0)) continue;
                    return;
                case WaitForSecondsRealtime w:
                    if (StartTimed(WaitKind.Unscaled, w.Seconds, lastCarryKind == WaitKind.Unscaled ? lastCarry : 0)) continue;
                    return;
                case WaitForEndOfFrame:
                    Wait = WaitKind.EndOfFrame;
                    return;
                case IYieldInstruction i:
                    instruction = i;
                    Wait = WaitKind.Instruction;
                    return;
                case Coroutine c:
                    if (c.IsDone) continue;
                    other = c;
                    Wait = WaitKind.Other;
                    return;
                case IEnumerator nested:
                    stack.Push(nested);
                    continue;
                default:
                    Wait = WaitKind.NextFrame;
                    return;
            }
        }
    }

    /// <summary>Begins a timed wait; true when the carried-over time already covers it.</summary>
    private bool StartTimed(WaitKind kind, float seconds, double carried)
    {
        Wait = kind;
        remaining = seconds - carried;
        if (seconds > 0 && remaining <= 0)
        {
            carry = -remaining;
            carryKind = kind;
            return true;
        }
        if (remaining <= 0) remaining = 0; // a zero wait still lasts one frame
        return false;
    }

    private void Finish()
    {
        IsDone = true;
        stack.Clear();
        Owner.ForgetCoroutine(this);
    }
}
