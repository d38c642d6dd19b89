using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;
using RlShader = Raylib_cs.Shader;
using RlTexture = Raylib_cs.Texture2D;

namespace Velorun.Engine.Raylib;

/// <summary>
/// The main camera's image effects (<see cref="Bloom"/>, <see cref="ColorGrading"/>, <see cref="SunShafts"/>): when
/// any is on, the window's cameras draw into an off-screen image, bright parts are blurred at quarter size, and one
/// final pass adds the glow and the sun's radial streaks and grades the colour on the way to the window.
/// </summary>
internal sealed class PostEffects : IDisposable
{
    // A software renderer pays for every pixel of every pass: the glow, blurred anyway, is worked out at a quarter of
    // the window's width and height.
    private const int GlowDivisor = 4;

    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string BrightSource = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform float threshold;
        uniform vec2 texel;
        out vec4 finalColor;
        void main()
        {
            // Four bilinear taps average the 4 x 4 pixels under one texel of the quarter-size glow.
            vec3 c = (texture(texture0, fragTexCoord + texel * vec2(-1.0, -1.0)).rgb + texture(texture0, fragTexCoord + texel * vec2(1.0, -1.0)).rgb
                + texture(texture0, fragTexCoord + texel * vec2(-1.0, 1.0)).rgb + texture(texture0, fragTexCoord + texel * vec2(1.0, 1.0)).rgb) * 0.25;
            float luma = dot(c, vec3(0.2126, 0.7152, 0.0722));
            float keep = smoothstep(threshold, threshold + 0.25, luma);
            finalColor = vec4(c * keep, 1.0);
        }
        """;

    private const string BlurSource = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec2 step;
        out vec4 finalColor;
        void main()
        {
            vec3 sum = texture(texture0, fragTexCoord).rgb * 0.227;
            sum += (texture(texture0, fragTexCoord + step * 1.38).rgb + texture(texture0, fragTexCoord - step * 1.38).rgb) * 0.316;
            sum += (texture(texture0, fragTexCoord + step * 3.23).rgb + texture(texture0, fragTexCoord - step * 3.23).rgb) * 0.070;
            finalColor = vec4(sum, 1.0);
        }
        """;

