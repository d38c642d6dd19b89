using System.Numerics;
using Raylib_cs;
using Velorun.Engine;
using Velorun.Engine.Raylib;
using EngineColor = Velorun.Engine.Color;
using EngineMesh = Velorun.Engine.Mesh;
using RL = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;
using RlMesh = Raylib_cs.Mesh;

namespace Velorun.Bench;

/// <summary>
/// The ceiling for drawing benchmarks: what a minimal raylib program does with the same geometry. Meshes uploaded
/// once, one lit and fogged program, a clear, frustum culling, one DrawMesh per item, camera-facing quads for
/// particles and a dozen text lines, with none of the engine between.
/// </summary>
public sealed unsafe class RawRaylibLoop : IDisposable
{
    private const string FontPath = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
    private const int RlQuads = 0x0007;

    /// <summary>One mesh draw: which uploaded mesh, where, in what colour.</summary>
    public struct Item
    {
        public int Mesh;
        public Matrix4x4 World;
        public EngineColor Color;
    }

    private readonly Raylib_cs.Shader shader;
    private Raylib_cs.Material material;
    private readonly List<RlMesh> meshes = new();
    private readonly List<Bounds> meshBounds = new();
    private readonly Dictionary<EngineMesh, int> ids = new(ReferenceEqualityComparer.Instance);
    private readonly Font font;
    private readonly byte[][] labels;

    public RawRaylibLoop(string[] labelTexts, Vector3 sunDirection)
    {
        shader = RL.LoadShaderFromMemory(VertexSource, FragmentSource);
        material = RL.LoadMaterialDefault();
        material.Shader = shader;
        RL.SetShaderValue(shader, RL.GetShaderLocation(shader, "sunDirection"), sunDirection, ShaderUniformDataType.Vec3);
        font = RL.LoadFontEx(FontPath, 64, null!, 0);
        RL.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        labels = new byte[labelTexts.Length][];
        for (var i = 0; i < labels.Length; i++)
        {
            labels[i] = System.Text.Encoding.UTF8.GetBytes(labelTexts[i] + "\0");
        }
    }

    /// <summary>Uploads a mesh once; later calls with the same mesh return the same id.</summary>
    public int Add(EngineMesh mesh)
    {
        if (ids.TryGetValue(mesh, out var id))
        {
            return id;
        }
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
            normals[i] = i < mesh.Normals.Length ? mesh.Normals[i] : Vector3.UnitY;
            var c = i < mesh.Colors.Length ? mesh.Colors[i] : EngineColor.White;
            colors[i] = new RlColor(c.R8, c.G8, c.B8, c.A8);
        }
        var indices = m.IndicesAs<ushort>();
        for (var i = 0; i < mesh.Triangles.Length; i++)
        {
            indices[i] = (ushort)mesh.Triangles[i];
        }
        RL.UploadMesh(ref m, false);
        meshes.Add(m);
        meshBounds.Add(mesh.Bounds);
        ids.Add(mesh, meshes.Count - 1);
        return meshes.Count - 1;
    }

    /// <summary>Draws one frame: the items seen from the camera, <paramref name="particles"/> quads, then the labels.</summary>
    public void Frame(Matrix4x4 view, Matrix4x4 projection, ReadOnlySpan<Item> items, ReadOnlySpan<Vector3> particles, EngineColor background)
    {
        RL.BeginDrawing();
        RL.ClearBackground(new RlColor(background.R8, background.G8, background.B8, (byte)255));
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.EnableDepthTest();
        Rlgl.SetCullFace(0);
        var frustum = new Frustum(view * projection);
        for (var i = 0; i < items.Length; i++)
        {
            ref readonly var item = ref items[i];
            if (!frustum.Intersects(Renderer.TransformBounds(meshBounds[item.Mesh], item.World)))
            {
                continue;
            }
            material.Maps[0].Color = new RlColor(item.Color.R8, item.Color.G8, item.Color.B8, item.Color.A8);
            RL.DrawMesh(meshes[item.Mesh], material, Matrix4x4.Transpose(item.World));
        }
        Rlgl.DrawRenderBatchActive();
        if (particles.Length > 0)
        {
            var right = new Vector3(view.M11, view.M21, view.M31) * 0.3f;
            var up = new Vector3(view.M12, view.M22, view.M32) * 0.3f;
            Rlgl.DisableBackfaceCulling();
            Rlgl.DisableDepthMask();
            Rlgl.Begin(RlQuads);
            Rlgl.Color4ub(200, 200, 200, 120);
            foreach (var p in particles)
            {
                Rlgl.CheckRenderBatchLimit(4);
                Vertex(p - right - up);
                Vertex(p - right + up);
                Vertex(p + right + up);
                Vertex(p + right - up);
            }
            Rlgl.End();
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
            Rlgl.EnableBackfaceCulling();
        }
        Rlgl.SetCullFace(1);
        Rlgl.DisableDepthTest();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(Matrix4x4.CreateOrthographicOffCenter(0, RL.GetScreenWidth(), RL.GetScreenHeight(), 0, 0, 1)));
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        for (var i = 0; i < labels.Length; i++)
        {
            fixed (byte* text = labels[i])
            {
                var pos = new Vector2(140f + i % 4 * 320f, 20f + i / 4 * 50f);
                RL.DrawTextEx(font, (sbyte*)text, pos + new Vector2(2f, 2f), 28f, 0f, RlColor.Black);
                RL.DrawTextEx(font, (sbyte*)text, pos, 28f, 0f, RlColor.White);
            }
        }
        RL.EndDrawing();
    }

    public void Dispose()
    {
        foreach (var m in meshes)
        {
            RL.UnloadMesh(m);
        }
        RL.UnloadFont(font);
        RL.UnloadShader(shader);
    }

    private static void Vertex(Vector3 p) => Rlgl.Vertex3f(p.X, p.Y, p.Z);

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
