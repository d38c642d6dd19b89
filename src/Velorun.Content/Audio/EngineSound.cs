using System.Runtime.CompilerServices;
using Velorun.Engine;

namespace Velorun.Content;

/// <summary>
/// The player's engine, made as it plays: one pressure pulse per firing through the fixed resonances of the
/// intake, body and exhaust, so the tone rises with the revs while its body stays where it is. The pitch it is given
/// stands for the car's speed; a six-speed box turns that into revs, which climb through each gear and drop at every
/// shift, from a 45 Hz idle to 200 firings a second at the top of a gear. Load (the source's intensity: throttle,
/// nitro; none while braking or coasting) sharpens the pulses, opens the upper resonances and raises the level:
/// some 10 dB from off the throttle to a light cruise, as much again to nitro. The low rumble stays: the firing rate, its half (the cylinders are never
/// quite equal) and a low body resonance; only the sub-bass under 40 Hz is taken out.
/// </summary>
internal sealed class EngineSound : IAudioGenerator
{
    public const int Rate = 32000;

    /// <summary>Below this the engine is cut away: rumble stays, sub-bass that only muddies goes.</summary>
    public const float LowCut = 40f;

    /// <summary>Firings a second at idle and at the top of a gear.</summary>
    public const float IdleFirings = 45f;
    public const float TopFirings = 200f;

    /// <summary>The speed (m/s) each gear reaches before the next one is taken; the sixth runs on.</summary>
    private static readonly float[] ShiftSpeeds = { 12f, 24f, 37f, 52f, 70f };

    /// <summary>Share of the rev range each gear starts at and reaches at its shift speed.</summary>
    private const float GearFloor = 0.42f;
    private const float GearTop = 0.95f;

    // The pitch the car's sounds set is 0.5 + 0.015 per m/s.
    private const float PitchAtRest = 0.5f;
    private const float PitchPerSpeed = 0.015f;

    // A four-cylinder's firings are never quite equal.
    private static readonly float[] CylinderStrength = { 1f, 0.8f, 0.93f, 0.86f };

    private static readonly float CutCoefficient = StateVariableFilter.Coefficient(LowCut, Rate);
    private static readonly float RumbleCoefficient = StateVariableFilter.Coefficient(160f, Rate);
    private static readonly float IntakeCoefficient = StateVariableFilter.Coefficient(360f, Rate);
    private static readonly float BodyCoefficient = StateVariableFilter.Coefficient(1050f, Rate);
    private static readonly float ExhaustCoefficient = StateVariableFilter.Coefficient(2500f, Rate);

    // Off the throttle (braking or coasting) it drops some 10 dB under a light cruise; the first of the throttle
    // counts most; nitro lifts it over the music.
    private const float OffLevel = 0.15f;
    private const float ThrottleLevel = 0.7f;
    private const float NitroLift = 1.2f;

    private static readonly float RevsFollow = 1f - MathF.Exp(-1f / (0.08f * Rate));

    private NoiseSource noise = new(909);
    private StateVariableFilter rumble;
    private StateVariableFilter intake;
    private StateVariableFilter body;
    private StateVariableFilter exhaust;
    private StateVariableFilter cutA;
    private StateVariableFilter cutB;
    private float phase;
    private float halfPhase;
    private float strength = 1f;
    private float nextStrength = 0.8f;
    private int cylinder;
    private float envelope;
    private float lastPulse;
    private float jump;
    private float pitch = -1f;
    private float load;
    private int gear = -1;
    private float revs = -1f;

    /// <summary>
    /// Firings a second in steady running at a pitch: the gear its speed is in (taken on the way up) and how far
    /// through that gear the speed is.
    /// </summary>
    public static float FiringRate(float pitch) => Firings(TargetRevs(SpeedOf(pitch), UpGear(SpeedOf(pitch))));

    private static float SpeedOf(float pitch) => Math.Max(0f, (pitch - PitchAtRest) / PitchPerSpeed);

    private static int UpGear(float speed)
    {
        var g = 0;
        while (g < ShiftSpeeds.Length && speed >= ShiftSpeeds[g])
        {
            g++;
        }
        return g;
    }

    // Revs 0..1 in a gear: from rest the first gear climbs from idle; every other starts at its floor.
    private static float TargetRevs(float speed, int g)
    {
        var from = g == 0 ? 0f : ShiftSpeeds[g - 1];
        var to = g < ShiftSpeeds.Length ? ShiftSpeeds[g] : ShiftSpeeds[^1] * 1.9f;
        var floor = g == 0 ? 0.05f : GearFloor;
        var through = Math.Clamp((speed - from) / (to - from), 0f, 1.05f);
        return floor + (GearTop - floor) * through;
    }

