/*
 * Draws the garage in a window without the main menus and checks it by simple pixel statistics.
 * Both tests build a race scene to get its player cars, hand those to the garage builder and
 * install the nested Screens class in MenuHooks, so that page changes reach the garage. One test
 * buys and customises a car and walks on through the maps to a match; the other compares four
 * captures to single out the floor's reflection. MenuHooks.Screens and Configurations.instance are
 * static and would leak into later tests, so a finally block sets both to null.
 */
using Velorun.Content;
using Velorun.Desktop.Tests.Support;
using Velorun.Engine;
using Velorun.Persistence;
using Velorun.Race;
using Velorun.Track;
using Velorun.UI;
using Xunit.Abstractions;

namespace Velorun.Desktop.Tests.Garage;

public class GarageWindowTests
{
    private const int Width = 1280;
    private const int Height = 720;

    private readonly ITestOutputHelper output;

    public GarageWindowTests(ITestOutputHelper output) => this.output = output;

    /// <summary>Switches the garage and the maps as the screen manager would, for a window without the rest of the menus.</summary>
    private sealed class Screens(GarageScreens screens) : IMenuScreens
    {
        public bool ArenaMode { get; set; }

        /// <summary>
        /// Hides the extra panels first, so none is left over the page asked for. Any page other
        /// than GARAGE_PAGE switches the garage off.
        /// </summary>
        public void ShowPage(int page)
        {
            screens.MorePanels.HideAllMorePanels();
            screens.Page.SetActive(page == GarageScreensBuilder.GARAGE_PAGE, true);
        }

        /// <summary>
        /// Does nothing, as popups belong to the menus this window goes without.
        /// </summary>
        public void ShowPopup(int id, bool pause)
        {
        }

        public void SetTrafficDirection(int mode)
        {
        }
    }

    [WindowFact]
    public void The_garage_shows_a_car_with_two_paint_and_rim_choices_and_the_match_canvas_shows_both_cards()
    {
        using var scene = WindowScene.Open(Width, Height);
        PlayerPrefs.UseMemory();
        var library = new TrackLibrary();
        GameConfigsAsset.Register(library);
        try
        {
            var race = RaceSceneBuilder.Build(library.DefaultEndlessBlock);
            new GameObject("Sun").AddComponent<Light>().Transform.Rotation = Rotations.Euler(45f, -40f, 0f);
            var garage = GarageScreensBuilder.Build(race.Run.playerCars);
            MenuHooks.Screens = new Screens(garage);
            var record = PlayerDataPersistant.Instance;
            // Set before the purchases below, which are a car and then two rounds of paint, rim
            // and sticker.
            record.Coins = 100000;
            garage.Page.SetActive(false, true);
            scene.Frames(40);
            Shoot(scene, "garage-landing.png");
            garage.Page.SetActive(true, true);
            garage.Page.CurrCarID = 4;
            garage.Page.OnClickBuy();
            scene.Frames(45);

            // The two rounds differ in paint, rim and sticker alike, so the difference measured
            // below is that of all three together.
            var first = Customise(scene, garage, 2, 1, 5, "garage-paint-a.png");
            var second = Customise(scene, garage, 8, 3, 10, "garage-paint-b.png");
            // At 1280 by 720 the picture has 921600 pixels, so more than 18432 of them must
            // differ.
            Assert.True(Difference(first, second) > 0.02, "the two paint and rim choices look the same");

            garage.Page.OnClickNextScreen();
            scene.Frames(3);
            Shoot(scene, "garage-worlds.png");
            garage.MorePanels.SingleMode();
            scene.Frames(3);
            Shoot(scene, "garage-modes.png");
            garage.MorePanels.MultiMap();
            scene.Frames(3);
            Shoot(scene, "garage-bets.png");
            garage.MultiMap.BtnClickedPlayBuy(1);
            scene.Frames(5);
            garage.Multi.OnClickMatchRandom();
            // Runs 300 frames, so the match has time to play out before its canvas is judged.
            scene.Frames(60 * 5);
            var (canvas, w, h) = scene.Capture(Path.Combine(Path.GetTempPath(), "garage-multi.png"));
            output.WriteLine(Path.Combine(Path.GetTempPath(), "garage-multi.png"));
            Assert.True(garage.Multi.dummyPreview.IsAlive());
            Assert.True(Spread(canvas) > 20, "the multiplayer canvas is blank");
            Assert.Empty(scene.LogLines.Errors);
        }
        finally
        {
            MenuHooks.Screens = null;
            Configurations.instance = null;
        }
    }

