/*
 * Draws recorded race geometry, particles and interface commands straight through raylib, giving
 * the speed the engine's renderer is compared with. Add uploads meshes and returns the ids that
 * items refer to, SetInterface prepares the interface, and Frame draws one complete picture from
 * both. Uploads and lookups happen in those two preparing calls, so Frame is left with culling and
 * drawing. A raylib window must be open from construction until Dispose, because shader, fonts,
 * meshes and textures live in its graphics context.
 */
using System.Numerics;
using Raylib_cs;
using Velorun.Engine;
using Velorun.Engine.Raylib;
using EngineColor = Velorun.Engine.Color;
using EngineMesh = Velorun.Engine.Mesh;
using RL = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;
using RlMesh = Raylib_cs.Mesh;
using RlTexture = Raylib_cs.Texture2D;

namespace Velorun.Bench;

/// <summary>
/// The ceiling for drawing benchmarks: what a minimal raylib program does with the same geometry. Meshes uploaded
/// once, one lit and fogged program, a clear, frustum culling, one DrawMesh per item, camera-facing quads for
/// particles, then the same interface as the engine's (its panels, pictures and text, recorded from one frame) drawn
/// with raylib's own calls every frame, with none of the engine between.
/// </summary>
public sealed unsafe class RawRaylibLoop : IDisposable
{
    private const int RlQuads = 0x0007;
    /// <summary>
    /// Pixel size at which the glyphs are rasterised; text of other sizes is scaled from it.
    /// </summary>
    private const int FontBaseSize = 64;

    /// <summary>One mesh draw: which uploaded mesh, where, in what colour.</summary>
    public struct Item
    {
        /// <summary>
        /// An id returned by Add, used as the index into both meshes and meshBounds.
        /// </summary>
        public int Mesh;
        public Matrix4x4 World;
        public EngineColor Color;
    }

    private readonly Raylib_cs.Shader shader;
    private Raylib_cs.Material material;
    private readonly List<RlMesh> meshes = new();
    /// <summary>
    /// Kept in step with meshes, one entry per id. The bounds are those at upload time, so later
    /// changes to the source mesh are not seen.
    /// </summary>
    private readonly List<Bounds> meshBounds = new();
    /// <summary>
    /// Compares by reference: two separate meshes with equal contents get two ids.
    /// </summary>
    private readonly Dictionary<EngineMesh, int> ids = new(ReferenceEqualityComparer.Instance);
    private readonly Font regular;
    private readonly Font bold;
    private readonly Dictionary<Engine.Texture, RlTexture> pictures = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// This array, hudCodepoints and hudTextures share one index per command, so SetInterface
    /// replaces all three together.
    /// </summary>
    private HudRecording.Command[] hud = Array.Empty<HudRecording.Command>();
    private int[][] hudCodepoints = Array.Empty<int[]>();
    private RlTexture[] hudTextures = Array.Empty<RlTexture>();

    public RawRaylibLoop(Vector3 sunDirection)
    {
        shader = RL.LoadShaderFromMemory(VertexSource, FragmentSource);
        material = RL.LoadMaterialDefault();
        material.Shader = shader;
        // Set once, because a uniform keeps its value in the program. The vector points the way
        // the light travels; the shader negates it.
        RL.SetShaderValue(shader, RL.GetShaderLocation(shader, "sunDirection"), sunDirection, ShaderUniformDataType.Vec3);
        var fonts = SystemFonts.OfThisMachine;
        regular = LoadFont(fonts?.Regular);
        bold = LoadFont(fonts?.Bold);
    }

