/*
 * Turns each visible particle system into textured quads, pushed vertex by vertex through rlgl's
 * batch. Draw relies on the caller having set the camera's matrices, and takes its right and up
 * axes to spread each quad's corners. Every system is flushed separately, because texture and
 * blend mode change between them. The fallback dot is uploaded on construction, so a graphics
 * context must already exist.
 */
using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;
using RlTexture = Raylib_cs.Texture2D;

namespace Velorun.Engine.Raylib;

/// <summary>Draws every particle system a camera sees as quads facing the camera, a soft dot where a system has no texture.</summary>
internal sealed class ParticlePass : IDisposable
{
    private const int RlQuads = 0x0007;

    private readonly GpuResources gpu;
    private readonly RlTexture dot = MakeDot();

    public ParticlePass(GpuResources gpu) => this.gpu = gpu;

    /// <summary>Draws the systems the camera's culling mask admits; <paramref name="right"/> and <paramref name="up"/> are the camera's, in the world.</summary>
    public void Draw(RenderWorld world, Camera cam, Vector3 right, Vector3 up)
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
            var texture = ps.Material?.MainTexture is { } t ? gpu.Texture(t) : dot;
            var additive = ps.Material is { } mat && mat.GetFloat(ParticleSystem.AdditiveProperty) > 0f;
            Rlgl.DrawRenderBatchActive();
            if (additive)
            {
                RL.BeginBlendMode(BlendMode.Additive);
            }
            var tint = ps.Material?.Color ?? Color.White;
            var local = !ps.WorldSpace;
            var toWorld = local ? ps.Transform.LocalToWorldMatrix : Matrix4x4.Identity;
            var particles = ps.Particles;
            Rlgl.SetTexture(texture.Id);
            Rlgl.Begin(RlQuads);
            for (var i = 0; i < particles.Length; i++)
            {
                ref readonly var p = ref particles[i];
                var pos = local ? Vector3.Transform(p.Position, toWorld) : p.Position;
                // Reach from centre to edge: size 2 gives 1, so the quad spans 2 along each camera
                // axis.
                var half = ps.SizeOf(p) * 0.5f;
                var c = RaylibConvert.ToRl(ps.ColorOf(p) * tint);
                var r = right * half;
                var u = up * half;
                // True means the buffer lacked room for four more vertices and was drawn, so
                // texture and quad mode are set again before this quad.
                if (Rlgl.CheckRenderBatchLimit(4))
                {
                    Rlgl.SetTexture(texture.Id);
                    Rlgl.Begin(RlQuads);
                }
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                Vertex(pos - r - u, 0f, 0f);
                Vertex(pos - r + u, 0f, 1f);
                Vertex(pos + r + u, 1f, 1f);
                Vertex(pos + r - u, 1f, 0f);
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
            // Draws this system's quads while its blend mode is still set.
            Rlgl.DrawRenderBatchActive();
            if (additive)
            {
                RL.EndBlendMode();
            }
        }
        Rlgl.EnableBackfaceCulling();
    }

    public void Dispose() => RL.UnloadTexture(dot);

    private static void Vertex(Vector3 p, float u, float v)
    {
        // rlgl stores the current texture coordinate with each vertex, so it must be set first.
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    private static RlTexture MakeDot()
    {
        const int size = 32;
        // Solid out to a fifth of the 16-pixel radius (3.2 pixels), then fading to alpha 0 at the
        // rim. The colour stays white, so only the tint colours it.
        var image = RL.GenImageGradientRadial(size, size, 0.2f, RlColor.White, new RlColor(255, 255, 255, 0));
        var texture = RL.LoadTextureFromImage(image);
        RL.UnloadImage(image);
        RL.SetTextureFilter(texture, TextureFilter.Bilinear);
        return texture;
    }
}
