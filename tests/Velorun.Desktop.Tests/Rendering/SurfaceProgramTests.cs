/*
 * Renders flat, unlit quads and compares single pixels with colours worked out by hand, so that
 * each variant of the scene shader is held to an exact result. One test runs through the fog
 * modes, one checks that warming up compiles all variants without a shader message in the log, and
 * one puts plain, textured and mirrored quads in a single frame. At reads a pixel from the capture
 * and Near compares it within a small tolerance. Unlit materials matter here: with lighting, the
 * expected colours could not be stated so simply.
 */
using System.Numerics;
using Velorun.Desktop.Tests.Support;
using static Velorun.Desktop.Tests.Support.TestScenery;
using Velorun.Engine;
using Velorun.Engine.Raylib;

namespace Velorun.Desktop.Tests.Rendering;

/// <summary>Each kind of surface is drawn by its own build of the scene program; each must still look as it should.</summary>
public class SurfaceProgramTests
{
    private static readonly Color Paint = new(0.9f, 0.2f, 0.1f);
    private static readonly Color FogGrey = new(0.2f, 0.6f, 0.9f);

    private static (int R, int G, int B) At(byte[] px, int w, int x, int y)
    {
        var i = (y * w + x) * 4;
        return (px[i], px[i + 1], px[i + 2]);
    }

    /// <summary>
    /// The tolerance goes by the worst single channel, not the sum: an expected (200, 100, 50)
    /// accepts (206, 106, 44) but not (207, 100, 50).
    /// </summary>
    private static void Near((int R, int G, int B) seen, Color expected, string what)
    {
        var worst = Math.Max(Math.Abs(seen.R - expected.R8), Math.Max(Math.Abs(seen.G - expected.G8), Math.Abs(seen.B - expected.B8)));
        Assert.True(worst <= 6, what + ": saw " + seen + ", expected " + (expected.R8, expected.G8, expected.B8));
    }

    // The fog each mode is defined to give at a distance; the program works all of them out with one expression.
    public static TheoryData<bool, FogMode, float> FogCases => new()
    {
        { false, FogMode.Linear, 0f },
        { true, FogMode.Linear, (29.9f - 10f) / 40f },
        { true, FogMode.Exponential, 1f - MathF.Exp(-0.03f * 29.9f) },
        { true, FogMode.ExponentialSquared, 1f - MathF.Exp(-(0.03f * 29.9f) * (0.03f * 29.9f)) },
    };

    [WindowTheory]
    [MemberData(nameof(FogCases))]
    public void A_surface_far_off_takes_the_fog_its_mode_gives_at_that_distance(bool fog, FogMode mode, float expected)
    {
        using var scene = WindowScene.Open();
        RenderSettings.Fog = fog;
        RenderSettings.FogMode = mode;
        RenderSettings.FogColor = FogGrey;
        // Density and distances are set for all cases, though Linear uses the start and end and
        // the exponential modes the density.
        RenderSettings.FogDensity = 0.03f;
        RenderSettings.FogStartDistance = 10f;
        RenderSettings.FogEndDistance = 50f;
        SolidCamera(Tags.MainCamera, new Vector3(0, 0, -10), Color.Black);
        // Square on to the camera, so every pixel of it is 29.9 m deep.
        Quad("wall", new Vector3(0, 0, 19.9f), 40f, new Material("wall") { Unlit = true, Color = Paint });
        scene.Frames(2);

        var (px, w, h) = scene.Capture(Path.Combine(Path.GetTempPath(), "velorun-fog-" + mode + "-" + Environment.ProcessId + ".png"));
        // The fog shares are about 0.50 for Linear, 0.59 for Exponential and 0.55 for
        // ExponentialSquared. Even the closest two differ by about 8 steps in blue, more than the
        // 6 that Near allows, so a mixed-up mode is caught. Distances or density changed here
        // should keep that spread.
        Near(At(px, w, w / 2, h / 2), Color.Lerp(Paint, FogGrey, expected), mode + " fog at 29.9 m");
    }

