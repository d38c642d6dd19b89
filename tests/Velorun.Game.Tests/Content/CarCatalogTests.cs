/*
 * Holds the car catalogue to the rules the race relies on: each entry costs more and performs
 * better than the one before, nitro outruns cruising at every level, and the built objects carry
 * the parts that race code looks up. The catalogue is built afresh for each test and read through
 * the PlayerMovement or the template object of an entry. One test drives the first car in a
 * RaceTestScene, and the blink test steps a live instance frame by frame; the others only inspect
 * what was built.
 */
using Velorun.Content;
using Velorun.Engine;
using Velorun.Persistence;
using Velorun.Race;
using Velorun.Track;

namespace Velorun.Game.Tests.Content;

public class CarCatalogTests
{
    [Fact]
    public void The_catalogue_runs_from_a_free_slow_car_to_fast_dear_ones()
    {
        using var host = new GameHost(new ManualClock());
        var cars = CarCatalog.Build();

        Assert.Equal(11, cars.Length);
        Assert.Equal(0, cars[0].cost);
        Assert.Equal(11, cars.Select(c => c._name).Distinct().Count());
        for (var i = 1; i < cars.Length; i++)
        {
            var slower = (PlayerMovement)cars[i - 1].car!;
            var faster = (PlayerMovement)cars[i].car!;
            // Neighbours may tie on maxSpeedMax alone; cost, maxSpeedMin, forwardAccMax and
            // nitroSpeedMax must rise strictly, so two cars at the same price fail.
            Assert.True(cars[i].cost > cars[i - 1].cost);
            Assert.True(faster.maxSpeedMin > slower.maxSpeedMin && faster.maxSpeedMax >= slower.maxSpeedMax);
            Assert.True(faster.forwardAccMax > slower.forwardAccMax);
            Assert.True(faster.nitroSpeedMax > slower.nitroSpeedMax);
        }
        // The id doubles as the array position: entry 3 must carry (CarID)3, so inserting a car
        // without renumbering the rest fails here.
        Assert.Equal(Enumerable.Range(0, 11).Select(i => (CarID)i), cars.Select(c => c.carID));
    }

    [Fact]
    public void Nitro_lifts_every_car_at_every_level_well_past_its_cruising_limit_and_into_high_speed()
    {
        using var host = new GameHost(new ManualClock());
        foreach (var data in CarCatalog.Build())
        {
            var car = (PlayerMovement)data.car!;
            // Every nitro level is held against the cruise at level 10, not at its own level. With
            // a top cruise of 200 km/h, even nitro level 0 must allow about 230.
            var topCruise = car.GetDataFromIndex(PlayerDataType.MaxSpeed, 10);
            for (var level = 0; level <= 10; level++)
            {
                var nitroLimit = car.GetDataFromIndex(PlayerDataType.MaxNitroSpeed, level) * PlayerMovement.NITRO_LIMIT_FACTOR;
                Assert.True(nitroLimit >= 1.15f * topCruise, data._name + " nitro level " + level + ": " + nitroLimit + " km/h against a cruise of " + topCruise);
                // The limits are in km/h while HIGH_SPEED is compared in m/s, hence the
                // conversion.
                Assert.True(nitroLimit * PlayerMovement.KMH_TO_MS > PlayerMovement.HIGH_SPEED, data._name + " nitro level " + level);
            }
        }
    }

    [Fact]
    public void On_the_first_car_at_the_lowest_levels_a_full_nitro_takes_the_speed_into_high_speed()
    {
        var cars = Array.Empty<CarData>();
        using var scene = new Velorun.Game.Tests.Race.RaceTestScene(car: () => CarCatalog.Template((cars = CarCatalog.Build())[0]));
        scene.StartRace();
        var cruise = scene.Car.Speed;
        scene.Run.NitroRatio = 1f;
        scene.Run.NitroButtonPressed = true;

        // The peak counts, so a dip before the last of the 240 frames does no harm. NitroActive is
        // read after the loop, so the nitro must still be burning then.
        var top = 0f;
        for (var frame = 0; frame < 4 * 60; frame++)
        {
            scene.Frames(1);
            top = MathF.Max(top, scene.Car.Speed);
        }

        Assert.True(scene.Car.NitroActive);
        Assert.True(top > PlayerMovement.HIGH_SPEED && top > cruise + 10f, "from " + cruise + " m/s to " + top);
    }

    [Fact]
    public void Every_car_has_the_parts_the_race_switches_and_moves()
    {
        using var host = new GameHost(new ManualClock());
        foreach (var data in CarCatalog.Build())
        {
            var car = CarCatalog.Template(data);
            Assert.True(car.IsTemplate);
            Assert.NotNull(car.GetComponent<BoxCollider>());
            Assert.NotNull(car.GetComponent<EndlessPlayer>());
            Assert.NotNull(car.GetComponent<PlayerSounds>());
            Assert.NotNull(car.GetComponentInChildren<CarCustomizations>(true));
            Assert.NotNull(car.Transform.Find(GameInitializer.VEH_SHADOW)?.GetComponent<PlayerShadow>());
            Assert.Equal(4, car.GetComponentsInChildren<PlayerWheelsRotation>(true).Length);

            var effects = car.GetComponent<PlayerEffects>()!;
            Assert.Equal(2, effects.rearNitro.Length);
            Assert.NotNull(effects.leftDrift);
            Assert.NotNull(effects.rightDrift);
            // Looks at direct children only: a head light nested deeper would not count towards
            // the two.
            var lights = 0;
            for (var i = 0; i < car.Transform.ChildCount; i++)
            {
                lights += car.Transform.GetChild(i).CompareTag(PlayerEffects.HEAD_LIGHTS_TAG) ? 1 : 0;
            }
            Assert.Equal(2, lights);
        }
    }

    [Fact]
    public void The_blink_after_a_hit_hides_and_shows_the_whole_car_wheels_included_and_ends_visible()
    {
        using var host = new GameHost(new ManualClock());
        var car = EngineObject.Instantiate(CarCatalog.Template(CarCatalog.Build()[0]));
        car.SetActive(true);
        host.StepFrames(2);
        var body = car.GetComponentInChildren<CarCustomizations>(true)!.GameObject;
        // Keeps the wheels parented to the car itself. ActiveSelf is an object's own switch, so
        // hiding the body would not change theirs; the blink has to switch each wheel too.
        var wheels = car.GetComponentsInChildren<PlayerWheelsRotation>(true).Where(w => w.Transform.Parent == car.Transform).Select(w => w.GameObject).ToList();
        Assert.Equal(4, wheels.Count);

        car.GetComponent<PlayerEffects>()!.BlinkCar();
        var hiddenTogether = 0;
        for (var i = 0; i < 60; i++)
        {
            host.StepFrames(1);
            Assert.All(wheels, w => Assert.Equal(body.ActiveSelf, w.ActiveSelf));
            hiddenTogether += body.ActiveSelf ? 0 : 1;
        }
        // The comparison in the loop would also pass if nothing ever blinked, so more than 10 of
        // the 60 frames must really be hidden.
        Assert.True(hiddenTogether > 10);

        host.StepFrames(120);
        Assert.True(body.ActiveSelf);
        Assert.All(wheels, w => Assert.True(w.ActiveSelf));
    }
}
