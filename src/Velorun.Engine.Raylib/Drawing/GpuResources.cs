using System.Numerics;
using Raylib_cs;
using EngineMesh = Velorun.Engine.Mesh;
using EngineRenderTexture = Velorun.Engine.RenderTexture;
using EngineTexture = Velorun.Engine.Texture;
using EngineTexture2D = Velorun.Engine.Texture2D;
using RL = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;
using RlMesh = Raylib_cs.Mesh;
using RlRenderTexture = Raylib_cs.RenderTexture2D;
using RlTexture = Raylib_cs.Texture2D;

namespace Velorun.Engine.Raylib;

/// <summary>
/// GPU copies of our meshes, textures and render targets, keyed by our objects. A mesh or texture is uploaded on
/// first use and again only when its version changes; copies unused for a while, or whose object was destroyed,
/// are freed (render targets only with their object, since their pixels cannot be uploaded again).
/// </summary>
internal sealed unsafe class GpuResources : IDisposable
{
    /// <summary>Frames a copy may go unused before it is freed (it is uploaded again if needed).</summary>
    private const int EvictAfterFrames = 600;

    private sealed class MeshEntry
    {
        public RlMesh[] Parts = Array.Empty<RlMesh>();
        public int Version;
        public int LastUsed;
    }

    private sealed class TextureEntry
    {
        public RlTexture Texture;
        public int Version;
        public FilterMode Filter;
        public TextureWrapMode Wrap;
        public int LastUsed;
    }

    private sealed class TargetEntry
    {
        public RlRenderTexture Target;
    }

    private readonly Dictionary<EngineMesh, MeshEntry> meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<EngineTexture2D, TextureEntry> textures = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<EngineRenderTexture, TargetEntry> targets = new(ReferenceEqualityComparer.Instance);
    private readonly List<object> evictScratch = new();
    private byte[] reduced = Array.Empty<byte>();
    private int frame;
    private int textureLimit;

    public int UploadCount { get; private set; }

    /// <summary>The drawable parts of a mesh (more than one when it exceeds 16-bit indices); empty when it has nothing to draw.</summary>
    public ReadOnlySpan<RlMesh> Mesh(EngineMesh mesh)
    {
        if (!meshes.TryGetValue(mesh, out var entry))
        {
            entry = new MeshEntry { Version = mesh.Version - 1 };
            meshes.Add(mesh, entry);
        }
        entry.LastUsed = frame;
        if (entry.Version != mesh.Version)
        {
            Unload(entry);
            entry.Parts = UploadParts(mesh);
            entry.Version = mesh.Version;
            UploadCount++;
        }
        return entry.Parts;
    }

