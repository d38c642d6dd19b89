/*
 * Tests the planar mirror that draws a reflected view of the scene into a texture for its
 * surface's materials. MirrorScene sets up one viewer above a floor and steps one frame, so a
 * first reflection already exists when a test begins. Tests then change the mirror, the viewer or
 * the set of surfaces and step again, because changes to them take effect at a draw and not at the
 * assignment. Switching a mirror off is the exception: it releases its texture and cameras at
 * once.
 */
using System.Numerics;
using Velorun.Cameras;
using Velorun.Engine;

namespace Velorun.Game.Tests.Cameras;

public class MirrorReflectionTests
{
    /// <summary>A headless host with a main camera looking down at a reflecting floor at y = 1.</summary>
    private sealed class MirrorScene : IDisposable
    {
        public MirrorScene()
        {
            Host = new GameHost(new ManualClock());
            Log.AddSink(LogLines);
            var cam = new GameObject("Main Camera") { Tag = Tags.MainCamera };
            cam.Transform.Position = new Vector3(0f, 4f, -8f);
            cam.Transform.Rotation = Rotations.Euler(20f, 0f, 0f);
            Viewer = cam.AddComponent<Camera>();
            var floor = new GameObject("Floor");
            floor.Transform.Position = new Vector3(0f, 1f, 0f);
            floor.AddComponent<MeshFilter>().SharedMesh = new Mesh("floor");
            FloorMaterial = new Material("Floor");
            var rend = floor.AddComponent<MeshRenderer>();
            rend.SharedMaterial = FloorMaterial;
            // The floor's renderer and material are in place before the mirror is added, and the
            // texture is 128 pixels wide.
            Mirror = MirrorReflection.AddTo(floor, 128);
            // A second material added afterwards has no reflection property and is left alone.
            PlainMaterial = new Material("Trim");
            rend.SharedMaterials = new Material?[] { FloorMaterial, PlainMaterial };
            // This frame makes the reflection texture and camera that the tests read straight
            // away.
            Host.StepFrames(1);
        }

        public GameHost Host { get; }
        public Camera Viewer { get; }
        public Material FloorMaterial { get; }
        public Material PlainMaterial { get; }
        public MirrorReflection Mirror { get; }
        public CapturingLogSink LogLines { get; } = new();

        public void Dispose()
        {
            // The sink goes first, so lines logged while the host shuts down are not captured.
            Log.RemoveSink(LogLines);
            Host.Dispose();
        }
    }

    [Fact]
    public void A_draw_fills_the_reflecting_materials_and_places_the_reflection_camera_below_the_floor()
    {
        using var scene = new MirrorScene();
        var texture = scene.Mirror.ReflectionTexture!;
        Assert.Equal(128, texture.Width);
        Assert.StartsWith(MirrorReflection.TEXTURE_NAME, texture.Name, StringComparison.Ordinal);
        // The mirror hands its texture to materials that have the reflection property; the plain
        // one must not gain that property.
        Assert.Same(texture, scene.FloorMaterial.GetTexture(Material.ReflectionTextureProperty));
        Assert.False(scene.PlainMaterial.HasProperty(Material.ReflectionTextureProperty));

        var reflection = scene.Mirror.ReflectionCameraFor(scene.Viewer)!;
        // The reflection camera stays disabled, though it has the mirror's texture as its target.
        Assert.False(reflection.Enabled);
        Assert.Same(texture, reflection.TargetTexture);
        Assert.StartsWith("Mirror Refl Camera id", reflection.GameObject.Name, StringComparison.Ordinal);
        // The reflected eye sits as far below the plane (at 1 + the clip offset) as the viewer is above it.
        var eye = reflection.CameraToWorldMatrix.Translation;
        // Mirroring height 4 in a plane at 1.07 gives 2.14 - 4 = -1.86. The plane is level, so Z
        // keeps the viewer's -8.
        Assert.Equal(2f * 1.07f - 4f, eye.Y, 3);
        Assert.Equal(-8f, eye.Z, 3);
        Assert.Equal(scene.Viewer.FieldOfView, reflection.FieldOfView);
    }

    [Fact]
    public void Changing_the_texture_size_makes_a_new_texture_on_the_next_draw()
    {
        using var scene = new MirrorScene();
        var old = scene.Mirror.ReflectionTexture!;
        scene.Mirror.m_TextureSize = 512;
        // The new size alone changes nothing; the old texture stays in use until the next draw.
        Assert.Same(old, scene.Mirror.ReflectionTexture);

        scene.Host.StepFrames(1);
        var made = scene.Mirror.ReflectionTexture!;
        Assert.NotSame(old, made);
        Assert.Equal(512, made.Width);
        Assert.Equal(512, made.Height);
        // The replaced texture is destroyed, and the existing reflection camera has to be pointed
        // at the new one.
        Assert.False(old.IsAlive());
        Assert.Same(made, scene.Mirror.ReflectionCameraFor(scene.Viewer)!.TargetTexture);
    }