    private const string CompositeSource = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform sampler2D glowTex;
        uniform float bloom;
        uniform vec4 grade;
        uniform float warmth;
        uniform float shafts;
        uniform vec2 sunPos;
        uniform vec3 shaftColor;
        out vec4 finalColor;
        void main()
        {
            vec3 c = texture(texture0, fragTexCoord).rgb;
            if (bloom > 0.0)
            {
                // Screen blend: the glow lifts dark pixels most and never clips a bright area to a flat white.
                vec3 glow = clamp(texture(glowTex, fragTexCoord).rgb * bloom, 0.0, 1.0);
                c = 1.0 - (1.0 - c) * (1.0 - glow);
            }
            if (shafts > 0.0)
            {
                vec2 delta = (fragTexCoord - sunPos) / 20.0;
                vec2 uv = fragTexCoord;
                float decay = 1.0;
                vec3 rays = vec3(0.0);
                for (int i = 0; i < 20; i++)
                {
                    uv -= delta;
                    rays += texture(glowTex, uv).rgb * decay;
                    decay *= 0.92;
                }
                float falloff = 1.0 - clamp(length(fragTexCoord - sunPos) * 0.9, 0.0, 1.0);
                c += rays / 20.0 * shaftColor * shafts * falloff * falloff * 1.5;
            }
            if (grade.w > 0.0)
            {
                c *= grade.x;
                c = (c - 0.5) * grade.y + 0.5;
                float luma = dot(c, vec3(0.2126, 0.7152, 0.0722));
                c = mix(vec3(luma), c, grade.z);
                c += vec3(warmth, warmth * 0.3, -warmth);
            }
            finalColor = vec4(clamp(c, 0.0, 1.0), 1.0);
        }
        """;

    private readonly RlShader bright;
    private readonly RlShader blur;
    private readonly RlShader composite;
    private readonly int thresholdLoc, texelLoc, stepLoc, glowLoc, bloomLoc, gradeLoc, warmthLoc, shaftsLoc, sunPosLoc, shaftColorLoc;
    private RenderTexture2D scene;
    private RenderTexture2D glowA;
    private RenderTexture2D glowB;
    private int width;
    private int height;
    private Bloom? bloom;
    private ColorGrading? grading;
    private SunShafts? sunShafts;
    private Camera? camera;

    public PostEffects()
    {
        bright = RL.LoadShaderFromMemory(VertexSource, BrightSource);
        blur = RL.LoadShaderFromMemory(VertexSource, BlurSource);
        composite = RL.LoadShaderFromMemory(VertexSource, CompositeSource);
        thresholdLoc = RL.GetShaderLocation(bright, "threshold");
        texelLoc = RL.GetShaderLocation(bright, "texel");
        stepLoc = RL.GetShaderLocation(blur, "step");
        glowLoc = RL.GetShaderLocation(composite, "glowTex");
        bloomLoc = RL.GetShaderLocation(composite, "bloom");
        gradeLoc = RL.GetShaderLocation(composite, "grade");
        warmthLoc = RL.GetShaderLocation(composite, "warmth");
        shaftsLoc = RL.GetShaderLocation(composite, "shafts");
        sunPosLoc = RL.GetShaderLocation(composite, "sunPos");
        shaftColorLoc = RL.GetShaderLocation(composite, "shaftColor");
    }

    /// <summary>Frames drawn through the effects so far.</summary>
    public int Applied { get; private set; }

    /// <summary>
    /// When the main camera has an effect switched on, starts drawing the window's cameras off screen and returns
    /// true; <see cref="End"/> then puts the finished image on the window.
    /// </summary>
    public bool Begin()
    {
        camera = Camera.Main;
        if (camera is null || !camera.IsActiveAndEnabled)
        {
            return false;
        }
        bloom = Active(camera.GetComponent<Bloom>());
        grading = Active(camera.GetComponent<ColorGrading>());
        sunShafts = Active(camera.GetComponent<SunShafts>());
        if (bloom is null && grading is null && sunShafts is null)
        {
            return false;
        }
        EnsureTargets(RL.GetRenderWidth(), RL.GetRenderHeight());
        Rlgl.DrawRenderBatchActive();
        RL.BeginTextureMode(scene);
        return true;
    }

    public void End(RenderWorld world)
    {
        RL.EndTextureMode();
        var needGlow = bloom is not null || sunShafts is not null;
        if (needGlow)
        {
            var threshold = bloom?.Threshold ?? 0.75f;
            // Shafts come from the brightest parts only, so they streak from the sky and lights, not every wall.
            if (bloom is null)
            {
                threshold = 0.8f;
            }
            RL.SetShaderValue(bright, texelLoc, new Vector2(1f / width, 1f / height), ShaderUniformDataType.Vec2);
            Pass(bright, scene.Texture, glowA, thresholdLoc, threshold);
            // The radius is in pixels of a half-size image; a quarter-size texel is two of them.
            var radius = MathF.Max(1f, bloom?.Radius ?? 4f) / 6f;
            PassBlur(glowA.Texture, glowB, new Vector2(radius / glowA.Texture.Width, 0f));
            PassBlur(glowB.Texture, glowA, new Vector2(0f, radius / glowA.Texture.Height));
            PassBlur(glowA.Texture, glowB, new Vector2(radius * 2f / glowA.Texture.Width, 0f));
            PassBlur(glowB.Texture, glowA, new Vector2(0f, radius * 2f / glowA.Texture.Height));
            PassBlur(glowA.Texture, glowB, new Vector2(radius * 4f / glowA.Texture.Width, 0f));
            PassBlur(glowB.Texture, glowA, new Vector2(0f, radius * 4f / glowA.Texture.Height));
        }

        RL.BeginShaderMode(composite);
        RL.SetShaderValue(composite, bloomLoc, bloom?.Intensity ?? 0f, ShaderUniformDataType.Float);
        var grade = grading is null ? Vector4.Zero : new Vector4(grading.Exposure, grading.Contrast, grading.Saturation, 1f);
        RL.SetShaderValue(composite, gradeLoc, grade, ShaderUniformDataType.Vec4);
        RL.SetShaderValue(composite, warmthLoc, grading?.Warmth ?? 0f, ShaderUniformDataType.Float);
        RL.SetShaderValue(composite, shaftsLoc, sunShafts?.Intensity ?? 0f, ShaderUniformDataType.Float);
        if (sunShafts is not null)
        {
            RL.SetShaderValue(composite, sunPosLoc, SunOnScreen(world, sunShafts), ShaderUniformDataType.Vec2);
            var sc = sunShafts.ShaftColor;
            RL.SetShaderValue(composite, shaftColorLoc, new Vector3(sc.R, sc.G, sc.B), ShaderUniformDataType.Vec3);
        }
        RL.SetShaderValueTexture(composite, glowLoc, glowA.Texture);
        // Render textures are stored upside down for 2D drawing: a negative source height shows them upright.
        RL.DrawTexturePro(scene.Texture, new Rectangle(0, 0, width, -height), new Rectangle(0, 0, width, height), Vector2.Zero, 0f, RlColor.White);
        RL.EndShaderMode();
        Applied++;
    }

    public void Dispose()
    {
        FreeTargets();
        RL.UnloadShader(bright);
        RL.UnloadShader(blur);
        RL.UnloadShader(composite);
    }

    private static T? Active<T>(T? effect) where T : ImageEffect => effect is { IsApplied: true } ? effect : null;

    // The sun's place in texture space (origin at the top left after the flip), or the effect's fallback.
    private Vector2 SunOnScreen(RenderWorld world, SunShafts effect)
    {
        var fallback = effect.FallbackSunViewport;
        if (world.Sun is { } sun && camera is not null)
        {
            var eye = camera.Transform.Position;
            var v = camera.WorldToViewportPoint(eye - sun.Transform.Forward * 1000f);
            if (v.Z > 0f)
            {
                fallback = new Vector2(Math.Clamp(v.X, -0.5f, 1.5f), Math.Clamp(v.Y, -0.5f, 1.5f));
            }
        }
        return new Vector2(fallback.X, 1f - fallback.Y);
    }

    private void Pass(RlShader shader, RlTexture source, RenderTexture2D target, int loc, float value)
    {
        RL.BeginTextureMode(target);
        RL.BeginShaderMode(shader);
        RL.SetShaderValue(shader, loc, value, ShaderUniformDataType.Float);
        RL.DrawTexturePro(source, new Rectangle(0, 0, source.Width, -source.Height),
            new Rectangle(0, 0, target.Texture.Width, target.Texture.Height), Vector2.Zero, 0f, RlColor.White);
        RL.EndShaderMode();
        RL.EndTextureMode();
    }

    private void PassBlur(RlTexture source, RenderTexture2D target, Vector2 step)
    {
        RL.BeginTextureMode(target);
        RL.BeginShaderMode(blur);
        RL.SetShaderValue(blur, stepLoc, step, ShaderUniformDataType.Vec2);
        RL.DrawTexturePro(source, new Rectangle(0, 0, source.Width, -source.Height),
            new Rectangle(0, 0, target.Texture.Width, target.Texture.Height), Vector2.Zero, 0f, RlColor.White);
        RL.EndShaderMode();
        RL.EndTextureMode();
    }

    private void EnsureTargets(int w, int h)
    {
        w = Math.Max(1, w);
        h = Math.Max(1, h);
        if (w == width && h == height)
        {
            return;
        }
        FreeTargets();
        width = w;
        height = h;
        scene = RL.LoadRenderTexture(w, h);
        glowA = RL.LoadRenderTexture(Math.Max(1, w / GlowDivisor), Math.Max(1, h / GlowDivisor));
        glowB = RL.LoadRenderTexture(Math.Max(1, w / GlowDivisor), Math.Max(1, h / GlowDivisor));
        RL.SetTextureFilter(scene.Texture, TextureFilter.Bilinear);
        RL.SetTextureFilter(glowA.Texture, TextureFilter.Bilinear);
        RL.SetTextureFilter(glowB.Texture, TextureFilter.Bilinear);
        RL.SetTextureWrap(glowA.Texture, TextureWrap.Clamp);
        RL.SetTextureWrap(glowB.Texture, TextureWrap.Clamp);
    }

    private void FreeTargets()
    {
        if (width == 0)
        {
            return;
        }
        RL.UnloadRenderTexture(scene);
        RL.UnloadRenderTexture(glowA);
        RL.UnloadRenderTexture(glowB);
        width = 0;
        height = 0;
    }
}
