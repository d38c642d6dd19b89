/*
 * Checks the steps that make a loaded world ready to race: starting the run, turning a car
 * template into a player car and showing the chosen level. The race scene records the run messages
 * in the order they are sent, labelled by the object that heard them. Each test adds its own
 * GameInitializer to a new object and calls one of its methods directly.
 */
using Velorun.Engine;
using Velorun.Race;
using States = Velorun.Race.GamePlay.GameplayStates;

namespace Velorun.Game.Tests.Race;

public class GameInitializerTests
{
    [Fact]
    public void A_loaded_world_starts_the_race_even_when_the_last_run_was_left_in_start()
    {
        using var scene = new RaceTestScene();
        var initializer = new GameObject("Pre-run").AddComponent<GameInitializer>();
        scene.Run.ChangeState(States.Racing);
        // Leaves the run in Start, as if a race had begun and never been finished. The list is
        // then cleared so that it holds only what LevelLoaded causes.
        scene.Run.ChangeState(States.Start);
        scene.Calls.Clear();

        initializer.LevelLoaded();

        // The order matters: the old run is ended for both listeners before the new one starts,
        // and the car change comes last.
        Assert.Equal(new[] { "root:OnGameover", "world:OnGameover", "root:OnStartGame", "world:OnStartGame", "root:OnChangePlayerCar" }, scene.Calls);
        Assert.Equal(States.Racing, scene.Run.GameState);
        Assert.False(initializer.GameObject.ActiveSelf);
        Assert.Equal(4, scene.Spawner.Placed);
    }

    [Fact]
    public void Activating_a_template_makes_every_copy_a_driveable_player_car()
    {
        using var scene = new RaceTestScene();
        var initializer = new GameObject("Pre-run").AddComponent<GameInitializer>();
        initializer.ActivatePlayer(scene.CarTemplate, false);
        Assert.Equal(Tags.Untagged, scene.CarTemplate.Tag);
        Assert.False(scene.CarTemplate.GetComponent<BoxCollider>()!.Enabled);

        initializer.ActivatePlayer(scene.CarTemplate, true);
        // Copied after the activation, because the copy takes over the tag and the enabled parts
        // that the template has at that moment.
        var copy = EngineObject.Instantiate(scene.CarTemplate);

        Assert.Equal(GameCore.PLAYER, copy.Tag);
        Assert.True(copy.GetComponent<BoxCollider>()!.Enabled);
        var shadow = copy.Transform.Find(GameInitializer.VEH_SHADOW)!;
        Assert.True(shadow.GetComponent<PlayerShadow>()!.Enabled);
        Assert.Equal(-0.5f, shadow.LocalPosition.Y);
    }

    /// <summary>
    /// Stored 5 lies beyond the three entries. Shown is then -1, which equals no index, so all
    /// three must be hidden.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(5, -1)]
    public void Only_the_stored_level_entry_is_shown(int stored, int shown)
    {
        PlayerPrefs.UseMemory();
        using var scene = new RaceTestScene();
        var initializer = new GameObject("Pre-run").AddComponent<GameInitializer>();
        initializer.Levels = new[] { new GameObject("L0"), new GameObject("L1"), new GameObject("L2") };
        PlayerPrefs.SetInt(GameInitializer.LEVEL_ID_KEY, stored);

        initializer.Level();

        for (var i = 0; i < initializer.Levels.Length; i++)
        {
            Assert.Equal(i == shown, initializer.Levels[i].ActiveSelf);
        }
    }
}