    [Theory]
    [InlineData(LayerMask.Everything)]
    [InlineData(1 << MirrorReflection.WATER_LAYER)]
    [InlineData((1 << MirrorReflection.WATER_LAYER) | (1 << 9))]
    public void Layer_four_never_shows_in_the_reflection(int reflectLayers)
    {
        using var scene = new MirrorScene();
        scene.Mirror.m_ReflectLayers = reflectLayers;
        // The mask reaches the reflection camera at a draw, so a frame is needed after the layers
        // change.
        scene.Host.StepFrames(1);
        var mask = scene.Mirror.ReflectionCameraFor(scene.Viewer)!.CullingMask;
        Assert.Equal(0, mask & (1 << MirrorReflection.WATER_LAYER));
        // The other layers pass through unchanged: water alone leaves 0, and water with layer 9
        // leaves only 1 << 9.
        Assert.Equal(reflectLayers & ~(1 << MirrorReflection.WATER_LAYER), mask);
    }

    [Fact]
    public void Two_viewing_cameras_get_two_reflection_cameras_sharing_one_texture_and_switching_off_removes_them()
    {
        using var scene = new MirrorScene();
        var second = new GameObject("Second").AddComponent<Camera>();
        second.Transform.Position = new Vector3(5f, 3f, -5f);
        // A picture in a corner: a second camera over the whole window would hide the first, which then needs no reflection.
        second.ViewportRect = new Rect(0.7f, 0.7f, 0.3f, 0.3f);
        scene.Host.StepFrames(1);
        Assert.Equal(2, scene.Mirror.ReflectionCameraCount);
        var a = scene.Mirror.ReflectionCameraFor(scene.Viewer)!;
        var b = scene.Mirror.ReflectionCameraFor(second)!;
        Assert.NotSame(a, b);
        // Reflection cameras are kept per viewer, but the texture belongs to the mirror.
        Assert.Same(a.TargetTexture, b.TargetTexture);

        var texture = scene.Mirror.ReflectionTexture!;
        // Deactivation destroys the texture and both cameras immediately, with no frame stepped in
        // between.
        scene.Mirror.GameObject.SetActive(false);
        Assert.False(texture.IsAlive());
        Assert.False(a.IsAlive());
        Assert.False(b.IsAlive());
        Assert.Equal(0, scene.Mirror.ReflectionCameraCount);

        scene.Mirror.GameObject.SetActive(true);
        // After reactivation the next draw builds them again for both viewers.
        scene.Host.StepFrames(1);
        Assert.Equal(2, scene.Mirror.ReflectionCameraCount);
        Assert.True(scene.Mirror.ReflectionTexture.IsAlive());
    }

    [Fact]
    public void Surfaces_sharing_a_material_render_one_reflection_a_frame_and_the_next_takes_over_when_the_first_goes()
    {
        using var scene = new MirrorScene();
        var next = new GameObject("Next Floor");
        next.Transform.Position = new Vector3(0f, 1f, 20f);
        next.AddComponent<MeshFilter>().SharedMesh = new Mesh("next floor");
        // Sharing the material is what links the two floors: it has one reflection slot, so one
        // mirror fills it for both.
        next.AddComponent<MeshRenderer>().SharedMaterial = scene.FloorMaterial;
        var nextMirror = MirrorReflection.AddTo(next, 128);
        // Several frames show that the second mirror keeps standing back while the first is
        // active, and makes no texture of its own.
        scene.Host.StepFrames(3);
        Assert.Null(nextMirror.ReflectionTexture);
        Assert.Same(scene.Mirror.ReflectionTexture, scene.FloorMaterial.GetTexture(Material.ReflectionTextureProperty));

        scene.Mirror.GameObject.SetActive(false);
        // One frame is enough for the second mirror to make its texture and put it into the shared
        // material.
        scene.Host.StepFrames(1);
        Assert.NotNull(nextMirror.ReflectionTexture);
        Assert.Same(nextMirror.ReflectionTexture, scene.FloorMaterial.GetTexture(Material.ReflectionTextureProperty));
    }

