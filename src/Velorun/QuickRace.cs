using Velorun.Cli;
using Velorun.Content;
using Velorun.Engine;
using Velorun.Race;
using Velorun.Track;

namespace Velorun;

/// <summary>
/// Straight into a race: builds the race objects, sets the mode, world and car as the front end would, and presses
/// the pre-run screen's play button once the scene has started.
/// </summary>
public sealed class QuickRace : Behaviour
{
    private LaunchOptions? options;
    private RaceSceneBuilder.RaceScene? scene;
    private bool pressed;

    public static QuickRace Create(LaunchOptions options)
    {
        var library = new TrackLibrary();
        GameConfigsAsset.Register(library);
        Configurations.instance = null;
        var scene = RaceSceneBuilder.Build(library.DefaultEndlessBlock);
        SoundManagerBuilder.Create(scene.LevelRoot.Transform);
        var core = scene.Core;
        core.gameMode = (GameMode)options.Mode;
        core.CurrentWorld = options.World;
        core.selectedCar = CarCatalog.Template(scene.Run.playerCars[Math.Min(options.Car, scene.Run.playerCars.Length - 1)]);
        var driver = new GameObject("QuickRace");
        driver.AddComponent<QuickRaceKeys>();
        var race = driver.AddComponent<QuickRace>();
        race.options = options;
        race.scene = scene;
        return race;
    }

    protected override void Update()
    {
        if (pressed || scene is null || options is null)
        {
            return;
        }
        pressed = true;
        scene.Initializer.OnClickedPlayrace();
    }
}
