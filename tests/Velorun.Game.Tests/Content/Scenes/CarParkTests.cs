/*
 * Walks from the landing screen into the car park in the full main scene and checks the controls
 * offered, the car driven and the pause menu. Whether a test enters by a simulated mouse click or
 * by the keys matters, because the input type is chosen from it. Most tests then wait for the
 * opening fade before they read or drive anything. Pause and Driving look their objects up in the
 * loaded scene, so they are for use after the car park has been entered.
 */
using Velorun.Content;
using Velorun.Engine;
using Velorun.Persistence;
using Velorun.Race;
using Velorun.UI;

namespace Velorun.Game.Tests.Content.Scenes;

/// <summary>
/// The car park entered from the landing screen: the player's own car as painted and fitted in the garage; a player
/// who came with the mouse gets the on-screen controls, the keys take over as soon as one drives, and a click brings
/// the controls back.
/// </summary>
public sealed class CarParkTests : IDisposable
{
    private readonly MainSceneSession session;

    public CarParkTests()
    {
        // Comes before the session is created, so that nothing the session loads or saves touches
        // a preferences file.
        PlayerPrefs.UseMemory();
        session = new MainSceneSession();
    }

    public void Dispose() => session.Dispose();

    /// <summary>
    /// Searched for on each use, because entering the car park changes the scene and an object kept
    /// from before would be stale.
    /// </summary>
    private static PauseMen Pause => EngineObject.FindObjectOfType<PauseMen>()!;

    private static InputSystem Driving => EngineObject.FindObjectOfType<InputSystem>()!;

    private void WaitForTheFade()
    {
        // Stops as soon as the fade is over, or after 600 frames. Running out is not reported
        // here; it is left to the assertions that follow.
        for (var i = 0; i < 600 && !Pause.started; i++)
        {
            session.Host.StepFrames(1);
        }
    }

    [Fact]
    public void A_player_who_clicked_in_drives_with_the_buttons_until_a_key_drives_and_a_click_brings_them_back()
    {
        session.Click(session.Main.Screens.Landing.Transform.Find("FreeDrive")!.GameObject);
        session.Host.StepFrames(3);
        Assert.Equal(FreeDriveSceneBuilder.SCENE_NAME, session.Host.Scenes.ActiveSceneName);
        WaitForTheFade();
        Assert.Equal(InputType.Mobile, Driving.controllType);
        Assert.True(Pause.mobileControlls!.ActiveInHierarchy);

        // The on-screen throttle moves the car.
        var car = Driving.controller!;
        var start = car.Transform.Position;
        var go = GameObject.Find("Throttle")!;
        // The mouse is held on the middle of the button as it is laid out on screen, so the press
        // goes through the same hit test as a player's.
        session.Input.MousePosition = go.RectTransform!.ScreenRect.Center;
        session.Input.Press(KeyCode.Mouse0);
        session.Host.StepFrames(90);
        session.Input.Release(KeyCode.Mouse0);
        session.Host.StepFrames(2);
        // Distance in any direction, so the test does not depend on which way the car faces at the
        // start.
        Assert.True((car.Transform.Position - start).Length() > 3f, "the throttle button did not move the car");

        session.Input.Press(KeyCode.UpArrow);
        session.Host.StepFrames(30);
        Assert.Equal(InputType.Keyboard, Driving.controllType);
        Assert.False(Pause.mobileControlls.ActiveInHierarchy);
        Assert.Equal(1f, Driving.motorInput);
        // The arrows drive; they do not walk a focus ring over the pause or driving buttons.
        Assert.Null(EventSystem.Current!.FocusedWidget);
        // The key is let go before the click, so that it cannot claim the controls back while the
        // click is being checked.
        session.Input.Release(KeyCode.UpArrow);
        session.Host.StepFrames(2);

        session.Input.Click(new System.Numerics.Vector2(640f, 360f));
        session.Host.StepFrames(2);
        Assert.Equal(InputType.Mobile, Driving.controllType);
        Assert.True(Pause.mobileControlls.ActiveInHierarchy);
    }

