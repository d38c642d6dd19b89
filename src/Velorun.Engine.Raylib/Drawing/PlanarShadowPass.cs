/*
 * Projects casters onto one horizontal plane by multiplying a shear into their world matrices and
 * drawing them again in black. Draw sets stencil, depth and culling state, loops over the
 * renderers, then restores that state for later passes. The caller must have set the camera's
 * matrices and drawn the opaque meshes, whose depth hides shadows behind them.
 */
using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Velorun.Engine.Raylib;

/// <summary>
/// Shadows at the highest quality: every nearby opaque caster flattened along the sun onto the ground plane, in a
/// see-through dark colour. The stencil lets each pixel darken once, however many faces land on it.
/// </summary>
internal sealed unsafe class PlanarShadowPass
{
    private readonly GpuResources gpu;
    private readonly SceneShaders programs;

    public PlanarShadowPass(GpuResources gpu, SceneShaders programs)
    {
        this.gpu = gpu;
        this.programs = programs;
    }

    /// <summary>Draws the shadows the camera sees; returns the mesh draws it made.</summary>
    public int Draw(RenderWorld world, Camera cam, Light sun, Vector3 eye, int cullFace)
    {
        var d = sun.Transform.Forward;
        // A level sun would divide by zero below; at this limit the slopes already reach about 20.
        if (d.Y > -0.05f)
        {
            return 0;
        }
        var h = QualitySettings.ShadowPlaneHeight;
        var kx = -d.X / d.Y;
        var kz = -d.Z / d.Y;
        // For row vectors: x becomes x + (y - h) * kx, and y becomes h. With the sun along (0.6,
        // -0.8, 0), kx is 0.75, so a point 2 above the plane lands 1.5 further along x.
        var flatten = new Matrix4x4(
            1f, 0f, 0f, 0f,
            kx, 0f, kz, 0f,
            0f, 0f, 1f, 0f,
            -h * kx, h, -h * kz, 1f);
        var reach = QualitySettings.ShadowDistance * QualitySettings.ShadowDistance;
        var shadow = programs[SceneShaderKind.Plain];
        var map = &shadow.Material.Maps[(int)MaterialMapIndex.Albedo];
        map->Color = new RlColor((byte)0, (byte)0, (byte)0, (byte)(Math.Clamp(sun.ShadowStrength, 0f, 1f) * 255f));
        map->Texture = gpu.Texture(null);
        shadow.SetMaterial(new Vector4(1f, 1f, 0f, 0f), true, true, false, false);
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        GlNative.Clear(GlNative.StencilBufferBit);
        GlNative.Enable(GlNative.StencilTest);
        // A pixel passes only at 0 and is then raised to 1, which rejects later faces there.
        GlNative.StencilFunc(GlNative.Equal, 0, 0xFF);
        GlNative.StencilOp(GlNative.Keep, GlNative.Keep, GlNative.Increment);
        var draws = 0;
        var renderers = world.Renderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            // No frustum test, as a caster out of view can still throw a shadow into it. A
            // renderer without a material also casts.
            if (renderers[i] is not MeshRenderer { CastShadows: true } r || (cam.CullingMask & (1 << r.GameObject.Layer)) == 0
                || r.SharedMaterial is { Transparent: true } or { Unlit: true })
            {
                continue;
            }
            var bounds = r.Bounds;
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
            // World matrix first, because the plane lies in world space.
            var model = RaylibConvert.ToRl(r.Transform.LocalToWorldMatrix * flatten);
            for (var p = 0; p < parts.Length; p++)
            {
                RL.DrawMesh(parts[p], shadow.Material, model);
                draws++;
            }
        }
        GlNative.Disable(GlNative.StencilTest);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(cullFace);
        return draws;
    }
}