    [WindowFact]
    public void The_showroom_floor_mirrors_the_car_standing_on_it()
    {
        using var scene = WindowScene.Open(Width, Height);
        PlayerPrefs.UseMemory();
        var library = new TrackLibrary();
        GameConfigsAsset.Register(library);
        try
        {
            var race = RaceSceneBuilder.Build(library.DefaultEndlessBlock);
            new GameObject("Sun").AddComponent<Light>().Transform.Rotation = Rotations.Euler(45f, -40f, 0f);
            var garage = GarageScreensBuilder.Build(race.Run.playerCars);
            MenuHooks.Screens = new Screens(garage);
            garage.Page.SetActive(true, true);
            scene.Frames(45);
            // Four pictures are taken, with the mirror on or off and the car there or not. One
            // switch is changed between captures, and the pairs compared below differ in one thing
            // only: the car for the two Empty comparisons, the mirror for the walls.
            var (mirrored, w, h) = scene.Capture(Png("garage-floor-mirror"));
            Assert.NotNull(garage.Stage.Floor.ReflectionTexture);
            garage.Stage.PreviewParent.SetActive(false);
            scene.Frames(2);
            var (mirroredEmpty, _, _) = scene.Capture(Png("garage-floor-mirror-empty"));
            garage.Stage.Floor.Enabled = false;
            scene.Frames(2);
            var (plainEmpty, _, _) = scene.Capture(Png("garage-floor-plain-empty"));
            garage.Stage.PreviewParent.SetActive(true);
            scene.Frames(2);
            var (plain, _, _) = scene.Capture(Png("garage-floor-plain"));

            // Where the car itself never draws, taking it away changes the mirrored floor: that is its reflection.
            var reflected = 0;
            var walls = 0;
            for (var i = 0; i < mirrored.Length; i += 4)
            {
                // If the plain pair differs by 90 here, the car itself covers the pixel and it is
                // left out. If the plain pair differs by 0 and the mirrored pair by 45, it counts
                // as reflection.
                if (!Differs(plain, plainEmpty, i) && Differs(mirrored, mirroredEmpty, i))
                {
                    reflected++;
                }
                // Here i counts bytes and w * h * 4 is the whole picture, so the limit is its
                // first tenth: rows 0 to 71 at a height of 720. The mirror must leave that strip
                // as it was.
                if (i < w * h * 4 / 10 && Differs(mirrored, plain, i))
                {
                    walls++;
                }
            }
            output.WriteLine(reflected + " floor pixels show the car, " + walls + " wall pixels changed");
            Assert.True(reflected > 5000, reflected + " floor pixels show the car");
            // At 1280 by 720 this allows fewer than 921 changed pixels.
            Assert.True(walls < w * h / 1000, walls + " pixels of the walls changed");
            Assert.Empty(scene.LogLines.Errors);
        }
        finally
        {
            MenuHooks.Screens = null;
            Configurations.instance = null;
        }
    }

    private string Png(string name)
    {
        var path = Path.Combine(Path.GetTempPath(), name + ".png");
        output.WriteLine(path);
        return path;
    }

    /// <summary>
    /// Goes through paint, rims and stickers in turn, each time opening the tab, picking the item
    /// and then buying it. The garage page must have been shown and the car bought beforehand.
    /// Returns the pixels so that two rounds can be compared.
    /// </summary>
    private byte[] Customise(WindowScene scene, GarageScreens garage, int paint, int rim, int sticker, string file)
    {
        var manager = garage.Page.carCustomize!;
        manager.ShowCustomizationUI(1);
        manager.HandleCustomization(manager.colorItems[paint]);
        manager.OnClickPurchaseCustomization();
        manager.ShowCustomizationUI(3);
        manager.HandleCustomization(manager.rimItems[rim]);
        manager.OnClickPurchaseCustomization();
        manager.ShowCustomizationUI(2);
        manager.HandleCustomization(manager.stickerItems[sticker]);
        manager.OnClickPurchaseCustomization();
        // Lets the new look be drawn before the capture.
        scene.Frames(5);
        var path = Path.Combine(Path.GetTempPath(), file);
        output.WriteLine(path);
        var (pixels, _, _) = scene.Capture(path);
        return pixels;
    }

    /// <summary>
    /// Captures a page and fails if the picture is close to one flat colour.
    /// </summary>
    private void Shoot(WindowScene scene, string file)
    {
        var path = Path.Combine(Path.GetTempPath(), file);
        output.WriteLine(path);
        var (pixels, _, _) = scene.Capture(path);
        Assert.True(Spread(pixels) > 20, file + " is blank");
    }

    /// <summary>
    /// Expects i at the first byte of a pixel. Differences of 10 + 10 + 10 = 30 still count as
    /// equal, while 11 + 10 + 10 = 31 do not.
    /// </summary>
    private static bool Differs(byte[] a, byte[] b, int i) =>
        Math.Abs(a[i] - b[i]) + Math.Abs(a[i + 1] - b[i + 1]) + Math.Abs(a[i + 2] - b[i + 2]) > 30;

    /// <summary>
    /// Gives the share of pixels that differ, from 0 to 1, and uses a limit twice that of Differs.
    /// Both pictures must have the same size, as b is read at a's positions.
    /// </summary>
    private static double Difference(byte[] a, byte[] b)
    {
        long differing = 0;
        for (var i = 0; i < a.Length; i += 4)
        {
            if (Math.Abs(a[i] - b[i]) + Math.Abs(a[i + 1] - b[i + 1]) + Math.Abs(a[i + 2] - b[i + 2]) > 60)
            {
                differing++;
            }
        }
        return differing / (double)(a.Length / 4);
    }

    /// <summary>
    /// Looks at the green byte of every 97th pixel, about 9500 samples at 1280 by 720. As 97 does
    /// not divide the width, the sampled columns shift from row to row. A picture of one colour
    /// gives 0, and the callers ask for more than 20.
    /// </summary>
    private static int Spread(byte[] pixels)
    {
        int min = 255, max = 0;
        for (var i = 0; i < pixels.Length; i += 4 * 97)
        {
            min = Math.Min(min, pixels[i + 1]);
            max = Math.Max(max, pixels[i + 1]);
        }
        return max - min;
    }
}
