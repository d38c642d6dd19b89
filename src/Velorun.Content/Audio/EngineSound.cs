using System.Runtime.CompilerServices;
using Velorun.Engine;

namespace Velorun.Content;

/// <summary>
/// The player's engine, made as it plays: one pressure pulse per firing, at a rate set by the pitch (0.5 idles at
/// 40 firings a second, 2.4 screams at 192), through the fixed resonances of the intake and exhaust, so the tone
/// rises with the revs while its body stays where it is. Load (the source's intensity: throttle, nitro) sharpens
/// the pulses, opens the upper resonances and raises the level. Everything below the kick drum's band is taken out;
/// the ear still hears the low firing rate from its harmonics, on small speakers too.
/// </summary>
internal sealed class EngineSound : IAudioGenerator
{
    public const int Rate = 32000;

    /// <summary>Firings a second at pitch 1.</summary>
    public const float FiringsAtPitchOne = 80f;

    /// <summary>Below this the engine is cut away, out of the kick's and the bass's way.</summary>
    public const float LowCut = 170f;

    // A four-cylinder's firings are never quite equal.
    private static readonly float[] CylinderStrength = { 1f, 0.8f, 0.93f, 0.86f };

    private static readonly float CutCoefficient = StateVariableFilter.Coefficient(LowCut, Rate);
    private static readonly float IntakeCoefficient = StateVariableFilter.Coefficient(360f, Rate);
    private static readonly float BodyCoefficient = StateVariableFilter.Coefficient(1050f, Rate);
    private static readonly float ExhaustCoefficient = StateVariableFilter.Coefficient(2500f, Rate);

    private NoiseSource noise = new(909);
    private StateVariableFilter intake;
    private StateVariableFilter body;
    private StateVariableFilter exhaust;
    private StateVariableFilter cutA;
    private StateVariableFilter cutB;
    private float phase;
    private float strength = 1f;
    private float nextStrength = 0.8f;
    private int cylinder;
    private float sinceFiring = 1000f;
    private float lastPulse;
    private float jump;
    private float pitch = -1f;
    private float load;

    /// <summary>A second of steady engine at pitch 1 and half load, its end blended into its start so it loops.</summary>
    public static float[] Preview()
    {
        const int length = Rate;
        const int blend = Rate / 10;
        var take = new float[length + blend];
        new EngineSound().Render(take, 1f, 0.5f);
        var loop = take[..length];
        for (var i = 0; i < blend; i++)
        {
            var w = (float)i / blend;
            loop[i] = loop[i] * w + take[length + i] * (1f - w);
        }
        return loop;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Render(Span<float> output, float pitch, float intensity)
    {
        if (output.Length == 0)
        {
            return;
        }
        if (this.pitch < 0f)
        {
            this.pitch = pitch;
            load = intensity;
        }
        // Glide to the new settings across the buffer, so a step in speed or throttle makes no zipper.
        var pitchStep = (pitch - this.pitch) / output.Length;
        var loadStep = (intensity - load) / output.Length;
        for (var i = 0; i < output.Length; i++)
        {
            this.pitch += pitchStep;
            load += loadStep;
            output[i] = Next(Math.Max(0.05f, this.pitch), Math.Clamp(load, 0f, 1f));
        }
        this.pitch = pitch;
        load = intensity;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private float Next(float pitch, float load)
    {
        var step = Math.Min(0.45f, FiringsAtPitchOne * pitch / Rate);
        // A pulse decays faster under load: sharper, brighter firings.
        var decay = 1f / (Rate * (0.0026f - 0.0014f * load));
        phase += step;
        if (phase >= 1f)
        {
            phase -= 1f;
            jump = nextStrength - lastPulse;
            strength = nextStrength;
            cylinder = (cylinder + 1) % CylinderStrength.Length;
            // Idle is lumpier than a loaded engine.
            nextStrength = CylinderStrength[cylinder] * (1f + (0.16f - 0.1f * load) * noise.Next());
            sinceFiring = phase / step;
        }
        var pulse = strength * MathF.Exp(-sinceFiring * decay);
        sinceFiring++;
        lastPulse = pulse;
        // Each firing's jump spread over a sample either side, so it does not alias.
        if (phase < step)
        {
            pulse += 0.5f * jump * Synth.PolyBlep(phase, step);
        }
        else if (phase > 1f - step)
        {
            pulse += 0.5f * (nextStrength - pulse) * Synth.PolyBlep(phase, step);
        }
        var excitation = pulse * (1f + (0.3f + 0.5f * load) * noise.Next());

        intake.Process(excitation, IntakeCoefficient, 0.5f);
        body.Process(excitation, BodyCoefficient, 0.35f);
        exhaust.Process(excitation, ExhaustCoefficient, 0.45f);
        var voiced = intake.Band * 1.0f + body.Band * (0.55f + 0.5f * load) + exhaust.Band * (0.12f + 0.55f * load) + excitation * 0.08f;

        cutA.Process(voiced, CutCoefficient, 1.41f);
        cutB.Process(cutA.High, CutCoefficient, 1.41f);
        // Fewer firings a second carry less energy: lift the low revs so the idle is still heard.
        var revs = Math.Clamp(MathF.Sqrt(1.1f / pitch), 0.8f, 1.5f);
        return cutB.High * (0.6f + 0.4f * load) * revs * 0.5f;
    }
}
