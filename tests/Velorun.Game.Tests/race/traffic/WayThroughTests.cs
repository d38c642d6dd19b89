using Velorun.Race;
using Xunit.Abstractions;

namespace Velorun.Game.Tests.Race.Traffic;

public class WayThroughTests(ITestOutputHelper output)
{
    private const int SEEDS = 200;
    private const float ROAD = 3000f;

    // The weakest brake a car has: the garage's lowest level.
    private const float BRAKE = 12f;

    // Some 10 s a mode: filter it out with Category!=Long while iterating on something else.
    [Theory]
    [Trait("Category", "Long")]
    [InlineData(GameMode.Single)]
    [InlineData(GameMode.Double)]
    [InlineData(GameMode.TimeTrial)]
    [InlineData(GameMode.FreeRide)]
    [InlineData(GameMode.Multi)]
    public void Every_pattern_the_spawner_places_in_three_kilometres_leaves_a_way_through_with_the_brake(GameMode mode)
    {
        var planned = new List<Task<(int Seed, List<RoadPlanner.Wall> Walls, int WithoutBrake)>>();
        var perLane = new int[GameCore.LANE_COUNT];
        using var workers = new SemaphoreSlim(3);
        for (var seed = 1; seed <= SEEDS; seed++)
        {
            var road = TrafficRecording.Record(mode, seed, ROAD);
            foreach (var track in road.Tracks)
            {
                perLane[track.Lane]++;
            }
            var s = seed;
            workers.Wait();
            planned.Add(Task.Run(() =>
            {
                try
                {
                    // A way found without braking is a way; only a road that needs the brake gets the full search.
                    var withoutBrake = new RoadPlanner(road, 0f).Run().Count;
                    return (s, withoutBrake == 0 ? new List<RoadPlanner.Wall>() : new RoadPlanner(road, BRAKE).Run(), withoutBrake);
                }
                finally
                {
                    workers.Release();
                }
            }));
        }
        var results = planned.Select(p => p.Result).ToList();
        var walls = results.Sum(r => r.Walls.Count);
        output.WriteLine($"{mode}: {SEEDS} seeds x {ROAD / 1000f} km, {perLane.Sum()} cars, per lane {string.Join(" / ", perLane)}");
        output.WriteLine($"unavoidable patterns: {walls} with the brake, {results.Sum(r => r.WithoutBrake)} without it");
        foreach (var (seed, found, _) in results)
        {
            foreach (var wall in found)
            {
                output.WriteLine($"  seed {seed} at {wall.PlayerZ:F0} m: {wall.Cars}");
            }
        }

        Assert.Equal(0, walls);
        // Every lane is part of the road, the rightmost (oncoming in two-way) as much as the others.
        foreach (var count in perLane)
        {
            Assert.InRange(count / (float)perLane.Sum(), 0.12f, 0.28f);
        }
    }
}

public class RoadPlannerTests
{
    // Five cars abreast 100 m ahead of a car cruising at 45 m/s, each going at the given speed, for 8 s.
    private static TrafficRecording Abreast(float speed, int openLane = -1)
    {
        var road = new TrafficRecording
        {
            Mode = GameMode.Single,
            Seed = 0,
            Interval = 0.2f,
            CruisingSpeed = 45f,
            PlayerHalfWidth = 1f,
            PlayerHalfLength = 2.2f,
        };
        for (var t = 0; t < 40; t++)
        {
            road.PlayerZ.Add(45f * 0.2f * t);
        }
        for (var lane = 0; lane < GameCore.LANE_COUNT; lane++)
        {
            if (lane == openLane)
            {
                continue;
            }
            var track = new TrafficRecording.Track { FirstSample = 0, HalfWidth = 0.95f, HalfLength = 2.3f, LastVz = speed, Lane = lane };
            track.Samples.Add((GameCore.lanes[lane] * GameCore.LANE_MULT, 100f));
            road.Tracks.Add(track);
        }
        return road;
    }

    [Theory]
    [InlineData(30f, -1, 0f, 1)]
    [InlineData(30f, -1, 12f, 0)]
    [InlineData(30f, 3, 0f, 0)]
    [InlineData(-4f, -1, 12f, 1)]
    public void The_search_finds_a_wall_only_where_neither_a_lane_nor_the_brake_gets_through(float speed, int openLane, float brake, int walls)
    {
        Assert.Equal(walls, new RoadPlanner(Abreast(speed, openLane), brake).Run().Count);
    }
}