    /// <summary>The GPU texture for a material's texture; a null texture gives raylib's white default.</summary>
    public RlTexture Texture(EngineTexture? texture)
    {
        switch (texture)
        {
            case EngineTexture2D t2:
                return Texture2D(t2);
            case EngineRenderTexture rt:
                return Target(rt).Texture;
            default:
                return new RlTexture { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        }
    }

    public RlTexture Texture2D(EngineTexture2D texture)
    {
        if (textureLimit != QualitySettings.MasterTextureLimit)
        {
            // A new texture size limit: every texture goes up again at its new size.
            textureLimit = QualitySettings.MasterTextureLimit;
            foreach (var e in textures.Values)
            {
                e.Version = int.MinValue;
            }
        }
        if (!textures.TryGetValue(texture, out var entry))
        {
            entry = new TextureEntry { Version = texture.Version - 1 };
            textures.Add(texture, entry);
        }
        entry.LastUsed = frame;
        if (entry.Version != texture.Version)
        {
            var pixels = Reduce(texture, out var width, out var height);
            if (entry.Texture.Id != 0 && entry.Texture.Width == width && entry.Texture.Height == height)
            {
                fixed (byte* p = pixels)
                {
                    RL.UpdateTexture(entry.Texture, p);
                }
            }
            else
            {
                if (entry.Texture.Id != 0)
                {
                    RL.UnloadTexture(entry.Texture);
                }
                fixed (byte* p = pixels)
                {
                    var image = new Raylib_cs.Image { Data = p, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                    entry.Texture = RL.LoadTextureFromImage(image);
                }
                entry.Filter = (FilterMode)(-1);
            }
            entry.Version = texture.Version;
        }
        ApplySampling(ref entry.Texture, texture, ref entry.Filter, ref entry.Wrap);
        return entry.Texture;
    }

    /// <summary>The render target for a render texture, made (again) when needed.</summary>
    public RlRenderTexture Target(EngineRenderTexture texture)
    {
        if (!targets.TryGetValue(texture, out var entry))
        {
            entry = new TargetEntry();
            targets.Add(texture, entry);
        }
        if (!texture.IsCreated && entry.Target.Id != 0)
        {
            RL.UnloadRenderTexture(entry.Target);
            entry.Target = default;
        }
        if (entry.Target.Id == 0)
        {
            texture.Create();
            entry.Target = RL.LoadRenderTexture(texture.Width, texture.Height);
            RL.SetTextureFilter(entry.Target.Texture, TextureFilter.Bilinear);
            RL.SetTextureWrap(entry.Target.Texture, TextureWrap.Clamp);
        }
        return entry.Target;
    }

    /// <summary>Counts a frame and now and then frees copies that are no longer used.</summary>
    public void EndFrame()
    {
        frame++;
        if (frame % 120 != 0)
        {
            return;
        }
        evictScratch.Clear();
        foreach (var (mesh, entry) in meshes)
        {
            if (mesh.IsDestroyed || frame - entry.LastUsed > EvictAfterFrames)
            {
                Unload(entry);
                evictScratch.Add(mesh);
            }
        }
        foreach (var (tex, entry) in textures)
        {
            if (tex.IsDestroyed || frame - entry.LastUsed > EvictAfterFrames)
            {
                RL.UnloadTexture(entry.Texture);
                evictScratch.Add(tex);
            }
        }
        // A render target is never freed for going unused: what was drawn into it lives only here (a map card's
        // picture filmed once, unused during a race, would come back blank).
        foreach (var (rt, entry) in targets)
        {
            if (rt.IsDestroyed)
            {
                if (entry.Target.Id != 0)
                {
                    RL.UnloadRenderTexture(entry.Target);
                }
                evictScratch.Add(rt);
            }
        }
        foreach (var key in evictScratch)
        {
            switch (key)
            {
                case EngineMesh m: meshes.Remove(m); break;
                case EngineTexture2D t: textures.Remove(t); break;
                case EngineRenderTexture r: targets.Remove(r); break;
            }
        }
        evictScratch.Clear();
    }

    public void Dispose()
    {
        foreach (var entry in meshes.Values)
        {
            Unload(entry);
        }
        foreach (var entry in textures.Values)
        {
            RL.UnloadTexture(entry.Texture);
        }
        foreach (var entry in targets.Values)
        {
            if (entry.Target.Id != 0)
            {
                RL.UnloadRenderTexture(entry.Target);
            }
        }
        meshes.Clear();
        textures.Clear();
        targets.Clear();
    }

    // The texture limit halves the size per step, averaging each block of texels.
    private byte[] Reduce(EngineTexture2D texture, out int width, out int height)
    {
        var step = 1 << textureLimit;
        width = Math.Max(1, texture.Width / step);
        height = Math.Max(1, texture.Height / step);
        if (step == 1 || (width == texture.Width && height == texture.Height))
        {
            width = texture.Width;
            height = texture.Height;
            return texture.RawPixels;
        }
        var src = texture.RawPixels;
        if (reduced.Length < width * height * 4)
        {
            reduced = new byte[width * height * 4];
        }
        var bx = texture.Width / width;
        var by = texture.Height / height;
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                for (var c = 0; c < 4; c++)
                {
                    var sum = 0;
                    for (var j = 0; j < by; j++)
                    {
                        for (var i = 0; i < bx; i++)
                        {
                            sum += src[((y * by + j) * texture.Width + x * bx + i) * 4 + c];
                        }
                    }
                    reduced[(y * width + x) * 4 + c] = (byte)(sum / (bx * by));
                }
            }
        }
        return reduced;
    }

