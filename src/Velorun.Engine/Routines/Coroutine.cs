/*
 * Runs an enumerator as a routine that pauses at its yields. Step advances it until it has
 * something to wait for and stores that wait through Set; Ready tests the stored wait to tell when
 * Step may run again. Nested enumerators sit on a stack, and only the top one advances. Finishing
 * is final: the outermost enumerator ending, an exception, a dead owner or Stop sets IsFinished,
 * and nothing clears it.
 */
using System.Collections;

namespace Velorun.Engine;

/// <summary>A running timed routine. Yield it from another routine to wait for it to end.</summary>
public sealed class Coroutine
{
    internal enum WaitKind
    {
        NextFrame,
        GameSeconds,
        RealSeconds,
        /// <summary>
        /// Ready reports this and FixedStep as over at once, so their timing rests on when the
        /// caller asks.
        /// </summary>
        EndOfFrame,
        FixedStep,
        Operation,
        Routine,
        Until,
        While,
    }

    private readonly Stack<IEnumerator> stack = new(2);
    /// <summary>
    /// Frame of the last recorded wait; a null yielded in frame 10 is ready from frame 11.
    /// </summary>
    private long yieldFrame;
    private long currentFrame;

    internal Coroutine(Behaviour owner, IEnumerator routine)
    {
        Owner = owner;
        stack.Push(routine);
    }

    public Behaviour Owner { get; }

    public bool IsRunning => !IsFinished;

    internal bool IsFinished { get; private set; }

    internal WaitKind Wait { get; private set; }
    /// <summary>
    /// Game time or real time depending on Wait; 0 for waits without a deadline.
    /// </summary>
    internal double ResumeAt { get; private set; }
    internal object? WaitTarget { get; private set; }

    /// <summary>
    /// Only raises the flag: when the routine stops itself, its code still runs on to the next
    /// yield.
    /// </summary>
    internal void Stop() => IsFinished = true;

    /// <summary>True when the current wait is over; the scheduler then calls <see cref="Step"/>.</summary>
    internal bool Ready(TimeState time) => Wait switch
    {
        WaitKind.NextFrame => time.FrameCount > yieldFrame,
        WaitKind.GameSeconds => time.GameTime >= ResumeAt,
        WaitKind.RealSeconds => time.RealtimeSinceStartup >= ResumeAt,
        WaitKind.Operation => ((AsyncOperation)WaitTarget!).IsDone,
        WaitKind.Routine => ((Coroutine)WaitTarget!).IsFinished,
        WaitKind.Until => ((WaitUntil)WaitTarget!).Condition(),
        WaitKind.While => !((WaitWhile)WaitTarget!).Condition(),
        _ => true,
    };

    /// <summary>Runs the routine to its next yield and records what it waits for.</summary>
    internal void Step(TimeState time)
    {
        currentFrame = time.FrameCount;
        while (!IsFinished)
        {
            // Checked on every pass, since the code just run may have destroyed the owner.
            if (!Owner.IsAlive())
            {
                IsFinished = true;
                return;
            }
            var top = stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                // An exception in a nested enumerator ends the whole routine; the outer ones never
                // get to catch it.
                Log.Exception(e, Owner);
                IsFinished = true;
                return;
            }
            if (!moved)
            {
                stack.Pop();
                if (stack.Count == 0)
                {
                    IsFinished = true;
                    return;
                }
                // The outer enumerator resumes within this same call, so a nested one ending costs
                // no frame.
                continue;
            }
            switch (top.Current)
            {
                case null:
                    Set(WaitKind.NextFrame, 0, null);
                    return;
                case WaitForSeconds w:
                    // An absolute deadline: 0.5 seconds yielded at game time 12 is ready from
                    // 12.5.
                    Set(WaitKind.GameSeconds, time.GameTime + w.Seconds, null);
                    return;
                case WaitForSecondsRealtime w:
                    Set(WaitKind.RealSeconds, time.RealtimeSinceStartup + w.Seconds, null);
                    return;
                case WaitForEndOfFrame:
                    Set(WaitKind.EndOfFrame, 0, null);
                    return;
                case WaitForFixedUpdate:
                    Set(WaitKind.FixedStep, 0, null);
                    return;
                case AsyncOperation op:
                    if (op.IsDone)
                    {
                        continue;
                    }
                    Set(WaitKind.Operation, 0, op);
                    return;
                case Coroutine other:
                    if (other.IsFinished)
                    {
                        continue;
                    }
                    Set(WaitKind.Routine, 0, other);
                    return;
                case WaitUntil u:
                    Set(WaitKind.Until, 0, u);
                    return;
                case WaitWhile w:
                    Set(WaitKind.While, 0, w);
                    return;
                case IEnumerator nested:
                    // The nested enumerator starts at once, and its own yields decide the wait.
                    stack.Push(nested);
                    continue;
                default:
                    // Unrecognised values, such as a yielded number, wait one frame like null.
                    Set(WaitKind.NextFrame, 0, null);
                    return;
            }
        }
    }

    private void Set(WaitKind kind, double resumeAt, object? target)
    {
        yieldFrame = currentFrame;
        Wait = kind;
        ResumeAt = resumeAt;
        WaitTarget = target;
    }
}
