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
        var worlds = Configurations.Instance.worldInfo.Count;
        if (options.World >= worlds)
        {
            Log.Warning("--world " + options.World + " is not a configured world (there are " + worlds + "); racing in world 0.");
        }
        core.CurrentWorld = options.World < worlds ? options.World : 0;
        core.selectedCar = CarCatalog.Template(scene.Run.playerCars[Math.Min(options.Car, scene.Run.playerCars.Length - 1)]);
        var driver = new GameObject("QuickRace");
        driver.AddComponent<QuickRaceKeys>();
        if (options.Autopilot)
        {
            driver.AddComponent<Autopilot>();
        }
        var race = driver.AddComponent<QuickRace>();
        race.scene = scene;
        return race;
    }

    protected override void Update()
    {
        if (pressed || scene is null)
        {
            return;
        }
        pressed = true;
        // The in-race display resets health, coins and the continue offer when it opens; until it exists, here.
        if (RaceHooks.Hud is null)
        {
            scene.Run.OnInitGameplayTime();
        }
        scene.Initializer.OnClickedPlayrace();
    }
}