    [WindowFact]
    public void Warming_up_compiles_every_build_of_the_scene_program_before_the_race_first_needs_it()
    {
        using var scene = WindowScene.Open();
        // Checked before the warm-up; if all builds existed already, the equality below would
        // prove nothing about warming up.
        Assert.True(scene.Window.Renderer.CompiledSceneShaders < RaylibRenderer.SceneShaderBuilds, "only the common builds are made with the window");

        Shader.WarmupAllShaders();

        Assert.Equal(RaylibRenderer.SceneShaderBuilds, scene.Window.Renderer.CompiledSceneShaders);
        // The count alone may not show a build that failed, so the log is searched as well.
        Assert.False(scene.LogLines.Contains("SHADER"), "a build failed to compile: " + string.Join("; ", scene.LogLines.Warnings));
    }

    [WindowFact]
    public void Plain_textured_and_mirrored_surfaces_side_by_side_each_show_their_own_colours()
    {
        using var scene = WindowScene.Open();
        // Fog would mix into the colours that are compared below.
        RenderSettings.Fog = false;
        // The mirror's picture: an off-screen camera that sees only a green backdrop.
        var mirrorPicture = new RenderTexture(64, 64);
        // Placed 100 m up, away from the quads, and limited to one layer, this camera fills its
        // texture with its backdrop alone.
        var offscreen = SolidCamera(Tags.Untagged, new Vector3(0, 100, 0), new Color(0.1f, 0.9f, 0.1f));
        offscreen.TargetTexture = mirrorPicture;
        offscreen.CullingMask = 1 << LayerMask.Water;
        SolidCamera(Tags.MainCamera, new Vector3(0, 0, -10), Color.Black);

        // Point filtering keeps a hard edge between the blue and the white texel. A blending
        // filter would mix them at the places sampled, 0.4 m either side of the middle of a 2 m
        // quad.
        var checker = new Texture2D(2, 1) { FilterMode = FilterMode.Point };
        checker.SetPixel(0, 0, new Color(0f, 0f, 1f));
        checker.SetPixel(1, 0, Color.White);
        checker.Apply();
        Quad("plain", new Vector3(-2.5f, 0, 0), 2f, new Material("plain") { Unlit = true, Color = Paint });
        Quad("textured", new Vector3(0, 0, 0), 2f, new Material("textured") { Unlit = true, MainTexture = checker });
        var mirror = new Material("mirror") { Unlit = true, Color = Paint };
        mirror.SetTexture(Material.ReflectionTextureProperty, mirrorPicture);
        // At full strength the reflection must hide the quad's own paint, which is why the mirror
        // is red underneath and expected to be green.
        mirror.SetFloat("_ReflectionStrength", 1f);
        Quad("mirror", new Vector3(2.5f, 0, 0), 2f, mirror);
        scene.Frames(2);

        var (px, w, h) = scene.Capture(Path.Combine(Path.GetTempPath(), "velorun-surfaces-" + Environment.ProcessId + ".png"));
        // 10 m ahead, a 60° view is 2 × 10 × tan 30° high.
        var pixelsPerMetre = h / (20f * MathF.Tan(MathF.PI / 6f));
        // Turns metres across the quads' plane into a pixel column. In a 640 by 360 picture a
        // metre is about 31.2 pixels, so 2.5 m lands on column 397.
        int Column(float x) => (int)(w / 2 + x * pixelsPerMetre);
        Near(At(px, w, Column(-2.5f), h / 2), Paint, "plain");
        Near(At(px, w, Column(-0.4f), h / 2), new Color(0f, 0f, 1f), "texture's left texel");
        Near(At(px, w, Column(0.4f), h / 2), Color.White, "texture's right texel");
        Near(At(px, w, Column(2.5f), h / 2), new Color(0.1f, 0.9f, 0.1f), "mirror");
        Assert.Empty(scene.LogLines.Errors);
    }
}
