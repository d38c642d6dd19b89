using System.Numerics;

namespace Velorun.Race;

/// <summary>
/// The run's own clock from its first racing step, run forward by the player's physics steps: the time a recorded
/// path is written against and the time a ghost is shown at, so a ghost of the same driving stands where the car does.
/// It counts game time, slow motion included, and holds still while the car does not step (a pause, the 3-2-1, a
/// wrecked car waiting on the continue offer).
/// </summary>
public static class PathClock
{
    private static long steps;
    private static bool begun;

    /// <summary>Counts the runs begun: a new number, a new run.</summary>
    public static long Run { get; private set; }

    /// <summary>The run has raced: the clock runs.</summary>
    public static bool Running { get; private set; }

    /// <summary>Game seconds since the run's first racing step, up to the step just taken.</summary>
    public static double Seconds { get; private set; }

    /// <summary>Where the car stood at the run's first racing step: distances along the road count from it.</summary>
    public static float StartZ { get; private set; }

    /// <summary>A new run: the clock waits for its first racing step.</summary>
    public static void Begin()
    {
        Run++;
        begun = true;
        Running = false;
        Seconds = 0;
        steps = 0;
        RaceTape.Recorder?.Path.Restart();
    }

    /// <summary>
    /// One physics step of the player's car, seen before it moves: from the first racing step on, the clock runs and
    /// the recording, if any, takes the car's place every few steps and at the last.
    /// </summary>
    public static void Step(Vector3 place, float sidewaysSpeed, float dt, bool racing)
    {
        if (!Running)
        {
            // Steps before the run began (a car rolling onto the start) are not its own.
            if (!begun || !racing)
            {
                return;
            }
            Running = true;
            StartZ = place.Z;
        }
        RaceTape.Recorder?.Path.Step(Seconds, place, sidewaysSpeed, steps++ % RunPath.STEPS_PER_SAMPLE == 0);
        Seconds += dt;
    }

    /// <summary>The clock at the pose a frame shows: between the last two steps, as a drawn car stands.</summary>
    public static double DrawnSeconds(float stepFraction, float stepSeconds) => Seconds - (1f - stepFraction) * stepSeconds;
}
