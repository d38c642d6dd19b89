/*
 * Checks that the frame rate label appears as soon as it is switched on and survives a change of
 * screen. The test runs a short race, returns to the menu and compares the white pixels in one
 * corner of three screenshots: switched off, switched on, and later in the garage.
 */
using Velorun.Desktop.Tests.Support;
using Velorun.Engine;
using Velorun.UI;
using Xunit.Abstractions;

namespace Velorun.Desktop.Tests.Screens;

/// <summary>The graphics panel's switches, seen taking effect in the window.</summary>
public class GraphicsPanelWindowTests
{
    private readonly ITestOutputHelper output;

    public GraphicsPanelWindowTests(ITestOutputHelper output) => this.output = output;

    [WindowFact]
    public void Show_FPS_chosen_after_a_race_puts_the_frame_rate_in_the_corner_at_once_and_it_stays_on_the_next_screen()
    {
        PlayerPrefs.UseMemory();
        using var scene = WindowScene.OpenMain(1280, 720, out var main);
        var folder = Directory.CreateTempSubdirectory("velorun-fps").FullName;
        // Gets the daily bonus out of the way first, before the test works with the landing
        // screen.
        WindowScene.ClaimDailyBonus(main);
        main.Screens.Landing.Transform.Find("QuickRace")!.Find("ONE WAY")!.GetComponent<Button>()!.OnClick.Invoke();
        scene.Frames(10);
        main.Race.Initializer.OnClickedPlayrace();
        Assert.True(scene.Until(() => main.Race.Run.GameState == Velorun.Race.GamePlay.GameplayStates.Racing, 600), "the race starts");
        scene.Frames(60);
        main.Screens.Manager.QuitFromGame();
        main.Screens.Manager.ShowPage(UIScreens.FirstLand);
        scene.Frames(30);
        main.Screens.Landing.OnClickOptions();
        main.Extras.Settings.GameObject.SetActive(true);
        scene.Frames(10);
        // Taken with the panel open and the switch still off, this is the baseline: it holds
        // whatever white the corner has without the label.
        var off = scene.Capture(Path.Combine(folder, "fps-off.png"));

        main.Extras.Settings.ShowFPS!.IsOn = true;
        // Gives the label 40 frames to show up and draw a figure.
        scene.Frames(40);
        var on = scene.Capture(Path.Combine(folder, "fps-on.png"));
        main.Extras.Settings.GameObject.SetActive(false);
        main.Screens.Popups.OnClickBack();
        main.Screens.Manager.ShowPage(UIScreens.GarageScreen);
        scene.Frames(40);
        var garage = scene.Capture(Path.Combine(folder, "fps-garage.png"));

        // The label's white figures in the bottom-left corner: a strip 1/36 of the screen high.
        static bool White(byte r, byte g, byte b) => r > 170 && g > 170 && b > 170;
        // Counts over the left fifth and the lowest 4% of the picture, which at 1280 by 720 is 256
        // pixels wide and about 29 high.
        int Corner((byte[] Pixels, int Width, int Height) s) => Pixels.Count(s.Pixels, s.Width, s.Height, White, 0f, 0.96f, 0.2f, 1f);
        output.WriteLine("white pixels in the corner: " + Corner(off) + " off, " + Corner(on) + " on, " + Corner(garage) + " in the garage; " + folder);
        // The margin of 40 pixels above the baseline keeps small changes in the background from
        // passing as a label.
        Assert.True(Corner(on) > Corner(off) + 40, "the frame rate shows in the corner");
        Assert.True(Corner(garage) > Corner(off) + 40, "the frame rate still shows in the garage");
    }
}
