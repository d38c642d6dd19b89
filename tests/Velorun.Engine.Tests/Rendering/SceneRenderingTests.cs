/*
 * Checks cameras, materials, renderer lists and display settings in a HeadlessScene, without
 * drawing anything. Cameras and renderers register themselves as objects are created, switched or
 * destroyed, and the tests read the result through Camera.Main, Camera.AllCameras and
 * RenderWorld.Current. The scene has to exist before objects are made. The last test also runs a
 * frame, to see which cameras the objects are told about.
 */
using System.Numerics;
using Velorun.Engine;
using Velorun.Engine.Tests.Support;

namespace Velorun.Engine.Tests.Rendering;

public class SceneRenderingTests
{
    /// <summary>
    /// The default tag makes the camera a candidate for Camera.Main; a test that wants a second
    /// camera out of the way passes Tags.Untagged.
    /// </summary>
    private static Camera MakeCamera(string tag = Tags.MainCamera)
    {
        var go = new GameObject("camera") { Tag = tag };
        return go.AddComponent<Camera>();
    }

    /// <summary>
    /// With the tagged camera disabled or destroyed Camera.Main is null; the untagged one does not
    /// take its place, though it stays in AllCameras.
    /// </summary>
    [Fact]
    public void Main_camera_is_the_enabled_one_tagged_main_camera()
    {
        using var s = new HeadlessScene();
        var other = MakeCamera(Tags.Untagged);
        var main = MakeCamera();
        Assert.Same(main, Camera.Main);
        Assert.Equal(2, Camera.AllCameras.Count);

        main.Enabled = false;
        Assert.Null(Camera.Main);
        main.Enabled = true;
        EngineObject.Destroy(main.GameObject);
        Assert.Null(Camera.Main);
        Assert.Same(other, Camera.AllCameras[0]);
    }

    /// <summary>
    /// The camera stands at the origin and looks along +Z, so the sign of x decides the half of the
    /// screen, and a point at y = 0 lands at mid height. The Z of the result is the distance in
    /// front of the camera, 20 here, not a screen coordinate.
    /// </summary>
    [Theory]
    [InlineData(5f, 0f, 20f, true)]
    [InlineData(-5f, 0f, 20f, false)]
    public void A_point_to_the_right_of_the_camera_lands_in_the_right_half_of_the_screen(float x, float y, float z, bool right)
    {
        using var s = new HeadlessScene();
        var cam = MakeCamera();
        var p = cam.WorldToScreenPoint(new Vector3(x, y, z));
        Assert.Equal(right, p.X > Screen.Width / 2f);
        Assert.Equal(Screen.Height / 2f, p.Y, 2f);
        Assert.Equal(z, p.Z, 3f);
    }

    /// <summary>
    /// Projects a point and turns the result back into a ray, with the camera moved and rotated so
    /// that an error in either matrix shows.
    /// </summary>
    [Fact]
    public void Screen_point_to_ray_passes_through_the_world_point_it_came_from()
    {
        using var s = new HeadlessScene();
        var cam = MakeCamera();
        cam.Transform.Position = new Vector3(3, 4, -10);
        cam.Transform.Rotation = Rotations.Euler(15, 30, 0);
        var target = new Vector3(8, 1, 25);
        var screen = cam.WorldToScreenPoint(target);
        var ray = cam.ScreenPointToRay(screen);
        // Gives the distance along the ray to the spot nearest the target, which relies on
        // Direction having unit length. If the ray is right, that spot is the target itself.
        var along = Vector3.Dot(target - ray.Origin, ray.Direction);
        Assert.True(Vector3.Distance(ray.GetPoint(along), target) < 0.01f);
        // The ray starts on the near plane, which is farther from the camera off the axis than in
        // the middle, so the distance may be somewhat more than NearClipPlane.
        Assert.InRange(Vector3.Distance(ray.Origin, cam.Transform.Position), cam.NearClipPlane, cam.NearClipPlane * 1.5f);
    }

    /// <summary>
    /// A matrix that was set takes precedence until its own reset. The camera was never moved or
    /// turned, so its computed view matrix is the identity again afterwards.
    /// </summary>
    [Fact]
    public void Set_matrices_replace_the_computed_ones_until_reset()
    {
        using var s = new HeadlessScene();
        var cam = MakeCamera();
        var computed = cam.ProjectionMatrix;
        var mirror = Matrix4x4.CreateScale(-1, 1, 1);
        cam.WorldToCameraMatrix = mirror;
        cam.ProjectionMatrix = Matrix4x4.Identity;
        Assert.Equal(mirror, cam.WorldToCameraMatrix);
        Assert.Equal(Matrix4x4.Identity, cam.ProjectionMatrix);
        cam.ResetProjectionMatrix();
        cam.ResetWorldToCameraMatrix();
        Assert.Equal(computed, cam.ProjectionMatrix);
        Assert.Equal(Matrix4x4.Identity, cam.WorldToCameraMatrix);
    }

