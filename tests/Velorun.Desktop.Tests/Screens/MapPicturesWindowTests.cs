/*
 * Checks that the world map's pictures outlast a change of quality and a long race. The test
 * photographs the map, changes the quality setting, races, opens the map again and compares the
 * first card's area in the two screenshots. MeanDifference does the comparing and gives one
 * number, small when the picture is the same.
 */
using Velorun.Content;
using Velorun.Desktop.Tests.Support;
using Velorun.Engine;
using Velorun.Race;
using Velorun.UI;
using Xunit.Abstractions;

namespace Velorun.Desktop.Tests.Screens;

/// <summary>The world map's pictures, filmed once a session, as the player sees them coming back from a race.</summary>
public class MapPicturesWindowTests
{
    private readonly ITestOutputHelper output;

    public MapPicturesWindowTests(ITestOutputHelper output) => this.output = output;

    [WindowFact]
    public void The_world_pictures_are_still_there_after_a_quality_change_and_a_race()
    {
        PlayerPrefs.UseMemory();
        using var scene = WindowScene.OpenMain(1280, 720, out var main);
        var folder = Directory.CreateTempSubdirectory("velorun-map").FullName;
        WindowScene.ClaimDailyBonus(main);
        var screens = main.Screens.Manager;
        screens.ShowPage(UIScreens.GarageScreen);
        scene.Frames(30);
        main.Garage.MorePanels.SingleMap();
        scene.Frames(30);
        // The first world's picture; where it lies on the screen decides which part of both
        // screenshots is compared.
        var card = main.Garage.Map.worldItemList[0].worldPicture!;
        var before = scene.Capture(Path.Combine(folder, "map-before.png"));

        screens.ShowPage(UIScreens.FirstLand);
        main.Screens.Landing.OnClickOptions();
        scene.Frames(5);
        // Changed through the drop-down in the options, as a player would, and before the race, so
        // that the pictures have to survive both.
        main.Screens.Popups.qualityDropDown!.Value = 2;
        scene.Frames(5);
        main.Screens.Popups.OnClickBack();
        main.Screens.Landing.Transform.Find("QuickRace")!.Find("ONE WAY")!.GetComponent<Button>()!.OnClick.Invoke();
        scene.Frames(10);
        main.Race.Initializer.OnClickedPlayrace();
        Assert.True(scene.Until(() => main.Race.Run.GameState == GamePlay.GameplayStates.Racing, 600), "the race starts");
        // Longer than any copy of a picture may go unused on the graphics card.
        scene.Frames(900);
        screens.QuitFromGame();
        scene.Frames(30);
        main.Garage.MorePanels.SingleMap();
        scene.Frames(30);
        var after = scene.Capture(Path.Combine(folder, "map-after.png"));

        var change = MeanDifference(before, after, card.RectTransform.ScreenRect);
        output.WriteLine("the first card's picture changed by " + change.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture)
            + " a channel on average; screenshots in " + folder);
        // A mean of less than 6 out of 255 leaves room for slight differences in drawing, while a
        // blank or wrong picture would stand well above it.
        Assert.True(change < 6, "the first card shows the picture it showed before the race (mean change " + change + ")");
        QualitySettings.SetQualityLevel(QualitySettings.DefaultLevel);
    }

    // Mean difference per colour channel between two screenshots in one part of the screen (y up, as the UI lays out).
    private static double MeanDifference((byte[] Pixels, int Width, int Height) a, (byte[] Pixels, int Width, int Height) b, Rect area)
    {
        long sum = 0;
        long n = 0;
        // Turns the area's upper edge into a row counted from the top: with a height of 720, Y 300
        // and area height 200 it is 220. The loops leave out 4 pixels on each side, so rows 224 to
        // 415 are read and the card's edge doesn't count. Both screenshots must have the same
        // size, since one index serves both.
        var top = a.Height - (int)(area.Y + area.Height);
        for (var y = Math.Max(0, top + 4); y < top + (int)area.Height - 4 && y < a.Height; y++)
        {
            for (var x = Math.Max(0, (int)area.X + 4); x < (int)(area.X + area.Width) - 4 && x < a.Width; x++)
            {
                var i = (y * a.Width + x) * 4;
                for (var c = 0; c < 3; c++)
                {
                    sum += Math.Abs(a.Pixels[i + c] - b.Pixels[i + c]);
                    n++;
                }
            }
        }
        // An area with no pixels to compare gives 255, the largest difference there is, so a card
        // off the screen fails the test instead of passing it.
        return n == 0 ? 255 : sum / (double)n;
    }
}
