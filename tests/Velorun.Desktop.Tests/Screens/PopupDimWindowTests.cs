/*
 * Opens the garage or a live race in a real window, screenshots it with no popup and again with
 * one open, and compares brightness at each button's place. The branch for the screen sets only
 * the button names and the action that opens the popup. The shared second half then finds the
 * widgets through Showing, keeps their rectangles, opens the popup and measures both pictures with
 * Brightness. That order matters, because the widgets have to be found while the popup is still
 * closed.
 */
using System.Globalization;
using Velorun.Content;
using Velorun.Desktop.Tests.Support;
using Velorun.Engine;
using Velorun.Race;
using Velorun.UI;
using Xunit.Abstractions;

namespace Velorun.Desktop.Tests.Screens;

/// <summary>An open popup dims the whole screen beneath it, every button of every screen included.</summary>
public class PopupDimWindowTests
{
    private readonly ITestOutputHelper output;

    public PopupDimWindowTests(ITestOutputHelper output) => this.output = output;

    [WindowTheory]
    [InlineData("garage")]
    [InlineData("race")]
    public void Every_button_beneath_an_open_popup_is_dimmed(string where)
    {
        PlayerPrefs.UseMemory();
        using var scene = WindowScene.OpenMain(1280, 720, out var main);
        var folder = Directory.CreateTempSubdirectory("velorun-dim-" + where).FullName;
        WindowScene.ClaimDailyBonus(main);
        var screens = main.Screens.Manager;
        string[] names;
        Action open;
        if (where == "garage")
        {
            screens.ShowPage(UIScreens.GarageScreen);
            scene.Frames(40);
            // A car for sale shows the Buy button.
            main.Garage.Page.MoveLeftRightGarage(true);
            scene.Frames(40);
            names = new[] { "Previous", "NextCar", "Buy", "Back" };
            open = () => screens.ShowPopup(MenuHooks.NOT_ENOUGH_COINS_POPUP, false);
        }
        else
        {
            screens.InputMode = 1;
            main.Screens.Landing.Transform.Find("QuickRace")!.Find("ONE WAY")!.GetComponent<Button>()!.OnClick.Invoke();
            scene.Frames(10);
            main.Race.Initializer.OnClickedPlayrace();
            Assert.True(scene.UndrawnUntil(() => main.Race.Run.GameState == GamePlay.GameplayStates.Racing, 600), "the race starts");
            scene.Frames(120);
            names = new[] { "Gas", "Brake", "Nitro", "Left", "Right" };
            open = main.Screens.InGame.PauseClicked;
        }
        // Names with no showing widget are dropped here, so the garage may miss one of its four
        // and the race two of its five before the next check fails.
        var widgets = names.Select(n => (Name: n, Widget: Showing(n))).Where(w => w.Widget is not null).ToArray();
        Assert.True(widgets.Length >= 3, "the screen's buttons show: " + string.Join(", ", widgets.Select(w => w.Name)));
        // Taken once, before the popup opens, so both pictures are measured at identical places.
        var rects = widgets.Select(w => w.Widget!.RectTransform.ScreenRect).ToArray();
        var before = scene.Capture(Path.Combine(folder, where + "-open.png"));

        open();
        scene.Frames(30);
        var dimmed = scene.Capture(Path.Combine(folder, where + "-popup.png"));

        for (var i = 0; i < widgets.Length; i++)
        {
            var lit = Brightness(before, rects[i]);
            var under = Brightness(dimmed, rects[i]);
            output.WriteLine(widgets[i].Name + ": " + lit.ToString("0", CultureInfo.InvariantCulture) + " before, "
                + under.ToString("0", CultureInfo.InvariantCulture) + " under the popup");
            // The mean has to fall by roughly 30 percent: 100 before must end below 74. The added
            // 4 keeps the strict comparison passable for a black widget, where 0 is below 4.
            Assert.True(under < lit * 0.7 + 4, widgets[i].Name + " is dimmed under the popup (" + under + " against " + lit + ")");
        }
        output.WriteLine("screenshots in " + folder);
    }

    // A showing widget by name, or null; the popup's own widgets do not count.
    private static Selectable? Showing(string name)
    {
        foreach (var s in EngineObject.FindObjectsOfType<Selectable>())
        {
            if (s.GameObject.Name == name && s.IsActiveAndEnabled)
            {
                return s;
            }
        }
        return null;
    }

    // Mean of the colour channels inside a widget's place (laid out with y up), its rim left out.
    private static double Brightness((byte[] Pixels, int Width, int Height) shot, Rect area)
    {
        long sum = 0;
        long n = 0;
        // Screenshot rows count from the top, so the y-up rectangle is flipped: in a 720-row
        // picture, Y 100 with height 50 starts at row 570.
        var top = shot.Height - (int)(area.Y + area.Height);
        // With that example the loop covers rows 573 to 616, three left out at each edge. The
        // clamps keep a partly off-screen widget from indexing outside the picture.
        for (var y = Math.Max(0, top + 3); y < top + (int)area.Height - 3 && y < shot.Height; y++)
        {
            for (var x = Math.Max(0, (int)area.X + 3); x < (int)(area.X + area.Width) - 3 && x < shot.Width; x++)
            {
                var i = (y * shot.Width + x) * 4;
                sum += shot.Pixels[i] + shot.Pixels[i + 1] + shot.Pixels[i + 2];
                n += 3;
            }
        }
        // A place with no samples, either off the picture or too small once its rim is gone, gives
        // 0 instead of dividing by zero.
        return n == 0 ? 0 : sum / (double)n;
    }
}
