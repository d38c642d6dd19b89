using Velorun.Engine;

namespace Velorun.Race;

/// <summary>
/// A game clock: real time, capped per update, scaled by a multiplier, standing still while paused. Pauses are
/// counted, so two pauses need two resumes. The master source also drives the engine's time scale.
/// </summary>
public class TimeSource
{
    protected float realTime;
    protected float totalTime;
    protected float deltaTime;
    protected float timeMultiplier = 1f;
    protected int pauseCounter;
    public float maxDeltaTime = 1f / 12f;
    protected bool lockPause;

    public TimeSource()
    {
        realTime = Time.RealtimeSinceStartup;
    }

    public float DeltaTime => IsPaused ? 0f : deltaTime;

    public float TotalTime => totalTime;

    public bool IsPaused => pauseCounter > 0;

    public bool IsMaster
    {
        get
        {
            var manager = TimeManager.Instance;
            return manager.IsAlive() && manager.MasterSource == this;
        }
    }

    /// <summary>0 while paused. Setting it keeps it non-negative and, on the master, sets the engine's time scale.</summary>
    public float TimeMultiplier
    {
        get => IsPaused ? 0f : timeMultiplier;
        set
        {
            timeMultiplier = Math.Max(0f, value);
            if (IsMaster)
            {
                Time.TimeScale = timeMultiplier;
            }
        }
    }

    public void Update()
    {
        if (IsPaused)
        {
            return;
        }
        var now = Time.RealtimeSinceStartup;
        var step = Math.Min(now - realTime, maxDeltaTime);
        realTime = now;
        deltaTime = step * timeMultiplier;
        totalTime += deltaTime;
    }

    public void Pause()
    {
        if (pauseCounter == 0 && !lockPause)
        {
            lockPause = true;
            if (IsMaster)
            {
                Time.TimeScale = 0f;
                TimeManager.Instance?.OnGamePaused();
            }
            OnPause();
            lockPause = false;
        }
        pauseCounter++;
    }

    public void Resume()
    {
        // A resume without a pause would leave the counter negative and the clock unpausable.
        if (pauseCounter == 0)
        {
            return;
        }
        pauseCounter--;
        if (pauseCounter != 0)
        {
            return;
        }
        if (IsMaster)
        {
            Time.TimeScale = timeMultiplier;
            TimeManager.Instance?.OnGameResumed();
        }
        OnResume();
    }

    public void Reset()
    {
        realTime = Time.RealtimeSinceStartup;
        totalTime = 0f;
        deltaTime = 0f;
        timeMultiplier = 1f;
    }

    protected virtual void OnPause()
    {
    }

    protected virtual void OnResume()
    {
    }
}
