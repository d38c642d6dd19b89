namespace Velorun.Engine;

/// <summary>Resumes timed routines at the points of the frame their waits name.</summary>
internal sealed class RoutineScheduler
{
    private readonly TimeState time;
    private List<Coroutine> active = new();
    private List<Coroutine> next = new();

    public RoutineScheduler(TimeState time) => this.time = time;

    public int Count => active.Count + next.Count;

    public void Start(Coroutine coroutine)
    {
        if (!coroutine.Owner.GameObject.ActiveInHierarchy)
        {
            Log.Error("Coroutine couldn't be started because the game object '" + coroutine.Owner.Name + "' is inactive!");
            coroutine.Stop();
            return;
        }
        // A routine runs at once up to its first yield.
        coroutine.Step(time);
        if (!coroutine.IsFinished)
        {
            active.Add(coroutine);
        }
    }

    /// <summary>Resumes the routines waiting on a frame, game or real seconds, a load or another routine.</summary>
    public void ResumeFrame() => Resume(kind => kind != Coroutine.WaitKind.EndOfFrame && kind != Coroutine.WaitKind.FixedStep);

    public void ResumeEndOfFrame() => Resume(kind => kind == Coroutine.WaitKind.EndOfFrame);

    public void ResumeFixedStep() => Resume(kind => kind == Coroutine.WaitKind.FixedStep);

    private void Resume(Func<Coroutine.WaitKind, bool> phase)
    {
        // Routines started while resuming land in 'active' and wait for the next pass.
        var current = active;
        active = next;
        next = current;
        for (var i = 0; i < current.Count; i++)
        {
            var c = current[i];
            if (c.IsFinished)
            {
                continue;
            }
            if (phase(c.Wait) && c.Ready(time))
            {
                c.Step(time);
                if (c.IsFinished)
                {
                    c.Owner.routines.Remove(c);
                    continue;
                }
            }
            active.Add(c);
        }
        current.Clear();
        next = current;
    }

    public void Clear()
    {
        active.Clear();
        next.Clear();
    }
}