    /// <summary>The interface to draw over the view from now on; its pictures are uploaded once.</summary>
    public void SetInterface(HudRecording interfaceFrame)
    {
        hud = interfaceFrame.Commands.ToArray();
        hudCodepoints = new int[hud.Length][];
        hudTextures = new RlTexture[hud.Length];
        for (var i = 0; i < hud.Length; i++)
        {
            // Runes rather than chars, so a surrogate pair becomes one code point. Done here so
            // that no text is decoded during a timed frame.
            hudCodepoints[i] = hud[i].Text.EnumerateRunes().Select(r => r.Value).ToArray();
            if (hud[i].Texture is Engine.Texture2D picture && !pictures.ContainsKey(picture))
            {
                pictures.Add(picture, Upload(picture));
            }
            // Commands without an uploaded picture get raylib's white 1 by 1 texture, which lets a
            // quad show its plain colour.
            hudTextures[i] = hud[i].Texture is { } t && pictures.TryGetValue(t, out var gpu)
                ? gpu
                : new RlTexture { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        }
    }

    /// <summary>Uploads a mesh once; later calls with the same mesh return the same id.</summary>
    public int Add(EngineMesh mesh)
    {
        if (ids.TryGetValue(mesh, out var id))
        {
            return id;
        }
        // Indices are stored as 16-bit numbers, so a mesh may use vertex indices up to 65,535
        // only. The race benchmark passes its meshes through MeshBuilder.Split first.
        var m = new RlMesh(mesh.VertexCount, mesh.TriangleCount);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocColors();
        m.AllocIndices();
        mesh.Vertices.AsSpan().CopyTo(m.VerticesAs<Vector3>());
        var normals = m.NormalsAs<Vector3>();
        var colors = m.ColorsAs<RlColor>();
        for (var i = 0; i < mesh.VertexCount; i++)
        {
            // Vertices without a normal point up, and those without a colour are white, which
            // leaves the item's colour unchanged when the shader multiplies them.
            normals[i] = i < mesh.Normals.Length ? mesh.Normals[i] : Vector3.UnitY;
            var c = i < mesh.Colors.Length ? mesh.Colors[i] : EngineColor.White;
            colors[i] = new RlColor(c.R8, c.G8, c.B8, c.A8);
        }
        var indices = m.IndicesAs<ushort>();
        for (var i = 0; i < mesh.Triangles.Length; i++)
        {
            indices[i] = (ushort)mesh.Triangles[i];
        }
        // False asks for static buffers, as the vertices do not change after the upload.
        RL.UploadMesh(ref m, false);
        meshes.Add(m);
        meshBounds.Add(mesh.Bounds);
        ids.Add(mesh, meshes.Count - 1);
        return meshes.Count - 1;
    }

    /// <summary>Draws one frame: the items seen from the camera, <paramref name="particles"/> quads, then the interface.</summary>
    public void Frame(Matrix4x4 view, Matrix4x4 projection, ReadOnlySpan<Item> items, ReadOnlySpan<Vector3> particles, EngineColor background)
    {
        RL.BeginDrawing();
        RL.ClearBackground(new RlColor(background.R8, background.G8, background.B8, (byte)255));
        // Batched vertices are drawn with the matrices in force when the batch is flushed, so it
        // is emptied before they change.
        Rlgl.DrawRenderBatchActive();
        // The engine multiplies as view * projection, with row vectors, while raylib expects the
        // transposed layout; the item matrices below are transposed for the same reason.
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.EnableDepthTest();
        // 0 culls front faces: the engine's triangles wind the opposite way from raylib's.
        // Back-face culling returns before the interface is drawn.
        Rlgl.SetCullFace(0);
        var frustum = new Frustum(view * projection);
        for (var i = 0; i < items.Length; i++)
        {
            ref readonly var item = ref items[i];
            // The mesh's bounds are moved into world space for the test, so an item outside the
            // view costs no draw call.
            if (!frustum.Intersects(Renderer.TransformBounds(meshBounds[item.Mesh], item.World)))
            {
                continue;
            }
            // Map 0 is the diffuse map, whose colour DrawMesh passes to the shader as colDiffuse.
            // One material is recoloured for each item.
            material.Maps[0].Color = new RlColor(item.Color.R8, item.Color.G8, item.Color.B8, item.Color.A8);
            RL.DrawMesh(meshes[item.Mesh], material, Matrix4x4.Transpose(item.World));
        }
        Rlgl.DrawRenderBatchActive();
        if (particles.Length > 0)
        {
            // The first two columns of the view matrix are the camera's right and up axes in world
            // space. Scaled by 0.3 they are half extents, so each quad is 0.6 units wide and high
            // and faces the camera.
            var right = new Vector3(view.M11, view.M21, view.M31) * 0.3f;
            var up = new Vector3(view.M12, view.M22, view.M32) * 0.3f;
            Rlgl.DisableBackfaceCulling();
            // With depth writes off, translucent quads do not hide one another, while the depth
            // test still hides them behind meshes.
            Rlgl.DisableDepthMask();
            Rlgl.Begin(RlQuads);
            Rlgl.Color4ub(200, 200, 200, 120);
            foreach (var p in particles)
            {
                // Flushes the batch if four more vertices would not fit, so a quad is never split.
                Rlgl.CheckRenderBatchLimit(4);
                Vertex(p - right - up);
                Vertex(p - right + up);
                Vertex(p + right + up);
                Vertex(p + right - up);
            }
            Rlgl.End();
            // The quads are only submitted here, so this must come before depth writes and culling
            // are switched back on.
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
            Rlgl.EnableBackfaceCulling();
        }
        Rlgl.SetCullFace(1);
        Rlgl.DisableDepthTest();
        // Maps one unit to one pixel with the origin at the top left, the coordinates the
        // interface commands are drawn in.
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(Matrix4x4.CreateOrthographicOffCenter(0, RL.GetScreenWidth(), RL.GetScreenHeight(), 0, 0, 1)));
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        DrawInterface();
        // Flushes the interface still in the batch and presents the frame, so both are part of the
        // time the caller measures.
        RL.EndDrawing();
    }

