using System.Numerics;
using Velorun.Engine;

namespace Velorun.Race;

/// <summary>
/// A driver that plays through the player's own controls: it reads the road ahead lane by lane (traffic from the
/// spawner's active list, coins from its pickups), moves to the lane it can stay in longest, takes coins when that is
/// safe, brakes to follow a car it cannot get round, fires nitro only on a clear road and slow motion when cornered.
/// </summary>
public sealed class Autopilot : Behaviour
{
    /// <summary>Metres ahead the driver looks.</summary>
    public float lookAhead = 230f;

    /// <summary>Seconds of free road that count as safe.</summary>
    public float safeSeconds = 2.5f;

    /// <summary>Clearance needed beside the car to move into a lane, metres behind and ahead.</summary>
    public float sideClearBehind = 9f;
    public float sideClearAhead = 18f;

    /// <summary>Free road ahead, metres, before the driver fires nitro.</summary>
    public float nitroClearDistance = 200f;

    /// <summary>
    /// Metres to the nearest car on the car's own line, however fast that car goes, below which the driver never
    /// fires nitro: a car pulling away now is closed on at nitro speed.
    /// </summary>
    public float nitroLineGap = 60f;

    /// <summary>Charge the driver waits for before firing nitro: the boost holds only down to a quarter, so a fuller
    /// bar gives a burst worth having. The short multiplayer race cannot wait that long.</summary>
    public float nitroFireCharge = 0.6f;
    public float multiNitroFireCharge = 0.35f;

    /// <summary>Off, the driver never fires nitro: a plainer driver, to race the multiplayer rival with.</summary>
    public bool firesNitro = true;

    /// <summary>Half the width of the band a lane's traffic occupies, metres.</summary>
    public float laneHalfWidth = 2.5f;

    /// <summary>Metres the driver keeps behind a car it follows, and the share of the car's braking it plans with.</summary>
    public float followGap = 7f;
    public float brakeShare = 0.7f;

    private const int LaneCount = GameCore.LANE_COUNT;
    private const float CarHalfWidth = 1.1f;
    private const float LineMargin = 1f;
    private readonly float[] laneTime = new float[LaneCount];
    private readonly float[] laneGap = new float[LaneCount];
    private readonly float[] laneCarSpeed = new float[LaneCount];
    private readonly float[] laneCoins = new float[LaneCount];
    private readonly bool[] laneBlockedBeside = new bool[LaneCount];
    private float lineTime;
    private float lineGap;
    private SpawnManager? spawner;
    private int heldSide;
    private bool nitroHeld;
    private bool braking;
    private int targetLane = 2;
    private static Autopilot? driving;

    /// <summary>An autopilot is switched on: the race is driven by code, not by a player who needs hints.</summary>
    public static bool IsDriving => driving.IsAlive() && driving.IsActiveAndEnabled;

    protected override void OnEnable() => driving = this;

