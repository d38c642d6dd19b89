using System.Globalization;
using Velorun.Content;
using Velorun.Desktop.Tests.Support;
using Velorun.Engine;
using Velorun.Persistence;
using Velorun.UI;
using Xunit.Abstractions;

namespace Velorun.Desktop.Tests.Garage;

/// <summary>
/// How well each car of the showroom stands out on the garage's floor, measured in the window as the race's cars are:
/// the same still frame with the car and without it, the pixels that change are the car (its mirror image included),
/// and their luminance is set against what lies behind them.
/// </summary>
public class GarageContrastWindowTests
{
    // A dark body on the dark floor must still read by brightness alone, as the night world's cars must.
    private const double LeastContrast = 1.45;

    // Paint 0 is each car's own colour; 2 is the black paint, 9 the navy one: the darkest of the palette.
    private static readonly int[] Paints = { 0, 2, 9 };

    private readonly ITestOutputHelper output;

    public GarageContrastWindowTests(ITestOutputHelper output) => this.output = output;

    [WindowFact]
    public void Every_car_in_every_dark_paint_reads_against_the_showroom_floor()
    {
        var folder = Directory.CreateTempSubdirectory("velorun-garage-contrast").FullName;
        PlayerPrefs.UseMemory();
        using var scene = WindowScene.OpenMain(1280, 720, out var main);
        WindowScene.ClaimDailyBonus(main);
        main.Screens.Manager.ShowPage(UIScreens.GarageScreen);
        scene.Frames(60);
        var page = main.Garage.Page;
        var lines = new List<string>();
        var worst = double.MaxValue;
        var worstCase = "";
        for (var car = 0; car < main.Garage.Stage.Previews.Length; car++)
        {
            page.CurrCarID = car;
            scene.Frames(30);
            var preview = main.Garage.Stage.Previews[car];
            Assert.True(preview.GameObject.ActiveInHierarchy, "car " + car + " is on the stage");
            var parts = preview.GetComponentsInChildren<Renderer>(false).Where(r => r.Enabled).ToArray();
            foreach (var paint in Paints)
            {
                preview.UpdateColor(paint);
                scene.Frames(3);
                var name = "car" + car + "-paint" + paint;
                var with = scene.Capture(Path.Combine(folder, name + ".png"));
                Show(parts, false);
                scene.Frames(2);
                var without = scene.Capture(Path.Combine(folder, name + "-empty.png"));
                Show(parts, true);
                var contrast = ScreenContrast.Of(with, without, out var pixels);
                lines.Add(string.Format(CultureInfo.InvariantCulture, "car {0,2} paint {1,2} (#{2}): {3:0.00}:1 over {4} px",
                    car, paint, Hex(preview.PaintColor(paint)), contrast, pixels));
                Assert.True(pixels > 5000, name + " shows its body (" + pixels + " px)");
                if (contrast < worst)
                {
                    worst = contrast;
                    worstCase = name;
                }
            }
            preview.ApplyCustomizations(preview.carID);
        }
        foreach (var line in lines)
        {
            output.WriteLine(line);
        }
        output.WriteLine("screenshots in " + folder);
        Assert.True(worst >= LeastContrast, "the least contrast on the garage floor is " + worst.ToString("0.00", CultureInfo.InvariantCulture) + ":1 (" + worstCase + ")");
        Assert.Empty(scene.LogLines.Errors);
    }

    private static string Hex(Color c) => string.Format(CultureInfo.InvariantCulture, "{0:X2}{1:X2}{2:X2}", (int)(c.R * 255f), (int)(c.G * 255f), (int)(c.B * 255f));

    private static void Show(IEnumerable<Renderer> renderers, bool on)
    {
        foreach (var r in renderers)
        {
            r.Enabled = on;
        }
    }
}
