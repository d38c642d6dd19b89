/*
 * Checks how an object pool fills, hands out, grows and takes back its copies, and how effects
 * borrowed from it are placed and returned. The constructor sets up a host on a manual clock, a
 * log that can be read back and an empty pool component, and xUnit builds all of that again for
 * every test. A test registers templates through Fill, requests objects or effects, and then reads
 * PoolSize, UsedCount or the log. Effects that return by themselves need host.StepFrames, since
 * time moves only when the test steps it.
 */
using System.Numerics;
using Velorun.Engine;
using Velorun.Foundation;
using Velorun.Race;

namespace Velorun.Game.Tests.Race.Traffic;

public sealed class ObjectsPoolTests : IDisposable
{
    /// <summary>
    /// A field initializer, so the host already exists when the constructor body creates its game
    /// objects.
    /// </summary>
    private readonly GameHost host = new(new ManualClock());
    private readonly CapturingLogSink log = new();
    private readonly ObjectsPool pools;

    public ObjectsPoolTests()
    {
        Log.AddSink(log);
        // Statics outlive a test instance, so they are cleared before the managers are created
        // here and again on disposal. Clearing them after the two AddComponent calls could wipe
        // whatever those components had registered.
        GameStatics.ResetStaticsForTests();
        new GameObject("Time").AddComponent<TimeManager>();
        pools = new GameObject("Pools").AddComponent<ObjectsPool>();
    }

    public void Dispose()
    {
        host.Dispose();
        GameStatics.ResetStaticsForTests();
        // The sink is removed last, so lines logged while the host shuts down still reach it, and
        // later tests do not write into this one's log.
        Log.RemoveSink(log);
    }

    private static GameObject Template(string name)
    {
        var template = GameObject.CreateTemplate(name);
        template.AddComponent<BoxCollider>();
        return template;
    }

    /// <summary>
    /// Registers one pool entry and builds its copies at once. The quantity is per template, so 3
    /// with two templates gives 6 copies.
    /// </summary>
    private void Fill(ObjectsPool.ObjectType type, int quantity, params GameObject[] templates)
    {
        pools.poolList.Add(new ObjectsPool.PoolData { objType = type, quantity = quantity, obj_Prefab = new List<GameObject>(templates) });
        pools.FillPools();
    }

    [Fact]
    public void Three_copies_of_two_templates_make_six_inactive_copies_named_by_type_counter_and_template()
    {
        Fill(ObjectsPool.ObjectType.Checkpoint, 3, Template("A"), Template("B"));

        Assert.Equal(6, pools.PoolSize(ObjectsPool.ObjectType.Checkpoint));
        var names = new List<string>();
        for (var i = 0; i < 6; i++)
        {
            var copy = pools.RequestObject(ObjectsPool.ObjectType.Checkpoint)!;
            names.Add(copy.Name);
        }
        // The names are sorted because the order in which copies are handed out is not part of the
        // rule. The counter runs on across templates: 0 to 2 come from template 0, 3 to 5 from
        // template 1.
        names.Sort(StringComparer.Ordinal);
        Assert.Equal(new[] { "Checkpoint_0_0", "Checkpoint_1_0", "Checkpoint_2_0", "Checkpoint_3_1", "Checkpoint_4_1", "Checkpoint_5_1" }, names);
        Assert.False(log.Contains(ObjectsPool.GROWTH_MESSAGE));
    }

    [Fact]
    public void An_exhausted_pool_grows_by_one_copy_of_the_first_template_and_says_so_once()
    {
        Fill(ObjectsPool.ObjectType.Checkpoint, 3, Template("A"), Template("B"));
        // Takes all 3 × 2 copies and returns none, so the next request finds the pool empty.
        for (var i = 0; i < 6; i++)
        {
            pools.RequestObject(ObjectsPool.ObjectType.Checkpoint);
        }

        var extra = pools.RequestObject(ObjectsPool.ObjectType.Checkpoint)!;

        // The counter carries on at 6 and the last number is the template index, 0 for the first
        // one.
        Assert.Equal("Checkpoint_6_0", extra.Name);
        Assert.True(extra.ActiveSelf);
        Assert.Equal(7, pools.PoolSize(ObjectsPool.ObjectType.Checkpoint));
        Assert.Single(log.Lines, l => l.Message == "Pool limit exceeded for Checkpoint Increasing size of pool now!");
    }

    private static GameObject Effect(string name, ObjectsPool.ObjectType type)
    {
        var effect = Template(name);
        effect.AddComponent<EffectActivity>().effectType = type;
        return effect;
    }

