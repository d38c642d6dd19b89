/*
 * Builds one quad in world space from a sprite renderer's size, flips, colour and local-to-world
 * matrix, and flushes it through rlgl's batch before culling is turned back on.
 */
using System.Numerics;
using Raylib_cs;

namespace Velorun.Engine.Raylib;

/// <summary>Draws a sprite placed in the world as one textured quad, flipped as it asks.</summary>
internal sealed class SpritePass
{
    private const int RlQuads = 0x0007;

    private readonly GpuResources gpu;

    public SpritePass(GpuResources gpu) => this.gpu = gpu;

    public void Draw(SpriteRenderer sr)
    {
        if (sr.Sprite is not { } sprite)
        {
            return;
        }
        var tex = gpu.Texture2D(sprite.Texture);
        var uv = sprite.UV;
        // Halved because the corners run from minus to plus this around the object's origin: a
        // width of 2 spans x from -1 to 1.
        var size = sr.Size * 0.5f;
        var m = sr.Transform.LocalToWorldMatrix;
        // A flip swaps the texture edges, not the corners, so the quad keeps its place.
        var u0 = sr.FlipX ? uv.XMax : uv.X;
        var u1 = sr.FlipX ? uv.X : uv.XMax;
        var v0 = sr.FlipY ? uv.YMax : uv.Y;
        var v1 = sr.FlipY ? uv.Y : uv.YMax;
        var tint = RaylibConvert.ToRl(sr.Color);
        Rlgl.DisableBackfaceCulling();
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
        // Drawn while culling is still off; left queued, the quad could vanish when seen from
        // behind.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private static void Corner(in Matrix4x4 m, float x, float y, float u, float v)
    {
        var p = Vector3.Transform(new Vector3(x, y, 0f), m);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }
}
