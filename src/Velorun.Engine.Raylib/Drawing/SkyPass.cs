using System.Numerics;
using Raylib_cs;
using EngineMaterial = Velorun.Engine.Material;
using RL = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Velorun.Engine.Raylib;

/// <summary>A view's background: cleared as its camera asks, and the sky drawn into what the opaque scene leaves open.</summary>
internal sealed class SkyPass
{
    private const int RlQuads = 0x0007;
    private const float SkyDepth = 0.99999f;

    private readonly GpuResources gpu;

    public SkyPass(GpuResources gpu) => this.gpu = gpu;

    // A view over its whole target clears without a scissor: the software rasteriser then clears each tile as it
    // draws it, where a scissored clear is a full-screen quad drawn on the thread that issues the frame.
    public static void Clear(Camera cam, int x, int top, int w, int h, int targetWidth, int targetHeight)
    {
        var scissor = x != 0 || top != 0 || w != targetWidth || h != targetHeight;
        switch (cam.ClearFlags)
        {
            case CameraClearFlags.Skybox:
                // The sky fills every pixel the scene leaves (see Draw), so only depth needs clearing.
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
            case CameraClearFlags.Depth:
                Rlgl.DrawRenderBatchActive();
                ClearDepth();
                break;
        }
    }

    /// <summary>Drawn after the opaque surfaces, at the far plane: only the pixels they left open are filled.</summary>
    public void Draw(Camera cam, int cullFace)
    {
        var sky = RenderSettings.Skybox;
        Rlgl.DrawRenderBatchActive();
        var savedProjection = Rlgl.GetMatrixProjection();
        var savedModelview = Rlgl.GetMatrixModelview();
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        if (sky?.MainTexture is { } texture)
        {
            Rlgl.SetTexture(gpu.Texture(texture).Id);
            Rlgl.Begin(RlQuads);
            Rlgl.Color4ub(255, 255, 255, 255);
            Corner(-1f, -1f, 0f, 0f);
            Corner(-1f, 1f, 0f, 1f);
            Corner(1f, 1f, 1f, 1f);
            Corner(1f, -1f, 1f, 0f);
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
        else
        {
            var skyColor = RaylibConvert.ToRl(SkyColor(sky, RenderSettings.SkyColorProperty, RenderSettings.SkyColor));
            var horizonColor = RaylibConvert.ToRl(SkyColor(sky, RenderSettings.HorizonColorProperty, RenderSettings.HorizonColor));
            var groundColor = RaylibConvert.ToRl(SkyColor(sky, RenderSettings.GroundColorProperty, RenderSettings.GroundColor));
            var horizon = Math.Clamp(HorizonHeight(cam) * 2f - 1f, -1f, 1f);
            Rlgl.Begin(RlQuads);
            Band(1f, skyColor, horizon, horizonColor);
            Band(horizon, horizonColor, -1f, groundColor);
            Rlgl.End();
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedModelview);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(cullFace);
    }

    // The stencil goes with the depth: the software rasteriser then writes their shared buffer whole instead of keeping
    // the stencil bits of every pixel (only shadows use the stencil, and they clear it before they do).
    private static void ClearDepth() => GlNative.Clear(GlNative.DepthBufferBit | GlNative.StencilBufferBit);

    // Where a far point straight ahead at eye height lands, 0 at the bottom of the view to 1 at the top.
    private static float HorizonHeight(Camera cam)
    {
        var t = cam.Transform;
        var flat = new Vector3(t.Forward.X, 0f, t.Forward.Z);
        if (flat.LengthSquared() <= 1e-6f)
        {
            return t.Forward.Y < 0f ? 2f : -1f;
        }
        return cam.WorldToViewportPoint(t.Position + Vector3.Normalize(flat) * (cam.FarClipPlane * 0.9f)).Y;
    }

    private static void Corner(float x, float y, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(x, y, SkyDepth);
    }

    private static void Band(float top, RlColor topColor, float bottom, RlColor bottomColor)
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
}
