/*
 * Writes an old save for the second car into the preferences, starts a session on it and follows
 * the car's acceleration level from the record to the garage row and into a race. The level read
 * at the start is the yardstick: the row has to show it, and starting the race must not change it.
 */
using Velorun.Engine;
using Velorun.Persistence;
using Velorun.UI;

namespace Velorun.Game.Tests.Content.Scenes;

/// <summary>A save from before cars were sold at level 1: its level 0 is the level the car races with, 1.</summary>
public sealed class OlderSaveLevelsTests : IDisposable
{
    private readonly MainSceneSession session;

    public OlderSaveLevelsTests()
    {
        PlayerPrefs.UseMemory().SetInt(ControlsHint.SHOWN_KEY, 1);
        // The second car, bought before, never upgraded and never raced.
        PlayerPrefs.SetInt("Car2" + PlayerDataPersistant.CAR_OWNED_KEY, 1);
        PlayerPrefs.SetInt("Car2" + PlayerDataPersistant.ACCELERATION_KEY, 0);
        // The session comes last, so that it starts with the stored values already in place.
        session = new MainSceneSession();
    }

    public void Dispose() => session.Dispose();

    [Fact]
    public void A_stored_level_0_shows_as_the_level_the_race_drives_so_the_first_paid_step_is_one_level_more()
    {
        var record = PlayerDataPersistant.Instance;
        var car = session.Main.Garage.Page.PlayerCars[1];
        Assert.Equal(CarID.Car2, car.carID);
        var shown = record.GetCarUpgradeValue(car.carID, 0);
        // The save holds 0, yet the record hands out 1.
        Assert.Equal(1, shown);

        session.Main.Screens.Manager.ShowPage(UIScreens.GarageScreen);
        // Index 1 is the car checked above; the two frames let the page take up the selection
        // before its row is read.
        session.Main.Garage.Page.CurrCarID = 1;
        session.Host.StepFrames(2);
        Assert.Equal(shown, session.Main.Garage.Page.carCustomize!.upgrades[0].CurrentProgress);
        session.Click(session.Main.Garage.Page.carCustomize!.Transform.Find("Race")!.GameObject);
        session.Click(session.Main.Garage.MorePanels.Transform.FindDeep("World 0")!.GameObject);
        session.Click(session.Main.Garage.MorePanels.Transform.FindDeep("Mode One Way")!.Find("Play")!.GameObject);
        // The clicks above have already gone through the car, world and mode panels, so the start
        // must not go by way of the landing screen.
        session.StartRace(fromLanding: false);
        Assert.Equal(shown, record.GetCarUpgradeValue(car.carID, 0));
    }
}