    [Fact]
    public void A_refresh_interval_keeps_the_last_reflection_until_its_frames_have_passed()
    {
        using var scene = new MirrorScene();
        scene.Mirror.m_RefreshInterval = 3;
        // Counting the frame stepped by the scene's constructor, an interval of 3 draws on frames
        // 1, 4 and 7.
        scene.Host.StepFrames(3);
        var reflection = scene.Mirror.ReflectionCameraFor(scene.Viewer)!;
        var eye = reflection.CameraToWorldMatrix.Translation;
        scene.Viewer.Transform.Position += new Vector3(2f, 0f, 0f);
        // This is frame 5, between two refreshes, so the reflected eye must not have moved.
        scene.Host.StepFrames(1);
        Assert.Equal(eye, reflection.CameraToWorldMatrix.Translation);

        // Frame 7 brings the refresh. A level plane leaves X alone, so the reflected eye moves by
        // the viewer's full 2 units.
        scene.Host.StepFrames(2);
        Assert.Equal(eye.X + 2f, reflection.CameraToWorldMatrix.Translation.X, 3);
    }

    [Fact]
    public void A_copy_of_a_reflecting_template_reflects_and_switches_off_cleanly()
    {
        using var scene = new MirrorScene();
        var template = GameObject.CreateTemplate("Sea");
        template.AddComponent<MeshFilter>().SharedMesh = new Mesh("sea");
        template.AddComponent<MeshRenderer>().SharedMaterial = new Material("Sea");
        MirrorReflection.AddTo(template, 64);
        // The copy must carry over the size of 64 set on the template and build its own texture
        // and camera when drawn.
        var copy = EngineObject.Instantiate(template).GetComponent<MirrorReflection>()!;
        scene.Host.StepFrames(1);
        Assert.Equal(1, copy.ReflectionCameraCount);
        Assert.Equal(64, copy.ReflectionTexture!.Width);

        copy.GameObject.SetActive(false);
        scene.Host.StepFrames(1);
        Assert.Equal(0, copy.ReflectionCameraCount);
        Assert.Null(copy.ReflectionTexture);
        // Errors raised while the copy switches off would be caught in the log, even if its state
        // looks right.
        Assert.Empty(scene.LogLines.Errors);
    }

    [Fact]
    public void A_surface_off_a_cameras_layers_without_a_renderer_or_out_of_sight_makes_no_reflection()
    {
        using var scene = new MirrorScene();
        var mirror = scene.Mirror;
        // The constructor's frame has already made a texture. Switching off drops it, so a null
        // afterwards means that none was made again.
        mirror.GameObject.SetActive(false);
        mirror.GameObject.Layer = 9;
        scene.Viewer.CullingMask = ~(1 << 9);
        mirror.GameObject.SetActive(true);
        scene.Host.StepFrames(2);
        Assert.Null(mirror.ReflectionTexture);

        // Each step lifts the previous obstacle and sets the next before a frame runs. A draw in
        // between would make a texture and spoil the null check.
        scene.Viewer.CullingMask = LayerMask.Everything;
        mirror.GetComponent<MeshRenderer>()!.Enabled = false;
        scene.Host.StepFrames(2);
        Assert.Null(mirror.ReflectionTexture);

        mirror.GetComponent<MeshRenderer>()!.Enabled = true;
        // Half a turn about Y points the viewer away from the floor, leaving the renderer and
        // layers in order but the surface out of view.
        scene.Viewer.Transform.Rotation = Rotations.Euler(20f, 180f, 0f);
        scene.Host.StepFrames(2);
        Assert.Null(mirror.ReflectionTexture);
    }

    [Fact]
    public void The_reflection_matrix_mirrors_points_through_the_plane()
    {
        // The plane is given as normal and offset, with normal · p + w = 0, so w = -1 means y = 1.
        // Height 5 then maps to 2 × 1 - 5 = -3.
        var r = MirrorReflection.CalculateReflectionMatrix(new Vector4(0f, 1f, 0f, -1f));
        Assert.Equal(new Vector3(3f, -3f, 2f), Vector3.Transform(new Vector3(3f, 5f, 2f), r));
        var n = Vector3.Normalize(new Vector3(1f, 1f, 0f));
        var tilted = MirrorReflection.CalculateReflectionMatrix(new Vector4(n, 0f));
        // For the tilted plane through the origin, p - 2(n · p)n takes (2, 0, 5) to (2 - 2, 0 - 2,
        // 5) = (0, -2, 5). The normal involves a square root, so the results are compared with
        // rounding.
        var p = Vector3.Transform(new Vector3(2f, 0f, 5f), tilted);
        Assert.Equal(0f, p.X, 4);
        Assert.Equal(-2f, p.Y, 4);
        Assert.Equal(5f, p.Z, 4);
    }
}
