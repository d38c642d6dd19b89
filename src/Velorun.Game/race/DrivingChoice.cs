using Velorun.Engine;

namespace Velorun.Race;

/// <summary>
/// The control choice's part in a step's driving: the held controls, with the automatic throttle of the choices that
/// have one and the tilt where the choice steers by it; nothing held while the run is not racing or the stopping car
/// is down to a crawl (a key held then is forgotten, not carried into the next run).
/// </summary>
public static class DrivingChoice
{
    /// <summary>The choice that steers by tilting the device.</summary>
    public const int TILT = 0;

    /// <summary>The choices from this one on drive with the automatic throttle (and the choice a scene without screens takes).</summary>
    public const int AUTO_THROTTLE = 2;

    // Below this, m/s, a stopping car takes no more driving.
    private const float CRAWL = 5.555556f;

    /// <summary>What a step drives with, from what the controls hold (which a run that is not racing lets go).</summary>
    public static DrivingInputs Step(ref DrivingInputs held, bool stopping, float forwardSpeed)
    {
        var mode = RaceHooks.Screens?.InputMode ?? AUTO_THROTTLE;
        var run = GamePlay.Instance;
        if ((stopping && forwardSpeed <= CRAWL) || run is null || run.GameState != GamePlay.GameplayStates.Racing)
        {
            held = DrivingInputs.Released(mode >= AUTO_THROTTLE);
            return held;
        }
        var input = held with { AutoThrottle = mode >= AUTO_THROTTLE };
        if (mode == TILT)
        {
            var tilt = Input.Acceleration.X;
            input.Left |= tilt < -0.1f;
            input.Right |= tilt > 0.1f;
        }
        return input;
    }
}
