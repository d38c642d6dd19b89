using System.Numerics;
using Velorun.Content;
using Velorun.Engine;
using Velorun.Race;

namespace Velorun.Game.Tests.Race.Traffic;

/// <summary>The race test scene with the real pools and spawner of the game's content, filled as a world load does.</summary>
public sealed class TrafficScene : IDisposable
{
    /// <param name="car">Makes the player car's template; the smallest driveable car when not given.</param>
    public TrafficScene(GameMode mode = GameMode.Single, Func<GameObject>? car = null)
    {
        // One seed per scene, so a failing run can be replayed.
        GameRandom.Seed(2024);
        Race = new RaceTestScene(mode, car: car);
        var place = new GameObject("SpawnManager");
        place.Transform.SetParent(Race.LevelRoot.Transform, false);
        var installed = TrafficContent.Install(place);
        Pools = installed.Pools;
        Spawner = installed.Spawner;
        Pools.AddNewItems();
    }

    public RaceTestScene Race { get; }
    public ObjectsPool Pools { get; }
    public SpawnManager Spawner { get; }

    public PlayerMovement Car => Race.Car;

    public float CarZ => Race.Car.Transform.Position.Z;

    public IEnumerable<GameObject> Placed(ObjectsPool.ObjectType type)
    {
        foreach (var go in Spawner.ActiveOpponents)
        {
            if (go.ActiveSelf && go.GetComponent<SpawnableObjectType>()?.type == type)
            {
                yield return go;
            }
        }
    }

    public static int LaneOf(GameObject go)
    {
        var x = go.Transform.Position.X;
        for (var lane = 0; lane < GameCore.LANE_COUNT; lane++)
        {
            if (MathF.Abs(GameCore.lanes[lane] * GameCore.LANE_MULT - x) < 0.6f)
            {
                return lane;
            }
        }
        return -1;
    }

    /// <summary>Moves the player car to <paramref name="z"/> on its lane, keeping its speed.</summary>
    public void PutCarAt(float z)
    {
        var body = Race.Car.PlayerRigidbody!;
        var p = body.Position;
        body.Position = new Vector3(p.X, p.Y, z);
    }

    public void Dispose() => Race.Dispose();
}
