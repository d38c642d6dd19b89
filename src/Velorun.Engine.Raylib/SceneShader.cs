using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Velorun.Engine.Raylib;

/// <summary>
/// The one program every mesh is drawn with: vertex colour × material colour × texture (with offset and scale),
/// lit by the sun and the ambient light unless unlit, then distance fog. raylib sets the matrices, the material
/// colour and the texture by their usual names; the rest are set here.
/// </summary>
internal sealed class SceneShader : IDisposable
{
    // Light and fog are worked out per vertex: our surfaces are flat-shaded low-poly faces, so the result matches
    // per-pixel shading while the software rasteriser does far less per pixel.
    private const string Lighting = """
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambient;
        uniform vec4 fogParams;
        uniform vec3 shading;
        uniform vec4 texST;
        out vec2 fragUv;
        out vec4 fragColor;
        out float fragFog;
        void shade(vec3 normal, float depth)
        {
            fragUv = vertexTexCoord * texST.xy + texST.zw;
            vec3 light = vec3(1.0);
            if (shading.x < 0.5)
            {
                float facing = dot(normalize(normal), -sunDirection);
                light = ambient + sunColor * (shading.y > 0.5 ? abs(facing) : max(facing, 0.0));
            }
            fragColor = vertexColor * vec4(light, 1.0);
            float f = 0.0;
            if (fogParams.x > 2.5)
            {
                float d = fogParams.y * depth;
                f = 1.0 - exp(-d * d);
            }
            else if (fogParams.x > 1.5)
            {
                f = 1.0 - exp(-fogParams.y * depth);
            }
            else if (fogParams.x > 0.5)
            {
                f = clamp((depth - fogParams.z) / max(fogParams.w - fogParams.z, 0.001), 0.0, 1.0);
            }
            fragFog = f;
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

    private const string FragmentSource = """
        #version 330
        in vec2 fragUv;
        in vec4 fragColor;
        in float fragFog;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec4 fogColor;
        uniform vec3 shading;
        uniform sampler2D texture1;
        uniform vec4 reflection;
        uniform vec2 reflectionScale;
        out vec4 finalColor;
        void main()
        {
            vec4 c = colDiffuse * fragColor;
            if (shading.z > 0.5)
            {
                c *= texture(texture0, fragUv);
            }
            if (reflection.x > 0.0)
            {
                // A mirror's texture was drawn from the mirrored eye with this view's projection: it lines up in screen space.
                vec3 r = texture(texture1, (gl_FragCoord.xy - reflection.zw) * reflectionScale).rgb;
                c.rgb = mix(c.rgb, r, reflection.x);
            }
            finalColor = vec4(mix(c.rgb, fogColor.rgb, fragFog), c.a);
        }
        """;

    private readonly int texST;
    private readonly int sunDirection;
    private readonly int sunColor;
    private readonly int ambient;
    private readonly int fogColor;
    private readonly int fogParams;
    private readonly int shading;
    private readonly int reflection;
    private readonly int reflectionScale;
    private Vector4 lastReflection = new(float.NaN);
    private Vector2 lastReflectionScale = new(float.NaN);
    private Vector4 lastTexST = new(float.NaN);
    private Vector3 lastShading = new(float.NaN);
    private Vector4 lastFog = new(float.NaN);

    /// <summary>The plain program, or with <paramref name="instanced"/> the one for many copies in one draw.</summary>
    public SceneShader(bool instanced)
    {
        Shader = RL.LoadShaderFromMemory(instanced ? InstancedVertexSource : VertexSource, FragmentSource);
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
        fogParams = RL.GetShaderLocation(Shader, "fogParams");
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
        RL.SetShaderValue(Shader, fogColor, fogRgb, ShaderUniformDataType.Vec4);
        lastFog = fog;
        RL.SetShaderValue(Shader, fogParams, fog, ShaderUniformDataType.Vec4);
        lastTexST = new Vector4(float.NaN);
        lastShading = new Vector3(float.NaN);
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

    /// <summary>Per-material values; each is sent only when it differs from the last draw's.</summary>
    public void SetMaterial(Vector4 st, bool unlit, bool doubleSided, bool textured, bool fog, Vector4 sceneFog)
    {
        if (st != lastTexST)
        {
            lastTexST = st;
            RL.SetShaderValue(Shader, texST, st, ShaderUniformDataType.Vec4);
        }
        // Untextured surfaces skip the texture fetch: most of our scenery is vertex colour only.
        var s = new Vector3(unlit ? 1f : 0f, doubleSided ? 1f : 0f, textured ? 1f : 0f);
        if (s != lastShading)
        {
            lastShading = s;
            RL.SetShaderValue(Shader, shading, s, ShaderUniformDataType.Vec3);
        }
        var f = fog ? sceneFog : Vector4.Zero;
        if (f != lastFog)
        {
            lastFog = f;
            RL.SetShaderValue(Shader, fogParams, f, ShaderUniformDataType.Vec4);
        }
    }

    public void Dispose()
    {
        RL.UnloadShader(Shader);
    }
}
