using Velorun.Engine;
using Velorun.Race;

namespace Velorun.Game.Tests.Race.Traffic;

/// <summary>
/// The traffic the spawner placed over a stretch of road, as seen at a fixed interval: the player's car drives it at
/// its cruising speed on the centre lane without touching anything (its box is off), so the traffic goes its own way.
/// </summary>
public sealed class TrafficRecording
{
    /// <summary>Physics steps between two samples.</summary>
    public const int STEPS_PER_SAMPLE = 10;

    public sealed class Track
    {
        public int FirstSample;
        public readonly List<(float X, float Z)> Samples = new();
        public float HalfWidth;
        public float HalfLength;
        public float LastVz;
        public int Lane;
        public int Direction;

        public int LastSample => FirstSample + Samples.Count - 1;

        /// <summary>Where the car is at a sample; after it left the spawner's list it goes on as it last went.</summary>
        public bool At(int sample, float interval, out float x, out float z)
        {
            x = z = 0f;
            if (sample < FirstSample)
            {
                return false;
            }
            if (sample <= LastSample)
            {
                (x, z) = Samples[sample - FirstSample];
                return true;
            }
            (x, z) = Samples[^1];
            z += LastVz * interval * (sample - LastSample);
            return true;
        }
    }

    public required GameMode Mode { get; init; }
    public required int Seed { get; init; }
    public float Interval { get; init; }
    public float CruisingSpeed { get; init; }
    public float PlayerHalfWidth { get; init; }
    public float PlayerHalfLength { get; init; }
    public List<float> PlayerZ { get; } = new();
    public List<Track> Tracks { get; } = new();

    /// <summary>Records <paramref name="metres"/> of road in <paramref name="mode"/> from a seed.</summary>
    public static TrafficRecording Record(GameMode mode, int seed, float metres)
    {
        using var scene = new TrafficScene(mode);
        if (mode == GameMode.Multi)
        {
            RaceHooks.Multiplayer = new FakeMultiplayer { BetDistance = metres / 1000f + 1f };
        }
        GameRandom.Seed(seed);
        scene.Race.StartRace();
        scene.Car.GetComponent<BoxCollider>()!.Enabled = false;
        var extents = scene.Car.GetComponent<BoxCollider>()!.Bounds.Extents;
        var recording = new TrafficRecording
        {
            Mode = mode,
            Seed = seed,
            Interval = Time.FixedDeltaTime * STEPS_PER_SAMPLE,
            CruisingSpeed = scene.Car.CurrentSpeed / 3.6f,
            PlayerHalfWidth = extents.X,
            PlayerHalfLength = extents.Z,
        };
        var open = new Dictionary<OpponentMovement, Track>();
        var seen = new HashSet<OpponentMovement>();
        var startZ = scene.CarZ;
        for (var sample = 0; scene.CarZ - startZ < metres; sample++)
        {
            recording.PlayerZ.Add(scene.CarZ);
            seen.Clear();
            for (var other = scene.Spawner.__opponents.Head; other is not null; other = other.next)
            {
                var body = other.OpponentRigidbody;
                if (body is null || !other.GameObject.ActiveInHierarchy)
                {
                    continue;
                }
                var p = body.Position;
                var expected = open.TryGetValue(other, out var track) ? track.Samples[^1].Z + track.LastVz * recording.Interval : 0f;
                if (track is null || MathF.Abs(p.Z - expected) > 15f)
                {
                    var size = other.GetComponent<BoxCollider>()!.Bounds.Extents;
                    track = new Track { FirstSample = sample, HalfWidth = size.X, HalfLength = size.Z, Lane = other.CurrentLane, Direction = other.LaneDirection };
                    open[other] = track;
                    recording.Tracks.Add(track);
                }
                track.Samples.Add((p.X, p.Z));
                track.LastVz = body.Velocity.Z;
                seen.Add(other);
            }
            foreach (var gone in open.Keys.Where(k => !seen.Contains(k)).ToList())
            {
                open.Remove(gone);
            }
            scene.Race.PhysicsSteps(STEPS_PER_SAMPLE);
            Assert.False(scene.Car.PlayerIsStopping);
        }
        return recording;
    }
}
