/*
 * Starts an X server for each screen size, points the process at it and walks the game from the
 * landing page through its panels, the garage, a finished race and the map to a second race. The
 * local function Shot captures and checks each stop, and QuickRace starts both races from the
 * landing page. Most steps call the game's handlers directly, so no real mouse or keyboard input
 * is involved. The display setting is shared by the whole process, so it is saved before the
 * switch and restored in the finally block.
 */
using Velorun.Desktop.Tests.Support;
using Velorun.Engine;
using Velorun.Engine.Raylib;
using Velorun.Persistence;
using Velorun.Race;
using Velorun.UI;
using Xunit.Abstractions;

namespace Velorun.Desktop.Tests.Screens;

/// <summary>
/// The screens a player meets, on screens of three sizes (each an X server of its own): the window opens on the
/// screen, and every screen is drawn whole in it. The screenshots are kept for a person to look at.
/// </summary>
public class ScreenTourWindowTests
{
    private readonly ITestOutputHelper output;

    public ScreenTourWindowTests(ITestOutputHelper output) => this.output = output;

    [WindowTheory]
    [InlineData(1024, 600)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void Every_screen_is_drawn_whole_in_a_window_that_fits_the_screen(int screenW, int screenH)
    {
        // Returning early lets the case pass with a note in the output, as does a server that
        // fails to start below.
        if (!OperatingSystem.IsLinux())
        {
            output.WriteLine("SKIPPED: screens of other sizes are X servers of their own");
            return;
        }
        using var server = XDisplay.StartXvfb(true, out var display, out var problem, screenW + "x" + screenH);
        if (server is null)
        {
            output.WriteLine("SKIPPED: " + problem);
            return;
        }
        var before = Environment.GetEnvironmentVariable("DISPLAY")!;
        DisplayCheck.UseDisplay(display);
        var folder = Path.Combine(Path.GetTempPath(), "velorun-tour", screenW + "x" + screenH);
        Directory.CreateDirectory(folder);
        try
        {
            PlayerPrefs.UseMemory();
            // A window as big as the screen allows, as a player would make it.
            using var scene = WindowScene.OpenMain(screenW, screenH, out var main);
            Assert.InRange(Screen.Width, 1, screenW);
            Assert.InRange(Screen.Height, 1, screenH);
            var record = PlayerDataPersistant.Instance;
            // The last race of the tour runs in world 4, so it is unlocked up front.
            record.UnlockWorld(4);
            var screens = main.Screens.Manager;
            // Lets the screen settle, then requires the picture to match the window's size and not
            // be nearly uniform: grey levels from 20 to 28 give a spread of 8 and fail.
            void Shot(string name, int settle = 40)
            {
                scene.Settle(settle);
                var (pixels, w, h) = scene.Capture(Path.Combine(folder, name + ".png"));
                Assert.Equal((Screen.Width, Screen.Height), (w, h));
                Assert.True(Pixels.Spread(pixels) > 10, name + " is drawn");
            }
            // Goes back to the landing page first, so it can follow any stop of the tour. The
            // world is set before the mode button's handler runs, and the method returns only once
            // the race is in its Racing state.
            void QuickRace(string mode, int world)
            {
                screens.ShowPage(UIScreens.FirstLand);
                scene.Frames(10);
                main.Race.Core.CurrentWorld = world;
                main.Screens.Landing.Transform.Find("QuickRace")!.Find(mode)!.GetComponent<Button>()!.OnClick.Invoke();
                scene.Frames(10);
                main.Race.Initializer.OnClickedPlayrace();
                Assert.True(scene.UndrawnUntil(() => main.Race.Run.GameState == GamePlay.GameplayStates.Racing, 900), "the race starts");
            }

            if (main.Extras.DailyBonus.GameObject.ActiveInHierarchy)
            {
                main.Extras.DailyBonus.DailyItemClicked();
            }
            Shot("landing");
            main.Screens.Landing.OnClickOptions();
            Shot("options");
            main.Screens.Popups.OnClickBack();
            main.Screens.Landing.OnClickLeaderboard();
            Shot("boards");
            // Each panel is closed before the next opens, so that it does not stay in the
            // following picture.
            main.Extras.Views.leaderboardView!.GameObject.SetActive(false);
            main.Screens.Landing.OnClickAchievements();
            Shot("achievements");
            main.Extras.Views.achievementsView!.GameObject.SetActive(false);

            screens.ShowPage(UIScreens.GarageScreen);
            scene.Frames(30);
            // The near-black car of the showroom.
            while (main.Garage.Page.SelectedCar?.carID != CarID.Car10)
            {
                main.Garage.Page.MoveLeftRightGarage(true);
                scene.Frames(2);
            }
            Shot("garage-dark-car", 60);

            QuickRace("ONE WAY", 0);
            scene.Settle(240);
            main.Race.Run.CarHealth = 0;
            // A run that ends may first offer to continue or go straight to the results, so either
            // panel ends the wait. Declining the offer below brings both cases to the results.
            Assert.True(scene.Until(() => main.Screens.Results.saveMePanel!.ActiveInHierarchy || main.Screens.Results.gameOverPanel!.ActiveInHierarchy, 400), "the run ends");
            if (main.Screens.Results.saveMePanel!.ActiveInHierarchy)
            {
                main.Screens.Results.DontContinue();
            }
            Shot("results", 150);
            screens.QuitFromGame();
            scene.Frames(30);
            main.Garage.MorePanels.SingleMap();
            Shot("map-after-race");

            QuickRace("ONE WAY", 4);
            Shot("neon-race", 200);
            screens.QuitFromGame();
            Assert.Empty(scene.LogLines.Errors);
            output.WriteLine("screenshots in " + folder);
        }
        finally
        {
            // The scene is declared inside the try block, so it is disposed before these lines
            // run: the window goes first, then the display is switched back, and only then is its
            // server stopped.
            DisplayCheck.UseDisplay(before);
            Screen.Reset();
            // Disposing a process object does not end the process, so the server is killed
            // explicitly and given up to two seconds to exit.
            server.Kill();
            server.WaitForExit(2000);
        }
    }
}
