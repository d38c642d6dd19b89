using Velorun.Engine;
using Velorun.Foundation;
using Velorun.Track;

namespace Velorun.Race;

/// <summary>
/// Owns the game clocks and updates them every frame; the master clock pauses with the application. Beside them it
/// keeps the steps' clock, which what decides a run reads, so that the frame rate never does.
/// </summary>
public class TimeManager : Singleton<TimeManager>, IFixedStepInput
{
    public const string ON_PAUSE = "OnPause";
    public const string ON_RESUME = "OnResume";

    public bool manageFocus = true;
    private bool appIsPaused;
    private bool appIsFocused = true;
    private TimeSource masterSource = null!;
    private readonly List<TimeSource> sources = new();
    private double stepTime;

    /// <summary>
    /// Real seconds one fixed step stands for: slow motion halves the step and the game's pace together, so a step
    /// is always the same share of the run's clock and charges.
    /// </summary>
    public static float StepSeconds => Time.TimeScale > 0f ? Time.FixedDeltaTime / Time.TimeScale : 0f;

    /// <summary>Real seconds this step moves the run's clocks: none while the master clock is paused.</summary>
    public float StepDelta => MasterSource.IsPaused ? 0f : StepSeconds;

    /// <summary>Real seconds of the fixed steps run while the master clock was not paused: the run's own time.</summary>
    public float StepTime => (float)stepTime;

    public TimeSource MasterSource
    {
        get
        {
            EnsureMaster();
            return masterSource;
        }
        set => masterSource = value;
    }

    public void AddSource(TimeSource source)
    {
        if (!sources.Contains(source))
        {
            sources.Add(source);
        }
    }

    public void RemoveSource(TimeSource source) => sources.Remove(source);

    protected override void Awake()
    {
        appIsPaused = false;
        appIsFocused = true;
        EnsureMaster();
    }

    protected override void OnEnable() => GameHost.Current?.AddFixedStepInput(this);

    protected override void OnDisable() => GameHost.Current?.RemoveFixedStepInput(this);

    public void BeginFixedStep()
    {
        stepTime += StepDelta;
    }

    protected override void Update()
    {
        for (var i = 0; i < sources.Count; i++)
        {
            sources[i].Update();
        }
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused == appIsPaused)
        {
            return;
        }
        appIsPaused = paused;
        if (paused)
        {
            MasterSource.Pause();
        }
        else if (MasterSource.IsPaused)
        {
            MasterSource.Resume();
        }
    }

    protected override void OnApplicationFocus(bool focused)
    {
        if (!manageFocus || focused == appIsFocused)
        {
            return;
        }
        appIsFocused = focused;
        if (!focused)
        {
            MasterSource.Pause();
        }
        else if (MasterSource.IsPaused)
        {
            MasterSource.Resume();
        }
    }

    public void OnGamePaused() => BroadcastToLevelRoot(ON_PAUSE);

    public void OnGameResumed() => BroadcastToLevelRoot(ON_RESUME);

    // Only a level root that exists hears it: asking the singleton would create an empty one.
    private static void BroadcastToLevelRoot(string message)
    {
        var index = FindObjectOfType<LevelManager>();
        if (index.IsAlive())
        {
            index.GameObject.BroadcastMessage(message, SendMessageOptions.DontRequireReceiver);
        }
    }

    // The master exists from creation on, even when another component asks for it before this one has woken.
    private void EnsureMaster()
    {
        if (masterSource is null)
        {
            masterSource = new TimeSource();
            sources.Insert(0, masterSource);
        }
    }
}