    public void Dispose()
    {
        // Must run before the window closes, while the graphics context still exists.
        foreach (var m in meshes)
        {
            RL.UnloadMesh(m);
        }
        foreach (var t in pictures.Values)
        {
            RL.UnloadTexture(t);
        }
        UnloadFont(regular);
        UnloadFont(bold);
        RL.UnloadShader(shader);
    }

    // The interface as a plain raylib program draws it: rounded panels, pictures, and text from the font each frame.
    private void DrawInterface()
    {
        // Number of clip rectangles pushed and not yet popped.
        var clips = 0;
        for (var i = 0; i < hud.Length; i++)
        {
            ref readonly var c = ref hud[i];
            var color = new RlColor(c.Color.R8, c.Color.G8, c.Color.B8, c.Color.A8);
            switch (c.Kind)
            {
                case HudRecording.Kind.Rect:
                    var r = new Rectangle(c.Rect.X, c.Rect.Y, c.Rect.Width, c.Rect.Height);
                    var shortest = MathF.Min(c.Rect.Width, c.Rect.Height);
                    if (c.Radius > 0.5f && shortest > 1f)
                    {
                        // Raylib takes roundness as a share of half the shorter side. A radius of
                        // 10 on a 200 by 40 panel gives 2 * 10 / 40 = 0.5; larger radii are capped
                        // at 1.
                        RL.DrawRectangleRounded(r, MathF.Min(1f, 2f * c.Radius / shortest), 8, color);
                    }
                    else
                    {
                        RL.DrawRectangleRec(r, color);
                    }
                    break;
                case HudRecording.Kind.Texture:
                    var t = hudTextures[i];
                    // Uv holds fractions, so it is scaled to texture pixels. The negative source
                    // height flips the picture, putting Uv.YMax at the top edge.
                    RL.DrawTexturePro(t, new Rectangle(c.Uv.X * t.Width, c.Uv.Y * t.Height, c.Uv.Width * t.Width, -c.Uv.Height * t.Height),
                        new Rectangle(c.Rect.X, c.Rect.Y, c.Rect.Width, c.Rect.Height), Vector2.Zero, 0f, color);
                    break;
                case HudRecording.Kind.Quad:
                    Rlgl.CheckRenderBatchLimit(4);
                    Rlgl.SetTexture(hudTextures[i].Id);
                    Rlgl.Begin(RlQuads);
                    Rlgl.Color4ub(color.R, color.G, color.B, color.A);
                    // The corners go round the edge as A, D, C, B. Their order decides which side
                    // faces the viewer, which matters because back faces are culled.
                    Corner(c.A, c.Uv.X, c.Uv.YMax);
                    Corner(c.D, c.Uv.X, c.Uv.Y);
                    Corner(c.C, c.Uv.XMax, c.Uv.Y);
                    Corner(c.B, c.Uv.XMax, c.Uv.YMax);
                    Rlgl.End();
                    // Returns to the default texture so that shapes drawn later do not sample this
                    // picture.
                    Rlgl.SetTexture(0);
                    break;
                case HudRecording.Kind.Text:
                    DrawText(c, hudCodepoints[i], color);
                    break;
                case HudRecording.Kind.PushClip:
                    clips++;
                    // Scissor rectangles are whole pixels: the position is truncated and the size
                    // rounded up, so x 10.7 with width 20.2 becomes 10 and 21.
                    RL.BeginScissorMode((int)c.Rect.X, (int)c.Rect.Y, (int)MathF.Ceiling(c.Rect.Width), (int)MathF.Ceiling(c.Rect.Height));
                    break;
                case HudRecording.Kind.PopClip:
                    // For two nested clips the count runs 1, 2, 1, 0, and scissor mode ends only
                    // with the outermost pop.
                    if (--clips == 0)
                    {
                        RL.EndScissorMode();
                    }
                    break;
            }
        }
        // A recording with more pushes than pops would otherwise leave the scissor on for the next
        // frame's clear.
        if (clips > 0)
        {
            RL.EndScissorMode();
        }
    }

