using Velorun.Engine;

namespace Velorun.UI;

/// <summary>Times the player's multiplayer race, in whole elapsed seconds, from the moment the race starts.</summary>
public class TimeTrackMulti : Behaviour
{
    public float timer;
    public float Seconds;

    protected override void OnEnable() => Restart();

    // Counted on the steps, as the rival's time is: the race is timed the same at any frame rate.
    protected override void FixedUpdate()
    {
        timer += Time.DeltaTime;
        Seconds = timer;
    }

    /// <summary>Starts the count again: the race's clock and the rival's start together.</summary>
    public void Restart()
    {
        timer = 0f;
        Seconds = 0f;
    }
}
