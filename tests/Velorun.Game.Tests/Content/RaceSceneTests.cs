/*
 * Builds the race scene around a fake HUD and a fake spawner and checks what the play button sets
 * going. The nested Scene resets the statics, fills the race hooks, registers the track library,
 * builds the scene and picks the game mode. The tests then click play through the initializer,
 * step the host past loading and countdown, and read the run, the car, the camera and the
 * spawner's counts.
 */
using Velorun.Content;
using Velorun.Engine;
using Velorun.Foundation;
using Velorun.Game.Tests.Race;
using Velorun.Race;
using Velorun.Track;

namespace Velorun.Game.Tests.Content;

public class RaceSceneTests
{
    private sealed class Scene : IDisposable
    {
        public Scene(GameMode mode)
        {
            Host = new GameHost(new ManualClock());
            Log.AddSink(LogLines);
            // The reset comes before the hooks and the library are set, so it cannot wipe what
            // this scene needs.
            GameStatics.ResetStaticsForTests();
            RaceHooks.Hud = Hud;
            RaceHooks.Spawner = Spawner;
            GameConfigsAsset.Register(Library);
            Race = RaceSceneBuilder.Build(Library.DefaultEndlessBlock);
            // The scene brings its own spawner; this test watches what the run asks of one.
            RaceHooks.Spawner = Spawner;
            // The core exists once the scene is built, so the mode is set here, ahead of the first
            // frame.
            Race.Core.gameMode = mode;
            Host.StepFrames(1);
        }

        /// <summary>
        /// One library serves all the tests of this class; each scene registers it again after its
        /// reset.
        /// </summary>
        public static readonly TrackLibrary Library = new();

        public GameHost Host { get; }
        public RaceSceneBuilder.RaceScene Race { get; }
        public CapturingLogSink LogLines { get; } = new();
        public FakeHud Hud { get; } = new() { Active = true };
        public FakeSpawner Spawner { get; } = new();

        public void Dispose()
        {
            Host.Dispose();
            GameStatics.ResetStaticsForTests();
            Log.RemoveSink(LogLines);
        }
    }

    [Theory]
    [InlineData(GameMode.Single)]
    [InlineData(GameMode.TimeTrial)]
    public void The_play_button_loads_the_world_and_starts_a_race_the_camera_follows(GameMode mode)
    {
        using var scene = new Scene(mode);
        var run = scene.Race.Run;

        scene.Race.Initializer.OnClickedPlayrace();
        // Through the 3-2-1.
        scene.Host.StepFrames(120 + 130);

        Assert.Equal(GamePlay.GameplayStates.Racing, run.GameState);
        Assert.True(run.GamePlayStarted);
        Assert.NotNull(run.EnvironmentSceneGo);
        Assert.Equal(GameCore.GAME_WORLD_PREFIX + "0", run.EnvironmentSceneGo!.Name);
        Assert.Equal(GameCore.PLAYER, run.player!.GameObject.Name);
        Assert.Single(GameObject.FindGameObjectsWithTag(GameCore.PLAYER));
        // Both modes must ask the spawner for the same opening: four placements and one start.
        Assert.Equal(4, scene.Spawner.Placed);
        Assert.Equal(1, scene.Spawner.Starts);
        Assert.False(scene.Race.Initializer.GameObject.ActiveSelf);
        var car = run.player.Transform.Position;
        Assert.True(car.Z > 40f);
        var camera = scene.Race.Camera.Transform.Position;
        // The camera trails the car, which drives towards +Z, so the difference is positive: 6 to
        // 14 m behind.
        Assert.InRange(car.Z - camera.Z, 6f, 14f);
        // Compared as one string so that a failure prints the messages, each once even if it was
        // logged on every frame.
        Assert.Empty(string.Join("\n", scene.LogLines.Errors.Distinct()));
    }

    [Fact]
    public void A_second_race_on_the_same_world_reuses_it_and_starts_again_from_the_reset()
    {
        using var scene = new Scene(GameMode.Single);
        var run = scene.Race.Run;
        scene.Race.Initializer.OnClickedPlayrace();
        scene.Host.StepFrames(60);
        var world = run.EnvironmentSceneGo;

        // Leaves the race by hand. Starting a race switches the initializer's object off, so it is
        // switched on again before the second click.
        run.ChangeState(GamePlay.GameplayStates.Offgame);
        scene.Race.Initializer.GameObject.SetActive(true);
        scene.Race.Initializer.OnClickedPlayrace();
        scene.Host.StepFrames(60 + 130);

        Assert.Same(world, run.EnvironmentSceneGo);
        Assert.Equal(GamePlay.GameplayStates.Racing, run.GameState);
        // A small distance shows that the count began anew; at least 1 m shows that the car is
        // moving again.
        Assert.InRange(run.player!.Distance, 1f, 80f);
        Assert.Single(GameObject.FindGameObjectsWithTag(GameCore.PLAYER));
    }
}
