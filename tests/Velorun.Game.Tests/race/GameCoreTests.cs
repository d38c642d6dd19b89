/*
 * Checks world naming, the mapping from player lanes to traffic lanes, and what the game core does
 * when the application is paused and resumed.
 */
using Velorun.Engine;
using Velorun.Persistence;
using Velorun.Race;

namespace Velorun.Game.Tests.Race;

public class GameCoreTests
{
    [Theory]
    [InlineData(0, "THISISWORLD0")]
    [InlineData(12, "THISISWORLD12")]
    public void A_world_object_is_named_after_its_world(int world, string name)
    {
        using var scene = new RaceTestScene();
        scene.Core.gameWorldPrefab = GameObject.CreateTemplate("World");
        var first = scene.Core.CreateWorld(world);
        // The second call repeats the index, so both objects must get the same name, prefix plus
        // number, with nothing added to tell them apart.
        var second = scene.Core.CreateWorld(world);
        Assert.Equal(name, first.Name);
        Assert.Equal(name, second.Name);
        Assert.Equal(name, scene.Core.previousWorldName);
    }

    [Theory]
    [InlineData(8, 2)]
    [InlineData(9, 3)]
    [InlineData(14, 4)]
    public void The_traffic_lane_of_a_player_lane_is_a_third_of_it(int playerLane, int trafficLane)
    {
        // No scene is needed, since the result follows from CurrentLane by whole-number division:
        // 8 / 3 gives 2 and 14 / 3 gives 4.
        var car = new PlayerMovement { CurrentLane = playerLane };
        Assert.Equal(trafficLane, car.CurrLaneTraffic);
    }

    [Fact]
    public void Going_to_the_background_saves_the_progress_and_coming_back_keeps_what_is_in_memory()
    {
        PlayerPrefs.UseMemory();
        using var scene = new RaceTestScene();
        var record = PlayerDataPersistant.Instance;
        record.Coins = 500;

        scene.Host.NotifyApplicationPause(true);
        Assert.Equal(Application.SystemSetting, Application.SleepTimeout);
        Assert.True(scene.Master.IsPaused);
        Assert.Equal(500, PlayerPrefs.GetInt(PlayerDataPersistant.COINS_KEY));
        // Changed after the save, so memory holds 700 and the store 500; reloading on return would
        // bring back 500 and fail the test.
        record.Coins = 700;

        scene.Host.NotifyApplicationPause(false);
        Assert.Equal(700, record.Coins);
        Assert.Equal(Application.NeverSleep, Application.SleepTimeout);
        Assert.False(scene.Master.IsPaused);
    }
}