    private static void ApplySampling(ref RlTexture gpu, EngineTexture2D texture, ref FilterMode filter, ref TextureWrapMode wrap)
    {
        if (filter != texture.FilterMode)
        {
            filter = texture.FilterMode;
            RL.SetTextureFilter(gpu, filter == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
            wrap = (TextureWrapMode)(-1);
        }
        if (wrap != texture.WrapMode)
        {
            wrap = texture.WrapMode;
            RL.SetTextureWrap(gpu, wrap == TextureWrapMode.Clamp ? TextureWrap.Clamp : TextureWrap.Repeat);
        }
    }

    private static void Unload(MeshEntry entry)
    {
        foreach (var part in entry.Parts)
        {
            RL.UnloadMesh(part);
        }
        entry.Parts = Array.Empty<RlMesh>();
    }

    private static RlMesh[] UploadParts(EngineMesh mesh)
    {
        if (mesh.VertexCount == 0 || mesh.TriangleCount == 0)
        {
            return Array.Empty<RlMesh>();
        }
        var tris = mesh.Triangles;
        for (var i = 0; i < tris.Length; i++)
        {
            if ((uint)tris[i] >= (uint)mesh.VertexCount)
            {
                Log.Error("Mesh " + mesh.Name + ": triangle index " + tris[i] + " is outside its " + mesh.VertexCount + " vertices; it is not drawn.");
                return Array.Empty<RlMesh>();
            }
        }
        var pieces = MeshBuilder.Split(mesh);
        var parts = new RlMesh[pieces.Count];
        for (var i = 0; i < pieces.Count; i++)
        {
            parts[i] = Upload(pieces[i], mesh.IsDynamic);
        }
        return parts;
    }

    private static RlMesh Upload(EngineMesh src, bool dynamic)
    {
        var n = src.VertexCount;
        var m = new RlMesh(n, src.TriangleCount);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocTexCoords();
        m.AllocColors();
        m.AllocIndices();
        src.Vertices.AsSpan().CopyTo(m.VerticesAs<Vector3>());
        var normals = m.NormalsAs<Vector3>();
        var uv = m.TexCoordsAs<Vector2>();
        var colors = m.ColorsAs<RlColor>();
        var indices = m.IndicesAs<ushort>();
        for (var i = 0; i < n; i++)
        {
            normals[i] = i < src.Normals.Length ? src.Normals[i] : Vector3.UnitY;
            uv[i] = i < src.Uv.Length ? src.Uv[i] : Vector2.Zero;
            colors[i] = i < src.Colors.Length ? RaylibConvert.ToRl(src.Colors[i]) : RlColor.White;
        }
        var tris = src.Triangles;
        for (var i = 0; i < tris.Length; i++)
        {
            indices[i] = (ushort)tris[i];
        }
        RL.UploadMesh(ref m, dynamic);
        // The GPU buffers are what is drawn from, and a changed mesh goes up again whole: raylib's own copy of the
        // vertex arrays would only double what the engine's mesh already holds. The indices stay: raylib draws a mesh
        // as indexed only while it still has them.
        RL.MemFree(m.Vertices);
        RL.MemFree(m.Normals);
        RL.MemFree(m.TexCoords);
        RL.MemFree(m.Colors);
        m.Vertices = null;
        m.Normals = null;
        m.TexCoords = null;
        m.Colors = null;
        return m;
    }
}
