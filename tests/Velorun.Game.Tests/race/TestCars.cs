/*
 * Builds a car template in code, so that tests can drive a car without loading any asset.
 */
using System.Numerics;
using Velorun.Engine;
using Velorun.Race;
using Velorun.Track;

namespace Velorun.Game.Tests.Race;

/// <summary>The smallest driveable car template: body, box, runner, effects and a shadow child.</summary>
public static class TestCars
{
    public static GameObject Create(string name, Transform? parent)
    {
        var car = GameObject.CreateTemplate(name);
        var body = car.AddComponent<Rigidbody>();
        body.Mass = 1200f;
        // With the height and all rotation frozen, contacts can push the body only along X and Z,
        // so it stays level on the road.
        body.Constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotation;
        car.AddComponent<BoxCollider>().Size = new Vector3(2f, 1.4f, 4.4f);
        car.AddComponent<EndlessPlayer>();
        car.AddComponent<PlayerMovement>();
        car.AddComponent<PlayerEffects>();
        var shadow = GameObject.CreateTemplate(GameInitializer.VEH_SHADOW);
        shadow.Transform.SetParent(car.Transform, false);
        // The shadow needs a reference to its car, which exists only once the car has been
        // created.
        shadow.AddComponent<PlayerShadow>().playerRef = car;
        // Without a parent the car stays at the top level.
        if (parent is not null)
        {
            car.Transform.SetParent(parent, false);
        }
        return car;
    }
}
