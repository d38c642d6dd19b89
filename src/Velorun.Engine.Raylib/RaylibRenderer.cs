/*
 * Draws one frame at a time through Render, which runs DrawCamera for each visible camera in two
 * passes and then adds post effects, overlays and the screenshot before the buffer swap.
 * DrawCamera sorts renderers into mesh batches and a far-to-near list, then draws batches,
 * shadows, sky, the sorted list and particles, in an order their depth handling relies on. The
 * batches, the transparent list, passViewport and Camera.Current are shared between these steps
 * and hold values for one camera at a time. rlgl queues quads and draws them later, so the code
 * flushes that queue before it changes matrices, culling, blending or depth state. RenderCamera
 * runs the same DrawCamera on demand, inside or outside a frame.
 */
using System.Numerics;
using System.Text;
using Raylib_cs;
using EngineMaterial = Velorun.Engine.Material;
using RL = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;
using RlTexture = Raylib_cs.Texture2D;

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
public sealed unsafe class RaylibRenderer : IRenderer, ICameraRenderer, IDisposable
{
    private const int RlQuads = 0x0007;
    /// <summary>
    /// The numbers rlgl's SetCullFace takes. A camera pass normally culls front faces; DrawCamera
    /// puts back CullBack at its end, which is what raylib's own drawing expects.
    /// </summary>
    private const int CullFront = 0;
    private const int CullBack = 1;
    /// <summary>
    /// The pixel height the font is rasterised at. Widths are measured at this size and DrawText
    /// scales the result, so a text of any size shares one glyph atlas and one cached measurement.
    /// </summary>
    private const int TextBaseSize = 64;
    private const string ReflectionStrengthProperty = "_ReflectionStrength";

    private readonly GameHost host;
    private readonly GpuResources gpu = new();
    private readonly SceneShaders programs = new();
    private readonly PostEffects postEffects;
    /// <summary>
    /// Kept from frame to frame so that the transform arrays are reused. Between passes each batch
    /// has a Count of 0; the material in the key may be null.
    /// </summary>
    private readonly Dictionary<(Engine.Mesh, EngineMaterial?), Batch> batches = new();
    /// <summary>
    /// The batches with at least one transform in the current pass: Collect adds one when its first
    /// renderer arrives, and DrawBatches empties the list.
    /// </summary>
    private readonly List<Batch> activeBatches = new();
    private readonly List<(Engine.Mesh, EngineMaterial?)> batchScratch = new();
    /// <summary>
    /// Rebuilt for each camera. The distances are squared, which sorts the same way and saves the
    /// root.
    /// </summary>
    private readonly List<(Renderer Renderer, float Distance)> transparent = new();
    /// <summary>
    /// Keyed by object identity, so two texts with equal content keep separate entries.
    /// </summary>
    private readonly Dictionary<TextMesh, TextEntry> texts = new(ReferenceEqualityComparer.Instance);
    private readonly List<TextMesh> textScratch = new();
    private readonly RlTexture particleDot;
    private Font font;
    /// <summary>
    /// True while Render has a raylib frame open. RenderCamera reads it to avoid opening a second
    /// frame inside the first.
    /// </summary>
    private bool drawing;
    /// <summary>
    /// The current pass's rectangle in pixels as x, y, width and height, with y counted from the
    /// bottom. DrawCamera sets it before anything is drawn, and ApplyMaterial hands it to mirror
    /// materials.
    /// </summary>
    private Vector4 passViewport;

    /// <summary>Opaque renderers sharing one mesh and one material: drawn as instances in one call.</summary>
    private sealed class Batch
    {
        public Engine.Mesh Mesh = null!;
        public EngineMaterial? Material;
        /// <summary>
        /// Already transposed to raylib's layout. The first Count entries belong to the current
        /// pass; what lies beyond is left over from earlier ones.
        /// </summary>
        public Matrix4x4[] Transforms = new Matrix4x4[2];
        public int Count;
        /// <summary>
        /// Squared distance from the eye to the closest bounds centre in the batch.
        /// </summary>
        public float Nearest;
        public long LastUsed;
    }

    // Single draws first, then instanced ones, each near to far: switching programs costs more than order gains.
    private static readonly Comparison<Batch> NearToFar = (a, b) =>
        a.Count == 1 != (b.Count == 1) ? (a.Count == 1 ? -1 : 1) : a.Nearest.CompareTo(b.Nearest);

    /// <summary>
    /// The cached layout of one text: its lines as zero-terminated UTF-8 and their widths in pixels
    /// at TextBaseSize. It holds for the text version it was built from.
    /// </summary>
    private sealed class TextEntry
    {
        public int Version = -1;
        public byte[][] Lines = Array.Empty<byte[]>();
        public float[] Widths = Array.Empty<float>();
    }

    private static readonly Comparison<(Renderer Renderer, float Distance)> FarToNear =
        (a, b) => b.Distance.CompareTo(a.Distance);

