/*
 * Checks what TrafficContent builds for a race: the pool list with its object templates, and the
 * spawner's settings. The list is built anew for each test, and Templates picks the prefabs of one
 * kind out of it. No scene is loaded and no frame is stepped, so the tests read components
 * straight from the templates. The last test configures a SpawnManager of its own instead.
 */
using Velorun.Content;
using Velorun.Engine;
using Velorun.Race;
using Velorun.Track;

namespace Velorun.Game.Tests.Content;

public sealed class TrafficContentTests : IDisposable
{
    /// <summary>
    /// Field initialisers run from top to bottom, so the host exists by the time the next line
    /// builds game objects.
    /// </summary>
    private readonly GameHost host = new(new ManualClock());
    private readonly List<ObjectsPool.PoolData> pools = TrafficContent.BuildPoolList();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Single throws unless exactly one entry has this kind, so a missing or doubled pool fails the
    /// test that asks for it.
    /// </summary>
    private List<GameObject> Templates(ObjectsPool.ObjectType type) => pools.Single(p => p.objType == type).obj_Prefab;

    [Fact]
    public void Every_kind_the_race_asks_for_has_templates_and_copies()
    {
        // Walks the enum's values up to the one before Count, so a kind added in between is
        // covered without a change here.
        for (var type = ObjectsPool.ObjectType.BonusCoin; type < ObjectsPool.ObjectType.Count; type++)
        {
            var entry = Assert.Single(pools, p => p.objType == type);
            Assert.NotEmpty(entry.obj_Prefab);
            Assert.True(entry.quantity > 0);
        }
    }

    [Fact]
    public void Traffic_comes_in_several_models_each_with_its_own_size_paints_and_speed_and_with_lamps_and_shadow()
    {
        var traffic = Templates(ObjectsPool.ObjectType.TrafficVehicle);
        Assert.True(traffic.Count >= 5);
        // The distinct count equals the total only if no two models share a size: five models with
        // one size repeated give 4 and fail. The speeds are checked the same way.
        Assert.Equal(traffic.Count, traffic.Select(t => t.GetComponent<BoxCollider>()!.Size).Distinct().Count());
        Assert.Equal(traffic.Count, traffic.Select(t => t.GetComponent<OpponentMovement>()!.maxSpeed).Distinct().Count());
        foreach (var car in traffic)
        {
            Assert.Equal(PlayerMovement.TRAFFIC_TAG, car.Tag);
            Assert.NotEmpty(car.GetComponent<TrafficPaint>()!.palette);
            var lights = car.GetComponent<TrafficIndicators>()!;
            Assert.NotEmpty(lights.left);
            Assert.NotEmpty(lights.right);
            // A template without a child of this name fails on the null dereference; one whose
            // child lacks the component fails on the assertion.
            Assert.NotNull(car.Transform.Find(GameInitializer.VEH_SHADOW)!.GameObject.GetComponent<PlayerShadow>());
        }
        var names = traffic.Select(t => t.Name).ToList();
        Assert.Contains("Van", names);
        Assert.Contains("Truck", names);
        Assert.Contains("Bus", names);
    }

    [Fact]
    public void Pickups_gates_and_sheets_are_triggers_and_the_rival_is_tagged_for_the_finish()
    {
        var coin = Templates(ObjectsPool.ObjectType.BonusCoin).Single();
        Assert.True(coin.GetComponent<BoxCollider>()!.IsTrigger);
        Assert.NotEqual(0f, coin.GetComponent<BonusActivity>()!.verticalSpeed);
        Assert.NotNull(coin.GetComponentInChildren<Spinner>());

        var gate = Templates(ObjectsPool.ObjectType.Checkpoint).Single();
        var volume = gate.GetComponent<BoxCollider>()!;
        Assert.True(volume.IsTrigger);
        // Twice the last lane's offset spans the road between the outer lanes, and 4 more leaves 2
        // on each side. With a last lane of 2 and a multiplier of 1.5, for instance, the gate
        // would have to be wider than 10.
        Assert.True(volume.Size.X > 2f * GameCore.lanes[^1] * GameCore.LANE_MULT + 4f);
        Assert.NotNull(gate.GetComponent<Checkpoint2>());

        var sheets = Templates(ObjectsPool.ObjectType.RoadTimerSheet);
        // Descending order puts true before false, so this asks for exactly one sheet of each
        // sort, whatever their order in the pool.
        Assert.Equal(new[] { true, false }, sheets.Select(s => s.GetComponent<RoadSheetBehaviour>()!.isPostive).OrderDescending());

        var rival = Templates(ObjectsPool.ObjectType.MultModeCar).Single();
        Assert.Equal(RivalCar.RIVAL_TAG, rival.Tag);
        Assert.NotNull(rival.GetComponent<RivalCar>()!.avatarBoard);
    }

    [Theory]
    [InlineData(ObjectsPool.ObjectType.Smoke)]
    [InlineData(ObjectsPool.ObjectType.Sparks)]
    [InlineData(ObjectsPool.ObjectType.SideCollision)]
    [InlineData(ObjectsPool.ObjectType.PickupCoins)]
    public void Effects_are_one_shot_particle_systems_that_know_their_pool(ObjectsPool.ObjectType type)
    {
        var effect = Templates(type).Single();
        var particles = effect.GetComponent<ParticleSystem>()!;
        Assert.False(particles.Loop);
        // A copy made ahead for the pool must not start playing by itself.
        Assert.False(particles.PlayOnAwake);
        Assert.InRange(particles.Duration, 0.1f, 2f);
        // The type stored on the effect must match the pool that holds it, or it would point to
        // another kind's pool.
        Assert.Equal(type, effect.GetComponent<EffectActivity>()!.effectType);
    }

    [Fact]
    public void The_spawner_is_set_for_checkpoints_every_one_and_a_half_to_two_kilometres_with_traffic_coins_and_gates()
    {
        var spawner = new GameObject("Spawner").AddComponent<SpawnManager>();
        TrafficContent.Configure(spawner);

        Assert.InRange(spawner.checkpointDistance, 1500, 2000);
        // The order counts as well: the spacing check below takes index 0 as traffic and index 1
        // as coins.
        Assert.Equal(new[] { ObjectsPool.ObjectType.TrafficVehicle, ObjectsPool.ObjectType.BonusCoin, ObjectsPool.ObjectType.Checkpoint },
            spawner.objectsToSpawn.Select(k => k.type));
        Assert.Equal(ObjectsPool.ObjectType.RoadTimerSheet, spawner.roadSheetSpawn!.type);
        // A smaller spacing means that traffic is set closer together than coins.
        Assert.True(spawner.objectsToSpawn[0].Spacing < spawner.objectsToSpawn[1].Spacing);
    }
}
