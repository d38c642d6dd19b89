/*
 * Renders the endless track in a real window and judges it by the pixels of captured frames. One
 * test flies through worlds 0 to 4 and compares the mean colour of the upper half of each picture.
 * The other keeps the camera still in world 1 and compares a picture with the sea's reflection to
 * one without it. Both open the window first, then set up the track's process-wide state, and
 * reset that state in a finally block.
 */
using System.Numerics;
using Velorun.Content;
using Velorun.Desktop.Tests.Support;
using Velorun.Engine;
using Velorun.Foundation;
using Velorun.Game.Tests.Track;
using Velorun.Race;
using Velorun.Track;
using Xunit.Abstractions;

namespace Velorun.Desktop.Tests.Track;

public class WorldFlythroughTests
{
    private const int Width = 640;
    private const int Height = 360;

    private readonly ITestOutputHelper output;

    public WorldFlythroughTests(ITestOutputHelper output) => this.output = output;

    /// <summary>Flies down the road at a fixed step per frame, the camera riding behind and above.</summary>
    private sealed class Flyer : Behaviour
    {
        public Transform camera = null!;

        /// <summary>
        /// The step is per frame, not per second, so the distance depends on the frame count alone:
        /// 60 frames cover about 720 units.
        /// </summary>
        protected override void Update() => Transform.Position += new Vector3(0f, 0f, 12f);

        /// <summary>
        /// Runs after Update, so the camera follows the position set in this same frame. It looks 4
        /// units down over 46 ahead, about 5 degrees.
        /// </summary>
        protected override void LateUpdate()
        {
            camera.Position = Transform.Position + new Vector3(0f, 5.5f, -16f);
            camera.LookAt(Transform.Position + new Vector3(0f, 1.5f, 30f));
        }
    }

    private static Vector3 Shoot(int world, string path)
    {
        using var scene = WindowScene.Open(Width, Height);
        var library = new TrackLibrary();
        GameConfigsAsset.Register(library);
        // Must follow WindowScene.Open, which resets the process-wide hooks and would discard this
        // run.
        TrackHooks.Run = new TestTrackRun { CurrentWorld = world };
        try
        {
            var cam = new GameObject("camera") { Tag = Tags.MainCamera };
            cam.AddComponent<Camera>().FarClipPlane = 1500f;
            new GameObject("sun").AddComponent<Light>().Transform.Rotation = Rotations.Euler(50f, -30f, 0f);
            var car = new GameObject("Player") { Tag = Tags.Player };
            car.AddComponent<EndlessPlayer>();
            // The field starts as null and LateUpdate reads it unchecked, so it is set before the
            // first frame runs.
            car.AddComponent<Flyer>().camera = cam.Transform;
            var track = new GameObject("THISISWORLD" + world);
            track.AddComponent<EndlessTrack>();
            track.BroadcastMessage(GamePlay.ON_START_GAME);
            scene.Frames(60);
            var (px, w, h) = scene.Capture(path);
            Assert.Empty(scene.LogLines.Errors);
            AssertRoadAhead(px, w, h);
            // Rows count from the top, so this half holds sky and scenery rather than the road.
            return MeanColour(px, w, 0, h / 2);
        }
        finally
        {
            GameStatics.ResetStaticsForTests();
        }
    }

    [WindowFact]
    public void The_coast_sea_mirrors_the_shore_and_sky_above_it()
    {
        using var scene = WindowScene.Open(Width, Height);
        var library = new TrackLibrary();
        GameConfigsAsset.Register(library);
        TrackHooks.Run = new TestTrackRun { CurrentWorld = 1 };
        try
        {
            var cam = new GameObject("camera") { Tag = Tags.MainCamera };
            cam.AddComponent<Camera>().FarClipPlane = 1500f;
            new GameObject("sun").AddComponent<Light>().Transform.Rotation = Rotations.Euler(50f, -30f, 0f);
            var car = new GameObject("Player") { Tag = Tags.Player };
            car.AddComponent<EndlessPlayer>();
            var track = new GameObject("THISISWORLD1");
            track.AddComponent<EndlessTrack>();
            track.BroadcastMessage(GamePlay.ON_START_GAME);
            // Stand on the beach looking out along the shore, the sea filling the lower half.
            cam.Transform.Position = new Vector3(30f, 4f, 40f);
            // No Flyer is attached here, so the view stays put between the two captures, which are
            // compared pixel by pixel.
            cam.Transform.LookAt(new Vector3(90f, 0f, 160f));
            scene.Frames(30);
            var mirrored = Capture(scene, "coast-sea-mirror.png");
            var seas = EngineObject.FindObjectsOfType<Cameras.MirrorReflection>();
            Assert.NotEmpty(seas);
            // Several reflection components may exist, but exactly one may hold a texture.
            Assert.Single(seas, m => m.ReflectionTexture is not null);

            foreach (var sea in seas)
            {
                sea.Enabled = false;
            }
            scene.Frames(2);
            var plain = Capture(scene, "coast-sea-plain.png");
            // Rows 216 to 359 hold the sea. The sky, rows 0 to 71, is the control: if it changed
            // too, the difference would not come from the reflection.
            var below = Changed(mirrored, plain, Height * 6 / 10, Height);
            var sky = Changed(mirrored, plain, 0, Height / 5);
            output.WriteLine(below + " of the sea changed, " + sky + " of the sky");
            Assert.True(below > 0.2, below + " of the sea changed");
            Assert.True(sky < 0.01, sky + " of the sky changed");
            Assert.Empty(scene.LogLines.Errors);
        }
        finally
        {
            GameStatics.ResetStaticsForTests();
        }
    }

