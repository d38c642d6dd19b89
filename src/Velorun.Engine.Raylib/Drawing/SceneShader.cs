using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Velorun.Engine.Raylib;

/// <summary>
/// A program meshes are drawn with: vertex colour × material colour × texture (with offset and scale), lit by the
/// sun and the ambient light unless unlit, then distance fog. raylib sets the matrices, the material colour and the
/// texture by their usual names; the rest are set here. Each kind of surface gets its own build of the program
/// (see <see cref="SceneShaderKind"/>).
/// </summary>
internal sealed class SceneShader : IDisposable
{
    // Light and fog are worked out per vertex: our surfaces are flat-shaded low-poly faces, so the result matches
    // per-pixel shading while the software rasteriser does far less per pixel. Nothing branches: an unlit surface
    // mixes its light fully to white, and every fog mode is one expression whose other terms are zero.
    private const string Lighting = """
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambient;
        uniform vec4 fogTerms;
        uniform vec4 shading;
        uniform vec4 texST;
        out vec2 fragUv;
        out vec4 fragColor;
        out float fragFog;
        out float fragFloor;
        void shade(vec3 normal, float depth)
        {
            fragUv = vertexTexCoord * texST.xy + texST.zw;
            float facing = dot(normal * inversesqrt(max(dot(normal, normal), 1e-12)), -sunDirection);
            vec3 lit = ambient + vec3(shading.z) + sunColor * max(facing, -facing * shading.y);
            fragColor = vertexColor * vec4(mix(lit, vec3(1.0), shading.x), 1.0);
            fragFloor = shading.w;
            float linear = clamp(fogTerms.x * depth + fogTerms.y, 0.0, 1.0);
            fragFog = max(linear, 1.0 - exp(-(fogTerms.z + fogTerms.w * depth) * depth));
        }
        """;

    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        """ + Lighting + """
        void main()
        {
            gl_Position = mvp * vec4(vertexPosition, 1.0);
            shade((matNormal * vec4(vertexNormal, 0.0)).xyz, gl_Position.w);
        }
        """;

    // Instanced draws take each copy's model matrix as an attribute; raylib's mvp is then view × projection.
    // Normals use the model's rotation part, which is right for the uniform scales instanced parts have.
    private const string InstancedVertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        """ + Lighting + """
        void main()
        {
            gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0);
            shade(mat3(instanceTransform) * vertexNormal, gl_Position.w);
        }
        """;

    // The software rasteriser pays for a texture fetch or a mirror look-up in every pixel of a program that has one,
    // even where a uniform switches it off, so those parts are compiled in only for the surfaces that use them.
    private const string FragmentSource = """
        in vec2 fragUv;
        in vec4 fragColor;
        in float fragFog;
        in float fragFloor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec4 fogColor;
        uniform sampler2D texture1;
        uniform vec4 reflection;
        uniform vec2 reflectionScale;
        out vec4 finalColor;
        void main()
        {
            vec4 c = colDiffuse * fragColor;
        #ifdef TEXTURED
            c *= texture(texture0, fragUv);
        #endif
        #ifdef MIRROR
            // A mirror's texture was drawn from the mirrored eye with this view's projection: it lines up in screen space.
            vec3 r = texture(texture1, (gl_FragCoord.xy - reflection.zw) * reflectionScale).rgb;
            c.rgb = mix(c.rgb, r, reflection.x);
        #endif
            c.rgb = max(c.rgb, vec3(fragFloor));
            finalColor = vec4(mix(c.rgb, fogColor.rgb, fragFog), c.a);
        }
        """;

    private readonly int texST;
    private readonly int sunDirection;
    private readonly int sunColor;
    private readonly int ambient;
    private readonly int fogColor;
    private readonly int fogTerms;
    private readonly int shading;
    private readonly int reflection;
    private readonly int reflectionScale;
    private Vector4 lastReflection = new(float.NaN);
    private Vector2 lastReflectionScale = new(float.NaN);
    private Vector4 lastTexST = new(float.NaN);
    private Vector4 lastShading = new(float.NaN);
    private (float Light, float Floor) keyLitTerms;
    private Vector4 lastFog = new(float.NaN);
    private Vector4 sceneFogTerms;

