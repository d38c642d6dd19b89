using System.Runtime.CompilerServices;
namespace Velorun.Content;

/// <summary>Oscillators, envelopes and helpers the sound and music builders share.</summary>
internal static class Synth
{
    public const float TwoPi = MathF.PI * 2f;

    /// <summary>Frequency of a MIDI note number (69 = A4 = 440 Hz).</summary>
    public static float NoteHz(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    /// <summary>A band-limited-enough saw from a phase in cycles (0..1), softened near the wrap.</summary>
    public static float Saw(float phase) => 2f * (phase - MathF.Floor(phase)) - 1f;

    public static float Square(float phase, float duty = 0.5f) => phase - MathF.Floor(phase) < duty ? 1f : -1f;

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

    /// <summary>Scales a buffer so its loudest sample sits at <paramref name="peak"/>.</summary>
    public static void Normalize(float[] buffer, float peak)
    {
        var max = 0f;
        for (var i = 0; i < buffer.Length; i++)
        {
            max = Math.Max(max, MathF.Abs(buffer[i]));
        }
        if (max <= 1e-9f)
        {
            return;
        }
        var gain = peak / max;
        for (var i = 0; i < buffer.Length; i++)
        {
            buffer[i] *= gain;
        }
    }

    /// <summary>Soft saturation that keeps the mix inside -1..1 without hard clipping.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void SoftClip(float[] buffer, float drive)
    {
        var norm = MathF.Tanh(drive);
        for (var i = 0; i < buffer.Length; i++)
        {
            buffer[i] = MathF.Tanh(buffer[i] * drive) / norm;
        }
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

    /// <summary>Short fades at both ends so a one-off sound starts and stops without a click.</summary>
    public static void FadeEdges(float[] buffer, int rate, float seconds = 0.004f)
    {
        var n = Math.Min(buffer.Length / 2, (int)(rate * seconds));
        for (var i = 0; i < n; i++)
        {
            var g = (float)i / n;
            buffer[i] *= g;
            buffer[buffer.Length - 1 - i] *= g;
        }
    }
}
