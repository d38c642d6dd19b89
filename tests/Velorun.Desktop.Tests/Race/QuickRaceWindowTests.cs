/*
 * Plays a free ride in a real window with keys sent by xdotool, and checks lane change, nitro and
 * camera through game state and captured pixels. The steps build on each other: the countdown must
 * be over before a key goes out, and the picture without nitro must be taken before space goes
 * down, because the flames are judged by the difference between two captures. A tap serves for the
 * lane change, while Key sends separate down and up events so that nitro stays held across frames.
 */
using Velorun.Cli;
using Velorun.Desktop.Tests.Support;
using Velorun.Engine;
using Velorun.Race;
using Xunit.Abstractions;

namespace Velorun.Desktop.Tests.Race;

public sealed class QuickRaceWindowTests(ITestOutputHelper output)
{
    /// <summary>
    /// At 640 by 360 this scans rows 180 to 359 and columns 160 to 479. The buffer is read row by
    /// row at four bytes a pixel, so width and height must be those returned with the capture.
    /// </summary>
    private static int OrangePixels(byte[] rgba, int width, int height)
    {
        // The lower middle of the frame, where the flames leave the car's tail.
        var count = 0;
        for (var y = height / 2; y < height; y++)
        {
            for (var x = width / 4; x < width * 3 / 4; x++)
            {
                var i = (y * width + x) * 4;
                // (230, 140, 40) counts; white fails on green and blue, pure red on green.
                if (rgba[i] > 200 && rgba[i + 1] is > 90 and < 200 && rgba[i + 2] < 90)
                {
                    count++;
                }
            }
        }
        return count;
    }

    [WindowFact(Needs = WindowNeeds.XDoTool)]
    public void A_free_ride_drives_the_road_changes_lane_on_key_presses_and_fires_visible_nitro_with_the_camera_behind()
    {
        PlayerPrefs.UseMemory();
        using var scene = WindowScene.Open(640, 360);
        QuickRace.Create(LaunchOptions.Parse(new[] { "--quick-race", "--car", "3", "--mode", "FreeRide" }, out _)!);
        var folder = Directory.CreateTempSubdirectory("velorun-race-");
        scene.Frames(90);
        // Through the 3-2-1.
        Assert.True(scene.Until(() => GamePlay.Instance?.GameState == GamePlay.GameplayStates.Racing, 300), "the race starts");
        var run = GamePlay.Instance!;
        var camera = run.MainCamera!;
        var window = XDoTool.FindWindow("Velorun test");
        Assert.False(string.IsNullOrEmpty(window));
        Assert.Equal(GamePlay.GameplayStates.Racing, run.GameState);
        var start = run.player!.Transform.Position;
        scene.Capture(Path.Combine(folder.FullName, "start.png"));

        XDoTool.Tap("Right", () => scene.Frames(1));
        scene.Frames(60);
        var car = run.player!;
        Assert.True(car.CurrentLane > PlayerMovement.CENTRE_LANE, "lane " + car.CurrentLane);
        Assert.True(car.Transform.Position.X > 0.5f, "x " + car.Transform.Position.X);
        // The camera must stay at X 0, to two decimals, although the car has just moved over half
        // a metre sideways: it follows along the road, not across it.
        Assert.Equal(0f, camera.Transform.Position.X, 2);

        // A fresh charge needs a few seconds to pass the threshold of use.
        scene.Frames(420);
        var (plain, w, h) = scene.Capture(Path.Combine(folder.FullName, "before-nitro.png"));
        Key("keydown space");
        // The key reaches the window on one of the next polls.
        for (var i = 0; i < 60 && !car.NitroActive; i++)
        {
            scene.Frames(1);
        }
        scene.Frames(12);
        Assert.True(car.NitroActive, "charge " + run.NitroRatio + " held " + run.NitroButtonPressed + " alive " + car.IsAlive() + " player " + (run.player == car));
        var (nitro, _, _) = scene.Capture(Path.Combine(folder.FullName, "nitro.png"));
        Key("keyup space");
        output.WriteLine("screenshots in " + folder.FullName);

        // Scenery can hold orange of its own, so the count is set against the earlier picture,
        // plus 50.
        Assert.True(OrangePixels(nitro, w, h) > OrangePixels(plain, w, h) + 50, "no flames behind the car");
        var now = car.Transform.Position;
        Assert.True(now.Z - start.Z > 300f, "the car drove " + (now.Z - start.Z) + " m");
        // With the car at Z 400, the camera may stand anywhere from 386 to 394.
        Assert.InRange(now.Z - camera.Transform.Position.Z, 6f, 14f);
        Assert.Empty(scene.LogLines.Errors);
    }

    // A held key: the window reads it on every frame until it is let go.
    private static void Key(string action)
    {
        using var p = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("/usr/bin/xdotool", action)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
        })!;
        // The wait lets the key event go out before more frames run, and its limit of five seconds
        // keeps a stuck tool from hanging the test.
        p.WaitForExit(5000);
    }
}