    [Fact]
    public void Oblique_projection_clips_at_the_given_plane()
    {
        using var s = new HeadlessScene();
        var cam = MakeCamera();
        // Keep only what lies beyond z = 5 in camera space.
        var p = cam.CalculateObliqueMatrix(new Vector4(0, 0, 1, -5));
        // Projects a point on the camera axis and divides by W. Depth runs from -1 at the near
        // plane to 1 at the far one, so a point at 4, in front of the plane, must fall below -1,
        // and one at 100 must stay inside the range.
        float Depth(float z)
        {
            var c = Vector4.Transform(new Vector4(0, 0, z, 1), p);
            return c.Z / c.W;
        }
        Assert.Equal(-1f, Depth(5f), 3f);
        Assert.True(Depth(4f) < -1f);
        Assert.InRange(Depth(100f), -1f, 1f);
    }

    /// <summary>
    /// Reading Material gives the renderer its own copy, and later reads return that same copy.
    /// Painting it blue therefore leaves the shared paint red.
    /// </summary>
    [Fact]
    public void Renderer_material_is_a_private_copy_and_shared_material_is_shared()
    {
        using var s = new HeadlessScene();
        var paint = new Material("paint") { Color = Color.Red };
        var a = new GameObject("a").AddComponent<MeshRenderer>();
        var b = new GameObject("b").AddComponent<MeshRenderer>();
        a.SharedMaterial = paint;
        b.SharedMaterial = paint;

        a.Material!.Color = Color.Blue;
        Assert.Same(a.Material, a.Material);
        Assert.Equal(Color.Red, paint.Color);
        Assert.Same(paint, b.SharedMaterial);

        // The change comes after a's copy was made, so it reaches b, which still uses the shared
        // material, but not a.
        paint.SetTextureOffset(Material.MainTextureProperty, new Vector2(0.5f, 0f));
        Assert.Equal(new Vector2(0.5f, 0f), b.SharedMaterial!.MainTextureOffset);
        Assert.Equal(Vector2.Zero, a.Material.MainTextureOffset);
        Assert.True(paint.HasProperty("_Color"));
        Assert.False(paint.HasProperty(Material.ReflectionTextureProperty));
        // Setting a property creates it even when the value is null, so HasProperty tells whether
        // it was set, not whether it holds a texture.
        paint.SetTexture(Material.ReflectionTextureProperty, null);
        Assert.True(paint.HasProperty(Material.ReflectionTextureProperty));
    }

    [Fact]
    public void A_copied_renderer_makes_its_own_material_copy()
    {
        using var s = new HeadlessScene();
        var template = GameObject.CreateTemplate("car");
        var r = template.AddComponent<MeshRenderer>();
        r.SharedMaterial = new Material("body");
        // Reading the property makes the template's private copy before cloning. Without this step
        // the test would not show whether a clone shares such a copy with its source.
        _ = r.Material;

        var copy = EngineObject.Instantiate(template).GetComponent<MeshRenderer>()!;
        copy.Material!.Color = Color.Green;
        Assert.NotSame(r.Material, copy.Material);
        Assert.Equal(Color.White, r.Material!.Color);
    }

    /// <summary>
    /// The list must follow each change at once, since no frame runs between a change and its
    /// check.
    /// </summary>
    [Fact]
    public void Renderers_are_listed_only_while_enabled_on_active_objects()
    {
        using var s = new HeadlessScene();
        var go = new GameObject("thing");
        var r = go.AddComponent<MeshRenderer>();
        var world = RenderWorld.Current!;
        Assert.Contains(r, world.Renderers);
        go.SetActive(false);
        Assert.DoesNotContain(r, world.Renderers);
        go.SetActive(true);
        r.Enabled = false;
        Assert.DoesNotContain(r, world.Renderers);
        r.Enabled = true;
        EngineObject.Destroy(go);
        Assert.Empty(world.Renderers);
        Assert.DoesNotContain(r, world.Renderers);
        // Only the instance counts: its template adds nothing to the list, so there is exactly one
        // renderer.
        EngineObject.Instantiate(GameObject.CreateTemplate("t")).AddComponent<MeshRenderer>();
        Assert.Single(world.Renderers);
    }

