using Velorun.Engine;

namespace Velorun.Cameras;

/// <summary>A trigger that asks the player's car to throw debris when it drives through.</summary>
public class ExplosionActuate : Behaviour
{
    public const string PLAY_DEBRIS = "PlayDebris";
    public const string COLLISION_LOG = "*** ASSET COLLISION ***";

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.GameObject.CompareTag("Player"))
        {
            return;
        }
        Log.Debug(COLLISION_LOG);
        GameObject.FindWithTag("Player")?.SendMessage(PLAY_DEBRIS, SendMessageOptions.RequireReceiver);
    }
}
