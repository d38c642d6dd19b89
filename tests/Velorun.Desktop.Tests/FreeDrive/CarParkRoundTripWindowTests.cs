/*
 * Plays through the front end with real clicks on one preference file: buys a world, visits the
 * car park twice, then starts a race in that world. The purchase fixes the record and coin count
 * that each return is compared with. The race at the end shows that the scene changes left the
 * game able to start one, and the file is then read back to confirm the saved coins.
 */
using Velorun.Content;
using Velorun.Desktop.Tests.Support;
using Velorun.Engine;
using Velorun.Persistence;
using Velorun.Race;
using Xunit.Abstractions;

namespace Velorun.Desktop.Tests.FreeDrive;

public class CarParkRoundTripWindowTests
{
    private const int Width = 1280;
    private const int Height = 720;
    /// <summary>
    /// The world's index, used both in its button name ("World 1") and in the lock checks.
    /// </summary>
    private const int SunsetCoast = 1;

    private readonly ITestOutputHelper output;

    public CarParkRoundTripWindowTests(ITestOutputHelper output) => this.output = output;

    [WindowFact(Needs = WindowNeeds.XDoTool)]
    public void A_player_drives_to_the_car_park_and_back_twice_keeping_coins_and_a_bought_world_and_then_races()
    {
        var dir = Directory.CreateTempSubdirectory("velorun-round-trip").FullName;
        try
        {
            // Set before the window opens and the game loads, so that the session's coins reach
            // the file read at the end.
            PlayerPrefs.UseFile(Path.Combine(dir, "prefs.json"));
            using var scene = WindowScene.Open(Width, Height);
            GameScenes.Register(scene.Host.Scenes);
            scene.Host.Scenes.LoadScene(FrontEndContent.MAIN_INDEX);
            scene.Frames(90);
            var window = XDoTool.FindWindow("Velorun test");
            // Different screens have buttons of the same name, such as Play, so most calls also
            // pass a name for under to tell them apart.
            void Click(string name, string? under = null, int settle = 40) => ScreenButtons.Click(scene, window, Height, name, under, settle);

            if (ScreenButtons.Find("Claim") is not null)
            {
                Click("Claim");
            }
            Click("Play", "LandingPage");
            Click("Race", "Customize");
            Click("World " + SunsetCoast);
            Click("Buy", "ConfirmPurchase");
            var record = PlayerDataPersistant.Instance;
            Assert.False(record.IsWorldLocked(SunsetCoast));
            // Read after any claim and the purchase, both of which come before the trips; from
            // here on the count must not change.
            var coins = record.Coins;
            GameScenes.Main!.Screens.Manager.ShowPage(Velorun.UI.UIScreens.FirstLand);
            scene.Frames(20);

            // The second trip starts from whatever state the first one left behind.
            for (var trip = 0; trip < 2; trip++)
            {
                Click("FreeDrive", settle: 240);
                Assert.Equal(FreeDriveSceneBuilder.SCENE_NAME, scene.Host.Scenes.ActiveSceneName);
                Shot(scene, "round-trip-car-park-" + trip);
                Click("Pause Button");
                Click("Exit", settle: 90);
                Assert.Equal("Garage", scene.Host.Scenes.ActiveSceneName);
                Shot(scene, "round-trip-back-" + trip);
                Assert.Same(record, PlayerDataPersistant.Instance);
                Assert.Equal(coins, record.Coins);
                Assert.False(record.IsWorldLocked(SunsetCoast));
                // The car park's Garage opens the garage; its Back leads to the landing screen for the next trip.
                Assert.True(GameScenes.Main!.Garage.Page.UICanvas!.ActiveInHierarchy, "the car park's Garage opens the garage");
                Click("Back", "Customize");
            }

            // Fetched again after the trips, since the scenes have been changed several times by
            // now.
            var main = GameScenes.Main!;
            Click("Play", "LandingPage");
            Click("Race", "Customize");
            Click("World " + SunsetCoast);
            Click("Play", "Mode One Way");
            Click("Play", "PreRun");
            // Gives the start up to 120 rounds of Settle(10) and stops early once play begins; if
            // it never does, the assertion below reports it.
            for (var i = 0; i < 120 && !main.Race.Run.GamePlayStarted; i++)
            {
                scene.Settle(10);
            }
            scene.Settle(60);
            Shot(scene, "round-trip-race");
            Assert.True(main.Race.Run.GamePlayStarted, "RACE! did not start a race after the round trips");
            // The shared instance must be this race's own core, not one left over from an earlier
            // scene.
            Assert.Same(main.Race.Core, GameCore.Instance);
            Assert.Empty(scene.LogLines.Errors);
            // A new store reads the file itself instead of the values in memory; a missing key
            // becomes -1 and shows up as a mismatch.
            Assert.Equal(coins, new FilePreferenceStore(Path.Combine(dir, "prefs.json")).TryGetInt(PlayerDataPersistant.COINS_KEY, out var saved) ? saved : -1);
        }
        finally
        {
            // The scene is already disposed here. Preferences leave the file before its folder is
            // deleted, so later tests do not use a path that is gone.
            PlayerPrefs.UseMemory();
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// Saves to the system's temporary folder, outside the test's own, so the pictures outlast the
    /// cleanup.
    /// </summary>
    private void Shot(WindowScene scene, string name)
    {
        var path = Path.Combine(Path.GetTempPath(), "velorun-" + name + ".png");
        scene.Capture(path);
        output.WriteLine("screenshot: " + path);
    }
}