    // Decided on the steps, as the car drives: the same road gets the same driving at any frame rate.
    protected override void FixedUpdate()
    {
        var run = GamePlay.Instance;
        var car = run?.player;
        if (run is null || !car.IsAlive() || run.GameState != GamePlay.GameplayStates.Racing || car.PlayerIsDead)
        {
            Release();
            return;
        }
        var drive = Controls;
        if (!spawner.IsAlive())
        {
            spawner = FindObjectOfType<SpawnManager>();
            if (spawner is null)
            {
                return;
            }
        }
        var body = car.PlayerRigidbody;
        if (body is null)
        {
            return;
        }
        var pos = body.Position;
        var speed = MathF.Max(body.Velocity.Z, 5f);
        ReadRoad(pos, speed);

        var current = NearestTrafficLane(pos.X);
        targetLane = ChooseLane(current, run);
        Steer(drive, car, pos.X);

        drive.OnUpPointer(true);
        // Brake when the car ahead in the lane it is in, or the one it is moving to, is closer than it can stop for.
        var brake = MustBrake(current, body.Velocity.Z, car.BrakeDeceleration) || MustBrake(targetLane, body.Velocity.Z, car.BrakeDeceleration);
        if (brake != braking)
        {
            braking = brake;
            drive.OnDownPointer(brake);
        }

        // Nitro only on a long empty stretch: at nitro speed the road closes in fast. Where hits cost no health
        // (free ride, the multiplayer race) a shorter stretch will do.
        var mode = GameCore.Instance?.gameMode ?? GameMode.Single;
        var needed = mode is GameMode.FreeRide or GameMode.Multi ? nitroClearDistance * 0.5f : nitroClearDistance;
        // The car's own line counts, not only its lane: half in a lane, a car off its nose is still in the way.
        var clear = laneTime[current] * speed > needed && lineTime * speed > needed && lineGap > nitroLineGap && current == targetLane && MathF.Abs(pos.X - LaneX(targetLane)) < 1.2f;
        var fireAt = mode == GameMode.Multi ? multiNitroFireCharge : nitroFireCharge;
        clear &= !braking;
        if (firesNitro && !nitroHeld && clear && run.NitroRatio > fireAt)
        {
            nitroHeld = true;
            drive.TriggerNitro(true);
        }
        else if (nitroHeld && (!clear || run.NitroRatio <= 0.05f))
        {
            nitroHeld = false;
            drive.TriggerNitro(false);
        }

        // Slow motion buys time when every lane is closing in.
        var danger = laneTime[targetLane] < 1.1f;
        if (danger != run.slowmoed && (!danger || run.SlowmoRatio > 0.2f))
        {
            drive.TriggerSlowMo();
        }
    }

    private void ReadRoad(Vector3 pos, float speed)
    {
        for (var l = 0; l < LaneCount; l++)
        {
            laneTime[l] = lookAhead / speed;
            laneGap[l] = float.MaxValue;
            laneCarSpeed[l] = 0f;
            laneCoins[l] = 0f;
            laneBlockedBeside[l] = false;
        }
        lineTime = float.MaxValue;
        lineGap = float.MaxValue;
        var ownLane = NearestTrafficLane(pos.X);
        foreach (var opp in spawner!.__opponents)
        {
            var rb = opp.OpponentRigidbody;
            if (rb is null || !opp.GameObject.ActiveInHierarchy)
            {
                continue;
            }
            var p = rb.Position;
            var collider = opp.GetComponent<BoxCollider>();
            var half = collider is null ? new Vector3(1.1f, 1f, 2.5f) : collider.Bounds.Extents;
            var rear = p.Z - half.Z - pos.Z - 2.5f;
            var front = p.Z + half.Z - pos.Z + 2.5f;
            var intoLine = opp.FinalTargetLane == ownLane || opp.CurrentLane == ownLane;
            if (front > 0f && (MathF.Abs(p.X - pos.X) < half.X + CarHalfWidth + LineMargin || intoLine))
            {
                lineTime = MathF.Min(lineTime, MathF.Max(rear, 0f) / MathF.Max(speed - rb.Velocity.Z, 1f));
                lineGap = MathF.Min(lineGap, rear);
            }
            for (var l = 0; l < LaneCount; l++)
            {
                var lx = LaneX(l);
                var overlaps = MathF.Abs(p.X - lx) < laneHalfWidth + half.X - 1.1f;
                var heading = opp.FinalTargetLane == l || opp.CurrentLane == l;
                if (!overlaps && !heading)
                {
                    continue;
                }
                if (rear < sideClearAhead && front > -sideClearBehind)
                {
                    laneBlockedBeside[l] = true;
                }
                if (rear > lookAhead || front <= 0f)
                {
                    continue;
                }
                // A car level with the player's, or just ahead of it, blocks its lane now.
                var closing = MathF.Max(speed - rb.Velocity.Z, 1f);
                var t = MathF.Max(rear, 0f) / closing;
                if (t < laneTime[l])
                {
                    laneTime[l] = t;
                }
                if (rear < laneGap[l])
                {
                    laneGap[l] = rear;
                    laneCarSpeed[l] = rb.Velocity.Z;
                }
            }
        }
        foreach (var bonus in spawner.__bonuses)
        {
            if (!bonus.GameObject.ActiveInHierarchy)
            {
                continue;
            }
            var p = bonus.Transform.Position;
            var ahead = p.Z - pos.Z;
            if (ahead < 0f || ahead > 90f)
            {
                continue;
            }
            laneCoins[NearestTrafficLane(p.X)] += 1f;
        }
    }

