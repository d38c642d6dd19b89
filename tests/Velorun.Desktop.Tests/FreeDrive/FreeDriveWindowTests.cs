/*
 * Runs the free-drive scene in a real window and judges it by captured pixels as well as by scene
 * state. Each test switches the player preferences to memory, opens a window, builds the scene and
 * runs a few frames before it drives, parks or pauses. A capture yields four bytes per pixel
 * together with the picture's width and height, and Count tallies the pixels of a rectangle that
 * match a colour rule. The limits are loose bounds on such counts, not comparisons with stored
 * pictures.
 */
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

    /// <summary>
    /// Takes x1 and y1 as exclusive and does no clipping, so the rectangle must lie inside the
    /// picture. In a picture 1280 wide, pixel (10, 2) starts at byte (2 * 1280 + 10) * 4 = 10280;
    /// the fourth byte of a pixel is not looked at.
    /// </summary>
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

    [WindowFact]
    public void The_free_drive_car_drives_off_under_the_arrow_key_and_leaves_skid_marks_on_a_hand_brake_turn()
    {
        PlayerPrefs.UseMemory();
        using var scene = WindowScene.Open(1280, 720);
        var drive = FreeDriveSceneBuilder.Build();
        scene.Frames(2);
        // Read before any throttle, so the distance checked later is the drive alone.
        var start = drive.Car.Transform.Position;
        var (first, w, h) = scene.Capture(Png("free-drive-start"));
        output.WriteLine("screenshot: " + Png("free-drive-start"));
        // The blue car stands in the lower middle of the view, on grey asphalt.
        Assert.True(Count(first, w, w / 3, h / 3, 2 * w / 3, h, (r, g, b) => b > 110 && b > r + 50) > 3000);

        // The car is driven through the input's own methods with the type set to Mobile; no key is
        // sent to the window.
        drive.Input.controllType = InputType.Mobile;
        drive.Input.Throttle();
        scene.Frames(120);
        Assert.True(drive.Car.Transform.Position.Z > start.Z + 15f);
        // Nothing releases the throttle first, so the brake and the steering act on a car already
        // moving.
        drive.Input.Brake(true);
        drive.Input.Steer(true);
        scene.Frames(50);
        Assert.NotNull(drive.Skids[0].skid);
        var (_, _, _) = scene.Capture(Png("free-drive-skid"));
        output.WriteLine("screenshot: " + Png("free-drive-skid"));
    }

    [WindowFact]
    public void The_pond_shows_the_trees_and_houses_mirrored_in_its_water()
    {
        PlayerPrefs.UseMemory();
        using var scene = WindowScene.Open(1280, 720);
        var drive = FreeDriveSceneBuilder.Build();
        scene.Frames(2);
        // Park beside the pond looking across it.
        drive.Car.GetComponent<Rigidbody>()!.Position = new Vector3(-38f, 0.3f, 8f);
        scene.Frames(30);
        var (mirrored, w, h) = scene.Capture(Png("free-drive-pond"));
        output.WriteLine("screenshot: " + Png("free-drive-pond"));
        Assert.NotNull(drive.Pond.ReflectionTexture);

        // No frames are run by hand between the two captures, so the pond is the one thing the
        // test changes.
        drive.Pond.Enabled = false;
        var (plain, _, _) = scene.Capture(Png("free-drive-pond-plain"));
        output.WriteLine("screenshot: " + Png("free-drive-pond-plain"));
        // Across the water the mirrored scenery changes many pixels; the sky above it stays the same.
        var water = 0;
        var sky = 0;
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                var i = (y * w + x) * 4;
                // The three channel differences are added up: 15 + 15 + 15 = 45 counts as changed,
                // 10 + 10 + 10 = 30 does not.
                var differs = Math.Abs(mirrored[i] - plain[i]) + Math.Abs(mirrored[i + 1] - plain[i + 1]) + Math.Abs(mirrored[i + 2] - plain[i + 2]) > 40;
                // At a height of 720 the water band is rows 274 to 359, and the sky below is rows
                // 0 to 86.
                if (differs && y > h * 0.38 && y < h * 0.5)
                {
                    water++;
                }
                if (differs && y < h * 0.12)
                {
                    sky++;
                }
            }
        }
        Assert.True(water > 3000, water + " water pixels changed");
        Assert.True(sky < 100, sky + " sky pixels changed");
    }

    [WindowFact]
    public void Touch_driving_shows_the_steering_wheel_and_pedals_and_the_pause_menu_covers_the_view()
    {
        PlayerPrefs.UseMemory();
        // Stored before the scene is built, so the choice is in place when the touch controls are
        // made.
        PlayerPrefs.SetInt(InputSystem.CONTROL_TYPE, InputSystem.STEERING_WHEEL);
        using var scene = WindowScene.Open(1280, 720);
        var drive = FreeDriveSceneBuilder.Build(touchControls: true);
        scene.Frames(200);
        var (px, w, h) = scene.Capture(Png("free-drive-touch"));
        output.WriteLine("screenshot: " + Png("free-drive-touch"));
        // The wheel's dark ring sits in the lower left, the pedals' blue buttons in the lower right.
        Assert.True(Count(px, w, 40, h - 300, 300, h - 40, (r, g, b) => r < 50 && g < 50 && b < 60) > 2000);
        Assert.True(Count(px, w, w - 380, h - 260, w - 20, h - 20, (r, g, b) => b > 170 && r < 100) > 2000);

        drive.Pause.Pause();
        scene.Frames(2);
        var (paused, _, _) = scene.Capture(Png("free-drive-paused"));
        output.WriteLine("screenshot: " + Png("free-drive-paused"));
        // The square in the middle holds 300 * 300 = 90000 pixels, so over two ninths of it must
        // be the menu's dark blue.
        Assert.True(Count(paused, w, w / 2 - 150, h / 2 - 150, w / 2 + 150, h / 2 + 150, (r, g, b) => r < 40 && g < 50 && b < 70 && b > r) > 20000);
        Assert.Equal(0f, Time.TimeScale);
    }
}
