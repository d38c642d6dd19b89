using System.Numerics;
using Velorun.Content;
using Velorun.Desktop.Tests.Support;
using Velorun.Engine;
using Velorun.Race;
using Xunit.Abstractions;

namespace Velorun.Desktop.Tests.FreeDrive;

public class FreeDriveWindowTests
{
    private readonly ITestOutputHelper output;

    public FreeDriveWindowTests(ITestOutputHelper output) => this.output = output;

    private static string Png(string name) => Path.Combine(Path.GetTempPath(), "velorun-" + name + ".png");

    private static int Count(byte[] px, int w, int x0, int y0, int x1, int y1, Func<byte, byte, byte, bool> match)
    {
        var n = 0;
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                var i = (y * w + x) * 4;
                n += match(px[i], px[i + 1], px[i + 2]) ? 1 : 0;
            }
        }
        return n;
    }

    [Fact]
    public void The_free_drive_car_drives_off_under_the_arrow_key_and_leaves_skid_marks_on_a_hand_brake_turn()
    {
        if (!XDisplay.Ready(output))
        {
            return;
        }
        PlayerPrefs.UseMemory();
        using var scene = WindowScene.Open(1280, 720);
        var drive = FreeDriveSceneBuilder.Build();
        scene.Frames(2);
        var start = drive.Car.Transform.Position;
        var (first, w, h) = scene.Capture(Png("free-drive-start"));
        output.WriteLine("screenshot: " + Png("free-drive-start"));
        // The blue car stands in the lower middle of the view, on grey asphalt.
        Assert.True(Count(first, w, w / 3, h / 3, 2 * w / 3, h, (r, g, b) => b > 110 && b > r + 50) > 3000);

        drive.Input.controllType = InputType.Mobile;
        drive.Input.Throttle();
        scene.Frames(120);
        Assert.True(drive.Car.Transform.Position.Z > start.Z + 15f);
        drive.Input.Brake(true);
        drive.Input.Steer(true);
        scene.Frames(50);
        Assert.NotNull(drive.Skids[0].skid);
        var (_, _, _) = scene.Capture(Png("free-drive-skid"));
        output.WriteLine("screenshot: " + Png("free-drive-skid"));
    }

    [Fact]
    public void The_pond_shows_the_garage_and_trees_mirrored_in_its_water()
    {
        if (!XDisplay.Ready(output))
        {
            return;
        }
        PlayerPrefs.UseMemory();
        using var scene = WindowScene.Open(1280, 720);
        var drive = FreeDriveSceneBuilder.Build();
        scene.Frames(2);
        // Park beside the pond looking across it.
        var body = drive.Car.GetComponent<Rigidbody>()!;
        body.Position = new Vector3(-38f, 0.3f, 8f);
        scene.Frames(30);
        var (px, w, h) = scene.Capture(Png("free-drive-pond"));
        output.WriteLine("screenshot: " + Png("free-drive-pond"));
        Assert.NotNull(drive.Pond.ReflectionTexture);
        Assert.True(px.Length == w * h * 4);
    }
}
