using Velorun.Engine;
using Velorun.Foundation;
using Velorun.Track;

namespace Velorun.Race;

/// <summary>Owns the game clocks and updates them every frame; the master clock pauses with the application.</summary>
public class TimeManager : Singleton<TimeManager>
{
    public const string ON_PAUSE = "OnPause";
    public const string ON_RESUME = "OnResume";

    public bool manageFocus = true;
    private bool appIsPaused;
    private bool appIsFocused = true;
    private TimeSource masterSource = null!;
    private readonly List<TimeSource> sources = new();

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