    // An outline is the text drawn four times (eight when wide) around it in the outline's colour, then the text.
    private void DrawText(in HudRecording.Command c, int[] codepoints, RlColor color)
    {
        var font = c.Style == FontStyle.Bold ? bold : regular;
        fixed (int* cps = codepoints)
        {
            if (c.OutlineWidth > 0f)
            {
                var outline = new RlColor(c.OutlineColor.R8, c.OutlineColor.G8, c.OutlineColor.B8, c.OutlineColor.A8);
                var d = c.OutlineWidth;
                var copies = d > 2f ? 8 : 4;
                for (var k = 0; k < copies; k++)
                {
                    // Starting at 45 degrees puts four copies on the diagonals: a width of 2
                    // shifts the first by about 1.41 pixels each way. A width of 3 gives eight
                    // copies, 45 degrees apart.
                    var angle = k * MathF.Tau / copies + MathF.PI / 4f;
                    RL.DrawTextCodepoints(font, cps, codepoints.Length, c.A + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * d, c.Size, 0f, outline);
                }
            }
            // Drawn last so that the text covers the inner part of its outline copies.
            RL.DrawTextCodepoints(font, cps, codepoints.Length, c.A, c.Size, 0f, color);
        }
    }

    private static void Corner(Vector2 p, float u, float v)
    {
        // The texture coordinate is recorded with the next vertex, so it has to be set first.
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    private static RlTexture Upload(Engine.Texture2D picture)
    {
        RlTexture texture;
        // The pixels are pinned only while they are copied to the graphics card. The image borrows
        // the picture's memory, so it must not be unloaded through raylib.
        fixed (byte* p = picture.RawPixels)
        {
            var image = new Raylib_cs.Image { Data = p, Width = picture.Width, Height = picture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            texture = RL.LoadTextureFromImage(image);
        }
        RL.SetTextureFilter(texture, picture.FilterMode == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
        return texture;
    }

    // The engine's faces, scaled down from one size with mipmaps.
    private static Font LoadFont(string? path)
    {
        if (path is null || !File.Exists(path))
        {
            return RL.GetFontDefault();
        }
        // A null list with count 0 loads raylib's default character set.
        var font = RL.LoadFontEx(path, FontBaseSize, null!, 0);
        // Mipmaps must exist before the trilinear filter is chosen, since it blends between them
        // when 64-pixel glyphs are shrunk.
        RL.GenTextureMipmaps(ref font.Texture);
        RL.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        return font;
    }

    private static void UnloadFont(Font font)
    {
        // Raylib owns its default font, and regular and bold may both be that font, so it is left
        // alone here.
        if (font.Texture.Id != RL.GetFontDefault().Texture.Id)
        {
            RL.UnloadFont(font);
        }
    }

    private static void Vertex(Vector3 p) => Rlgl.Vertex3f(p.X, p.Y, p.Z);

    /// <summary>
    /// Raylib binds these attributes and matrices by their names, so renaming one would disconnect
    /// it. For a perspective projection, gl_Position.w is the distance along the view direction,
    /// which the fog uses.
    /// </summary>
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        out vec4 fragColor;
        out vec3 fragNormal;
        out float fragDepth;
        void main()
        {
            fragColor = vertexColor;
            fragNormal = (matNormal * vec4(vertexNormal, 0.0)).xyz;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
            fragDepth = gl_Position.w;
        }
        """;

    /// <summary>
    /// Light is a fixed ambient part plus the sun's share, zero on faces turned away. Fog grows
    /// linearly from 80 to 600 units: at 340 it is (340 - 80) / 520 = 0.5, an even mix with the fog
    /// colour.
    /// </summary>
    private const string FragmentSource = """
        #version 330
        in vec4 fragColor;
        in vec3 fragNormal;
        in float fragDepth;
        uniform vec4 colDiffuse;
        uniform vec3 sunDirection;
        out vec4 finalColor;
        void main()
        {
            vec4 c = colDiffuse * fragColor;
            c.rgb *= vec3(0.35, 0.35, 0.4) + max(dot(normalize(fragNormal), -sunDirection), 0.0);
            float f = clamp((fragDepth - 80.0) / 520.0, 0.0, 1.0);
            finalColor = vec4(mix(c.rgb, vec3(0.75, 0.85, 0.95), f), c.a);
        }
        """;
}
