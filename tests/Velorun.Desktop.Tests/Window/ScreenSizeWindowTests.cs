/*
 * Opens the game's main scene in a real window on an X server made for one screen size, then works
 * the resolution list of its settings panel. The screen must exist before the scene opens and
 * outlive it, which the nesting of the two using blocks ensures. The test compares the opening
 * size, the offered sizes and finally the size of a captured frame.
 */
using Velorun.Desktop.Tests.Support;
using Velorun.Engine;
using Velorun.Engine.Raylib;
using Xunit.Abstractions;

namespace Velorun.Desktop.Tests.Window;

/// <summary>The game's window on screens of several sizes, each an X server of its own.</summary>
public class ScreenSizeWindowTests
{
    private readonly ITestOutputHelper output;

    public ScreenSizeWindowTests(ITestOutputHelper output) => this.output = output;

    /// <summary>
    /// On the narrow screen the width sets the limit: 1024 * 9 / 16 = 576, which fits under 600.
    /// </summary>
    [WindowTheory(Needs = WindowNeeds.OwnScreen)]
    [InlineData(1024, 600, 1024, 576)]
    [InlineData(1280, 720, 1280, 720)]
    [InlineData(1920, 1080, 1280, 720)]
    public void The_window_opens_on_the_screen_and_the_size_list_offers_what_fits_smaller_sizes_included(int screenW, int screenH, int openW, int openH)
    {
        using (new ScreenOfItsOwn(screenW, screenH))
        {
            PlayerPrefs.UseMemory();
            using (var scene = WindowScene.OpenMain(Screen.DefaultWidth, Screen.DefaultHeight, out var main))
            {
                Assert.Equal(new Resolution(openW, openH), Screen.CurrentResolution);
                var settings = main.Extras.Settings;
                settings.GameObject.SetActive(true);
                scene.Frames(5);
                var offered = settings.resolutionDrop!.Options.Select(o => o.Text).ToArray();
                output.WriteLine(screenW + "x" + screenH + " offers " + string.Join(", ", offered));
                Assert.Contains("960 x 540", offered);
                Assert.All(settings.resolutionListWidth, w => Assert.InRange(w, 1, screenW));
                Assert.All(settings.resolutionListHeight, h => Assert.InRange(h, 1, screenH));
                // Labels and sizes are parallel lists, one entry each.
                Assert.Equal(offered.Length, settings.resolutionListWidth.Length);
                // The largest size of the list is one the screen holds whole; the smallest is taken at once.
                Assert.Contains(openW + " x " + openH, offered);
                // The list holds both 960 x 540 and the opening size, so its last and first
                // entries differ and each assignment changes the selection.
                settings.resolutionDrop.Value = offered.Length - 1;
                scene.Frames(3);
                settings.resolutionDrop.Value = 0;
                scene.Frames(3);
                // The screen width in the file name keeps the rows from overwriting each other's
                // capture.
                var (_, w, h) = scene.Capture(Path.Combine(Path.GetTempPath(), "velorun-size-" + screenW + ".png"));
                Assert.Equal((960, 540), (w, h));
            }
        }
    }
}
