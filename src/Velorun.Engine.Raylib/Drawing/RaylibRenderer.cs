using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Velorun.Engine.Raylib;

/// <summary>
/// Draws every enabled camera's view of the render world with raylib: cameras with a target texture first, then
/// those drawing to the window, each lowest depth first. A pass clears to the sky or a colour, draws the opaque
/// meshes its culling mask and frustum admit, then sprites, 3D text, particles and the transparent meshes far to
/// near, lit by the sun with ambient light and fog. After the cameras the <see cref="Overlays"/> draw (the user
/// interface), then a requested screenshot is saved and the frame shown.
/// The world is left-handed and our matrices go to rlgl as they are, so +x is on the right without mirroring;
/// faces that are clockwise from the front appear clockwise on screen, which OpenGL calls back faces, so the cull
/// face is flipped.
/// </summary>
public sealed class RaylibRenderer : IRenderer, ICameraRenderer, IShaderCompiler, IDisposable
{
    private const int CullFront = 0;
    private const int CullBack = 1;

    private readonly GameHost host;
    private readonly GpuResources gpu = new();
    private readonly SceneShaders programs = new();
    private readonly PostEffects postEffects;
    private readonly MaterialBinder materials;
    private readonly MeshBatcher meshes;
    private readonly SkyPass sky;
    private readonly PlanarShadowPass shadows;
    private readonly SpritePass sprites;
    private readonly ParticlePass particles;
    private readonly WorldTextCache texts;
    private readonly List<(Renderer Renderer, float Distance)> transparent = new();
    private bool drawing;

    private static readonly Comparison<(Renderer Renderer, float Distance)> FarToNear =
        (a, b) => b.Distance.CompareTo(a.Distance);

    /// <summary>Needs an open raylib window.</summary>
    public RaylibRenderer(GameHost host)
    {
        this.host = host;
        // The two builds nearly every frame needs are compiled with the renderer, the others when the race warms up.
        _ = programs[SceneShaderKind.Plain];
        _ = programs[SceneShaderKind.Instanced];
        materials = new MaterialBinder(gpu, programs);
        meshes = new MeshBatcher(host, gpu, materials);
        sky = new SkyPass(gpu);
        shadows = new PlanarShadowPass(gpu, programs);
        sprites = new SpritePass(gpu);
        particles = new ParticlePass(gpu);
        postEffects = new PostEffects();
        texts = new WorldTextCache();
        Shader.Compiler = this;
    }

    /// <summary>Drawn after the 3D views, in window pixels; the user interface adds itself here.</summary>
    public List<IScreenOverlay> Overlays { get; } = new();

    /// <summary>When set, the next frame is saved there as PNG before it is shown, then this is cleared.</summary>
    public string? ScreenshotPath { get; set; }

    /// <summary>Called after each frame is shown (the window's own chores: resize, keys, focus).</summary>
    public Action? FramePresented { get; set; }

    /// <summary>Frames that went through the main camera's image effects.</summary>
    public int PostProcessedFrames => postEffects.Applied;

    /// <summary>Mesh draws in the last frame.</summary>
    public int DrawCalls => meshes.DrawCalls;

    /// <summary>Renderers skipped by frustum culling in the last frame.</summary>
    public int Culled { get; private set; }

    /// <summary>Mesh uploads since start (a static mesh counts once).</summary>
    public int MeshUploads => gpu.UploadCount;

    /// <summary>The GPU texture for one of ours, from the renderer's cache (the UI painter shares it).</summary>
    public Raylib_cs.Texture2D GpuTexture(Texture texture) => gpu.Texture(texture);

    public void Render()
    {
        var world = RenderWorld.Of(host);
        meshes.DrawCalls = 0;
        Culled = 0;
        RL.BeginDrawing();
        drawing = true;
        var mark = FrameProfile.Begin();
        for (var i = 0; i < Overlays.Count; i++)
        {
            Overlays[i].PrepareOverlay();
        }
        FrameProfile.End(FrameSpan.Interface, mark);
        var drewToScreen = false;
        var postProcessed = false;
        if (world is not null)
        {
            var cams = world.Cameras;
            for (var pass = 0; pass < 2; pass++)
            {
                mark = FrameProfile.Begin();
                if (pass == 1)
                {
                    postProcessed = postEffects.Begin();
                }
                for (var i = 0; i < cams.Count; i++)
                {
                    var cam = cams[i];
                    var toTexture = cam.TargetTexture is not null;
                    if (toTexture == (pass == 0) && !world.IsHidden(cam))
                    {
                        DrawCamera(cam, world);
                        drewToScreen |= !toTexture;
                    }
                }
                FrameProfile.End(pass == 0 ? FrameSpan.Offscreen : FrameSpan.Scene, mark);
            }
        }
        if (!drewToScreen)
        {
            RL.ClearBackground(RlColor.Black);
        }
        mark = FrameProfile.Begin();
        if (postProcessed)
        {
            postEffects.End(world!);
        }
        FrameProfile.End(FrameSpan.PostEffects, mark);
        mark = FrameProfile.Begin();
        for (var i = 0; i < Overlays.Count; i++)
        {
            Overlays[i].DrawOverlay();
        }
        FrameProfile.End(FrameSpan.Interface, mark);

        if (ScreenshotPath is { } path)
        {
            ScreenshotPath = null;
            ScreenshotFile.Save(path);
        }
        drawing = false;
        mark = FrameProfile.Begin();
        RL.EndDrawing();
        FrameProfile.End(FrameSpan.Swap, mark);
        gpu.EndFrame();
        if (host.TimeState.FrameCount % 120 == 0)
        {
            texts.ForgetDestroyed();
            meshes.ForgetIdle();
        }
        mark = FrameProfile.Begin();
        FramePresented?.Invoke();
        FrameProfile.End(FrameSpan.Window, mark);
    }

