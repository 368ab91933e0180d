/*
 * Runs an enumerator as a routine that pauses at each yielded value. Step advances it until a
 * value calls for a wait, then records the kind of wait and its data; Ready tests that record
 * against the engine clock, and a later Step resumes the enumerator. Nested enumerators are run
 * innermost first through a stack. Finishing, stopping or throwing sets IsDone and makes the owner
 * forget the routine.
 */
using System.Collections;

namespace Aquila.Platform;

/// <summary>A running waiting routine, owned by its behaviour.</summary>
public sealed class Routine
{
    internal enum WaitKind { Frame, Seconds, RealSeconds, Condition, Routine, Task, EndOfFrame, FixedStep }

    // The innermost running enumerator; the ones it was nested in wait on a stack made only when a
    // routine yields another enumerator (most never do, and a routine is started per button press).
    private IEnumerator? top;
    private Stack<IEnumerator>? outer;
    internal WaitKind kind;
    /// <summary>
    /// Clock reading in seconds at which a timed wait ends: scaled time for Seconds, unscaled for
    /// RealSeconds.
    /// </summary>
    internal double due;
    internal int yieldFrame;
    internal IWaitCondition? condition;
    internal Routine? waitingFor;
    internal Task? task;

    internal Routine(Behaviour owner, IEnumerator source)
    {
        Owner = owner;
        Source = source;
        top = source;
    }

    public Behaviour Owner { get; }
    internal IEnumerator Source { get; }
    public bool IsDone { get; private set; }

    /// <summary>
    /// May be called from inside the routine's own MoveNext; Step then sees IsDone and leaves
    /// without touching the cleared state.
    /// </summary>
    public void Stop()
    {
        if (IsDone) return;
        IsDone = true;
        top = null;
        outer?.Clear();
        Owner.ForgetRoutine(this);
    }

    /// <summary>Runs the routine until its next wait. Returns false when it finished.</summary>
    internal void Step(Engine engine)
    {
        while (!IsDone)
        {
            var current = top!;
            bool moved;
            try
            {
                moved = current.MoveNext();
            }
            catch (Exception ex)
            {
                Log.Exception(ex, Owner);
                Stop();
                return;
            }
            if (IsDone) return; // stopped from inside
            if (!moved)
            {
                // When A yields B, A sits on the stack while B runs; B's end pops A, and the
                // routine finishes only once the stack is empty.
                if (outer is null || outer.Count == 0) { top = null; Finish(); return; }
                top = outer.Pop();
                continue; // resume the parent in the same step
            }
            object? y = current.Current;
            var clock = engine.Clock;
            yieldFrame = clock.FrameCount;
            // Drops references from the previous wait, so only the field matching the new kind is
            // set.
            condition = null; waitingFor = null; task = null;
            switch (y)
            {
                case null:
                    kind = WaitKind.Frame;
                    return;
                case WaitForSeconds w:
                    kind = WaitKind.Seconds;
                    due = clock.Time + Mathx.ToDoubleAsWritten(w.Seconds);
                    return;
                case WaitForSecondsRealtime w:
                    kind = WaitKind.RealSeconds;
                    due = clock.UnscaledTime + Mathx.ToDoubleAsWritten(w.Seconds);
                    return;
                // Tested before IWaitCondition, so an object that is both runs as a nested
                // enumerator.
                case IEnumerator nested:
                    (outer ??= new()).Push(current);
                    top = nested;
                    continue;
                case Routine other:
                    // A routine already done costs no frame: the loop goes straight on to the next
                    // MoveNext.
                    if (other.IsDone) continue;
                    kind = WaitKind.Routine;
                    waitingFor = other;
                    return;
                case IWaitCondition c:
                    if (!c.KeepWaiting) continue;
                    kind = WaitKind.Condition;
                    condition = c;
                    return;
                case Task t:
                    kind = WaitKind.Task;
                    task = t;
                    return;
                case WaitForEndOfFrame:
                    kind = WaitKind.EndOfFrame;
                    return;
                case WaitForFixedStep:
                    kind = WaitKind.FixedStep;
                    return;
                default:
                    kind = WaitKind.Frame; // unknown values wait one frame
                    return;
            }
        }
    }

    private void Finish()
    {
        IsDone = true;
        Owner.ForgetRoutine(this);
    }

    /// <summary>
    /// Only tests the wait; apart from stopping the routine when a condition throws, it changes
    /// nothing.
    /// </summary>
    internal bool Ready(Engine engine)
    {
        var clock = engine.Clock;
        switch (kind)
        {
            case WaitKind.Frame: return clock.FrameCount > yieldFrame;
            // A wait of 0.5 begun at time 1.0 is due at 1.5, and the tolerance absorbs rounding in
            // the summed time. The frame test makes even a zero wait last until the next frame.
            case WaitKind.Seconds: return clock.FrameCount > yieldFrame && clock.Time >= due - 1e-9;
            case WaitKind.RealSeconds: return clock.FrameCount > yieldFrame && clock.UnscaledTime >= due - 1e-9;
            // No frame test, so the waiter can resume in the frame the other routine ends, whether
            // it finished or was stopped.
            case WaitKind.Routine: return waitingFor!.IsDone;
            case WaitKind.Condition:
                if (clock.FrameCount <= yieldFrame) return false;
                try { return !condition!.KeepWaiting; }
                catch (Exception ex) { Log.Exception(ex, Owner); Stop(); return false; }
            // Also true for a faulted or cancelled task; its exception is not raised here.
            case WaitKind.Task: return task!.IsCompleted;
            // EndOfFrame and FixedStep waits are never ready by this test, so resuming them cannot
            // depend on it.
            default: return false;
        }
    }
}
