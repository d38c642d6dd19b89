using System.Numerics;
using Velorun.Engine;
using Velorun.Race;

namespace Velorun.Game.Tests.Race;

public class ContactTests
{
    // Returns the car's speed on the step before the contact.
    private static float DriveUntilContact(RaceTestScene scene, TrafficStandIn traffic)
    {
        var before = scene.Car.Speed;
        for (var i = 0; i < 200 && traffic.Contacts == 0; i++)
        {
            before = scene.Car.Speed;
            scene.PhysicsSteps(1);
        }
        Assert.Equal(1, traffic.Contacts);
        return before;
    }

    private static TrafficStandIn Ahead(RaceTestScene scene, float metres, string tag = "Traffic") =>
        TrafficStandIn.Place(scene.Car.Transform.Position + new Vector3(0f, 0.75f, metres), tag);

    [Theory]
    [InlineData(GameMode.Single, "Traffic", 1)]
    [InlineData(GameMode.FreeRide, "Traffic", 2)]
    [InlineData(GameMode.Multi, "Traffic", 2)]
    [InlineData(GameMode.Single, "Untagged", 2)]
    public void A_contact_halves_the_speed_slows_the_push_and_knocks_the_car_sideways(GameMode mode, string tag, int health)
    {
        using var scene = new RaceTestScene(mode);
        scene.StartRace();
        scene.Run.OnInitGameplayTime();
        var before = DriveUntilContact(scene, Ahead(scene, 12f, tag));

        Assert.Equal(health, scene.Run.CarHealth);
        Assert.InRange(scene.Car.Speed, before * 0.5f - 1f, before * 0.5f + 1f);
        Assert.True(scene.Car.IsOnCollisionEffect);
        Assert.True(MathF.Abs(scene.Car.PlayerRigidbody!.Velocity.X) > 1f);
        scene.PhysicsSteps(10);
        Assert.NotEqual(7, scene.Car.CurrentLane);
        Assert.Empty(scene.LogLines.Errors);
    }

    [Fact]
    public void A_second_contact_within_a_second_is_ignored_and_a_later_one_counts()
    {
        using var scene = new RaceTestScene();
        scene.StartRace();
        scene.Run.OnInitGameplayTime();
        DriveUntilContact(scene, Ahead(scene, 12f));
        Assert.Equal(1, scene.Run.CarHealth);
        scene.Seconds(0.25);

        DriveUntilContact(scene, Ahead(scene, 12f));
        Assert.Equal(1, scene.Run.CarHealth);

        scene.Seconds(1);
        DriveUntilContact(scene, Ahead(scene, 12f));
        Assert.Equal(0, scene.Run.CarHealth);
        Assert.False(scene.Run.GamePlayStarted);
    }

    [Fact]
    public void Tailing_a_car_counts_a_near_miss_once_per_slipstream_and_a_lost_car_counts_again_when_found()
    {
        using var scene = new RaceTestScene();
        scene.StartRace();
        var traffic = Ahead(scene, 12f);
        traffic.LeaveOnContact = false;
        traffic.Follow = scene.Car.Transform;
        traffic.Offset = new Vector3(0f, 0.75f, 8f);

        scene.Seconds(0.2);
        Assert.Equal(0, scene.Run.nearMissCount);
        scene.Seconds(0.3);
        Assert.Equal(1, scene.Run.nearMissCount);
        scene.Seconds(1.3);
        Assert.Equal(1, scene.Run.nearMissCount);

        traffic.GameObject.SetActive(false);
        scene.Seconds(2.0);
        Assert.Equal(1, scene.Run.nearMissCount);
        traffic.GameObject.SetActive(true);
        scene.Seconds(0.5);
        Assert.Equal(2, scene.Run.nearMissCount);
        Assert.Equal(0, traffic.Contacts);
    }

    [Fact]
    public void No_near_miss_counts_while_the_nitro_is_on()
    {
        using var scene = new RaceTestScene();
        scene.StartRace();
        scene.Run.NitroRatio = 1f;
        scene.Run.NitroButtonPressed = true;
        var traffic = Ahead(scene, 12f);
        traffic.Follow = scene.Car.Transform;
        traffic.Offset = new Vector3(0f, 0.75f, 8f);

        scene.Seconds(1.5);
        Assert.True(scene.Car.NitroActive);
        Assert.Equal(0, scene.Run.nearMissCount);
    }
}