    public void RenderCamera(Camera camera)
    {
        var world = RenderWorld.Of(host);
        if (world is null)
        {
            return;
        }
        if (drawing || camera.TargetTexture is not null)
        {
            DrawCamera(camera, world);
            return;
        }
        RL.BeginDrawing();
        DrawCamera(camera, world);
        RL.EndDrawing();
    }

    public void Dispose()
    {
        if (ReferenceEquals(Shader.Compiler, this))
        {
            Shader.Compiler = null;
        }
        gpu.Dispose();
        postEffects.Dispose();
        programs.Dispose();
        particles.Dispose();
        texts.Dispose();
    }

    // The builds the renderer did not compile at its start.
    void IShaderCompiler.CompileAll() => programs.CompileAll();

    /// <summary>How many builds of the scene program are compiled so far, of <see cref="SceneShaderBuilds"/>.</summary>
    internal int CompiledSceneShaders => programs.CompiledCount;

    internal const int SceneShaderBuilds = 8;

    private void DrawCamera(Camera cam, RenderWorld world)
    {
        var previous = Camera.Current;
        Camera.Current = cam;
        var target = cam.TargetTexture;
        int width, height;
        if (target is not null)
        {
            var rt = gpu.Target(target);
            RL.BeginTextureMode(rt);
            width = target.Width;
            height = target.Height;
        }
        else
        {
            width = RL.GetRenderWidth();
            height = RL.GetRenderHeight();
        }
        var vr = cam.ViewportRect;
        var vx = (int)(vr.X * width);
        var vy = (int)(vr.Y * height);
        var vw = Math.Max(1, (int)(vr.Width * width));
        var vh = Math.Max(1, (int)(vr.Height * height));
        materials.PassViewport = new Vector4(vx, vy, vw, vh);
        SkyPass.Clear(cam, vx, height - vy - vh, vw, vh, width, height);

        var view = cam.WorldToCameraMatrix;
        var projection = cam.ProjectionMatrix;
        var viewProjection = view * projection;
        var frustum = new Frustum(viewProjection);
        var eye = cam.CameraToWorldMatrix.Translation;
        var right = new Vector3(view.M11, view.M21, view.M31);
        var up = new Vector3(view.M12, view.M22, view.M32);

        Rlgl.DrawRenderBatchActive();
        var savedProjection = Rlgl.GetMatrixProjection();
        var savedModelview = Rlgl.GetMatrixModelview();
        Rlgl.Viewport(vx, vy, vw, vh);
        Rlgl.SetMatrixProjection(RaylibConvert.ToRl(projection));
        Rlgl.SetMatrixModelView(RaylibConvert.ToRl(view));
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        var cullFace = GL.InvertCulling ? CullBack : CullFront;
        Rlgl.SetCullFace(cullFace);
        SetSceneLighting(world);

        transparent.Clear();
        var renderers = world.Renderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if ((cam.CullingMask & (1 << r.GameObject.Layer)) == 0)
            {
                continue;
            }
            var bounds = r.Bounds;
            if (!frustum.Intersects(bounds))
            {
                Culled++;
                continue;
            }
            switch (r)
            {
                case MeshRenderer mr:
                    if (mr.SharedMaterial is { Transparent: true })
                    {
                        transparent.Add((r, Vector3.DistanceSquared(bounds.Center, eye)));
                    }
                    else
                    {
                        meshes.Collect(mr, cullFace, Vector3.DistanceSquared(bounds.Center, eye));
                    }
                    break;
                case SpriteRenderer or TextMesh:
                    transparent.Add((r, Vector3.DistanceSquared(bounds.Center, eye) - r.SortingOrder * 1e-3f));
                    break;
            }
        }

        meshes.DrawCollected(cullFace);
        if (QualitySettings.Shadows && world.Sun is { Shadows: true } sun)
        {
            meshes.DrawCalls += shadows.Draw(world, cam, sun, eye, cullFace);
        }
        if (cam.ClearFlags == CameraClearFlags.Skybox)
        {
            sky.Draw(cam, cullFace);
        }
        transparent.Sort(FarToNear);
        Rlgl.DisableDepthMask();
        for (var i = 0; i < transparent.Count; i++)
        {
            switch (transparent[i].Renderer)
            {
                case MeshRenderer mr: meshes.DrawNow(mr, cullFace); break;
                case SpriteRenderer sr: sprites.Draw(sr); break;
                case TextMesh tm: texts.Draw(tm); break;
            }
        }
        particles.Draw(world, cam, right, up);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();

        Rlgl.SetCullFace(CullBack);
        Rlgl.DisableDepthTest();
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedModelview);
        Rlgl.Viewport(0, 0, width, height);
        if (target is not null)
        {
            RL.EndTextureMode();
        }
        Camera.Current = previous;
    }

    private void SetSceneLighting(RenderWorld world)
    {
        var sun = world.Sun;
        var sunDir = sun is null ? -Vector3.UnitY : sun.Transform.Forward;
        var sunRgb = sun is null ? Vector3.Zero : RaylibConvert.ToVector3(sun.Color) * sun.Intensity;
        var ambient = RaylibConvert.ToVector3(RenderSettings.AmbientLight) * RenderSettings.AmbientIntensity;
        var fogRgb = RenderSettings.FogColor.ToVector4();
        var sceneFog = RenderSettings.Fog
            ? new Vector4((float)RenderSettings.FogMode + 1f, RenderSettings.FogDensity, RenderSettings.FogStartDistance, RenderSettings.FogEndDistance)
            : Vector4.Zero;
        programs.SetScene(sunDir, sunRgb, ambient, fogRgb, sceneFog);
    }
}
