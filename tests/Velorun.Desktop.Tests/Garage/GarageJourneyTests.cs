/*
 * Plays one long journey through a real window by mouse, from the landing page through buying a
 * car, a paint and a world to a race and its results. It then opens the game a second time on the
 * same preferences file and checks that the purchases were kept. Clicks go through ScreenButtons,
 * which finds a button by its name and, where given, by what it sits under. The steps hang on one
 * another, since a click needs the page that the steps before it brought up.
 */
using Velorun.Content;
using Velorun.Desktop.Tests.Support;
using Velorun.Engine;
using Velorun.Persistence;
using Velorun.UI;
using Xunit.Abstractions;

namespace Velorun.Desktop.Tests.Garage;

public class GarageJourneyTests
{
    private const int Width = 1280;
    private const int Height = 720;
    /// <summary>
    /// Counts from zero: one click on NextCar reaches it, and the player data knows the same car as
    /// CarID.Car2.
    /// </summary>
    private const int Comet = 1;
    /// <summary>
    /// Serves as the number in the button's name, as the stored colour and as the index into the
    /// preview's carClrs.
    /// </summary>
    private const int Paint = 3;
    private const int SunsetCoast = 1;

    private readonly ITestOutputHelper output;

    public GarageJourneyTests(ITestOutputHelper output) => this.output = output;

    [WindowFact(Needs = WindowNeeds.XDoTool)]
    public void A_player_clicks_from_the_landing_screen_through_the_garage_and_map_to_a_race_and_back_and_keeps_the_purchases()
    {
        var dir = Directory.CreateTempSubdirectory("velorun-journey").FullName;
        var prefs = Path.Combine(dir, "prefs.json");
        // A new player's coins do not stretch to a second car at once: this one has saved for the car, the paint and the world.
        PlayerPrefs.UseFile(prefs);
        // Must be stored and saved before Open, which points the preferences at this file again.
        // Once the car is paid for, 20000 coins are left for the paint and the world.
        PlayerPrefs.SetInt(PlayerDataPersistant.COINS_KEY, CarCatalog.Specs[Comet].Price + 20000);
        PlayerPrefs.Save();
        try
        {
            using (var scene = Open(prefs, out var main))
            {
                var window = XDoTool.FindWindow("Velorun test");
                // Several pages have a Buy or a Play button, so the second argument tells which
                // one is meant.
                void Click(string name, string? under = null) => ScreenButtons.Click(scene, window, Height, name, under);

                if (ScreenButtons.Find("Claim") is not null)
                {
                    Click("Claim");
                }
                Click("Play", "LandingPage");
                Assert.True(main.Garage.Page.UICanvas!.ActiveInHierarchy);
                Click("NextCar");
                Assert.Equal(Comet, main.Garage.Page.CurrCarID);
                // A purchase takes two clicks: the first asks, and the one under ConfirmPurchase
                // pays.
                Click("Buy", "BuyPanel");
                Click("Buy", "ConfirmPurchase");
                Assert.True(PlayerDataPersistant.Instance.GetPlayerData(CarID.Car2).owned);
                Click("Tab Paint");
                Click("Color " + Paint);
                Click("Buy", "BuyItem");
                Click("Buy", "ConfirmPurchase");
                Assert.Equal(Paint, PlayerDataPersistant.Instance.GetPlayerData(CarID.Car2).currClr);
                Shot(scene, "journey-garage.png");

                Click("Race", "Customize");
                Assert.True(main.Garage.MorePanels.screens[MorePanels.SINGLE_MAP]!.ActiveInHierarchy);
                // While the world is locked this click leads to the purchase; once it is owned,
                // the same click further down opens the choice of mode.
                Click("World " + SunsetCoast);
                Click("Buy", "ConfirmPurchase");
                Assert.False(PlayerDataPersistant.Instance.IsWorldLocked(SunsetCoast));
                Click("World " + SunsetCoast);
                Assert.True(main.Garage.MorePanels.screens[MorePanels.MODE_CHOICE]!.ActiveInHierarchy);
                Click("Play", "Mode One Way");
                Click("Play", "PreRun");

                // The loop's own calls run at most 600 * (8 + 2) = 6000 frames, so a race that
                // never reaches its results cannot hang the test.
                for (var i = 0; i < 600 && ScreenButtons.Find("Garage", "GameOverPage") is null; i++)
                {
                    // Looked for in each round, because the offer has to be turned down whenever
                    // it comes up before the results can show.
                    if (ScreenButtons.Find("NoThanks") is not null)
                    {
                        Click("NoThanks");
                    }
                    // Racing on to the end undrawn; each check and click comes after drawn frames, as a player sees them.
                    scene.Undrawn(8);
                    scene.Frames(2);
                }
                Shot(scene, "journey-results.png");
                Click("Garage", "GameOverPage");
                Assert.True(main.Garage.Page.UICanvas!.ActiveInHierarchy);
                Assert.Empty(scene.LogLines.Errors);
                // The quit is announced while the scene is still open, before the using block
                // disposes it and the second window reads the file.
                scene.Host.NotifyApplicationQuit();
            }

            using (var again = Open(prefs, out var main))
            {
                var record = PlayerDataPersistant.Instance;
                Assert.True(record.GetPlayerData(CarID.Car2).owned);
                Assert.Equal(Paint, record.GetPlayerData(CarID.Car2).currClr);
                Assert.False(record.IsWorldLocked(SunsetCoast));
                main.Screens.Manager.ShowPage(UIScreens.GarageScreen);
                main.Garage.Page.CurrCarID = Comet;
                again.Frames(40);
                Assert.True(main.Garage.Page.carCustomize!.GameObject.ActiveInHierarchy);
                // Compares the colour on the material itself, which shows that the kept paint was
                // put on the car and not just stored.
                Assert.Equal(main.Garage.Stage.Previews[Comet].carClrs[Paint], main.Garage.Stage.Previews[Comet].rend!.Material!.GetColor(CarPreview.CLR));
            }
        }
        finally
        {
            // The preferences are moved off the file before its folder is deleted.
            PlayerPrefs.UseMemory();
            Directory.Delete(dir, true);
        }
    }

    private static WindowScene Open(string prefs, out GameScenes.MainScene main)
    {
        PlayerPrefs.UseFile(prefs);
        return WindowScene.OpenMain(Width, Height, out main);
    }

    /// <summary>
    /// Pictures go straight into the temporary folder, not the journey's own one, so they outlive
    /// the clean-up at the end of the test.
    /// </summary>
    private void Shot(WindowScene scene, string file)
    {
        var path = Path.Combine(Path.GetTempPath(), file);
        output.WriteLine(path);
        scene.Capture(path);
    }
}