    /// <summary>The program for one kind of surface, drawn singly or as many copies in one draw.</summary>
    public SceneShader(SceneShaderKind kind)
    {
        var instanced = (kind & SceneShaderKind.Instanced) != 0;
        var fragment = "#version 330\n"
            + ((kind & SceneShaderKind.Textured) != 0 ? "#define TEXTURED\n" : "")
            + ((kind & SceneShaderKind.Mirror) != 0 ? "#define MIRROR\n" : "")
            + FragmentSource;
        Shader = RL.LoadShaderFromMemory(instanced ? InstancedVertexSource : VertexSource, fragment);
        if (instanced)
        {
            unsafe
            {
                Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = RL.GetShaderLocationAttrib(Shader, "instanceTransform");
            }
        }
        texST = RL.GetShaderLocation(Shader, "texST");
        sunDirection = RL.GetShaderLocation(Shader, "sunDirection");
        sunColor = RL.GetShaderLocation(Shader, "sunColor");
        ambient = RL.GetShaderLocation(Shader, "ambient");
        fogColor = RL.GetShaderLocation(Shader, "fogColor");
        fogTerms = RL.GetShaderLocation(Shader, "fogTerms");
        shading = RL.GetShaderLocation(Shader, "shading");
        reflection = RL.GetShaderLocation(Shader, "reflection");
        reflectionScale = RL.GetShaderLocation(Shader, "reflectionScale");
        Material = RL.LoadMaterialDefault();
        Material.Shader = Shader;
    }

    public Raylib_cs.Shader Shader { get; }

    /// <summary>raylib's material holding this program; its colour and texture are set per draw.</summary>
    public Raylib_cs.Material Material;

    /// <summary>Light and fog for one camera's pass.</summary>
    public void SetScene(Vector3 sunDir, Vector3 sunRgb, Vector3 ambientRgb, Vector4 fogRgb, Vector4 fog)
    {
        RL.SetShaderValue(Shader, sunDirection, sunDir, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(Shader, sunColor, sunRgb, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(Shader, ambient, ambientRgb, ShaderUniformDataType.Vec3);
        keyLitTerms = RenderSettings.KeyLitTerms(ambientRgb);
        RL.SetShaderValue(Shader, fogColor, fogRgb, ShaderUniformDataType.Vec4);
        sceneFogTerms = FogTerms(fog);
        lastFog = sceneFogTerms;
        RL.SetShaderValue(Shader, fogTerms, lastFog, ShaderUniformDataType.Vec4);
        lastTexST = new Vector4(float.NaN);
        lastShading = new Vector4(float.NaN);
        lastReflection = new Vector4(float.NaN);
        lastReflectionScale = new Vector2(float.NaN);
    }

    /// <summary>
    /// How much of the reflection texture (bound as texture1) shows, 0 for none, and the pass's viewport in pixels
    /// (x, y from the lower-left, width, height) that maps the texture onto the screen.
    /// </summary>
    public void SetReflection(float strength, Vector4 viewport)
    {
        var r = new Vector4(strength, 0f, viewport.X, viewport.Y);
        if (r != lastReflection)
        {
            lastReflection = r;
            RL.SetShaderValue(Shader, reflection, r, ShaderUniformDataType.Vec4);
        }
        var scale = new Vector2(1f / MathF.Max(1f, viewport.Z), 1f / MathF.Max(1f, viewport.W));
        if (strength > 0f && scale != lastReflectionScale)
        {
            lastReflectionScale = scale;
            RL.SetShaderValue(Shader, reflectionScale, scale, ShaderUniformDataType.Vec2);
        }
    }

    /// <summary>
    /// Per-material values (<paramref name="fog"/>: whether the pass's fog reaches it; <paramref name="keyLit"/>: whether
    /// it gets the pass's key-lit terms); each is sent only when it differs from the last draw's.
    /// </summary>
    public void SetMaterial(Vector4 st, bool unlit, bool doubleSided, bool fog, bool keyLit)
    {
        if (st != lastTexST)
        {
            lastTexST = st;
            RL.SetShaderValue(Shader, texST, st, ShaderUniformDataType.Vec4);
        }
        var s = new Vector4(unlit ? 1f : 0f, doubleSided ? 1f : 0f, keyLit ? keyLitTerms.Light : 0f, keyLit ? keyLitTerms.Floor : 0f);
        if (s != lastShading)
        {
            lastShading = s;
            RL.SetShaderValue(Shader, shading, s, ShaderUniformDataType.Vec4);
        }
        var f = fog ? sceneFogTerms : Vector4.Zero;
        if (f != lastFog)
        {
            lastFog = f;
            RL.SetShaderValue(Shader, fogTerms, f, ShaderUniformDataType.Vec4);
        }
    }

    /// <summary>
    /// The program's fog terms for a scene's fog (mode + 1, density, start, end; mode 0 for none): the linear slope and
    /// offset, then the exponential and squared-exponential factors, zero where the mode does not use them.
    /// </summary>
    private static Vector4 FogTerms(Vector4 fog)
    {
        switch (fog.X)
        {
            case > 2.5f:
                return new Vector4(0f, 0f, 0f, fog.Y * fog.Y);
            case > 1.5f:
                return new Vector4(0f, 0f, fog.Y, 0f);
            case > 0.5f:
                var slope = 1f / MathF.Max(fog.W - fog.Z, 0.001f);
                return new Vector4(slope, -fog.Z * slope, 0f, 0f);
            default:
                return Vector4.Zero;
        }
    }

    public void Dispose()
    {
        RL.UnloadShader(Shader);
    }
}
