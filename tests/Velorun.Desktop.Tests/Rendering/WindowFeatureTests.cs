/*
 * Draws small scenes in a window and judges the renderer by what comes out: pixel counts in a
 * captured frame, the size or number of GPU uploads, or the file a key press leaves on disk. The
 * pixel tests place cameras and objects, run a few frames so they are drawn, then capture the
 * window and hand the bytes to Count with a colour condition. Quality settings and the current
 * profile folders are shared by the whole process, so the tests that change them put them back in
 * a finally block.
 */
using System.Numerics;
using Velorun.Desktop.Tests.Support;
using static Velorun.Desktop.Tests.Support.TestScenery;
using Velorun.Engine;
using Xunit.Abstractions;

namespace Velorun.Desktop.Tests.Rendering;

public class WindowFeatureTests
{
    private readonly ITestOutputHelper output;

    public WindowFeatureTests(ITestOutputHelper output) => this.output = output;

    /// <summary>
    /// Counts matching pixels in a rectangle that includes x0 and y0 but stops before x1 and y1, so
    /// neighbouring regions can share an edge without counting it twice. Row 0 is the top of the
    /// window. Bounds are not checked: an x1 beyond w would run on into the next row.
    /// </summary>
    private static int Count(byte[] px, int w, int x0, int y0, int x1, int y1, Func<byte, byte, byte, bool> match)
    {
        var n = 0;
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                // Four bytes a pixel, rows packed without padding: with w = 1280, pixel (10, 2)
                // starts at (2 * 1280 + 10) * 4 = 10280. The fourth byte is not looked at.
                var i = (y * w + x) * 4;
                if (match(px[i], px[i + 1], px[i + 2]))
                {
                    n++;
                }
            }
        }
        return n;
    }

    /// <summary>
    /// The process id keeps test processes running side by side from writing the same file; within
    /// one process the name alone must tell captures apart.
    /// </summary>
    private static string TempPng(string name) => Path.Combine(Path.GetTempPath(), "velorun-" + name + "-" + Environment.ProcessId + ".png");

    [WindowFact]
    public void A_camera_drawing_into_a_render_texture_feeds_a_material_in_the_main_view()
    {
        using var scene = WindowScene.Open();
        // The off-screen camera sees only a green backdrop, far from everything else.
        var target = new RenderTexture(128, 128);
        var offscreen = SolidCamera(Tags.Untagged, new Vector3(0, 100, 0), new Color(0.1f, 0.9f, 0.1f));
        offscreen.TargetTexture = target;
        // The mask holds one bit per layer, so this camera draws the Water layer alone. Nothing
        // here is put on that layer, which leaves the target filled with the clear colour.
        offscreen.CullingMask = 1 << LayerMask.Water;
        SolidCamera(Tags.MainCamera, new Vector3(0, 0, -5), Color.Black);
        var screen = new Material("screen") { Unlit = true, MainTexture = target };
        Quad("screen", Vector3.Zero, 2f, screen);
        scene.Frames(2);

        var (px, w, h) = scene.Capture(TempPng("target"));
        // A 40 by 40 square about the window's centre lies wholly inside the quad, so all 1600 of
        // its pixels must carry the target's green.
        var green = Count(px, w, w / 2 - 20, h / 2 - 20, w / 2 + 20, h / 2 + 20, (r, g, b) => g > 180 && r < 80 && b < 80);
        Assert.Equal(1600, green);
        // The top left corner lies outside the quad and must stay black; green here would mean the
        // off-screen camera had cleared the window as well as its texture.
        Assert.Equal(0, Count(px, w, 0, 0, 40, 40, (r, g, b) => g > 100));
    }

    [WindowFact]
    public void Three_d_text_particles_and_sprites_show_where_they_are_placed()
    {
        using var scene = WindowScene.Open();
        SolidCamera(Tags.MainCamera, new Vector3(0, 0, -10), Color.Black);

        var text = new GameObject("sign").AddComponent<TextMesh>();
        text.Text = "VELORUN";
        text.CharacterSize = 1f;
        text.FontSize = 20;
        text.Color = Color.White;
        text.Pivot = new Vector2(0.5f, 0.5f);
        text.Transform.Position = new Vector3(-2.5f, 0, 0);

        var sparks = new GameObject("sparks").AddComponent<ParticleSystem>();
        sparks.StartSpeed = 0f;
        sparks.StartSize = 0.8f;
        sparks.StartLifetime = 10f;
        sparks.ShapeRadius = 0.3f;
        sparks.StartColor = new Color(1f, 0.6f, 0f);
        // With no steady emission the burst at time 0 is the sole source: 20 particles that have
        // no speed and live 10 seconds, so they are still near the emitter when the frame is
        // captured.
        sparks.EmissionRate = 0f;
        sparks.Bursts.Add(new ParticleBurst(0f, 20));
        sparks.Transform.Position = new Vector3(2.5f, 1.5f, 0);

        var pixels = Texture2D.Filled(8, 8, new Color(0.2f, 0.4f, 1f));
        var sprite = new GameObject("badge").AddComponent<SpriteRenderer>();
        sprite.Sprite = Sprite.Create(pixels);
        // 8 pixels at 8 pixels per unit make the sprite one world unit wide and high.
        sprite.PixelsPerUnit = 8f;
        sprite.Transform.Position = new Vector3(2.5f, -1.5f, 0);
        scene.Frames(3);

        var (px, w, h) = scene.Capture(TempPng("features"));
        // Each object has its own part of the window and its own colour, so a count also proves
        // the position. The limits leave room round the colours set above: orange (1, 0.6, 0) is
        // about 255, 153, 0 in bytes, and the sprite's blue about 51, 102, 255.
        var white = Count(px, w, 0, 0, w / 2, h, (r, g, b) => r > 200 && g > 200 && b > 200);
        var orange = Count(px, w, w / 2, 0, w, h / 2, (r, g, b) => r > 150 && g > 60 && g < 200 && b < 60);
        var blue = Count(px, w, w / 2, h / 2, w, h, (r, g, b) => b > 200 && r < 90 && g > 70 && g < 140);
        // Written before the assertions, so that a failure at the first still shows all three
        // counts.
        output.WriteLine("white " + white + ", orange " + orange + ", blue " + blue);
        Assert.True(white > 200, "text pixels on the left: " + white);
        Assert.True(orange > 100, "particle pixels top right: " + orange);
        Assert.True(blue > 400, "sprite pixels bottom right: " + blue);
        Assert.Empty(scene.LogLines.Errors);
    }

    [WindowFact]
    public void A_camera_over_part_of_the_window_clears_only_its_part_and_a_whole_window_camera_clears_all_of_it()
    {
        using var scene = WindowScene.Open();
        SolidCamera(Tags.MainCamera, new Vector3(0, 0, -5), new Color(0.9f, 0.1f, 0.1f));
        var inset = SolidCamera(Tags.Untagged, new Vector3(0, 50, -5), new Color(0.1f, 0.1f, 0.9f));
        // The rectangle is in fractions of the window: x from 0.5 to 1 over the full height, which
        // is the right half.
        inset.ViewportRect = new Rect(0.5f, 0f, 0.5f, 1f);
        inset.Depth = 1f;
        scene.Frames(2);

        var (px, w, h) = scene.Capture(TempPng("inset"));
        bool Red(byte r, byte g, byte b) => r > 180 && g < 80 && b < 80;
        bool Blue(byte r, byte g, byte b) => b > 180 && r < 80 && g < 80;
        // Exact counts, so one pixel cleared by the wrong camera fails the test. This relies on an
        // even window width: with an odd one the right region would be a column wider than w / 2.
        Assert.Equal(w / 2 * h, Count(px, w, 0, 0, w / 2, h, Red));
        Assert.Equal(w / 2 * h, Count(px, w, w / 2, 0, w, h, Blue));
    }

    [WindowFact(Needs = WindowNeeds.XDoTool)]
    public void F12_saves_one_screenshot_in_the_profile_screenshots_folder_and_nothing_in_the_working_folder()
    {
        var profile = Path.Combine(Path.GetTempPath(), "velorun-profile-" + Environment.ProcessId);
        var shots = Path.Combine(profile, ProfileFolders.ScreenshotsFolderName);
        var previous = ProfileFolders.Current;
        ProfileFolders.Current = ProfileFolders.InFolder(profile);
        var workingFolder = Environment.CurrentDirectory;
        // Listed before the window opens, so that only files added during the test count against
        // it.
        var before = Directory.GetFiles(workingFolder);
        try
        {
            // Declared inside the try so that the window is closed before the finally block
            // switches the profile back and deletes its folder.
            using var scene = WindowScene.Open();
            SolidCamera(Tags.MainCamera, Vector3.Zero, Color.Blue);
            scene.Frames(3);
            var id = XDoTool.FindWindow("Velorun test");
            XDoTool.Click(id, 10, 10, () => scene.Frames(1));
            XDoTool.Tap("F12", () => scene.Frames(1));
            // Waits for the folder to appear, drawing a frame and sleeping 20 ms each round, and
            // gives up after 20 rounds. If it never appears, GetFiles below throws and the test
            // fails.
            for (var i = 0; i < 20 && !Directory.Exists(shots); i++)
            {
                scene.Frames(1);
                Thread.Sleep(20);
            }
            // The loop ends as soon as the folder exists, which may be before the picture is in
            // it, so a few more frames are run before looking.
            scene.Frames(3);
            var files = Directory.GetFiles(shots);
            Assert.Single(files);
            Assert.EndsWith(".png", files[0]);
            Assert.True(new FileInfo(files[0]).Length > 1000);
            Assert.Empty(Directory.GetFiles(workingFolder).Except(before));
        }
        finally
        {
            ProfileFolders.Current = previous;
            if (Directory.Exists(profile))
            {
                Directory.Delete(profile, true);
            }
        }
    }

    [WindowFact]
    public void The_texture_limit_uploads_textures_smaller_and_lifting_it_restores_them()
    {
        using var scene = WindowScene.Open();
        var texture = Texture2D.Filled(64, 32, Color.Red);
        try
        {
            Assert.Equal(64, scene.Window.Renderer.GpuTexture(texture).Width);
            // Each step of the limit halves both sides, so a limit of 2 divides them by four: 64
            // by 32 becomes 16 by 8.
            QualitySettings.MasterTextureLimit = 2;
            var reduced = scene.Window.Renderer.GpuTexture(texture);
            Assert.Equal((16, 8), (reduced.Width, reduced.Height));
            QualitySettings.MasterTextureLimit = 0;
            // The same texture object is asked for again, so this fails if the renderer keeps
            // handing out the reduced upload once the limit is lifted.
            Assert.Equal(64, scene.Window.Renderer.GpuTexture(texture).Width);
        }
        finally
        {
            QualitySettings.Reset();
        }
    }

    /// <summary>
    /// Levels 5 and 2 are the two tried. The scene is the same for both, so the quality level alone
    /// decides whether the dark patch appears.
    /// </summary>
    [WindowTheory]
    [InlineData(5, true)]
    [InlineData(2, false)]
    public void Only_the_highest_quality_level_casts_shadows_on_the_ground(int level, bool shadows)
    {
        using var scene = WindowScene.Open();
        try
        {
            QualitySettings.SetQualityLevel(level);
            var sun = new GameObject("sun").AddComponent<Light>();
            sun.Transform.Rotation = Rotations.Euler(50, 30, 0);
            var cam = SolidCamera(Tags.MainCamera, new Vector3(0, 4, -10), Color.Black);
            cam.Transform.Rotation = Rotations.Euler(15, 0, 0);
            var ground = new MeshBuilder();
            // Centred at y = -0.5 and 1 high, the slab has its top face at y = 0. The box placed
            // below spans y from 0.5 to 2.5, so it hovers over the ground.
            ground.AddBox(new Vector3(0, -0.5f, 10), new Vector3(30, 1, 40), Color.White);
            var floor = new GameObject("ground");
            floor.AddComponent<MeshFilter>().SharedMesh = ground.Build("ground");
            floor.AddComponent<MeshRenderer>().SharedMaterial = new Material("ground") { Color = Color.Gray };
            var box = new MeshBuilder();
            box.AddBox(Vector3.Zero, new Vector3(2, 2, 2), Color.White);
            var caster = new GameObject("box");
            caster.AddComponent<MeshFilter>().SharedMesh = box.Build("box");
            caster.AddComponent<MeshRenderer>().SharedMaterial = new Material("box") { Color = Color.Red };
            caster.Transform.Position = new Vector3(0, 1.5f, 2);
            scene.Frames(2);

            var (px, w, h) = scene.Capture(TempPng("shadow" + level));
            // Samples the middle column ten rows above the bottom edge, where the ground nearest
            // the camera is lit, as the reference brightness. One channel is enough because the
            // ground is grey.
            var i0 = ((h - 10) * w + w / 2) * 4;
            int groundLevel = px[i0];
            // Shadow is grey that is darker than the lit ground: near-equal channels rule out the
            // red box, and r > 20 rules out the black background. With a ground level of 120,
            // values from 21 to 89 count.
            var dark = Count(px, w, 0, 0, w, h, (r, g, b) => Math.Abs(r - g) < 8 && Math.Abs(g - b) < 8 && r > 20 && r < groundLevel * 0.75);
            output.WriteLine("ground " + groundLevel + ", shadow pixels " + dark);
            Assert.Equal(shadows, dark > 500);
        }
        finally
        {
            QualitySettings.Reset();
        }
    }

    [WindowFact]
    public void A_mesh_goes_to_the_gpu_once_and_again_only_after_it_changes()
    {
        using var scene = WindowScene.Open();
        SolidCamera(Tags.MainCamera, new Vector3(0, 0, -5), Color.Black);
        var material = new Material("plain") { Unlit = true };
        var first = Quad("a", new Vector3(-1, 0, 0), 1f, material);
        var shared = first.GetComponent<MeshFilter>()!.SharedMesh!;
        var second = new GameObject("b");
        second.AddComponent<MeshFilter>().SharedMesh = shared;
        second.AddComponent<MeshRenderer>().SharedMaterial = material;
        second.Transform.Position = new Vector3(1, 0, 0);
        var renderer = scene.Window.Renderer;
        // Taken before the first frame, so uploads made while opening the scene do not count.
        var before = renderer.MeshUploads;

        scene.Frames(5);
        // Two objects share the mesh and five frames are drawn, yet one upload is expected: the
        // upload belongs to the mesh, not to the object or the frame.
        Assert.Equal(before + 1, renderer.MeshUploads);

        shared.MarkDynamic();
        // One colour for each of the quad's four corners. Marking the mesh dynamic and changing it
        // together must cost a single further upload over the next five frames.
        shared.Colors = new[] { Color.Red, Color.Red, Color.Red, Color.Red };
        scene.Frames(5);
        Assert.Equal(before + 2, renderer.MeshUploads);
        var (px, w, h) = scene.Capture(TempPng("recoloured"));
        // The counter alone would not show what was uploaded; red pixels prove that the new
        // colours reached the screen.
        Assert.True(Count(px, w, 0, 0, w, h, (r, g, b) => r > 200 && g < 40) > 2000);
    }
}