    private byte[] Capture(WindowScene scene, string file)
    {
        var path = Path.Combine(Path.GetTempPath(), file);
        output.WriteLine(path);
        // The size is dropped, as Changed relies on the Width and Height constants.
        return scene.Capture(path).Item1;
    }

    /// <summary>
    /// Gives the share of pixels in rows y0 up to but not including y1 whose red, green and blue
    /// differences add up to more than 24. Differences of 10, 8 and 6 do not count; 10, 8 and 7 do.
    /// </summary>
    private static double Changed(byte[] a, byte[] b, int y0, int y1)
    {
        var changed = 0;
        for (var i = y0 * Width * 4; i < y1 * Width * 4; i += 4)
        {
            if (Math.Abs(a[i] - b[i]) + Math.Abs(a[i + 1] - b[i + 1]) + Math.Abs(a[i + 2] - b[i + 2]) > 24)
            {
                changed++;
            }
        }
        return changed / (double)((y1 - y0) * Width);
    }

    // The bottom middle of the view is asphalt: dark and grey, whatever the world.
    private static void AssertRoadAhead(byte[] px, int w, int h)
    {
        // At 640x360 this samples rows 315 to 359 and columns 240 to 399.
        var c = MeanColour(px, w, h * 7 / 8, h, w * 3 / 8, w * 5 / 8);
        Assert.InRange(c.X, 0.05f, 0.45f);
        // Grey means the channels lie close together: 0.30, 0.33 and 0.38 spread by 0.08 and pass,
        // while a blue of 0.45 would fail.
        Assert.True(MathF.Max(c.X, MathF.Max(c.Y, c.Z)) - MathF.Min(c.X, MathF.Min(c.Y, c.Z)) < 0.12f, "the road is coloured " + c);
    }

    /// <summary>
    /// Averages a rectangle into channels from 0 to 1. End bounds are exclusive, a negative x1
    /// means the full width, and the rectangle must not be empty.
    /// </summary>
    private static Vector3 MeanColour(byte[] px, int w, int y0, int y1, int x0 = 0, int x1 = -1)
    {
        x1 = x1 < 0 ? w : x1;
        var sum = Vector3.Zero;
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                var i = (y * w + x) * 4;
                sum += new Vector3(px[i], px[i + 1], px[i + 2]) / 255f;
            }
        }
        return sum / ((y1 - y0) * (x1 - x0));
    }

    [WindowFact]
    public void Each_world_shows_a_road_through_its_own_scenery()
    {
        var folder = Path.Combine(Path.GetTempPath(), "velorun-flythrough");
        Directory.CreateDirectory(folder);
        var looks = new List<Vector3>();
        for (var world = 0; world < 5; world++)
        {
            var path = Path.Combine(folder, "world" + world + ".png");
            looks.Add(Shoot(world, path));
            output.WriteLine(path + ": upper half " + looks[^1]);
        }
        // Sky and scenery above the road differ from world to world.
        for (var a = 0; a < looks.Count; a++)
        {
            for (var b = a + 1; b < looks.Count; b++)
            {
                // A difference of 0.03 in all three channels is a distance of about 0.052, just
                // enough to pass.
                Assert.True(Vector3.Distance(looks[a], looks[b]) > 0.05f, "worlds " + a + " and " + b + " look alike: " + looks[a] + " " + looks[b]);
            }
        }
    }
}