    private int ChooseLane(int current, GamePlay run)
    {
        var wrongLanes = GameCore.Instance is { } core && core.gameMode == GameMode.Double;
        var best = current;
        var bestScore = float.NegativeInfinity;
        for (var l = 0; l < LaneCount; l++)
        {
            if (!Reachable(current, l))
            {
                continue;
            }
            var t = MathF.Min(laneTime[l], safeSeconds * 2f);
            var score = t - MathF.Abs(l - current) * 0.35f;
            if (t >= safeSeconds)
            {
                score += laneCoins[l] * 0.4f;
            }
            if (wrongLanes && l >= 3)
            {
                score -= 1.5f;
            }
            if (l == targetLane)
            {
                // Hold a choice unless another lane is clearly better, so the car does not dither.
                score += 0.3f;
            }
            if (score > bestScore)
            {
                bestScore = score;
                best = l;
            }
        }
        return best;
    }

    // Faster than it can slow to the speed of the car ahead in the room it has.
    private bool MustBrake(int lane, float speed, float deceleration)
    {
        var gap = laneGap[lane];
        if (gap == float.MaxValue)
        {
            return false;
        }
        var room = MathF.Max(0f, gap - followGap);
        return speed > laneCarSpeed[lane] + MathF.Sqrt(2f * deceleration * brakeShare * room);
    }

    // A lane is reachable when every lane crossed on the way, and the lane itself, is clear beside the car.
    private bool Reachable(int from, int to)
    {
        if (from == to)
        {
            return true;
        }
        var step = to > from ? 1 : -1;
        for (var l = from + step; ; l += step)
        {
            if (laneBlockedBeside[l])
            {
                return false;
            }
            if (l == to)
            {
                return true;
            }
        }
    }

    // Switched off mid-race, the driver lets go of everything it held.
    protected override void OnDisable()
    {
        if (ReferenceEquals(driving, this))
        {
            driving = null;
        }
        Release();
    }

    private void Steer(IDrivingControls drive, PlayerMovement car, float x)
    {
        var goal = PlayerLaneOf(targetLane);
        var side = goal > car.CurrentLane ? 1 : goal < car.CurrentLane ? -1 : 0;
        if (side == heldSide)
        {
            return;
        }
        drive.OnLeftPointer(side < 0);
        drive.OnRightPointer(side > 0);
        heldSide = side;
    }

    private void Release()
    {
        var drive = Controls;
        if (heldSide == 0 && !nitroHeld && !braking)
        {
            return;
        }
        drive.OnLeftPointer(false);
        drive.OnRightPointer(false);
        drive.OnDownPointer(false);
        if (nitroHeld)
        {
            drive.TriggerNitro(false);
        }
        heldSide = 0;
        nitroHeld = false;
        braking = false;
    }

    // The in-race display's controls when it is up, else the car's own.
    private static IDrivingControls Controls => RaceHooks.Hud as IDrivingControls ?? CarDrivingControls.Shared;

    private static float LaneX(int lane) => GameCore.lanes[lane] * GameCore.LANE_MULT;

    private static int NearestTrafficLane(float x)
    {
        var best = 0;
        var bestD = float.MaxValue;
        for (var l = 0; l < LaneCount; l++)
        {
            var d = MathF.Abs(x - LaneX(l));
            if (d < bestD)
            {
                bestD = d;
                best = l;
            }
        }
        return best;
    }

    /// <summary>The traffic lane whose centre lies closest to a player lane's centre.</summary>
    public static int TrafficLaneOf(int playerLane) => NearestTrafficLane(GameCore.playerLanes[playerLane] * GameCore.LANE_MULT);

    /// <summary>The player lane whose centre lies closest to a traffic lane's centre.</summary>
    public static int PlayerLaneOf(int trafficLane)
    {
        var x = LaneX(trafficLane);
        var best = 0;
        var bestD = float.MaxValue;
        for (var p = 0; p < GameCore.playerLanes.Length; p++)
        {
            var d = MathF.Abs(GameCore.playerLanes[p] * GameCore.LANE_MULT - x);
            if (d < bestD)
            {
                bestD = d;
                best = p;
            }
        }
        return best;
    }
}
