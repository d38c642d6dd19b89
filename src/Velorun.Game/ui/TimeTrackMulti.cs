using Velorun.Engine;

namespace Velorun.UI;

/// <summary>Times the player's multiplayer race, in whole elapsed seconds, from the moment the race starts.</summary>
public class TimeTrackMulti : Behaviour
{
    public float timer;
    public float Seconds;

    protected override void OnEnable() => Restart();

    protected override void Update()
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