    /// <summary>Needs an open raylib window.</summary>
    public RaylibRenderer(GameHost host)
    {
        this.host = host;
        // The two builds nearly every frame needs are compiled with the renderer, the others when the race warms up.
        _ = programs[SceneShaderKind.Plain];
        _ = programs[SceneShaderKind.Instanced];
        particleDot = MakeDot();
        postEffects = new PostEffects();
        font = LoadFont();
        Shader.WarmupHandler = Warmup;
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
    public int DrawCalls { get; private set; }

    /// <summary>Renderers skipped by frustum culling in the last frame.</summary>
    public int Culled { get; private set; }

    /// <summary>Mesh uploads since start (a static mesh counts once).</summary>
    public int MeshUploads => gpu.UploadCount;

    /// <summary>The GPU texture for one of ours, from the renderer's cache (the UI painter shares it).</summary>
    public Raylib_cs.Texture2D GpuTexture(Texture texture) => gpu.Texture(texture);

    /// <summary>
    /// The window's whole frame. Texture cameras come before window cameras so that mirrors and
    /// overlays can show what was drawn in this same frame; overlays follow the post effects and so
    /// are not altered by them.
    /// </summary>
    public void Render()
    {
        var world = RenderWorld.Of(host);
        DrawCalls = 0;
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
                    // Begun after the texture cameras, which keeps their views outside the Begin
                    // and End pair. The result tells whether End has to run.
                    postProcessed = postEffects.Begin();
                }
                for (var i = 0; i < cams.Count; i++)
                {
                    var cam = cams[i];
                    var toTexture = cam.TargetTexture is not null;
                    // Pass 0 takes the cameras that have a target texture and pass 1 those that
                    // have none, so a visible camera is drawn in exactly one of them.
                    if (toTexture == (pass == 0) && !world.IsHidden(cam))
                    {
                        DrawCamera(cam, world);
                        drewToScreen |= !toTexture;
                    }
                }
                FrameProfile.End(pass == 0 ? FrameSpan.Offscreen : FrameSpan.Scene, mark);
            }
        }
        // With no camera on the window nothing has cleared it, and the overlays would be drawn
        // over whatever the buffer still held.
        if (!drewToScreen)
        {
            RL.ClearBackground(RlColor.Black);
        }
        mark = FrameProfile.Begin();
        if (postProcessed)
        {
            // The world cannot be null here, because postProcessed is set solely inside the branch
            // that has checked it.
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
            // Cleared before saving, so a path that cannot be written is reported once and not
            // tried again on the next frame.
            ScreenshotPath = null;
            SaveScreenshot(path);
        }
        drawing = false;
        mark = FrameProfile.Begin();
        // Flushes the queue and swaps the buffers. The screenshot has to be read before this,
        // since the back buffer's content is undefined after a swap.
        RL.EndDrawing();
        FrameProfile.End(FrameSpan.Swap, mark);
        gpu.EndFrame();
        // Housekeeping on frames 0, 120, 240 and so on, after the draw, when no batch holds
        // transforms.
        if (host.TimeState.FrameCount % 120 == 0)
        {
            ForgetDestroyedTexts();
            ForgetIdleBatches();
        }
        mark = FrameProfile.Begin();
        FramePresented?.Invoke();
        FrameProfile.End(FrameSpan.Window, mark);
    }

    /// <summary>
    /// Draws one camera at once, without the hidden check, post effects or overlays of Render.
    /// Inside a frame, or into a texture, it draws directly; otherwise it opens a frame of its own,
    /// and closing that shows it in the window. Without a render world it does nothing.
    /// </summary>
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
        // The handler is static, so a renderer created later may have replaced it. Delegates
        // compare by target and method, so this removes our own and leaves another renderer's in
        // place.
        if (Shader.WarmupHandler == Warmup)
        {
            Shader.WarmupHandler = null;
        }
        gpu.Dispose();
        postEffects.Dispose();
        programs.Dispose();
        RL.UnloadTexture(particleDot);
        // LoadFont may have returned raylib's built-in font, which belongs to raylib and is
        // released with the window. The texture id tells the two apart.
        if (font.Texture.Id != RL.GetFontDefault().Texture.Id)
        {
            RL.UnloadFont(font);
        }
    }

    // The program is compiled when the renderer starts; nothing is left to warm up.
    private void Warmup() => programs.CompileAll();

    /// <summary>How many builds of the scene program are compiled so far, of <see cref="SceneShaderBuilds"/>.</summary>
    internal int CompiledSceneShaders => programs.CompiledCount;

    /// <summary>
    /// Plain or instanced, with or without a texture, with or without a mirror: 2 × 2 × 2 builds. A
    /// new flag in ApplyMaterial would double this.
    /// </summary>
    internal const int SceneShaderBuilds = 8;

    /// <summary>
    /// Draws one camera's view into its texture or the window. It saves the current camera and
    /// rlgl's matrices and puts them back, and leaves depth testing off and the viewport covering
    /// the whole target, ready for 2D drawing.
    /// </summary>
    private void DrawCamera(Camera cam, RenderWorld world)
    {
        var previous = Camera.Current;
        // Has to be set before any material is applied: MirrorOf compares a mirror's texture with
        // this camera's target.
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
        // The view's rectangle is a fraction of the target. On a 1280 pixel wide window, X 0.5 and
        // Width 0.5 give vx 640 and vw 640. Width and height are kept at 1 or more, so a tiny
        // fraction still gives a valid viewport.
        var vx = (int)(vr.X * width);
        var vy = (int)(vr.Y * height);
        var vw = Math.Max(1, (int)(vr.Width * width));
        var vh = Math.Max(1, (int)(vr.Height * height));
        passViewport = new Vector4(vx, vy, vw, vh);
        // The viewport counts y from the bottom and raylib's scissor from the top, hence the
        // conversion. For the lower half of a 720 pixel high target, vy is 0 and vh 360, so the
        // top is 360.
        Clear(cam, vx, height - vy - vh, vw, vh, width, height);

        var view = cam.WorldToCameraMatrix;
        var projection = cam.ProjectionMatrix;
        // System.Numerics multiplies row vectors, so the transform applied first stands on the
        // left.
        var viewProjection = view * projection;
        var frustum = new Frustum(viewProjection);
        var eye = cam.CameraToWorldMatrix.Translation;
        // The camera's right and up axes in world space are the first two columns of the view
        // matrix's rotation. DrawParticles builds its camera-facing quads from them.
        var right = new Vector3(view.M11, view.M21, view.M31);
        var up = new Vector3(view.M12, view.M22, view.M32);

        // Quads still queued from earlier drawing must go out with the matrices they were meant
        // for, before those are replaced.
        Rlgl.DrawRenderBatchActive();
        var savedProjection = Rlgl.GetMatrixProjection();
        var savedModelview = Rlgl.GetMatrixModelview();
        Rlgl.Viewport(vx, vy, vw, vh);
        Rlgl.SetMatrixProjection(RaylibConvert.ToRl(projection));
        Rlgl.SetMatrixModelView(RaylibConvert.ToRl(view));
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        // Handed on to the helpers that turn culling off for a while, so that they can put this
        // pass's own face back.
        var cullFace = GL.InvertCulling ? CullBack : CullFront;
        Rlgl.SetCullFace(cullFace);
        SetSceneLighting(world);

        transparent.Clear();
        var renderers = world.Renderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            // Each layer is one bit of the mask: layer 3 is tested with 1 << 3, which is 8.
            if ((cam.CullingMask & (1 << r.GameObject.Layer)) == 0)
            {
                continue;
            }
            var bounds = r.Bounds;
            if (!frustum.Intersects(bounds))
            {
                // Counted per camera, so a renderer outside two views adds two.
                Culled++;
                continue;
            }
            switch (r)
            {
                case MeshRenderer mr:
                    // SharedMaterial alone decides for the whole renderer, even when it has
                    // several materials.
                    if (mr.SharedMaterial is { Transparent: true })
                    {
                        transparent.Add((r, Vector3.DistanceSquared(bounds.Center, eye)));
                    }
                    else
                    {
                        Collect(mr, cullFace, Vector3.DistanceSquared(bounds.Center, eye));
                    }
                    break;
                case SpriteRenderer or TextMesh:
                    // A higher sorting order makes the renderer count as slightly nearer, so it is
                    // drawn later and on top. At squared distance 100, order 5 gives 99.995 and
                    // goes after a neighbour with order 0. The shift is small and settles near
                    // ties, not real differences in distance.
                    transparent.Add((r, Vector3.DistanceSquared(bounds.Center, eye) - r.SortingOrder * 1e-3f));
                    break;
            }
        }

        DrawBatches(cullFace);
        // After the opaque meshes, so that the depth test hides shadows behind them, and before
        // the sky. Shadows write no depth, so where one falls on empty background the sky still
        // covers it.
        if (QualitySettings.Shadows && world.Sun is { Shadows: true } sun)
        {
            DrawShadows(world, cam, sun, eye, cullFace);
        }
        if (cam.ClearFlags == CameraClearFlags.Skybox)
        {
            DrawSky(cam, cullFace);
        }
        transparent.Sort(FarToNear);
        // Transparent surfaces are tested against the opaque depth but do not write their own,
        // which would cut out others drawn after them, particles included.
        Rlgl.DisableDepthMask();
        for (var i = 0; i < transparent.Count; i++)
        {
            switch (transparent[i].Renderer)
            {
                case MeshRenderer mr: DrawMeshRenderer(mr, cullFace); break;
                case SpriteRenderer sr: DrawSprite(sr); break;
                case TextMesh tm: DrawText(tm); break;
            }
        }
        DrawParticles(world, cam, right, up);
        // The queue must be empty before depth writes come back on, or the remaining quads would
        // write depth.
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

    // A view over its whole target clears without a scissor: the software rasteriser then clears each tile as it
    // draws it, where a scissored clear is a full-screen quad drawn on the thread that issues the frame.
    private void Clear(Camera cam, int x, int top, int w, int h, int targetWidth, int targetHeight)
    {
        // Left, top and both sizes are compared, so a view that falls one pixel short of its
        // target already uses the scissor.
        var scissor = x != 0 || top != 0 || w != targetWidth || h != targetHeight;
        switch (cam.ClearFlags)
        {
            case CameraClearFlags.Skybox:
                // The sky fills every pixel the scene leaves (see DrawSky), so only depth needs clearing.
                Rlgl.DrawRenderBatchActive();
                if (scissor)
                {
                    RL.BeginScissorMode(x, top, w, h);
                }
                ClearDepth();
                if (scissor)
                {
                    RL.EndScissorMode();
                }
                break;
            case CameraClearFlags.SolidColor:
                if (scissor)
                {
                    RL.BeginScissorMode(x, top, w, h);
                }
                RL.ClearBackground(RaylibConvert.ToRl(cam.BackgroundColor));
                if (scissor)
                {
                    RL.EndScissorMode();
                }
                break;
            // Keeps the colours of earlier cameras and drops their depth, so this view is drawn
            // over them. The flush comes first so that queued drawing is still tested against the
            // old depth.
            case CameraClearFlags.Depth:
                Rlgl.DrawRenderBatchActive();
                ClearDepth();
                break;
        }
    }

    // Drawn after the opaque surfaces, at the far plane: only the pixels they left open are filled.
    private void DrawSky(Camera cam, int cullFace)
    {
        var sky = RenderSettings.Skybox;
        Rlgl.DrawRenderBatchActive();
        var savedProjection = Rlgl.GetMatrixProjection();
        var savedModelview = Rlgl.GetMatrixModelview();
        // With both matrices at identity the vertices are clip coordinates: -1 to 1 spans the
        // viewport in x and y, whatever the camera's field of view.
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        // The texture is stretched once over the viewport with its v = 0 edge at the bottom; it
        // does not turn with the camera.
        if (sky?.MainTexture is { } texture)
        {
            Rlgl.SetTexture(gpu.Texture(texture).Id);
            Rlgl.Begin(RlQuads);
            Rlgl.Color4ub(255, 255, 255, 255);
            SkyCorner(-1f, -1f, 0f, 0f);
            SkyCorner(-1f, 1f, 0f, 1f);
            SkyCorner(1f, 1f, 1f, 1f);
            SkyCorner(1f, -1f, 1f, 0f);
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
        else
        {
            var skyColor = RaylibConvert.ToRl(SkyColor(sky, RenderSettings.SkyColorProperty, RenderSettings.SkyColor));
            var horizonColor = RaylibConvert.ToRl(SkyColor(sky, RenderSettings.HorizonColorProperty, RenderSettings.HorizonColor));
            var groundColor = RaylibConvert.ToRl(SkyColor(sky, RenderSettings.GroundColorProperty, RenderSettings.GroundColor));
            // Maps 0 to 1 onto clip space: a horizon at 0.75 lands at 0.5. The clamp deals with a
            // horizon out of view: looking straight down gives 2, then 3, clamped to 1, so the
            // upper band is empty and the lower one fills the view.
            var horizon = Math.Clamp(HorizonHeight(cam) * 2f - 1f, -1f, 1f);
            Rlgl.Begin(RlQuads);
            SkyBand(1f, skyColor, horizon, horizonColor);
            SkyBand(horizon, horizonColor, -1f, groundColor);
            Rlgl.End();
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedModelview);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(cullFace);
    }

    // Where a far point straight ahead at eye height lands, 0 at the bottom of the view to 1 at the top.
    private static float HorizonHeight(Camera cam)
    {
        var t = cam.Transform;
        var flat = new Vector3(t.Forward.X, 0f, t.Forward.Z);
        // Looking straight up or down leaves no horizontal direction to normalise. The results lie
        // outside 0 to 1 on purpose: 2 puts the horizon above a downward view, -1 below an upward
        // one.
        if (flat.LengthSquared() <= 1e-6f)
        {
            return t.Forward.Y < 0f ? 2f : -1f;
        }
        return cam.WorldToViewportPoint(t.Position + Vector3.Normalize(flat) * (cam.FarClipPlane * 0.9f)).Y;
    }

    /// <summary>
    /// Just in front of the far plane. In OpenGL's usual depth range it becomes 0.999995, which
    /// passes against a cleared depth of 1 and fails against nearer surfaces.
    /// </summary>
    private const float SkyDepth = 0.99999f;

    private static void SkyCorner(float x, float y, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(x, y, SkyDepth);
    }

    /// <summary>
    /// One band across the full width, with the GPU blending the two colours between its edges. A
    /// band without height is skipped, as happens when the horizon is clamped to the top or bottom.
    /// </summary>
    private static void SkyBand(float top, RlColor topColor, float bottom, RlColor bottomColor)
    {
        if (top <= bottom)
        {
            return;
        }
        Rlgl.Color4ub(topColor.R, topColor.G, topColor.B, 255);
        Rlgl.Vertex3f(-1f, top, SkyDepth);
        Rlgl.Color4ub(bottomColor.R, bottomColor.G, bottomColor.B, 255);
        Rlgl.Vertex3f(-1f, bottom, SkyDepth);
        Rlgl.Vertex3f(1f, bottom, SkyDepth);
        Rlgl.Color4ub(topColor.R, topColor.G, topColor.B, 255);
        Rlgl.Vertex3f(1f, top, SkyDepth);
    }

    private static Color SkyColor(EngineMaterial? sky, string property, Color fallback) =>
        sky is not null && sky.HasProperty(property) ? sky.GetColor(property) : fallback;

    /// <summary>
    /// Sends the light and fog values shared by the scene programs, once per camera before its
    /// meshes. Without a sun the direction still points down, but the light is black, so ambient
    /// light remains.
    /// </summary>
    private void SetSceneLighting(RenderWorld world)
    {
        var sun = world.Sun;
        var sunDir = sun is null ? -Vector3.UnitY : sun.Transform.Forward;
        var sunRgb = sun is null ? Vector3.Zero : RaylibConvert.ToVector3(sun.Color) * sun.Intensity;
        var ambient = RaylibConvert.ToVector3(RenderSettings.AmbientLight) * RenderSettings.AmbientIntensity;
        var fogRgb = RenderSettings.FogColor.ToVector4();
        // The first number is the fog mode plus one: mode 0 goes as 1, which keeps it apart from
        // the zero vector that stands for no fog.
        var sceneFog = RenderSettings.Fog
            ? new Vector4((float)RenderSettings.FogMode + 1f, RenderSettings.FogDensity, RenderSettings.FogStartDistance, RenderSettings.FogEndDistance)
            : Vector4.Zero;
        programs.SetScene(sunDir, sunRgb, ambient, fogRgb, sceneFog);
    }

    /// <summary>
    /// Draws a mesh at once, without batching: for transparent meshes and for opaque ones with
    /// several materials. A missing or destroyed mesh draws nothing.
    /// </summary>
    private void DrawMeshRenderer(MeshRenderer r, int cullFace)
    {
        var mesh = r.Filter?.SharedMesh;
        if (mesh is null || mesh.IsDestroyed)
        {
            return;
        }
        var parts = gpu.Mesh(mesh);
        if (parts.Length == 0)
        {
            return;
        }
        var model = RaylibConvert.ToRl(r.Transform.LocalToWorldMatrix);
        var materials = r.SharedMaterials;
        // Each material draws all parts of the mesh again, so 2 materials on 3 parts make 6 draws.
        // With no materials the loop still runs once with null, which shows the mesh in magenta.
        for (var m = 0; m < Math.Max(1, materials.Length); m++)
        {
            var material = m < materials.Length ? materials[m] : null;
            var program = ApplyMaterial(SceneShaderKind.Plain, material);
            var doubleSided = material?.DoubleSided ?? false;
            if (doubleSided)
            {
                Rlgl.DisableBackfaceCulling();
            }
            for (var p = 0; p < parts.Length; p++)
            {
                RL.DrawMesh(parts[p], program.Material, model);
                DrawCalls++;
            }
            if (doubleSided)
            {
                Rlgl.EnableBackfaceCulling();
                Rlgl.SetCullFace(cullFace);
            }
        }
    }

    // The build of the program the material needs, set up for it. A renderer without a material shows in magenta,
    // unlit, so that the gap is seen.
    private SceneShader ApplyMaterial(SceneShaderKind kind, EngineMaterial? material)
    {
        if (material is null)
        {
            var plain = programs[kind];
            var albedo = &plain.Material.Maps[(int)MaterialMapIndex.Albedo];
            albedo->Color = new RlColor(255, 0, 255, 255);
            albedo->Texture = gpu.Texture(null);
            plain.SetMaterial(new Vector4(1f, 1f, 0f, 0f), true, false, false, false);
            return plain;
        }
        // Null as well in the pass that draws into the mirror itself, since reading a texture
        // while rendering to it is undefined in OpenGL. That pass then uses the build without a
        // mirror.
        var mirror = MirrorOf(material);
        if (material.MainTexture is not null)
        {
            kind |= SceneShaderKind.Textured;
        }
        if (mirror is not null)
        {
            kind |= SceneShaderKind.Mirror;
        }
        var program = programs[kind];
        // A pointer into the build's own material, which all draws with that build share. Colour
        // and textures are therefore set on each call, or the previous material's would show.
        var map = &program.Material.Maps[(int)MaterialMapIndex.Albedo];
        map->Color = RaylibConvert.ToRl(material.Color);
        map->Texture = gpu.Texture(material.MainTexture);
        var reflectionMap = &program.Material.Maps[(int)MaterialMapIndex.Metalness];
        if (mirror is not null)
        {
            reflectionMap->Texture = gpu.Texture(mirror);
            // A material that does not state its strength reflects at one half; stated values are
            // held to 0 to 1.
            var strength = material.HasProperty(ReflectionStrengthProperty) ? material.GetFloat(ReflectionStrengthProperty) : 0.5f;
            program.SetReflection(Math.Clamp(strength, 0f, 1f), passViewport);
        }
        else
        {
            reflectionMap->Texture = default;
        }
        var scale = material.MainTextureScale;
        var offset = material.MainTextureOffset;
        program.SetMaterial(new Vector4(scale.X, scale.Y, offset.X, offset.Y), material.Unlit, material.DoubleSided, material.Fog, material.KeyLit);
        return program;
    }

    // A mirror's texture shows on its surface, except in the pass that draws into that very texture.
    private static RenderTexture? MirrorOf(EngineMaterial material) =>
        material.GetTexture(EngineMaterial.ReflectionTextureProperty) is RenderTexture rt && !rt.IsDestroyed && rt != Camera.Current?.TargetTexture
            ? rt
            : null;

    // Opaque renderers with one material wait in a batch per mesh and material; others draw at once.
    private void Collect(MeshRenderer r, int cullFace, float distance)
    {
        var mesh = r.Filter?.SharedMesh;
        if (mesh is null || mesh.IsDestroyed)
        {
            return;
        }
        var materials = r.SharedMaterials;
        // A batch has room for one material, so these meshes are drawn right here, ahead of the
        // batches.
        if (materials.Length > 1)
        {
            DrawMeshRenderer(r, cullFace);
            return;
        }
        var material = materials.Length == 1 ? materials[0] : null;
        var key = (mesh, material);
        if (!batches.TryGetValue(key, out var batch))
        {
            batch = new Batch { Mesh = mesh, Material = material };
            batches.Add(key, batch);
        }
        // A count of 0 means the batch is not yet in this pass's list. Nearest starts over here
        // because it still holds the previous pass's value.
        if (batch.Count == 0)
        {
            activeBatches.Add(batch);
            batch.Nearest = distance;
            batch.LastUsed = host.TimeState.FrameCount;
        }
        batch.Nearest = MathF.Min(batch.Nearest, distance);
        // Doubles when full, 2 to 4 to 8, and the array is kept, so a steady scene soon stops
        // allocating.
        if (batch.Count == batch.Transforms.Length)
        {
            Array.Resize(ref batch.Transforms, batch.Count * 2);
        }
        batch.Transforms[batch.Count++] = RaylibConvert.ToRl(r.Transform.LocalToWorldMatrix);
    }

    // Near to far, so that the depth test rejects hidden surfaces before they are shaded.
    private void DrawBatches(int cullFace)
    {
        activeBatches.Sort(NearToFar);
        for (var b = 0; b < activeBatches.Count; b++)
        {
            var batch = activeBatches[b];
            var parts = gpu.Mesh(batch.Mesh);
            var doubleSided = batch.Material?.DoubleSided ?? false;
            if (doubleSided)
            {
                Rlgl.DisableBackfaceCulling();
            }
            // The instanced build takes its transforms per instance, so a batch of one uses the
            // plain build with an ordinary draw.
            var program = ApplyMaterial(batch.Count == 1 ? SceneShaderKind.Plain : SceneShaderKind.Instanced, batch.Material);
            for (var p = 0; p < parts.Length; p++)
            {
                if (batch.Count == 1)
                {
                    RL.DrawMesh(parts[p], program.Material, batch.Transforms[0]);
                }
                else
                {
                    // Pins the array, so that the garbage collector cannot move it while native
                    // code reads it.
                    fixed (Matrix4x4* transforms = batch.Transforms)
                    {
                        RL.DrawMeshInstanced(parts[p], program.Material, transforms, batch.Count);
                    }
                }
                DrawCalls++;
            }
            if (doubleSided)
            {
                Rlgl.EnableBackfaceCulling();
                Rlgl.SetCullFace(cullFace);
            }
            // Must be 0 before the next pass: Collect lists a batch when it finds the count at 0,
            // and would otherwise append to old transforms of a batch that is never drawn.
            batch.Count = 0;
        }
        activeBatches.Clear();
    }

    /// <summary>
    /// Runs on every 120th frame, so the limit takes effect at the next check. A batch last used on
    /// frame 120 is kept on frame 720, where the difference is exactly 600, and removed on frame
    /// 840.
    /// </summary>
    private void ForgetIdleBatches()
    {
        batchScratch.Clear();
        foreach (var (key, batch) in batches)
        {
            // Unused for ten seconds or so: let go of the mesh and material, a later sight makes a new batch.
            if (batch.Mesh.IsDestroyed || batch.Material?.IsDestroyed == true || host.TimeState.FrameCount - batch.LastUsed > 600)
            {
                batchScratch.Add(key);
            }
        }
        foreach (var key in batchScratch)
        {
            batches.Remove(key);
        }
        batchScratch.Clear();
    }

    private void DrawSprite(SpriteRenderer sr)
    {
        if (sr.Sprite is not { } sprite)
        {
            return;
        }
        var tex = gpu.Texture2D(sprite.Texture);
        var uv = sprite.UV;
        var size = sr.Size * 0.5f;
        var m = sr.Transform.LocalToWorldMatrix;
        // Flipping swaps the texture edges and leaves the corners where they are, so position and
        // size do not change.
        var u0 = sr.FlipX ? uv.XMax : uv.X;
        var u1 = sr.FlipX ? uv.X : uv.XMax;
        var v0 = sr.FlipY ? uv.YMax : uv.Y;
        var v1 = sr.FlipY ? uv.Y : uv.YMax;
        var tint = RaylibConvert.ToRl(sr.Color);
        Rlgl.DisableBackfaceCulling();
        // Makes room for the four vertices before the quad begins, so that it is not split between
        // two draws.
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(RlQuads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        Corner(m, -size.X, -size.Y, u0, v0);
        Corner(m, -size.X, size.Y, u0, v1);
        Corner(m, size.X, size.Y, u1, v1);
        Corner(m, size.X, -size.Y, u1, v0);
        Rlgl.End();
        Rlgl.SetTexture(0);
        // Culling applies when the queue is drawn, not when it is filled, so the quad has to go
        // out before culling is switched back on.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private static void Corner(in Matrix4x4 m, float x, float y, float u, float v)
    {
        // Transformed here with the engine's own matrix, so it is not transposed as the matrices
        // given to raylib are.
        var p = Vector3.Transform(new Vector3(x, y, 0f), m);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    private void DrawText(TextMesh tm)
    {
        var entry = TextFor(tm);
        if (entry.Lines.Length == 0)
        {
            return;
        }
        var lineHeight = tm.LineHeight;
        // Units per font pixel. A line height of 0.32 gives 0.005, so a line measured at 200
        // pixels is 1 unit wide.
        var k = lineHeight / TextBaseSize;
        var step = lineHeight * tm.LineSpacing;
        var blockHeight = step * entry.Lines.Length;
        var blockWidth = 0f;
        for (var i = 0; i < entry.Widths.Length; i++)
        {
            blockWidth = MathF.Max(blockWidth, entry.Widths[i] * k);
        }
        // The pivot is a fraction of the block from its lower left. For a block 4 wide and 2 high,
        // a pivot of 0.5, 0.5 gives left -2 and top 1, which centres it on the object.
        var left = -tm.Pivot.X * blockWidth;
        var top = (1f - tm.Pivot.Y) * blockHeight;
        var world = tm.Transform.LocalToWorldMatrix;
        var tint = RaylibConvert.ToRl(tm.Color);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        for (var i = 0; i < entry.Lines.Length; i++)
        {
            var width = entry.Widths[i] * k;
            var x = tm.Alignment switch
            {
                TextAlignment.Center => left + (blockWidth - width) * 0.5f,
                TextAlignment.Right => left + blockWidth - width,
                _ => left,
            };
            // Text is laid out in pixels with y down; scale it to the object's units with y up.
            var m = Matrix4x4.CreateScale(k, -k, 1f) * Matrix4x4.CreateTranslation(x, top - i * step, 0f) * world;
            Rlgl.PushMatrix();
            // Takes sixteen floats in OpenGL's column order. A row-vector matrix of
            // System.Numerics already lies in memory that way, so it is passed without ToRl.
            Rlgl.MultMatrixf((float*)&m);
            fixed (byte* line = entry.Lines[i])
            {
                // Size and spacing must match the MeasureTextEx call in TextFor, or the alignment
                // would be computed from the wrong widths.
                RL.DrawTextEx(font, (sbyte*)line, Vector2.Zero, TextBaseSize, 0f, tint);
            }
            Rlgl.PopMatrix();
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private TextEntry TextFor(TextMesh tm)
    {
        if (!texts.TryGetValue(tm, out var entry))
        {
            entry = new TextEntry();
            texts.Add(tm, entry);
        }
        // Splitting, encoding and measuring are repeated when the text's version has changed;
        // otherwise the cached lines serve again.
        if (entry.Version == tm.Version)
        {
            return entry;
        }
        entry.Version = tm.Version;
        // Split would turn an empty text into one empty line; no lines at all lets DrawText leave
        // early.
        var lines = tm.Text.Length == 0 ? Array.Empty<string>() : tm.Text.Split('\n');
        entry.Lines = new byte[lines.Length][];
        entry.Widths = new float[lines.Length];
        for (var i = 0; i < lines.Length; i++)
        {
            // The extra byte stays 0 and ends the string for raylib: "Hi" becomes 72, 105, 0. It
            // also gives an empty line one byte, so the pinned pointer is not null.
            var bytes = new byte[Encoding.UTF8.GetByteCount(lines[i]) + 1];
            Encoding.UTF8.GetBytes(lines[i], bytes);
            entry.Lines[i] = bytes;
            fixed (byte* p = bytes)
            {
                entry.Widths[i] = RL.MeasureTextEx(font, (sbyte*)p, TextBaseSize, 0f).X;
            }
        }
        return entry;
    }

    /// <summary>
    /// The cache holds a reference to each text it has seen, so destroyed ones would stay in memory
    /// without this sweep.
    /// </summary>
    private void ForgetDestroyedTexts()
    {
        textScratch.Clear();
        foreach (var tm in texts.Keys)
        {
            if (tm.IsDestroyed)
            {
                textScratch.Add(tm);
            }
        }
        foreach (var tm in textScratch)
        {
            texts.Remove(tm);
        }
        textScratch.Clear();
    }

    /// <summary>
    /// Draws particles as quads facing the camera, after all sorted transparent renderers. Systems
    /// go in list order and particles in array order, with no sorting by distance.
    /// </summary>
    private void DrawParticles(RenderWorld world, Camera cam, Vector3 right, Vector3 up)
    {
        var systems = world.ParticleSystems;
        Rlgl.DisableBackfaceCulling();
        for (var s = 0; s < systems.Count; s++)
        {
            var ps = systems[s];
            if (ps.ParticleCount == 0 || (cam.CullingMask & (1 << ps.GameObject.Layer)) == 0)
            {
                continue;
            }
            var texture = ps.Material?.MainTexture is { } t ? gpu.Texture(t) : particleDot;
            var additive = ps.Material is { } mat && mat.GetFloat(ParticleSystem.AdditiveProperty) > 0f;
            Rlgl.DrawRenderBatchActive();
            if (additive)
            {
                RL.BeginBlendMode(BlendMode.Additive);
            }
            var tint = ps.Material?.Color ?? Color.White;
            // Particles in local space have their positions moved by the system's transform. Their
            // sizes are not scaled by it, since the quad is built from the camera's axes
            // afterwards.
            var local = !ps.WorldSpace;
            var toWorld = local ? ps.Transform.LocalToWorldMatrix : Matrix4x4.Identity;
            var particles = ps.Particles;
            Rlgl.SetTexture(texture.Id);
            Rlgl.Begin(RlQuads);
            for (var i = 0; i < particles.Length; i++)
            {
                ref readonly var p = ref particles[i];
                var pos = local ? Vector3.Transform(p.Position, toWorld) : p.Position;
                var half = ps.SizeOf(p) * 0.5f;
                var c = RaylibConvert.ToRl(ps.ColorOf(p) * tint);
                var r = right * half;
                var u = up * half;
                // True when four more vertices did not fit and rlgl drew what was queued. Texture
                // and quad mode are set again so that the remaining particles continue as before.
                if (Rlgl.CheckRenderBatchLimit(4))
                {
                    Rlgl.SetTexture(texture.Id);
                    Rlgl.Begin(RlQuads);
                }
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                Quad(pos - r - u, 0f, 0f);
                Quad(pos - r + u, 0f, 1f);
                Quad(pos + r + u, 1f, 1f);
                Quad(pos + r - u, 1f, 0f);
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
            // Drawn before the blend mode ends, so these quads get this system's blending and not
            // the next one's.
            Rlgl.DrawRenderBatchActive();
            if (additive)
            {
                RL.EndBlendMode();
            }
        }
        Rlgl.EnableBackfaceCulling();
    }

    private static void Quad(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    private static void SaveScreenshot(string path)
    {
        // Told apart without opening: writing into a pipe would wait for a reader, for ever.
        if (FileKinds.Of(path) is not (FileKind.Missing or FileKind.Regular) and var kind)
        {
            Log.Error("Screenshot: " + path + " is " + FileKinds.Describe(kind) + ", not a regular file; nothing was written.");
            return;
        }
        try
        {
            // Made absolute first, so that a bare file name such as "shot.png" resolves to the
            // working folder.
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Screenshot: cannot create the folder for " + path + ": " + e.Message);
            return;
        }
        // Overlay quads may still be waiting in the queue; without a flush they would be missing
        // from the picture.
        Rlgl.DrawRenderBatchActive();
        var image = RL.LoadImageFromScreen();
        // raylib picks the format from the path's extension and reports failure by its result, not
        // by an exception.
        var saved = RL.ExportImage(image, path);
        RL.UnloadImage(image);
        if (saved)
        {
            Log.Info("Screenshot saved to " + path);
        }
        else
        {
            Log.Error("Screenshot: could not write " + path);
        }
    }

    /// <summary>
    /// The texture for particles whose material brings none: a white disc that fades out. With
    /// radius 16 and density 0.2 it is solid to 3.2 pixels from the centre and fully clear at the
    /// edge.
    /// </summary>
    private static RlTexture MakeDot()
    {
        const int size = 32;
        var image = RL.GenImageGradientRadial(size, size, 0.2f, RlColor.White, new RlColor(255, 255, 255, 0));
        var texture = RL.LoadTextureFromImage(image);
        RL.UnloadImage(image);
        RL.SetTextureFilter(texture, TextureFilter.Bilinear);
        return texture;
    }

    // The user interface's regular face; without one, the built-in font (the user interface has said so once).
    private static Font LoadFont()
    {
        // The font lookup is cached for the process, so the file is checked again in case it has
        // gone since.
        if (SystemFonts.OfThisMachine is { } files && File.Exists(files.Regular))
        {
            // With no character list, raylib loads 250 consecutive code points from 32 on, so 32
            // to 281. Characters outside that range have no glyph of their own in this font.
            var f = RL.LoadFontEx(files.Regular, TextBaseSize, null!, 250);
            if (RL.IsFontValid(f))
            {
                RL.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
                return f;
            }
        }
        return RL.GetFontDefault();
    }

    /// <summary>
    /// Shadows at the highest quality: every nearby opaque caster flattened along the sun onto the ground plane, in a
    /// see-through dark colour. The stencil lets each pixel darken once, however many faces land on it.
    /// </summary>
    private void DrawShadows(RenderWorld world, Camera cam, Light sun, Vector3 eye, int cullFace)
    {
        var d = sun.Transform.Forward;
        // A sun that shines upward or almost level casts no usable shadow: at the limit of -0.05
        // each unit of height would already stretch it by about 20 units.
        if (d.Y > -0.05f)
        {
            return;
        }
        var h = QualitySettings.ShadowPlaneHeight;
        // How far a shadow shifts sideways per unit of height. A sun direction of (0.6, -0.8, 0)
        // gives kx 0.75, so a point 2 above the plane lands 1.5 further along x.
        var kx = -d.X / d.Y;
        var kz = -d.Z / d.Y;
        // Moves a point along the sun's direction to the plane: x becomes x + kx * (y - h), z
        // likewise with kz, and y becomes h. The last row holds the parts that depend on h alone.
        var flatten = new Matrix4x4(
            1f, 0f, 0f, 0f,
            kx, 0f, kz, 0f,
            0f, 0f, 1f, 0f,
            -h * kx, h, -h * kz, 1f);
        var reach = QualitySettings.ShadowDistance * QualitySettings.ShadowDistance;
        var shadow = programs[SceneShaderKind.Plain];
        var map = &shadow.Material.Maps[(int)MaterialMapIndex.Albedo];
        // Black, with the shadow's strength as its alpha: 0.5 gives 127 after the cast drops the
        // fraction.
        map->Color = new RlColor((byte)0, (byte)0, (byte)0, (byte)(Math.Clamp(sun.ShadowStrength, 0f, 1f) * 255f));
        map->Texture = gpu.Texture(null);
        shadow.SetMaterial(new Vector4(1f, 1f, 0f, 0f), true, true, false, false);
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        GlNative.Clear(GlNative.StencilBufferBit);
        GlNative.Enable(GlNative.StencilTest);
        // A pixel is drawn while its stencil is 0, and drawing raises it to 1, so the next face
        // there is rejected. Faces that fail the depth test leave the stencil alone, so hidden
        // ones do not use up the pixel.
        GlNative.StencilFunc(GlNative.Equal, 0, 0xFF);
        GlNative.StencilOp(GlNative.Keep, GlNative.Keep, GlNative.Increment);
        var renderers = world.Renderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            // The frustum is not tested here, because a caster outside the view can still throw
            // its shadow into it.
            if (renderers[i] is not MeshRenderer { CastShadows: true } r || (cam.CullingMask & (1 << r.GameObject.Layer)) == 0
                || r.SharedMaterial is { Transparent: true } or { Unlit: true })
            {
                continue;
            }
            var bounds = r.Bounds;
            // Casters reaching more than 0.01 below the plane are left out, since flattening would
            // lift those parts up onto it. The distance is compared squared, as reach is.
            if (bounds.Min.Y < h - 0.01f || Vector3.DistanceSquared(bounds.Center, eye) > reach)
            {
                continue;
            }
            var mesh = r.Filter?.SharedMesh;
            if (mesh is null || mesh.IsDestroyed)
            {
                continue;
            }
            var parts = gpu.Mesh(mesh);
            // The object is placed in the world first and flattened second; the product is then
            // transposed for raylib.
            var model = RaylibConvert.ToRl(r.Transform.LocalToWorldMatrix * flatten);
            for (var p = 0; p < parts.Length; p++)
            {
                RL.DrawMesh(parts[p], shadow.Material, model);
                DrawCalls++;
            }
        }
        GlNative.Disable(GlNative.StencilTest);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(cullFace);
    }

    // The stencil goes with the depth: the software rasteriser then writes their shared buffer whole instead of keeping
    // the stencil bits of every pixel (only shadows use the stencil, and they clear it before they do).
    private static void ClearDepth() => GlNative.Clear(GlNative.DepthBufferBit | GlNative.StencilBufferBit);
}