    private static float Firings(float revs) => IdleFirings + (TopFirings - IdleFirings) * Math.Clamp(revs, 0f, 1.05f);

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
            gear = UpGear(SpeedOf(pitch));
            revs = TargetRevs(SpeedOf(pitch), gear);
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
        // Up a gear past its shift speed, down one a little under it, so the box does not hunt.
        var speed = SpeedOf(pitch);
        if (gear < ShiftSpeeds.Length && speed >= ShiftSpeeds[gear])
        {
            gear++;
        }
        else if (gear > 0 && speed < ShiftSpeeds[gear - 1] - 3f)
        {
            gear--;
        }
        // The revs follow the gear in some 80 ms (a shift is heard as a quick drop), and a pulling engine runs a
        // touch higher than a coasting one.
        var target = TargetRevs(speed, gear) * (0.96f + 0.06f * load);
        revs += (target - revs) * RevsFollow;
        var step = Math.Min(0.45f, Firings(revs) / Rate);
        // A pulse decays faster under load: sharper, brighter firings.
        var decay = 1f / (Rate * (0.0026f - 0.0014f * load));
        phase += step;
        halfPhase += 0.5f * step;
        if (halfPhase >= 1f)
        {
            halfPhase -= 1f;
        }
        if (phase >= 1f)
        {
            phase -= 1f;
            jump = nextStrength - lastPulse;
            strength = nextStrength;
            cylinder = (cylinder + 1) % CylinderStrength.Length;
            // Idle is lumpier than a loaded engine.
            nextStrength = CylinderStrength[cylinder] * (1f + (0.16f - 0.1f * load) * noise.Next());
            // The firing fell that far into the sample: its pulse has already died away by as much.
            envelope = MathF.Exp(-(phase / step - 1f) * decay);
        }
        // The pulse dies away by e^-decay a sample: the first terms of its series, since decay is a few hundredths.
        envelope *= 1f - decay * (1f - decay * (0.5f - decay * (1f / 6f)));
        var pulse = strength * envelope;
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

        // The firings' own low end (their rate and its first harmonics, under 160 Hz) and the lope at half the rate.
        rumble.Process(pulse, RumbleCoefficient, 0.9f);
        // At idle the half rate falls under the cut and would only be sub-bass; it comes in as the revs rise.
        var lope = Sine(halfPhase) * (0.5f - 0.2f * load) * Math.Clamp((step * Rate * 0.5f - 35f) / 25f, 0f, 1f);
        intake.Process(excitation, IntakeCoefficient, 0.5f);
        body.Process(excitation, BodyCoefficient, 0.35f);
        exhaust.Process(excitation, ExhaustCoefficient, 0.45f);
        var voiced = (rumble.Low * 1.0f + lope * 0.7f) * (0.8f + 0.4f * load) + intake.Band * 1.0f + body.Band * (0.55f + 0.5f * load) + exhaust.Band * (0.12f + 0.55f * load) + excitation * 0.08f;

        cutA.Process(voiced, CutCoefficient, 1.41f);
        cutB.Process(cutA.High, CutCoefficient, 1.41f);
        // Fewer firings a second carry less energy: lift the low revs so the idle is still heard.
        var lift = Math.Clamp(120f / Firings(revs), 0.8f, 2.2f);
        // Off the throttle it murmurs, full throttle it roars, nitro pushes it past that.
        var level = OffLevel + ThrottleLevel * MathF.Sqrt(load) + NitroLift * Math.Max(0f, load - 0.85f) / 0.15f;
        return cutB.High * level * lift * 0.5f;
    }

    /// <summary>sin(2 pi phase) for a phase 0..1, by its series over the quarter turn nearest, to a few parts in a million.</summary>
    private static float Sine(float phase)
    {
        // Folded into -1/4..1/4 of a turn, where the sine is odd and the series short.
        var u = phase < 0.25f ? phase : phase < 0.75f ? 0.5f - phase : phase - 1f;
        var x = Synth.TwoPi * u;
        var x2 = x * x;
        return x * (1f - x2 * (1f / 6f) * (1f - x2 * (1f / 20f) * (1f - x2 * (1f / 42f) * (1f - x2 * (1f / 72f) * (1f - x2 * (1f / 110f))))));
    }
}
