using System.Runtime.CompilerServices;
using Velorun.Engine;

namespace Velorun.Content;

/// <summary>Oscillators, envelopes and helpers the sound and music builders share.</summary>
internal static class Synth
{
    public const float TwoPi = MathF.PI * 2f;

    /// <summary>Frequency of a MIDI note number (69 = A4 = 440 Hz).</summary>
    public static float NoteHz(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    /// <summary>
    /// A saw from a phase in cycles and the phase step per sample, its wrap smoothed by a polynomial band-limited
    /// step so its upper harmonics do not fold back as off-key tones.
    /// </summary>
    public static float Saw(float phase, float step)
    {
        var p = phase - MathF.Floor(phase);
        return 2f * p - 1f - PolyBlep(p, step);
    }

    /// <summary>
    /// A pulse high for <paramref name="duty"/> of each cycle, band-limited like <see cref="Saw"/>, with its mean
    /// taken off so a narrow pulse carries no DC.
    /// </summary>
    public static float Pulse(float phase, float step, float duty = 0.5f)
    {
        var p = phase - MathF.Floor(phase);
        var v = p < duty ? 1f : -1f;
        var fall = p - duty;
        if (fall < 0f)
        {
            fall += 1f;
        }
        v += PolyBlep(p, step) - PolyBlep(fall, step);
        return v - (2f * duty - 1f);
    }

    /// <summary>
    /// The correction of a unit-height rise (half of a -1 to 1 jump) at phase 0, spread over a sample either side:
    /// -1 just after the jump to 1 just before it, 0 elsewhere.
    /// </summary>
    public static float PolyBlep(float phase, float step)
    {
        if (step <= 0f)
        {
            return 0f;
        }
        step = Math.Min(step, 0.5f);
        if (phase < step)
        {
            var t = phase / step;
            return t + t - t * t - 1f;
        }
        if (phase > 1f - step)
        {
            var t = (phase - 1f) / step;
            return t * t + t + t + 1f;
        }
        return 0f;
    }

    public static float Triangle(float phase)
    {
        var p = phase - MathF.Floor(phase);
        return p < 0.5f ? 4f * p - 1f : 3f - 4f * p;
    }

    public static float Sine(float phase) => MathF.Sin(TwoPi * phase);

    /// <summary>A parabolic sine from a phase in cycles, close enough for wobbles and vibrato.</summary>
    public static float FastSine(float phase)
    {
        var u = 2f * (phase - MathF.Floor(phase)) - 1f;
        return 4f * u * (MathF.Abs(u) - 1f);
    }

    /// <summary>Attack-decay-sustain-release level at <paramref name="t"/> seconds into a note held <paramref name="hold"/> seconds.</summary>
    public static float Adsr(float t, float hold, float attack, float decay, float sustain, float release)
    {
        var held = Math.Min(t, hold);
        var level = held < attack ? held / attack
            : held < attack + decay ? 1f - (1f - sustain) * (held - attack) / decay
            : sustain;
        return t <= hold ? level : level * Math.Max(0f, 1f - (t - hold) / release);
    }

    /// <summary>The buffer without the stretch after its last sample louder than <paramref name="threshold"/>.</summary>
    public static float[] TrimTail(float[] buffer, float threshold)
    {
        var end = buffer.Length;
        while (end > 1 && MathF.Abs(buffer[end - 1]) < threshold)
        {
            end--;
        }
        return end == buffer.Length ? buffer : buffer[..end];
    }

    /// <summary>
    /// Short fades at both ends so a one-off sound starts and stops without a click; the fade-in is a fraction of a
    /// millisecond so a click keeps its attack.
    /// </summary>
    public static void FadeEdges(float[] buffer, int rate)
    {
        Fade(buffer, Math.Min(buffer.Length / 2, (int)(rate * 0.00025f)), false);
        Fade(buffer, Math.Min(buffer.Length / 2, (int)(rate * 0.004f)), true);
    }

    /// <summary>
    /// Scales a sound to a loudness (a one-shot by its loudest 0.4 s, a loop by its whole length), rounding off any
    /// peak that would pass <paramref name="ceiling"/>; a few passes, since the rounding takes a little loudness.
    /// </summary>
    public static void Level(float[] buffer, int rate, float loudness, float ceiling, bool loop)
    {
        for (var pass = 0; pass < 4; pass++)
        {
            var now = loop ? AudioMeter.Loudness(buffer, rate) : AudioMeter.MaxMomentaryLoudness(buffer, rate);
            if (now <= -119f || MathF.Abs(now - loudness) < 0.05f)
            {
                return;
            }
            var gain = MathF.Pow(10f, (loudness - now) / 20f);
            for (var i = 0; i < buffer.Length; i++)
            {
                buffer[i] = SoftCeiling(buffer[i] * gain, ceiling);
            }
        }
    }

    /// <summary>A one-pole high-pass at a few hertz: takes the slow offset out of a one-shot and keeps its attack.</summary>
    public static void BlockDc(float[] buffer, int rate, float hz = 10f)
    {
        var r = MathF.Exp(-TwoPi * hz / rate);
        float x1 = 0f, y1 = 0f;
        for (var i = 0; i < buffer.Length; i++)
        {
            var x = buffer[i];
            y1 = x - x1 + r * y1;
            x1 = x;
            buffer[i] = y1;
        }
    }

    /// <summary>Takes the mean off a loop: a whole-loop offset, so the join is untouched.</summary>
    public static void RemoveDc(float[] buffer)
    {
        var mean = AudioMeter.Dc(buffer);
        for (var i = 0; i < buffer.Length; i++)
        {
            buffer[i] -= mean;
        }
    }

    /// <summary>Linear below half the ceiling, then bending smoothly so it never reaches it.</summary>
    public static float SoftCeiling(float x, float ceiling)
    {
        var knee = ceiling * 0.5f;
        var a = MathF.Abs(x);
        if (a <= knee)
        {
            return x;
        }
        var room = ceiling - knee;
        return MathF.CopySign(knee + room * MathF.Tanh((a - knee) / room), x);
    }

    private static void Fade(float[] buffer, int n, bool atEnd)
    {
        for (var i = 0; i < n; i++)
        {
            var g = (float)i / n;
            buffer[atEnd ? buffer.Length - 1 - i : i] *= g;
        }
    }
}
