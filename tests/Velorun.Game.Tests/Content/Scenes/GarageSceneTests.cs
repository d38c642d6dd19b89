/*
 * These tests run the garage against the real main scene: the stats panel, the stored camera
 * effects choice, and the framing and ambient light of the garage camera. The constructor builds a
 * fresh MainSceneSession per test and keeps its host, so stepping frames through either name moves
 * the same clock. Each test changes the scene through page fields, the record or screen changes,
 * then steps frames before it reads the result, because the components respond during updates.
 */
using Velorun.Content;
using Velorun.Engine;
using Velorun.Persistence;
using Velorun.Race;
using Velorun.UI;

namespace Velorun.Game.Tests.Content.Scenes;

public sealed class GarageSceneTests : IDisposable
{
    private readonly MainSceneSession session;
    private readonly GameHost host;

    public GarageSceneTests()
    {
        // The preferences must be in place before the session is built: MainSceneSession leaves
        // them to its caller, and loading the scene may already read them. Memory storage keeps
        // the test off any real file.
        PlayerPrefs.UseMemory().SetInt(ControlsHint.SHOWN_KEY, 1);
        session = new MainSceneSession();
        host = session.Host;
    }

    public void Dispose() => session.Dispose();

    [Fact]
    public void The_stats_show_the_shown_cars_values_at_its_levels_and_follow_an_upgrade_and_a_change_of_car()
    {
        var main = GameScenes.Main!;
        main.Screens.Manager.ShowPage(UIScreens.GarageScreen);
        host.StepFrames(2);
        var stats = main.Garage.Page.GetComponentInChildren<CarStatsPanel>()!;
        Assert.True(stats.GameObject.ActiveInHierarchy);
        var page = main.Garage.Page;
        page.CurrCarID = 0;
        host.StepFrames(1);
        var first = (PlayerMovement)page.PlayerCars[0].car!;
        var record = PlayerDataPersistant.Instance;
        var speedLevel = record.GetCarUpgradeValue(page.PlayerCars[0].carID, (int)PlayerDataType.MaxSpeed);
        // The panel's text is expected to be the car's value at its stored level, rounded to a
        // whole number and written without culture-specific separators, so 199.6 would read "200".
        Assert.Equal(((long)MathF.Round(first.GetDataFromIndex(PlayerDataType.MaxSpeed, speedLevel))).ToString(System.Globalization.CultureInfo.InvariantCulture), stats.values[0].Value);
        var slowShare = stats.Share(0);
        // The bounds prove that the first car's bar is neither empty nor full, which leaves room
        // for both later comparisons to find a longer one.
        Assert.InRange(slowShare, 0.05f, 0.99f);

        // The level is written straight to the record and the page is not told, so the longer bar
        // one frame later shows that the panel follows the record by itself.
        record.SetCarUpgradeValue(page.PlayerCars[0].carID, (int)PlayerDataType.MaxSpeed, speedLevel + 3);
        host.StepFrames(1);
        Assert.True(stats.Share(0) > slowShare);

        // The last entry of PlayerCars serves as the fastest car and entry 0 as the slowest, so
        // this comparison depends on the order of that array.
        page.CurrCarID = page.PlayerCars.Length - 1;
        host.StepFrames(1);
        for (var row = 0; row < 3; row++)
        {
            Assert.True(stats.Share(row) >= 0f && stats.Share(row) <= 1f);
        }
        Assert.True(stats.Share(0) > slowShare, "the fastest car's top speed bar is not longer than the slowest's");
    }

    [Fact]
    public void The_graphics_settings_camera_effects_choice_is_stored_and_turns_the_race_cameras_effects_down()
    {
        var main = GameScenes.Main!;
        var popup = main.Extras.Settings.GameObject;
        popup.SetActive(true);
        host.StepFrames(1);
        var choice = popup.GetComponent<CameraEffectsChoice>()!;
        Assert.Equal(Velorun.Cameras.CameraEffectsSetting.FULL, choice.dropdown!.Value);

        choice.dropdown.Value = Velorun.Cameras.CameraEffectsSetting.REDUCED;
        Assert.Equal(Velorun.Cameras.CameraEffectsSetting.REDUCED, PlayerPrefs.GetInt(Velorun.Cameras.CameraEffectsSetting.KEY, -1));
        var effects = main.Race.Camera.GetComponent<Velorun.Cameras.CameraEffects>()!;
        Assert.Equal(0.5f, effects.Strength, 3);

        popup.SetActive(false);
        Velorun.Cameras.CameraEffectsSetting.Reload();
        popup.SetActive(true);
        host.StepFrames(1);
        Assert.Equal(Velorun.Cameras.CameraEffectsSetting.REDUCED, choice.dropdown.Value);
    }

    [Fact]
    public void The_garage_shifts_its_picture_clear_of_the_panels_and_lights_the_car_and_the_race_gets_its_own_light_back()
    {
        var main = GameScenes.Main!;
        var framing = main.Garage.Stage.Orbit.GetComponent<Velorun.Cameras.GarageFraming>()!;
        var camera = framing.view!;
        host.StepFrames(2);
        Assert.Equal(0f, framing.CurrentShift);
        // The garage's ambient light already applies behind the landing screen, while the picture
        // shift stays at zero until the garage page opens.
        Assert.Equal(framing.garageAmbient, RenderSettings.AmbientLight);

        main.Screens.Manager.ShowPage(UIScreens.GarageScreen);
        // Sixty frames let the shift finish moving. The comparison after it is exact, so the shift
        // has to land on its target and not merely come close.
        host.StepFrames(60);
        Assert.Equal(framing.shift, framing.CurrentShift);
        // The clip-space x takes the shift times w, which a perspective projection draws from the view depth.
        Assert.Equal(framing.shift, camera.ProjectionMatrix.M31, 4);

        main.Screens.Manager.ShowPage(UIScreens.FirstLand);
        // The way back is tested as well: the projection entry must return to exactly zero, or the
        // landing screen would show an off-centre car.
        host.StepFrames(60);
        Assert.Equal(0f, framing.CurrentShift);
        Assert.Equal(0f, camera.ProjectionMatrix.M31);

        // The world laid for the race sets its own light while the garage still shows; the race keeps it.
        session.StartRace();
        Assert.False(camera.Enabled);
        Assert.NotEqual(framing.garageAmbient, RenderSettings.AmbientLight);
        // Taken while the first race runs, so that the second race can be compared with it after
        // the garage has put its own light back.
        var raceAmbient = RenderSettings.AmbientLight;
        session.Run.FinishGame();
        session.Host.StepFrames(2);
        // The continue offer has to be declined before the results' quit button is used; together
        // the two calls lead back to the garage camera.
        session.Main.Screens.Results.DontContinue();
        session.Main.Screens.Results.OnClickQuitRestart(true);
        host.StepFrames(2);
        Assert.True(camera.Enabled);
        Assert.Equal(framing.garageAmbient, RenderSettings.AmbientLight);
        // StartRace clicks the quick race button on the landing screen, so that screen must be
        // showing before a second race can be started.
        session.Main.Screens.Manager.ShowPage(UIScreens.FirstLand);
        host.StepFrames(2);
        session.StartRace();
        Assert.Equal(raceAmbient, RenderSettings.AmbientLight);
    }
}
