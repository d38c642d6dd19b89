using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;
using RlShader = Raylib_cs.Shader;
using RlTexture = Raylib_cs.Texture2D;

namespace Velorun.Engine.Raylib;

/// <summary>
/// The main camera's image effects (<see cref="Bloom"/>, <see cref="ColorGrading"/>, <see cref="SunShafts"/>): when
/// any is on, the window's cameras draw into an off-screen image, bright parts are blurred at an eighth of its size, and one
/// final pass adds the glow and the sun's radial streaks and grades the colour on the way to the window.
/// </summary>
internal sealed class PostEffects : IDisposable
{
    // A software renderer pays for every pixel of every pass, and waits for each pass before the next reads it: bright
    // parts are taken at a quarter of the window's width and height (each texel the mean of 4 x 4 pixels), halved once
    // more, and blurred there in one horizontal and one vertical pass.
    private const int GlowDivisor = 4;
    private const int BlurDivisor = 2;
    private const int BlurPairs = 9;
    // The spread (sigma) in quarter-size texels of the three blurs of growing reach this one replaced, per sixth of the
    // bloom's radius: the glow keeps its size.
    private const float SpreadPerRadiusStep = 7.48f;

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

    // One pass of a separable Gaussian: each tap sits between two texels, so the filter's bilinear blend weighs both.
    private const string BlurSource = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec2 step;
        uniform float centre;
        uniform float offsets[9];
        uniform float weights[9];
        out vec4 finalColor;
        void main()
        {
            vec3 sum = texture(texture0, fragTexCoord).rgb * centre;
            for (int i = 0; i < 9; i++)
            {
                vec2 d = step * offsets[i];
                sum += (texture(texture0, fragTexCoord + d).rgb + texture(texture0, fragTexCoord - d).rgb) * weights[i];
            }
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
    private readonly int thresholdLoc, texelLoc, stepLoc, centreLoc, offsetsLoc, weightsLoc, glowLoc, bloomLoc, gradeLoc, warmthLoc, shaftsLoc, sunPosLoc, shaftColorLoc;
    private RenderTexture2D scene;
    private readonly float[] offsets = new float[BlurPairs];
    private readonly float[] weights = new float[BlurPairs];
    private float centre;
    private float kernelSigma = -1f;
    private RenderTexture2D bright4;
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
        centreLoc = RL.GetShaderLocation(blur, "centre");
        offsetsLoc = RL.GetShaderLocation(blur, "offsets");
        weightsLoc = RL.GetShaderLocation(blur, "weights");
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
            Pass(bright, scene.Texture, bright4, thresholdLoc, threshold);
            // Halved by the filter: each texel is drawn from the corner where four meet.
            RL.BeginTextureMode(glowA);
            RL.DrawTexturePro(bright4.Texture, new Rectangle(0, 0, bright4.Texture.Width, -bright4.Texture.Height),
                new Rectangle(0, 0, glowA.Texture.Width, glowA.Texture.Height), Vector2.Zero, 0f, RlColor.White);
            RL.EndTextureMode();
            var spread = MathF.Max(1f, bloom?.Radius ?? 4f) / 6f * SpreadPerRadiusStep / BlurDivisor;
            var texelStep = Kernel(spread);
            PassBlur(glowA.Texture, glowB, new Vector2(texelStep / glowA.Texture.Width, 0f));
            PassBlur(glowB.Texture, glowA, new Vector2(0f, texelStep / glowA.Texture.Height));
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
        RL.SetShaderValue(blur, centreLoc, centre, ShaderUniformDataType.Float);
        RL.SetShaderValueV(blur, offsetsLoc, offsets, ShaderUniformDataType.Float, BlurPairs);
        RL.SetShaderValueV(blur, weightsLoc, weights, ShaderUniformDataType.Float, BlurPairs);
        RL.DrawTexturePro(source, new Rectangle(0, 0, source.Width, -source.Height),
            new Rectangle(0, 0, target.Texture.Width, target.Texture.Height), Vector2.Zero, 0f, RlColor.White);
        RL.EndShaderMode();
        RL.EndTextureMode();
    }

    /// <summary>
    /// Gaussian weights for a spread of <paramref name="sigma"/> texels, pairs of neighbouring texels folded into one
    /// tap between them; returns the texel step the taps are placed by (1, or wider when the spread outgrows them).
    /// </summary>
    private float Kernel(float sigma)
    {
        var texelStep = MathF.Max(1f, 3f * sigma / (2 * BlurPairs));
        if (sigma == kernelSigma)
        {
            return texelStep;
        }
        kernelSigma = sigma;
        var s = sigma / texelStep;
        float Weight(int k) => MathF.Exp(-k * k / (2f * s * s));
        var total = Weight(0);
        for (var k = 1; k <= 2 * BlurPairs; k++)
        {
            total += 2f * Weight(k);
        }
        centre = Weight(0) / total;
        for (var i = 0; i < BlurPairs; i++)
        {
            var near = 2 * i + 1;
            var w1 = Weight(near) / total;
            var w2 = Weight(near + 1) / total;
            weights[i] = w1 + w2;
            offsets[i] = (near * w1 + (near + 1) * w2) / (w1 + w2);
        }
        return texelStep;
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
        bright4 = RL.LoadRenderTexture(Math.Max(1, w / GlowDivisor), Math.Max(1, h / GlowDivisor));
        glowA = RL.LoadRenderTexture(Math.Max(1, w / GlowDivisor / BlurDivisor), Math.Max(1, h / GlowDivisor / BlurDivisor));
        glowB = RL.LoadRenderTexture(Math.Max(1, w / GlowDivisor / BlurDivisor), Math.Max(1, h / GlowDivisor / BlurDivisor));
        RL.SetTextureFilter(scene.Texture, TextureFilter.Bilinear);
        RL.SetTextureFilter(bright4.Texture, TextureFilter.Bilinear);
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
        RL.UnloadRenderTexture(bright4);
        RL.UnloadRenderTexture(glowA);
        RL.UnloadRenderTexture(glowB);
        width = 0;
        height = 0;
    }
}