    /// <summary>
    /// A quarter turn about Y swaps width and length, so the box of 2 by 1 by 4 gets bounds of 4 by
    /// 1 by 2, centred on the object's position.
    /// </summary>
    [Fact]
    public void Renderer_bounds_follow_the_mesh_through_the_transform()
    {
        using var s = new HeadlessScene();
        var b = new MeshBuilder();
        b.AddBox(Vector3.Zero, new Vector3(2, 1, 4), Color.White);
        var go = new GameObject("car");
        go.AddComponent<MeshFilter>().SharedMesh = b.Build();
        var r = go.AddComponent<MeshRenderer>();
        go.Transform.Position = new Vector3(10, 0, 0);
        go.Transform.Rotation = Rotations.Euler(0, 90, 0);

        var bounds = r.Bounds;
        Assert.Equal(10f, bounds.Center.X, 4f);
        Assert.Equal(4f, bounds.Size.X, 4f);
        Assert.Equal(2f, bounds.Size.Z, 4f);
    }

    /// <summary>
    /// Each of the four bad values is replaced and logged once: level 9 becomes 5, 3 samples become
    /// 4, a sync count of -1 becomes 0, and a width of 0 becomes the default. That makes four
    /// warnings.
    /// </summary>
    [Fact]
    public void Quality_and_screen_settings_correct_impossible_values_with_a_warning()
    {
        using var s = new HeadlessScene();
        try
        {
            QualitySettings.SetQualityLevel(9);
            Assert.Equal(5, QualitySettings.GetQualityLevel());
            QualitySettings.AntiAliasing = 3;
            Assert.Equal(4, QualitySettings.AntiAliasing);
            QualitySettings.VSyncCount = -1;
            Assert.Equal(0, QualitySettings.VSyncCount);
            Screen.SetResolution(0, 600, true);
            Assert.Equal(Screen.DefaultWidth, Screen.Width);
            Assert.Equal(4, s.LogLines.Warnings.Count());
        }
        finally
        {
            // These settings are static, so they are reset even when a check fails; otherwise
            // later tests would run with the changed values.
            QualitySettings.Reset();
            Screen.Reset();
        }
    }

    /// <summary>Counts the cameras it hears it will be drawn for.</summary>
    private sealed class DrawnFor : Behaviour
    {
        public readonly List<Camera> Cameras = new();

        /// <summary>
        /// Camera.Current is read during the call because it names the camera being prepared at
        /// that moment. The list gets one entry for each call, so a camera can appear more than
        /// once.
        /// </summary>
        protected override void OnWillRenderObject() => Cameras.Add(Camera.Current!);
    }

    /// <summary>
    /// Gives the host a renderer for the frame without needing a graphics device.
    /// </summary>
    private sealed class NoDrawing : IRenderer
    {
        public void Render()
        {
        }
    }

    /// <summary>
    /// The lower camera is hidden only if the later one clears the colour, covers the full window
    /// and draws to the screen. Clearing depth or nothing lets the earlier picture show through, a
    /// viewport from 0.25 with width 0.5 leaves both sides open, and a camera with a target texture
    /// does not paint the window.
    /// </summary>
    [Theory]
    [InlineData(CameraClearFlags.Skybox, 0f, 1f, false, true)]
    [InlineData(CameraClearFlags.SolidColor, 0f, 1f, false, true)]
    [InlineData(CameraClearFlags.Depth, 0f, 1f, false, false)]
    [InlineData(CameraClearFlags.Nothing, 0f, 1f, false, false)]
    [InlineData(CameraClearFlags.SolidColor, 0.25f, 0.5f, false, false)]
    [InlineData(CameraClearFlags.SolidColor, 0f, 1f, true, false)]
    public void A_screen_camera_under_a_later_one_that_paints_the_whole_window_is_not_drawn(
        CameraClearFlags overClear, float overX, float overWidth, bool overToTexture, bool hidden)
    {
        using var s = new HeadlessScene();
        s.Host.Renderer = new NoDrawing();
        var under = MakeCamera();
        under.Depth = 0f;
        var over = MakeCamera(Tags.Untagged);
        // The camera with the higher depth is drawn later, so this one lies over the first.
        over.Depth = 1f;
        over.ClearFlags = overClear;
        over.ViewportRect = new Rect(overX, 0f, overWidth, 1f);
        if (overToTexture)
        {
            over.TargetTexture = new RenderTexture(64, 64, 16);
        }
        var listener = new GameObject("thing").AddComponent<DrawnFor>();

        s.Frames(1);

        var world = RenderWorld.Current!;
        Assert.Equal(hidden, world.IsHidden(under));
        Assert.False(world.IsHidden(over));
        // A hidden camera must be left out of the notifications too, so objects do no work for a
        // picture that is not drawn.
        Assert.Equal(!hidden, listener.Cameras.Contains(under));
        Assert.Contains(over, listener.Cameras);
    }
}