    [Fact]
    public void Smoke_is_raised_a_metre_and_goes_back_half_a_second_after_its_particles_end()
    {
        // This template has no EffectActivity, so its time out is tied to the particle duration:
        // 1.5 s plus 0.5 s makes 2 s.
        var smoke = Template("Smoke");
        smoke.AddComponent<ParticleSystem>().Duration = 1.5f;
        Fill(ObjectsPool.ObjectType.Smoke, 1, smoke);
        var anchor = new GameObject("Anchor").Transform;
        anchor.Position = new Vector3(3f, 0f, 10f);

        pools.RequestEffect(anchor, new Vector3(0f, 0f, 2f), ObjectsPool.ObjectType.Smoke, false);

        // Anchor (3, 0, 10) plus offset (0, 0, 2) gives (3, 0, 12), and the raise for smoke makes
        // Y 1.
        Assert.Equal(new Vector3(3f, 1f, 12f), GameObject.Find("Smoke_0_0")!.Transform.Position);
        host.StepFrames(114);
        Assert.Equal(1, pools.UsedCount(ObjectsPool.ObjectType.Smoke));
        // The checks at 114 and 126 frames bracket frame 120, which is 2 s at 60 frames a second.
        host.StepFrames(12);
        Assert.Equal(0, pools.UsedCount(ObjectsPool.ObjectType.Smoke));
    }

    [Fact]
    public void An_effect_is_placed_at_its_anchor_with_the_offset_and_follows_it_when_parented()
    {
        Fill(ObjectsPool.ObjectType.SideCollision, 1, Effect("Flash", ObjectsPool.ObjectType.SideCollision));
        var anchor = new GameObject("Car").Transform;
        anchor.Position = new Vector3(3f, 0f, 10f);

        pools.RequestEffect(anchor, new Vector3(0f, 1f, 1.5f), ObjectsPool.ObjectType.SideCollision, true);

        // Being child 0 of the anchor proves the parenting. The effect is still out after 60
        // frames, and by 130 it is back in the pool and detached from the car.
        var effect = anchor.GetChild(0);
        Assert.Equal(new Vector3(3f, 1f, 11.5f), effect.Position);
        host.StepFrames(60);
        Assert.Equal(1, pools.UsedCount(ObjectsPool.ObjectType.SideCollision));
        host.StepFrames(70);
        Assert.Equal(0, pools.UsedCount(ObjectsPool.ObjectType.SideCollision));
        Assert.Equal(0, anchor.ChildCount);
    }

    [Fact]
    public void Effects_riding_on_a_replaced_car_go_back_before_the_car_is_destroyed()
    {
        Fill(ObjectsPool.ObjectType.PickupCoins, 2, Effect("Burst", ObjectsPool.ObjectType.PickupCoins));
        var car = new GameObject("OldCar");
        pools.RequestEffect(car.Transform, Vector3.UnitY, ObjectsPool.ObjectType.PickupCoins, true);

        // The order matters: the pool must take its effects back while the old car still exists,
        // or the parented copy would be destroyed with it.
        car.SetActive(false);
        pools.OnChangePlayerCar();
        EngineObject.Destroy(car);
        host.StepFrames(2);

        Assert.Equal(0, pools.UsedCount(ObjectsPool.ObjectType.PickupCoins));
        Assert.Equal(2, pools.PoolSize(ObjectsPool.ObjectType.PickupCoins));
        // Both copies can be lent again without the growth message, so neither was lost with the
        // car.
        pools.RequestObject(ObjectsPool.ObjectType.PickupCoins);
        pools.RequestObject(ObjectsPool.ObjectType.PickupCoins);
        Assert.False(log.Contains(ObjectsPool.GROWTH_MESSAGE));
    }

    [Fact]
    public void A_returned_traffic_car_is_reset_to_its_start_and_switched_off()
    {
        var template = Template("Car");
        template.AddComponent<Rigidbody>();
        template.AddComponent<OpponentMovement>();
        Fill(ObjectsPool.ObjectType.TrafficVehicle, 1, template);
        var car = pools.RequestObject(ObjectsPool.ObjectType.TrafficVehicle)!;
        car.GetComponent<Rigidbody>()!.Position = new Vector3(6.75f, 0f, 500f);

        pools.NotifyDestroyingParent(car, ObjectsPool.ObjectType.TrafficVehicle);

        Assert.False(car.ActiveSelf);
        Assert.Equal(Vector3.Zero, car.GetComponent<Rigidbody>()!.Position);
        Assert.Equal(Vector3.Zero, car.GetComponent<Rigidbody>()!.Velocity);
    }

    [Fact]
    public void Returning_an_object_of_a_kind_without_a_pool_is_an_error_that_names_it()
    {
        var stray = new GameObject("Stray");

        // No pool was filled for Sparks, so the call logs an error with the object's name and
        // leaves the object active.
        pools.NotifyDestroyingParent(stray, ObjectsPool.ObjectType.Sparks);

        Assert.Contains("ERROR - NO OBJECTS FOUND IN POOL Of Name>>> Stray", log.Errors);
        Assert.True(stray.ActiveSelf);
    }

    [Theory]
    [InlineData(ObjectsPool.ObjectType.BonusCoin, true)]
    [InlineData(ObjectsPool.ObjectType.PickupCoins, false)]
    [InlineData(ObjectsPool.ObjectType.TrafficVehicle, false)]
    public void Only_the_coin_counts_as_a_bonus(ObjectsPool.ObjectType type, bool bonus) => Assert.Equal(bonus, pools.IsABonus(type));
}
