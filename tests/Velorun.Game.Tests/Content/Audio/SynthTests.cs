using Velorun.Content;
using Velorun.Engine;

namespace Velorun.Game.Tests.Content.Audio;

public sealed class SynthTests
{
    private const int Rate = 32000;

    // A second of a waveform at a whole number of hertz, so every harmonic falls on an exact bin.
    private static float[] Render(Func<float, float, float> oscillator, int hz)
    {
        var data = new float[Rate];
        var step = (float)hz / Rate;
        var phase = 0f;
        for (var i = 0; i < data.Length; i++)
        {
            data[i] = oscillator(phase, step);
            phase += step;
            phase -= MathF.Floor(phase);
        }
        return data;
    }

    // Energy at the exact harmonics of hz below the top of the band, against all the energy.
    private static double HarmonicShare(float[] data, int hz)
    {
        var total = 0.0;
        foreach (var s in data)
        {
            total += s * (double)s;
        }
        var harmonic = 0.0;
        for (var f = hz; f < Rate / 2; f += hz)
        {
            double re = 0, im = 0;
            for (var i = 0; i < data.Length; i++)
            {
                var angle = 2.0 * Math.PI * f * i / Rate;
                re += data[i] * Math.Cos(angle);
                im -= data[i] * Math.Sin(angle);
            }
            harmonic += 2.0 * (re * re + im * im) / data.Length;
        }
        return harmonic / total;
    }

    public static TheoryData<string, int> Oscillators() => new()
    {
        { "saw", 1319 },
        { "square", 1319 },
        { "pulse 25 %", 1319 },
        { "pulse 25 %", 2093 },
    };

    [Theory]
    [MemberData(nameof(Oscillators))]
    public void An_oscillator_keeps_its_energy_on_its_harmonics_and_carries_no_dc(string kind, int hz)
    {
        Func<float, float, float> oscillator = kind switch
        {
            "saw" => (p, s) => Synth.Saw(p, s),
            "square" => (p, s) => Synth.Pulse(p, s),
            _ => (p, s) => Synth.Pulse(p, s, 0.25f),
        };
        var data = Render(oscillator, hz);

        // A naive pulse puts about 3 % of its energy on folded-back, off-key tones.
        Assert.True(HarmonicShare(data, hz) > 0.995, kind + " at " + hz + " Hz: " + (1 - HarmonicShare(data, hz)) * 100 + " % off its harmonics");
        Assert.InRange(AudioMeter.Dc(data), -0.002f, 0.002f);
    }
}
