/*
 * Draws the catalogue cars in a row in a real window, captures the frame and checks by pixel
 * colour that paints appear where the cars stand. One position formula both places a car and later
 * finds its column on screen, so the two uses must change together. CountNear does the colour
 * matching on the captured bytes.
 */
using System.Numerics;
using Velorun.Content;
using Velorun.Desktop.Tests.Support;
using Velorun.Engine;
using Xunit.Abstractions;

namespace Velorun.Desktop.Tests.Content;

public sealed class CarLineupTests(ITestOutputHelper output)
{
    [WindowFact]
    public void The_eleven_catalogue_cars_draw_side_by_side_each_in_its_own_paint()
    {
        using var scene = WindowScene.Open(1280, 360);
        var sun = new GameObject("sun").AddComponent<Light>();
        sun.Transform.Rotation = Rotations.Euler(45, 150, 0);
        var cars = CarCatalog.Build();
        PlayerPrefs.UseMemory();
        Velorun.Persistence.PlayerDataPersistant.Catalog = new RaceCatalog(cars);
        Velorun.Persistence.PlayerDataPersistant.Instance.Load();
        for (var i = 0; i < cars.Length; i++)
        {
            var car = EngineObject.Instantiate(CarCatalog.Template(cars[i]));
            car.SetActive(true);
            // Centres eleven cars on x = 0: index 0 stands at -14.5, index 5 at 0 and index 10 at
            // 14.5.
            car.Transform.Position = new Vector3((i - 5) * 2.9f, 0f, 0f);
            car.Transform.Rotation = Rotations.Euler(0f, 200f, 0f);
        }
        var camera = new GameObject("camera") { Tag = Tags.MainCamera };
        camera.Transform.Position = new Vector3(0f, 4f, -16f);
        camera.Transform.LookAt(new Vector3(0f, 0.6f, 0f));
        var lens = camera.AddComponent<Camera>();
        lens.FieldOfView = 30f;
        scene.Frames(2);

        var path = Path.Combine(Path.GetTempPath(), "velorun-cars-" + Environment.ProcessId + ".png");
        var (px, w, h) = scene.Capture(path);
        output.WriteLine("screenshot: " + path);

        // Each car's paint shows around the place on screen where that car stands.
        var columns = 0;
        for (var i = 0; i < cars.Length; i++)
        {
            var paint = CarCatalog.Specs[i].Paint;
            var at = lens.WorldToScreenPoint(new Vector3((i - 5) * 2.9f, 0.8f, 0f));
            // The strip is up to 70 pixels wide, clamped so that a car near an edge cannot index
            // outside its row: a centre at 20 gives 0 to 55.
            var x0 = Math.Clamp((int)at.X - 35, 0, w);
            var x1 = Math.Clamp((int)at.X + 35, 0, w);
            if (CountNear(px, w, h, x0, x1, paint, 110) > 30)
            {
                columns++;
            }
        }
        Assert.True(columns >= 9, columns + " of 11 cars show their paint");
        Assert.Empty(scene.LogLines.Errors);
    }

    private static int CountNear(byte[] px, int w, int h, int x0, int x1, Color c, int tolerance)
    {
        var n = 0;
        for (var y = 0; y < h; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                var i = (y * w + x) * 4;
                // Paint channels are scaled by 255 to match the bytes, and the fourth byte is
                // ignored. With a tolerance of 110, differences of 30, 40 and 39 sum to 109 and
                // count; one more would not.
                var d = Math.Abs(px[i] - c.R * 255) + Math.Abs(px[i + 1] - c.G * 255) + Math.Abs(px[i + 2] - c.B * 255);
                n += d < tolerance ? 1 : 0;
            }
        }
        return n;
    }
}
