using System.Globalization;
using Velorun.Cli;
using Velorun.Desktop.Tests.Support;
using Velorun.Engine;
using Velorun.Race;
using Velorun.Replays;
using Velorun.UI;
using Xunit.Abstractions;

namespace Velorun.Desktop.Tests.Race;

/// <summary>
/// How well the cars stand out in each world, measured in the window: the same still frame is taken with the player's
/// car alone, the traffic alone and neither, the pixels that change are the cars, and their colour is set against the
/// world behind them.
/// </summary>
public class CarContrastWindowTests
{
    // The day worlds' cars stand out by hue as much as by brightness and reach 1.13:1 and more; in the night world
    // brightness is all there is, so each car's body must stand 1.45:1 off the dark (it stood 1.12 to 1.24).
    private const double LeastContrast = 1.1;
    private const double LeastContrastAtNight = 1.45;
    private const int NightWorld = 4;

    private readonly ITestOutputHelper output;

    public CarContrastWindowTests(ITestOutputHelper output) => this.output = output;

    [WindowTheory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Every_car_and_the_traffic_read_against_the_world_behind_them(int world)
    {
        var folder = Directory.CreateTempSubdirectory("velorun-contrast-" + world).FullName;
        var worst = double.MaxValue;
        var lines = new List<string>();
        for (var car = 0; car <= 10; car++)
        {
            var prefs = PlayerPrefs.UseMemory();
            prefs.SetInt(ControlsHint.SHOWN_KEY, 1);
            RunTaping.NextSeed = 5;
            using var scene = WindowScene.Open(1280, 720);
            var args = new[] { "--quick-race", "--world", world.ToString(CultureInfo.InvariantCulture), "--car", car.ToString(CultureInfo.InvariantCulture) };
            QuickRace.Create(LaunchOptions.Parse(args, out _)!);
            // The race under way with traffic about; the last frames are drawn, as the picture taken next needs.
            scene.Undrawn(190);
            scene.Frames(10);
            var run = GamePlay.Instance!;
            TimeManager.Instance!.MasterSource.Pause();
            scene.Frames(2);

            var player = Renderers(run.player!.GameObject);
            var traffic = EngineObject.FindObjectsOfType<OpponentMovement>().Where(t => t.GameObject.ActiveInHierarchy)
                .SelectMany(t => Renderers(t.GameObject)).ToArray();
            // Each set against the world alone: a car of the other kind behind it is not what it must read against.
            Show(player, false);
            var trafficOnly = scene.Capture(Path.Combine(folder, "car" + car + "-traffic.png"));
            Show(traffic, false);
            var empty = scene.Capture(Path.Combine(folder, "car" + car + "-empty.png"));
            Show(player, true);
            var playerOnly = scene.Capture(Path.Combine(folder, "car" + car + "-player.png"));

            var mine = ScreenContrast.Of(playerOnly, empty, out var minePixels);
            var others = ScreenContrast.Of(trafficOnly, empty, out var otherPixels);
            lines.Add(string.Format(CultureInfo.InvariantCulture, "world {0} car {1,2}: player {2:0.00}:1 over {3} px, traffic {4:0.00}:1 over {5} px",
                world, car, mine, minePixels, others, otherPixels));
            // The whole body counts, not only its lamps: a body lost in the dark changes only a few hundred pixels.
            Assert.True(minePixels > 5000, "the player's car " + car + " shows its body (" + minePixels + " px)");
            worst = Math.Min(worst, mine);
            if (otherPixels > 200)
            {
                worst = Math.Min(worst, others);
            }
            TimeManager.Instance!.MasterSource.Resume();
        }
        foreach (var line in lines)
        {
            output.WriteLine(line);
        }
        output.WriteLine("screenshots in " + folder);
        var least = world == NightWorld ? LeastContrastAtNight : LeastContrast;
        Assert.True(worst >= least, "the least contrast in world " + world + " is " + worst.ToString("0.00", CultureInfo.InvariantCulture) + ":1");
    }

    private static Renderer[] Renderers(GameObject root) =>
        root.GetComponentsInChildren<Renderer>(false).Where(r => r.Enabled).ToArray();

    private static void Show(IEnumerable<Renderer> renderers, bool on)
    {
        foreach (var r in renderers)
        {
            r.Enabled = on;
        }
    }
}
