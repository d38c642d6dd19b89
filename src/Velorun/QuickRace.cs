using Velorun.Cli;
using Velorun.Content;
using Velorun.Engine;
using Velorun.Persistence;
using Velorun.Race;
using Velorun.UI;

namespace Velorun;

/// <summary>
/// Straight into a race from the main scene, through the screens a player would use: the car is the garage's
/// choice, the world and mode go through the screen manager (or, in Multi, the bet map and the match search), and
/// the pre-run screen's play button is pressed. With the autopilot, the results' continue offer is declined.
/// </summary>
public sealed class QuickRace : Behaviour
{
    private LaunchOptions? options;
    private GameScenes.MainScene? scene;
    private bool chosen;

    /// <summary>Registers the game's scenes on the running host and loads the main scene with a quick race in it.</summary>
    public static void Create(LaunchOptions options)
    {
        var host = GameHost.Current ?? throw new InvalidOperationException("No running host.");
        GameScenes.Register(host.Scenes);
        void Built(GameScenes.MainScene main)
        {
            GameScenes.MainBuilt -= Built;
            Attach(main, options);
        }
        GameScenes.MainBuilt += Built;
        host.Scenes.LoadScene(FrontEndContent.MAIN_INDEX);
    }

    private static void Attach(GameScenes.MainScene scene, LaunchOptions options)
    {
        // Straight to the race: today's bonus waits for the next visit to the landing screen.
        if (scene.Screens.Landing.GetComponent<DailyBonusTrigger>() is { } bonus)
        {
            bonus.Enabled = false;
        }
        var driver = new GameObject("QuickRace");
        if (options.Autopilot)
        {
            driver.AddComponent<Autopilot>().firesNitro = !options.AutopilotNoNitro;
        }
        var race = driver.AddComponent<QuickRace>();
        race.scene = scene;
        race.options = options;
    }

    protected override void Update()
    {
        if (scene is null || options is null)
        {
            return;
        }
        if (!chosen)
        {
            chosen = true;
            Choose(scene, options);
            return;
        }
        var manager = scene.Screens.Manager;
        // Play whenever the pre-run screen waits (the first race, and any restart from the results).
        if (manager.currPage == UIScreens.Init_Booster && scene.Race.Initializer.GameObject.ActiveInHierarchy
            && scene.Screens.PreRun.playButton is { } play && play.GameObject.ActiveInHierarchy && !(scene.Race.Run.IsLoading))
        {
            play.OnClick.Invoke();
        }
        if (options.Autopilot && scene.Screens.Results.saveMePanel is { } offer && offer.ActiveInHierarchy)
        {
            // The run is tallied, not bought back.
            scene.Screens.Results.DontContinue();
        }
    }

    // A replay races on a throwaway profile, its car set as the recorded run had it.
    private static void TakeRecordedLevels(CarID car, LaunchOptions options)
    {
        if (options.CarLevels is not [var acceleration, var speed, var resistance, var nitro, var grip])
        {
            return;
        }
        var data = PlayerDataPersistant.Instance.GetPlayerData(car);
        (data.acceleration, data.speed, data.resistance, data.nitroSpeed, data.grip) = (acceleration, speed, resistance, nitro, grip);
        data.currClr = options.CarPaint;
    }

    // The garage's choice of car, then its next button, the map and the mode (or the bet and the match search).
    private static void Choose(GameScenes.MainScene scene, LaunchOptions options)
    {
        var manager = scene.Screens.Manager;
        var garage = scene.Garage;
        var multi = (GameMode)options.Mode == GameMode.Multi;
        LandingPage.arenaMode = multi;
        manager.ShowPage(UIScreens.GarageScreen);
        garage.Page.CurrCarID = Math.Min(options.Car, garage.Page.PlayerCars.Length - 1);
        TakeRecordedLevels(garage.Page.PlayerCars[garage.Page.CurrCarID].carID, options);
        garage.Page.OnClickNextScreen();
        // The world and the bet were checked against the content before the game started.
        if (multi)
        {
            garage.MultiMap.BtnClickedPlayBuy(options.Bet);
            garage.Multi.OnClickMatchRandom();
            return;
        }
        var world = options.World;
        if (PlayerDataPersistant.Instance.IsWorldLocked(world))
        {
            // A quick race may try a locked world without buying it.
            manager.TryWorld(world);
            scene.Race.Core.CurrentWorld = world;
            garage.MorePanels.SingleMode();
        }
        else
        {
            garage.Map.BtnClickedPlayBuy(world);
        }
        manager.SetTrafficDirection(options.Mode);
    }
}
