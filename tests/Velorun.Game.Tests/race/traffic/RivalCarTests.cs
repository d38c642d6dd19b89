using System.Numerics;
using Velorun.Engine;
using Velorun.Race;

namespace Velorun.Game.Tests.Race.Traffic;

public sealed class RivalCarTests : IDisposable
{
    private readonly TrafficScene scene = new(GameMode.Multi);
    private readonly RivalCar rival;

    public RivalCarTests()
    {
        GameRandom.Seed(7);
        // The player cruises at 30 m/s on traffic lane 2 (the scene's car has no road to steer by).
        scene.Car.CurrentLane = 7;
        scene.Car.PlayerRigidbody!.Velocity = new Vector3(0f, 0f, 30f);
        rival = scene.Spawner.ActivateMulCar(new GameObject("Opponent's car"), Avatar)!;
    }

    private static readonly Sprite Avatar = new(new Texture2D(128, 128, "avatar"), new Rect(0f, 0f, 128f, 128f));

    public void Dispose() => scene.Dispose();

    private Rigidbody Body => rival.GetComponent<Rigidbody>()!;

    private void PutRival(float aheadOfPlayer)
    {
        var p = Body.Position;
        Body.Position = new Vector3(p.X, p.Y, scene.CarZ + aheadOfPlayer);
    }

    [Fact]
    public void The_rival_starts_ten_metres_behind_off_the_players_lane_wearing_the_opponents_car()
    {
        Assert.Equal(scene.CarZ - SpawnManager.RIVAL_BEHIND, rival.Transform.Position.Z, 0.01f);
        Assert.NotEqual(scene.Car.CurrLaneTraffic, rival.CurrentLane);
        Assert.Equal("Opponent's car", rival.Transform.GetChild(rival.Transform.ChildCount - 1).GameObject.Name);
        Assert.Same(Avatar, rival.avatarBoard!.Sprite);
        Assert.Equal(rival.avatarWidth, rival.avatarBoard.Size.X, 0.001f);
        Assert.True(rival.KeepDistance is (>= -15f and <= -6f) or (>= 8f and <= 11f));
    }

    [Theory]
    [InlineData(10f, 5f, RivalCar.NEAR_DRAG)]
    [InlineData(10f, 15f, RivalCar.FAR_DRAG)]
    [InlineData(-10f, -15f, RivalCar.NEAR_DRAG)]
    [InlineData(-10f, -5f, RivalCar.FAR_DRAG)]
    public void The_rival_drags_harder_once_it_is_further_ahead_than_the_distance_it_keeps(float keep, float ahead, float drag)
    {
        rival.keepDistance = keep;
        PutRival(ahead);

        scene.Race.PhysicsSteps(1);

        Assert.Equal(drag, Body.Drag, 0.001f);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(30f, 108f)]
    [InlineData(120f, 320f)]
    public void The_rivals_limit_is_the_players_speed_up_to_its_cap(float playerSpeed, float limit)
    {
        scene.Car.PlayerRigidbody!.Velocity = new Vector3(0f, 0f, playerSpeed);
        PutRival(-40f);

        scene.Race.PhysicsSteps(1);

        Assert.Equal(limit, rival.maxSpeed, 0.1f);
    }

    [Fact]
    public void The_rival_follows_the_player_into_another_lane_three_to_five_seconds_later()
    {
        PutRival(-40f);
        rival.CurrentLane = 2;
        scene.Race.PhysicsSteps(5);

        scene.Car.CurrentLane = 12;
        var steps = 0;
        while (rival.CurrentLane != 4 && steps < 400)
        {
            scene.Race.PhysicsSteps(1);
            steps++;
        }

        Assert.InRange(steps * 0.02f, 3f, 5.02f);
    }

    [Fact]
    public void A_rival_that_passes_the_finishing_gate_stops_its_clock()
    {
        scene.Race.Seconds(2);
        var gate = scene.Pools.RequestObject(ObjectsPool.ObjectType.Checkpoint)!;
        gate.GetComponent<Rigidbody>()!.Position = rival.Transform.Position + new Vector3(-rival.Transform.Position.X, 0f, 0.5f);

        scene.Race.PhysicsSteps(3);
        var stopped = rival.TimeSpent;
        scene.Race.Seconds(1);

        Assert.True(rival.Reached);
        Assert.InRange(stopped, 1.9f, 2.2f);
        Assert.Equal(stopped, rival.TimeSpent);
    }

    private sealed class Bet(float km) : IRaceMultiplayer
    {
        public float BetDistance => km;
        public IRaceRival? Rival => null;
        public void ActivateRival() { }
        public void SetReachedTimes(float player1, float player2) { }
    }

    [Fact]
    public void In_a_multiplayer_race_the_finishing_gate_stands_at_the_bets_distance_in_kilometres()
    {
        RaceHooks.Multiplayer = new Bet(2f);
        scene.Spawner.objectsToSpawn = new List<SpawnableObjectClass> { new SpawnableObjectClass(ObjectsPool.ObjectType.Checkpoint, 2, 0f, 0f, 0f, 0f) };
        scene.Spawner.UpdateTrafficDataByPlayerLevel();
        scene.Spawner.OnStartGame();
        scene.PutCarAt(100f);
        scene.Race.PhysicsSteps(2);
        Assert.Empty(scene.Placed(ObjectsPool.ObjectType.Checkpoint));

        scene.PutCarAt(1900f);
        scene.Race.PhysicsSteps(1);

        var gate = Assert.Single(scene.Placed(ObjectsPool.ObjectType.Checkpoint));
        Assert.Equal(2100f, gate.Transform.Position.Z, 0.01f);
        Assert.Contains("Current Distance in KM 2", scene.Race.LogLines.Warnings);
    }
}
