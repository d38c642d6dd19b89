/*
 * Runs one long race with an Autopilot driving and checks that a fixed stock of pooled objects
 * keeps the road supplied. Each frame the pilot acts, the scene advances, and new placements are
 * counted by comparing the active objects with those of the frame before. When the player dies the
 * race is resumed at once, so the run lasts its full time. Pool sizes noted after a minute are
 * compared with those at the end.
 */
using Velorun.Engine;
using Velorun.Race;
using Velorun.Track;
using Xunit.Abstractions;

namespace Velorun.Game.Tests.Race.Traffic;

public class TrafficRaceTests(ITestOutputHelper output)
{
    [Fact]
    public void A_ten_minute_race_places_and_recycles_traffic_coins_and_checkpoints_without_growing_a_pool()
    {
        using var scene = new TrafficScene();
        var pilot = new Autopilot(scene);
        scene.Race.StartRace();
        var token = scene.Car.GetComponent<EndlessPlayer>()!.lastToken;
        var placements = new Dictionary<ObjectsPool.ObjectType, int>();
        // The two sets swap roles after each frame, so the comparison needs no new set per frame.
        var present = new HashSet<GameObject>();
        var previous = new HashSet<GameObject>();
        var sizesAfterMinute = new int[(int)ObjectsPool.ObjectType.Count];
        var resurrections = 0;
        // Ten minutes at 60 frames a second, 36000 frames.
        const int frames = 600 * 60;
        for (var frame = 0; frame < frames; frame++)
        {
            pilot.Drive();
            scene.Race.Frames(1);
            present.Clear();
            foreach (var go in scene.Spawner.ActiveOpponents)
            {
                // An object counts as placed when it is active now and was not in the last frame.
                // Add returns false for a repeated entry, so one listed twice counts once.
                if (go.ActiveSelf && present.Add(go) && !previous.Contains(go))
                {
                    var type = go.GetComponent<SpawnableObjectType>()!.type;
                    placements[type] = placements.GetValueOrDefault(type) + 1;
                }
            }
            (previous, present) = (present, previous);
            if (scene.Car.PlayerIsDead)
            {
                // As the results page's paid continuation does.
                resurrections++;
                // The scene has no road: the fresh car is put on the stand-in token the first one drove on.
                scene.Car.GetComponent<EndlessPlayer>()!.lastToken = token;
                scene.Race.Run.CarHealth = GamePlay.MAX_HEALTH;
                scene.Race.Run.RessurectingPlayerNow(10);
            }
            if (frame % 1800 == 0)
            {
                output.WriteLine($"{frame / 60}s z={scene.CarZ:F0} v={scene.Car.Speed:F1} dead={scene.Car.PlayerIsDead} stopping={scene.Car.PlayerIsStopping} state={scene.Race.Run.GameState} started={scene.Race.Run.GamePlayStarted} health={scene.Race.Run.CarHealth}");
            }
            // Frame 3600 is one minute in. These sizes are the baseline for the final comparison,
            // while the check for growth messages covers the first minute too.
            if (frame == 60 * 60)
            {
                for (var t = 0; t < sizesAfterMinute.Length; t++)
                {
                    sizesAfterMinute[t] = scene.Pools.PoolSize((ObjectsPool.ObjectType)t);
                }
            }
        }
        output.WriteLine($"distance {scene.Car.Distance:F0} m, {resurrections} resurrections, {scene.Race.Run.CoinsCollected} coins");
        foreach (var (type, count) in placements)
        {
            output.WriteLine($"{type}: {count} placed, pool {scene.Pools.PoolSize(type)}");
        }

        // The bare test car has no catalogue entry; the progress record says so once per process.
        Assert.DoesNotContain(scene.Race.LogLines.Errors, e => !e.StartsWith("No progress record", StringComparison.Ordinal));
        Assert.DoesNotContain(scene.Race.LogLines.Lines, l => l.Message.StartsWith(ObjectsPool.GROWTH_MESSAGE, StringComparison.Ordinal));
        for (var t = 0; t < sizesAfterMinute.Length; t++)
        {
            Assert.Equal(sizesAfterMinute[t], scene.Pools.PoolSize((ObjectsPool.ObjectType)t));
        }
        // More placements than the pool has objects, with no growth, means that some were used
        // again; traffic must manage over twice its pool. A kind that was never placed has no
        // entry, and the lookup then throws and fails the test.
        Assert.True(placements[ObjectsPool.ObjectType.TrafficVehicle] > 2 * scene.Pools.PoolSize(ObjectsPool.ObjectType.TrafficVehicle));
        Assert.True(placements[ObjectsPool.ObjectType.BonusCoin] > scene.Pools.PoolSize(ObjectsPool.ObjectType.BonusCoin));
        Assert.True(placements[ObjectsPool.ObjectType.Checkpoint] > scene.Pools.PoolSize(ObjectsPool.ObjectType.Checkpoint));
        Assert.True(scene.Race.Run.CoinsCollected > 0);
    }
}
