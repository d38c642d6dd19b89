using System.Numerics;
using Velorun.Engine;

namespace Velorun.Race;

/// <summary>
/// The best run's ghost: a see-through car that stands where the recorded car stood at the same moment of its run,
/// blended between the path's samples as a drawn car is between its steps. It has no body and no collider and tells
/// the run nothing, so traffic, score and the simulation go on as without it. A run takes its ghost when it starts:
/// none when the options turned ghosts off, no best run is kept for its mode and world, or the run is the landing
/// screen's demonstration.
/// </summary>
public sealed class GhostCar : Behaviour
{
    /// <summary>
    /// A shade larger than the car: a ghost driving as the car does would otherwise share its roof and flanks and
    /// flicker through them; this way its surfaces always lie just outside the car's.
    /// </summary>
    public const float GHOST_SCALE = 1.03f;

    /// <summary>Builds the see-through shape of a car of the catalogue, or null; set by the scene's builder.</summary>
    public Func<int, GameObject?>? buildModel;

    private GameObject? model;
    private int modelCar = -1;
    private GhostRun? run;
    private long seenRun = -1;

    /// <summary>The scene's ghost while one exists.</summary>
    public static GhostCar? Current { get; private set; }

    /// <summary>Where the ghosts come from; none, no ghost.</summary>
    public static IGhostRuns? Runs { get; set; }

    /// <summary>The ghost is out on the road this frame.</summary>
    public bool IsRiding { get; private set; }

    /// <summary>The path the ghost follows this run, or null.</summary>
    public RunPath? Path => run?.Path;

    /// <summary>The seconds the car took longer than the ghost to come as far, when the ghost came so far.</summary>
    public double? SecondsBehind { get; private set; }

    /// <summary>The metres the car is ahead of the ghost at this moment (negative: behind it).</summary>
    public float MetresAhead { get; private set; }

    protected override void Awake() => Current = this;

    protected override void LateUpdate()
    {
        if (PathClock.Run != seenRun)
        {
            seenRun = PathClock.Run;
            Choose();
        }
        Ride();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Current, this))
        {
            Current = null;
        }
    }

    // The switch and the best run as they stand when the run starts.
    private void Choose()
    {
        run = null;
        var core = GameCore.Instance;
        // The landing screen's demonstration races for show, not against the player's best, and a run played again
        // from its tape is watched as it was raced.
        if (Runs is { } runs && core is not null && GhostSetting.On && !UI.AttractMode.IsRunning && !RaceTape.IsPlaying)
        {
            run = runs.Best(core.gameMode, core.CurrentWorld, UI.MultiModeUI.multGameMode);
        }
        if (run is not null)
        {
            Log.Info("A ghost rides: the best run kept for " + core!.gameMode + (core.gameMode == GameMode.Multi ? " bet " + UI.MultiModeUI.multGameMode
                : " on world " + core.CurrentWorld) + ", " + (int)run.Path.EndDistance + " m in " + run.Path.EndSeconds.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture) + " s.");
        }
        if (run is not null && run.Car != modelCar)
        {
            if (model is not null)
            {
                Destroy(model);
            }
            model = buildModel?.Invoke(run.Car);
            model?.Transform.SetParent(Transform, false);
            if (model is not null)
            {
                model.Transform.LocalScale = new Vector3(GHOST_SCALE);
            }
            modelCar = run.Car;
        }
    }

    private void Ride()
    {
        var riding = false;
        if (run is { } ghost && PathClock.Running && GamePlay.Instance?.player is { } car && car.IsAlive()
            && ghost.Path.PoseAt(PathClock.DrawnSeconds(Time.FixedStepFraction, Time.FixedDeltaTime), out var place, out var sideways))
        {
            riding = true;
            // Both runs are measured from their own start: the car rolls onto it for a number of steps that depends
            // on the frames, so the starts can lie a few metres apart.
            place.Z += PathClock.StartZ - ghost.Path.StartZ;
            Transform.SetPositionAndRotation(place, PlayerMovement.Lean(sideways));
            // Compared where the simulation stands, at the step just taken.
            var metres = (car.PlayerRigidbody?.Position.Z ?? car.Transform.Position.Z) - PathClock.StartZ;
            SecondsBehind = ghost.Path.SecondsAt(metres) is { } then ? PathClock.Seconds - then : null;
            MetresAhead = metres - ghost.Path.DistanceAt(PathClock.Seconds);
        }
        IsRiding = riding;
        if (model is not null && model.ActiveSelf != riding)
        {
            model.SetActive(riding);
        }
    }
}
