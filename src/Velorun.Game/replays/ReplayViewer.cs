using Velorun.Cameras;
using Velorun.Engine;
using Velorun.Race;
using Velorun.UI;

namespace Velorun.Replays;

/// <summary>
/// Watching a replay in the window: a line saying so with its speed and place, and the keys that pause it (Space or
/// P), set its speed (1 to 4: ×0.5, ×1, ×2, ×4), change the race camera's view (C), skip to the next moment (N or Tab)
/// and leave (Esc). The game itself hears no keys while it plays: the recording drives it.
/// </summary>
public sealed class ReplayViewer : Behaviour
{
    public const string REPLAY = "REPLAY";
    public const string PAUSED = "PAUSED";
    public const string SKIPPING = "SKIPPING";
    public const string KEYS = "SPACE pause   1-4 speed   C view   N next moment   ESC leave";

    /// <summary>Shown while a replay plays.</summary>
    public GameObject? hud;

    /// <summary>The line saying what plays: "REPLAY ×2   1234 m   0:45 / 2:00".</summary>
    public Text? status;

    /// <summary>The race camera whose views C goes through.</summary>
    public FollowPlayer? raceCamera;

    private static readonly string[] SpeedNames = { "0.5", "1", "2", "4" };

    private static readonly KeyCode[] SpeedKeys = { KeyCode.Alpha1, KeyCode.Alpha2, KeyCode.Alpha3, KeyCode.Alpha4 };

    private readonly RawInput keys = new();
    private readonly bool[] held = new bool[(int)KeyCode.Count];
    private readonly ScriptedInput silence = new();
    private readonly char[] line = new char[96];
    private ReplayPace? pace;
    private TapePlayback? playback;
    private IInputSource? device;
    private Action? leave;
    private long steps;
    private int momentsAtSkip;
    private long skippedFrom;

    public bool IsWatching => playback is not null;

    public ReplayPace? Pace => pace;

    /// <summary>
    /// Plays <paramref name="tape"/> (of <paramref name="recordedSteps"/> steps) at <paramref name="speed"/>'s pace;
    /// <paramref name="left"/> runs when the player leaves with Esc.
    /// </summary>
    public void Watch(TapePlayback tape, long recordedSteps, ReplayPace speed, Action left)
    {
        playback = tape;
        steps = recordedSteps;
        pace = speed;
        leave = left;
        speed.Polled = ReadKeys;
        speed.Found = MomentReached;
        FramePacing.Pacer = speed;
        if (GameHost.Current is { } host && !ReferenceEquals(host.InputState.Source, silence))
        {
            device = host.InputState.Source;
            host.InputState.Source = silence;
            device.Poll(keys);
            Array.Copy(keys.Keys, held, held.Length);
        }
        hud?.SetActive(true);
        ShowStatus();
    }

    /// <summary>Stops watching: the window runs on the real clock again and the game hears the keys.</summary>
    public void Stop()
    {
        if (playback is null)
        {
            return;
        }
        playback = null;
        if (pace is not null && ReferenceEquals(FramePacing.Pacer, pace))
        {
            FramePacing.Pacer = null;
        }
        if (device is not null && GameHost.Current is { } host && ReferenceEquals(host.InputState.Source, silence))
        {
            host.InputState.Source = device;
        }
        device = null;
        hud?.SetActive(false);
    }

    protected override void LateUpdate() => ShowStatus();

    protected override void OnDestroy() => Stop();

    // Read straight from the device once a window frame, so the keys work while no frame of the game runs.
    private void ReadKeys()
    {
        if (device is null || pace is null || playback is null)
        {
            return;
        }
        device.Poll(keys);
        for (var i = 0; i < SpeedKeys.Length; i++)
        {
            if (Pressed(SpeedKeys[i]))
            {
                pace.SetSpeed(i);
                pace.Paused = false;
                Log.Info("Replay: ×" + SpeedNames[i] + " from step " + RaceTape.StepsTaken + ".");
            }
        }
        if (Pressed(KeyCode.Space) || Pressed(KeyCode.P))
        {
            pace.Paused = !pace.Paused;
            Log.Info("Replay: " + (pace.Paused ? "paused" : "playing on") + " at step " + RaceTape.StepsTaken + ".");
        }
        if ((Pressed(KeyCode.N) || Pressed(KeyCode.Tab)) && !pace.Skipping)
        {
            momentsAtSkip = RaceMoments.Count(playback);
            skippedFrom = RaceTape.StepsTaken;
            pace.Skipping = true;
        }
        if (Pressed(KeyCode.C) && raceCamera.IsAlive() && GamePlay.Instance?.GameState == GamePlay.GameplayStates.Racing)
        {
            raceCamera.ChangeCameraMode();
            Log.Info("Replay: camera view " + raceCamera.cameraIndex + " at step " + RaceTape.StepsTaken + ".");
        }
        var escape = Pressed(KeyCode.Escape);
        Array.Copy(keys.Keys, held, held.Length);
        ShowStatus();
        if (escape)
        {
            var left = leave;
            Stop();
            left?.Invoke();
        }
    }

    private bool MomentReached()
    {
        // The run's end is a moment too: skipping never runs past it.
        if (playback is null || (RaceMoments.Count(playback) == momentsAtSkip && GamePlay.Instance?.GameState != GamePlay.GameplayStates.GameOver))
        {
            return false;
        }
        Log.Info("Replay: skipped from step " + skippedFrom + " to the next moment, step " + RaceTape.StepsTaken + ".");
        return true;
    }

    private bool Pressed(KeyCode key) => keys.Keys[(int)key] && !held[(int)key];

    private void ShowStatus()
    {
        if (status is null || pace is null || playback is null)
        {
            return;
        }
        var n = Put(0, REPLAY);
        n = Put(n, "   ");
        if (pace.Skipping)
        {
            n = Put(n, SKIPPING);
        }
        else if (pace.Paused)
        {
            n = Put(n, PAUSED);
        }
        else
        {
            n = Put(n, "×");
            n = Put(n, SpeedNames[pace.SpeedIndex]);
        }
        n = Put(n, "   ");
        n = Number(n, UIManager.Current?.inGamePage?.InterfaceDistance ?? 0);
        n = Put(n, " m   ");
        n = Clock(n, Math.Min(RaceTape.StepsTaken, steps));
        n = Put(n, " / ");
        n = Clock(n, steps);
        status.SetChars(line.AsSpan(0, n));
    }

    private int Put(int at, string text)
    {
        text.AsSpan().CopyTo(line.AsSpan(at));
        return at + text.Length;
    }

    private int Number(int at, long value)
    {
        value.TryFormat(line.AsSpan(at), out var written, default, System.Globalization.CultureInfo.InvariantCulture);
        return at + written;
    }

    // Steps of the recording as minutes and seconds.
    private int Clock(int at, long stepCount)
    {
        var seconds = (long)(stepCount * FollowPlayer.NORMAL_FIXED_STEP);
        at = Number(at, seconds / 60);
        line[at++] = ':';
        if (seconds % 60 < 10)
        {
            line[at++] = '0';
        }
        return Number(at, seconds % 60);
    }
}
