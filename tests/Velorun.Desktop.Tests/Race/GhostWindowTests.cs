using System.Numerics;
using Velorun.Cli;
using Velorun.Desktop.Tests.Support;
using Velorun.Engine;
using Velorun.Engine.Raylib;
using Velorun.Race;
using Velorun.Replays;
using Xunit.Abstractions;

namespace Velorun.Desktop.Tests.Race;

/// <summary>A quick race in the window with a ghost out ahead of the car or just behind it: the ghost is drawn where it stands.</summary>
public sealed class GhostWindowTests(ITestOutputHelper output)
{
    private const int Width = 960;
    private const int Height = 540;

    /// <summary>A best run straight down the lane right of the car's at a steady speed.</summary>
    private sealed class SteadyGhost(float metresPerSecond) : IGhostRuns
    {
        public GhostRun? Best(GameMode mode, int world, int bet)
        {
            var path = new PathRecorder();
            for (var i = 0; i <= 1200; i++)
            {
                path.Sample(i * 0.1, new Vector3(3f, 0f, metresPerSecond * 0.1f * i), 0f);
            }
            return new GhostRun(RunPath.TryRead(path.Bytes())!, 2);
        }
    }

    [WindowTheory]
    [InlineData("ahead", 62f)]
    [InlineData("behind", 40f)]
    public void A_ghost_ahead_or_behind_is_drawn_where_it_stands_on_the_road(string where, float ghostSpeed)
    {
        PlayerPrefs.UseMemory();
        RunTaping.NextSeed = 11;
        GhostCar.Runs = new SteadyGhost(ghostSpeed);
        var folder = Directory.CreateTempSubdirectory("velorun-ghost-");
        try
        {
            using var scene = WindowScene.Open(Width, Height);
            QuickRace.Create(LaunchOptions.Parse(["--quick-race", "--mode", "Single"], out _)!);
            scene.Frames(90);
            Assert.True(scene.Until(() => GamePlay.Instance?.GameState == GamePlay.GameplayStates.Racing && PathClock.Running, 400), "the race starts");
            var ghost = GhostCar.Current!;
            Assert.True(scene.Until(() => where == "ahead" ? ghost.MetresAhead < -15f : ghost.MetresAhead > 4f, 600), "the gap opens: " + ghost.MetresAhead);

            var (with, _, _) = Picture(scene, Path.Combine(folder.FullName, where + ".png"));
            ghost.GameObject.SetActive(false);
            var (without, _, _) = Picture(scene, Path.Combine(folder.FullName, where + "-without.png"));
            ghost.GameObject.SetActive(true);
            output.WriteLine("screenshots in " + folder.FullName + "; gap " + ghost.MetresAhead + " m, " + ghost.SecondsBehind + " s");

            // The pixels the ghost changes lie around where it stands on the screen.
            var camera = GamePlay.Instance!.MainCamera!.GetComponent<Camera>()!;
            var at = camera.WorldToScreenPoint(ghost.Transform.Position + new Vector3(0f, 0.7f, 0f));
            var car = camera.WorldToScreenPoint(GamePlay.Instance.player!.Transform.Position + new Vector3(0f, 0.7f, 0f));
            var (count, centre) = Changed(with, without);
            Assert.True(count > 150, "the ghost changes " + count + " pixels");
            Assert.InRange(Vector2.Distance(centre, new Vector2(at.X, Height - at.Y)), 0f, where == "ahead" ? 40f : 160f);
            // Ahead stands higher on the screen than the car (further down the road), behind lower (nearer the camera).
            Assert.True(where == "ahead" ? at.Y > car.Y : at.Y < car.Y, "ghost at " + at + ", car at " + car);
            Assert.Empty(scene.LogLines.Errors);
        }
        finally
        {
            GhostCar.Runs = null;
        }
    }

    // The same moment drawn again: no time passes, so only what the test changed between two pictures differs.
    private static (byte[] Pixels, int Width, int Height) Picture(WindowScene scene, string path)
    {
        scene.Window.Renderer.ScreenshotPath = path;
        scene.Host.Step(0.0);
        var pixels = ImageFile.LoadRgba(path, out var w, out var h) ?? throw new InvalidOperationException("No screenshot at " + path);
        return (pixels, w, h);
    }

    private static (int Count, Vector2 Centre) Changed(byte[] a, byte[] b)
    {
        var count = 0;
        var sum = Vector2.Zero;
        for (var i = 0; i + 3 < a.Length && i + 3 < b.Length; i += 4)
        {
            if (Math.Abs(a[i] - b[i]) + Math.Abs(a[i + 1] - b[i + 1]) + Math.Abs(a[i + 2] - b[i + 2]) > 24)
            {
                count++;
                sum += new Vector2(i / 4 % Width, i / 4 / Width);
            }
        }
        return (count, count > 0 ? sum / count : Vector2.Zero);
    }
}
