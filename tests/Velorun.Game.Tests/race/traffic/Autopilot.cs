/*
 * Steers a test car by choosing a clear traffic lane and pressing left or right towards it. Each
 * call to Drive keeps the last target while it is clear, and otherwise searches outwards from the
 * lane nearest the car. Blocked checks a lane against the spawner's linked list of opponents, and
 * PlayerLaneFor translates the chosen traffic lane into the separate set of player lanes.
 */
using Velorun.Race;

namespace Velorun.Game.Tests.Race.Traffic;

/// <summary>
/// Steers the player car of a test race away from traffic ahead: when its traffic lane is occupied within the look-ahead,
/// it heads for the nearest clear one. Good enough to keep a run going; it does not try to be clever.
/// </summary>
public sealed class Autopilot(TrafficScene scene)
{
    public float lookAhead = 90f;
    /// <summary>
    /// Stays -1 until the first call to Drive picks a lane; after that it is kept between calls so
    /// that the car does not waver.
    /// </summary>
    private int targetLane = -1;

    public void Drive()
    {
        var car = scene.Car;
        var position = car.Transform.Position;
        var current = NearestTrafficLane(position.X);
        if (targetLane < 0 || Blocked(targetLane, position.Z))
        {
            targetLane = current;
            if (Blocked(current, position.Z))
            {
                // The search widens one lane at a time and tries the lower index first, so that
                // side wins a tie. If every lane is blocked, the target stays the current lane.
                for (var step = 1; step < GameCore.LANE_COUNT; step++)
                {
                    if (current - step >= 0 && !Blocked(current - step, position.Z))
                    {
                        targetLane = current - step;
                        break;
                    }
                    if (current + step < GameCore.LANE_COUNT && !Blocked(current + step, position.Z))
                    {
                        targetLane = current + step;
                        break;
                    }
                }
            }
        }
        var wanted = PlayerLaneFor(targetLane);
        // Both inputs are written on every call, so the keys are released once the car is in the
        // wanted lane.
        car.OnLeftInput(car.CurrentLane > wanted);
        car.OnRightInput(car.CurrentLane < wanted);
    }

    private bool Blocked(int lane, float z)
    {
        var x = GameCore.lanes[lane] * GameCore.LANE_MULT;
        for (var other = scene.Spawner.__opponents.Head; other is not null; other = other.next)
        {
            var p = other.Transform.Position;
            // Cars with a negative LaneDirection are noticed from further away: 90 becomes 225.
            var ahead = other.LaneDirection < 0 ? lookAhead * 2.5f : lookAhead;
            // The window reaches 7 behind the car too, so it does not turn into a vehicle
            // alongside. Testing X instead of a lane number also catches a car between two lanes.
            if (MathF.Abs(p.X - x) < 2.9f && p.Z - z > -7f && p.Z - z < ahead)
            {
                return true;
            }
        }
        return false;
    }

    private static int NearestTrafficLane(float x)
    {
        var best = 0;
        for (var lane = 1; lane < GameCore.LANE_COUNT; lane++)
        {
            if (MathF.Abs(GameCore.lanes[lane] * GameCore.LANE_MULT - x) < MathF.Abs(GameCore.lanes[best] * GameCore.LANE_MULT - x))
            {
                best = lane;
            }
        }
        return best;
    }

    private static int PlayerLaneFor(int trafficLane)
    {
        var x = GameCore.lanes[trafficLane];
        var best = 0;
        for (var lane = 1; lane < GameCore.playerLanes.Length; lane++)
        {
            // Both tables are compared without LANE_MULT, since they share the same unscaled
            // units. On a tie the lower index stays.
            if (MathF.Abs(GameCore.playerLanes[lane] - x) < MathF.Abs(GameCore.playerLanes[best] - x))
            {
                best = lane;
            }
        }
        return best;
    }
}