    [Fact]
    public void The_car_park_drives_the_players_car_with_its_paint_rims_and_stickers()
    {
        const int car = 2;
        var spec = CarCatalog.Specs[car];
        // The car and its looks are all chosen before entering, since the car park dresses the car
        // from them when it is built.
        GameCore.Instance!.selectedCar = CarCatalog.Template(session.Run.playerCars[car]);
        var looks = PlayerDataPersistant.Instance.GetPlayerData((CarID)car);
        looks.currClr = 3;
        looks.currRim = 2;
        looks.currSticker = 1;

        session.Click(session.Main.Screens.Landing.Transform.Find("FreeDrive")!.GameObject);
        session.Host.StepFrames(3);

        var driven = Driving.controller!;
        // The wheel radius comes from the chosen car's spec, which shows that the physics follow
        // the choice as well as the paint.
        Assert.Equal(spec.WheelRadius, driven.wheels[0].radius);
        var body = driven.GetComponentInChildren<CarCustomizations>()!.paint!;
        // Index 3 is the currClr set above, looked up in the palette that belongs to this car's
        // own paint.
        Assert.Equal(GaragePalette.For(spec.Paint)[3], body.Material!.GetColor(Material.ColorProperty));
        // The rims turn with the wheels they sit on.
        for (var i = 0; i < driven.wheelModels.Length; i++)
        {
            // The rim must be a child of the wheel model to turn with it; both arrays share one
            // wheel order.
            Assert.NotNull(driven.wheelModels[i].Find(CarPreviewBuilder.WheelNames[i] + " rim"));
        }
        // The number in the name is the currSticker set above.
        Assert.NotNull(driven.Transform.Find("Stickers 1")?.GetComponent<MeshRenderer>());
    }

    [Fact]
    public void A_player_who_came_on_the_keys_gets_no_buttons()
    {
        // A key first shows the focus ring: the keys drive the menus from here on.
        session.Press(KeyCode.DownArrow);
        // The handler is invoked directly. A mouse click would mark the player as a mouse user and
        // bring up the buttons.
        session.Main.Screens.Landing.Transform.Find("FreeDrive")!.GetComponent<Button>()!.OnClick.Invoke();
        session.Host.StepFrames(3);
        WaitForTheFade();
        Assert.Equal(InputType.Keyboard, Driving.controllType);
        Assert.False(Pause.mobileControlls!.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(KeyCode.Escape)]
    [InlineData(KeyCode.P)]
    [InlineData(KeyCode.JoystickButton7)]
    public void The_pause_menu_takes_the_keys_like_every_popup_and_the_keys_alone_leave_the_car_park(KeyCode pauseKey)
    {
        session.Press(KeyCode.DownArrow);
        session.Main.Screens.Landing.Transform.Find("FreeDrive")!.GetComponent<Button>()!.OnClick.Invoke();
        session.Host.StepFrames(3);
        WaitForTheFade();
        var menu = Pause.PauseMenu!;

        session.Press(pauseKey);
        Assert.True(menu.ActiveInHierarchy);
        Assert.Equal(0f, Time.TimeScale);
        // Focus is there as soon as the menu opens, with no arrow pressed.
        Assert.Equal("Resume", EventSystem.Current!.FocusedWidget?.GameObject.Name);
        // The key that paused resumes.
        session.Press(pauseKey);
        Assert.False(menu.ActiveInHierarchy);
        Assert.Equal(1f, Time.TimeScale);

        session.Press(pauseKey);
        // Focus starts on Resume again, so two steps down pass one widget and land on Exit.
        session.Press(KeyCode.DownArrow);
        session.Press(KeyCode.DownArrow);
        Assert.Equal("Exit", EventSystem.Current!.FocusedWidget?.GameObject.Name);
        session.Host.StepFrames(30);
        session.Press(KeyCode.Return);
        // Leaves time for the scene change, which has to work although the game was paused when
        // Exit was chosen.
        session.Host.StepFrames(90);
        Assert.Equal("Garage", session.Host.Scenes.ActiveSceneName);
    }
}
