using System.Numerics;
using Velorun.Engine;

namespace Velorun.Race;

/// <summary>A timer sheet on the road: while the player's car is on it the clock gains or loses time.</summary>
public class RoadSheetBehaviour : Behaviour
{
    public const float BEHIND_LIMIT = 30f;

    public bool isPostive;

    private Transform? playerRef;
    private bool playerOnSheet;

    public void ResetSheet(int lane)
    {
        var p = Transform.Position;
        Transform.Position = new Vector3(GameCore.lanes[Math.Clamp(lane, 0, GameCore.LANE_COUNT - 1)] * GameCore.LANE_MULT, p.Y, p.Z);
    }

    protected override void FixedUpdate()
    {
        if (!playerRef.IsAlive() || !playerRef.GameObject.ActiveInHierarchy)
        {
            playerRef = GameObject.FindWithTag(GameCore.PLAYER)?.Transform;
            if (playerRef is null)
            {
                return;
            }
        }
        if (playerRef.Position.Z - Transform.Position.Z > BEHIND_LIMIT)
        {
            ObjectsPool.Registered?.NotifyDestroyingParent(GameObject, ObjectsPool.ObjectType.RoadTimerSheet);
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (IsPlayer(other))
        {
            Show(true);
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (IsPlayer(other))
        {
            Show(false);
        }
    }

    // A sheet taken back while the car is on it gets no exit: the indicator is cleared here instead.
    protected override void OnDisable()
    {
        if (playerOnSheet)
        {
            Show(false);
        }
    }

    private void Show(bool show)
    {
        playerOnSheet = show;
        (RaceHooks.Hud as ITimerSheetHud)?.ShowHideOnTimerSheet(isPostive, show);
    }

    private static bool IsPlayer(Collider other) =>
        (other.AttachedRigidbody?.GameObject ?? other.GameObject).CompareTag(GameCore.PLAYER);
}
