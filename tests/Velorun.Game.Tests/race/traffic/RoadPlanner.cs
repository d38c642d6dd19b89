using Velorun.Race;

namespace Velorun.Game.Tests.Race.Traffic;

/// <summary>
/// Searches for a way through recorded traffic that touches nothing: at every sample the car may move one player lane
/// left or right (about 5 m/s sideways, slower than the car can) or stay, and brake, hold or regain speed by one step between its cruising speed
/// and half of it. Every state reachable without a touch is kept (up to a set distance behind the cruising car). When
/// none is left, the traffic ahead was a wall: it is counted, and the search starts again from every lane at cruising
/// speed a little further on.
/// </summary>
public sealed class RoadPlanner(TrafficRecording road, float brakeDeceleration, float giveUpBehind = 150f, float sideMargin = 0.25f, float lengthMargin = 1f)
{
    /// <summary>Samples after a wall in which a new dead end counts as the same wall.</summary>
    public const int SAME_WALL_SAMPLES = 15;

    private readonly int lanes = GameCore.playerLanes.Length;
    private int cars;
    private float[] ahead0 = new float[16];
    private float[] ahead1 = new float[16];
    private float[] halfLength = new float[16];
    private bool[] sideways = new bool[16 * GameCore.playerLanes.Length * 3];

    public sealed record Wall(int Sample, float PlayerZ, string Cars);

    public List<Wall> Walls { get; } = new();

    /// <summary>Runs the search over the whole recording; returns the walls met.</summary>
    public List<Wall> Run()
    {
        var h = road.Interval;
        var dv = brakeDeceleration * h;
        // Without a brake the car only keeps its speed.
        var speeds = dv > 0f ? (int)MathF.Floor(road.CruisingSpeed * PlayerMovement.BRAKE_FLOOR_RATIO / dv) + 1 : 1;
        var behindUnit = dv * h;
        var behindSteps = dv > 0f ? (int)(giveUpBehind / behindUnit) + 1 : 1;
        var size = lanes * speeds * behindSteps;
        var reached = new bool[size];
        var current = new List<int>();
        var next = new List<int>();
        current.Add(Encode(GameCore.playerLanes.Length / 2, 0, 0, speeds, behindSteps));
        var quietUntil = -1;
        var samples = road.PlayerZ.Count;
        var near = new List<TrafficRecording.Track>();
        for (var t = 0; t + 1 < samples; t++)
        {
            Near(t, giveUpBehind, near);
            Prepare(near, t);
            next.Clear();
            foreach (var state in current)
            {
                Decode(state, speeds, behindSteps, out var lane, out var k, out var d);
                for (var dk = -1; dk <= 1; dk++)
                {
                    var k2 = k + dk;
                    if (k2 < 0 || k2 >= speeds)
                    {
                        continue;
                    }
                    var d2 = d + k2;
                    if (d2 >= behindSteps)
                    {
                        continue;
                    }
                    for (var dl = -1; dl <= 1; dl++)
                    {
                        var lane2 = lane + dl;
                        if (lane2 < 0 || lane2 >= lanes)
                        {
                            continue;
                        }
                        var code = Encode(lane2, k2, d2, speeds, behindSteps);
                        if (reached[code] || Touches(lane, dl, d * behindUnit, d2 * behindUnit))
                        {
                            continue;
                        }
                        reached[code] = true;
                        next.Add(code);
                    }
                }
            }
            foreach (var code in next)
            {
                reached[code] = false;
            }
            if (next.Count == 0)
            {
                if (t > quietUntil)
                {
                    Walls.Add(new Wall(t, road.PlayerZ[t], Describe(near, t)));
                }
                quietUntil = t + SAME_WALL_SAMPLES;
                for (var lane = 0; lane < lanes; lane++)
                {
                    next.Add(Encode(lane, 0, 0, speeds, behindSteps));
                }
            }
            (current, next) = (next, current);
        }
        return Walls;
    }

    private static int Encode(int lane, int k, int d, int speeds, int behindSteps) => (lane * speeds + k) * behindSteps + d;

    private static void Decode(int code, int speeds, int behindSteps, out int lane, out int k, out int d)
    {
        d = code % behindSteps;
        code /= behindSteps;
        k = code % speeds;
        lane = code / speeds;
    }

    private void Near(int t, float behind, List<TrafficRecording.Track> near)
    {
        near.Clear();
        var pz = road.PlayerZ[t];
        foreach (var track in road.Tracks)
        {
            if (track.At(t, road.Interval, out _, out var z) && z > pz - behind - 60f && z < pz + 80f)
            {
                near.Add(track);
            }
        }
    }

    // Between two samples each car and the player move straight: they touch when the sideways and the lengthwise
    // spans of the step both come closer than the two half sizes and the margins (a cautious test: both need not
    // happen at once). The sideways spans are the same for every state of a sample, so they are worked out once.
    private void Prepare(List<TrafficRecording.Track> near, int t)
    {
        cars = 0;
        var zg0 = road.PlayerZ[t];
        var zg1 = road.PlayerZ[t + 1];
        foreach (var track in near)
        {
            if (!track.At(t, road.Interval, out var cx0, out var cz0) || !track.At(t + 1, road.Interval, out var cx1, out var cz1))
            {
                continue;
            }
            if (cars == ahead0.Length)
            {
                Array.Resize(ref ahead0, cars * 2);
                Array.Resize(ref ahead1, cars * 2);
                Array.Resize(ref halfLength, cars * 2);
                Array.Resize(ref sideways, cars * 2 * lanes * 3);
            }
            ahead0[cars] = cz0 - zg0;
            ahead1[cars] = cz1 - zg1;
            halfLength[cars] = road.PlayerHalfLength + track.HalfLength + lengthMargin;
            var halfW = road.PlayerHalfWidth + track.HalfWidth + sideMargin;
            for (var lane = 0; lane < lanes; lane++)
            {
                for (var dl = -1; dl <= 1; dl++)
                {
                    var lane2 = Math.Clamp(lane + dl, 0, lanes - 1);
                    var px0 = GameCore.playerLanes[lane] * GameCore.LANE_MULT;
                    var px1 = GameCore.playerLanes[lane2] * GameCore.LANE_MULT;
                    var gap = MathF.Max(MathF.Min(cx0, cx1) - MathF.Max(px0, px1), MathF.Min(px0, px1) - MathF.Max(cx0, cx1));
                    sideways[(cars * lanes + lane) * 3 + dl + 1] = gap < halfW;
                }
            }
            cars++;
        }
    }

    private bool Touches(int lane, int dl, float behind, float behind2)
    {
        for (var c = 0; c < cars; c++)
        {
            if (!sideways[(c * lanes + lane) * 3 + dl + 1])
            {
                continue;
            }
            var r0 = ahead0[c] + behind;
            var r1 = ahead1[c] + behind2;
            if (MathF.Max(r0, r1) > -halfLength[c] && MathF.Min(r0, r1) < halfLength[c])
            {
                return true;
            }
        }
        return false;
    }

    private string Describe(List<TrafficRecording.Track> near, int t)
    {
        var pz = road.PlayerZ[t];
        var parts = new List<string>();
        foreach (var track in near)
        {
            if (track.At(t, road.Interval, out var x, out var z) && track.At(t + 1, road.Interval, out _, out var z1) && z > pz - 60f && z < pz + 60f)
            {
                parts.Add($"lane {track.Lane}{(track.Direction < 0 ? " oncoming" : "")} x={x:F1} {z - pz:+0;-0} m {(z1 - z) / road.Interval:F0} m/s");
            }
        }
        return string.Join(", ", parts);
    }
}
