using Velorun.Engine;

namespace Velorun.UI;

/// <summary>Times the player's multiplayer race from its activation.</summary>
public class TimeTrackMulti : Behaviour
{
    public float timer;
    public float Seconds;

    protected override void OnEnable() => timer = 0f;

    protected override void Update()
    {
        timer += Time.DeltaTime;
        Seconds = timer % 60f;
    }
}
