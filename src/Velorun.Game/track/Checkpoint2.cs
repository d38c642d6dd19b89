/*
 * Turns player and rival trigger contacts into TrackHooks calls, latching each kind after its
 * first contact until the component is enabled again.
 */
using Velorun.Engine;
using Velorun.Race;

namespace Velorun.Track;

/// <summary>A checkpoint gate: reports the player and flags a rival once per activation.</summary>
public class Checkpoint2 : Behaviour
{
    public bool entered;
    public bool rivalEntered;

    protected override void OnEnable()
    {
        entered = false;
        rivalEntered = false;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(Tags.Player))
        {
            if (!entered)
            {
                // Latches even when no Checkpoints hook is set, so a later contact does not report
                // it.
                entered = true;
                TrackHooks.Checkpoints?.OnCheckpointEnter();
            }
        }
        else if (other.CompareTag(RivalCar.RIVAL_TAG) && !rivalEntered)
        {
            // One latch serves all rivals: a second one goes unreported.
            rivalEntered = true;
            TrackHooks.RivalGates?.OnRivalReached(other.GameObject);
        }
    }
}
