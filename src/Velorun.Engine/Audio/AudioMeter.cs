namespace Velorun.Engine;

/// <summary>
/// Level figures of a mono signal: peak, RMS and DC offset, and loudness weighted as the ear hears it (the usual
/// K-weighting: a shelf lifting the top above about 1.7 kHz and a high-pass below about 40 Hz), in LUFS-like units.
/// </summary>
public static class AudioMeter
{
    /// <summary>Length of the window of <see cref="MaxMomentaryLoudness"/>.</summary>
    public const float MomentarySeconds = 0.4f;

    public static float Peak(ReadOnlySpan<float> samples)
    {
        var peak = 0f;
        for (var i = 0; i < samples.Length; i++)
        {
            peak = Math.Max(peak, Math.Abs(samples[i]));
        }
        return peak;
    }

    public static float Rms(ReadOnlySpan<float> samples)
    {
        if (samples.Length == 0)
        {
            return 0f;
        }
        var sum = 0.0;
        for (var i = 0; i < samples.Length; i++)
        {
            sum += samples[i] * (double)samples[i];
        }
        return (float)Math.Sqrt(sum / samples.Length);
    }

    /// <summary>The mean of the samples: what a speaker cone would be pushed off centre by.</summary>
    public static float Dc(ReadOnlySpan<float> samples)
    {
        if (samples.Length == 0)
        {
            return 0f;
        }
        var sum = 0.0;
        for (var i = 0; i < samples.Length; i++)
        {
            sum += samples[i];
        }
        return (float)(sum / samples.Length);
    }

    /// <summary>Share of samples at or beyond full scale, 0..1.</summary>
    public static float OverFullScale(ReadOnlySpan<float> samples)
    {
        if (samples.Length == 0)
        {
            return 0f;
        }
        var over = 0;
        for (var i = 0; i < samples.Length; i++)
        {
            if (Math.Abs(samples[i]) >= 1f)
            {
                over++;
            }
        }
        return (float)over / samples.Length;
    }

    /// <summary>Decibels of a linear level against full scale; silence reads -120.</summary>
    public static float Db(float level) => level <= 1e-6f ? -120f : 20f * MathF.Log10(level);

    /// <summary>Loudness of the whole signal (no gating), -120 for silence.</summary>
    public static float Loudness(ReadOnlySpan<float> samples, int rate)
    {
        var weighted = KWeighted(samples, rate);
        return ToLoudness(MeanSquare(weighted));
    }

    /// <summary>Loudness of the loudest 0.4 s of the signal (the whole of it when shorter), stepped by 0.1 s.</summary>
    public static float MaxMomentaryLoudness(ReadOnlySpan<float> samples, int rate)
    {
        var weighted = KWeighted(samples, rate);
        var window = Math.Min(weighted.Length, (int)(MomentarySeconds * rate));
        if (window == 0)
        {
            return -120f;
        }
        var hop = Math.Max(1, rate / 10);
        var best = 0.0;
        for (var start = 0; start + window <= weighted.Length; start += hop)
        {
            best = Math.Max(best, MeanSquare(weighted.AsSpan(start, window)));
        }
        return ToLoudness(best);
    }

    /// <summary>Share of the signal's energy below <paramref name="hz"/>, 0..1 (a fourth-order low-pass split).</summary>
    public static float ShareBelow(ReadOnlySpan<float> samples, int rate, float hz)
    {
        var first = Biquad.LowPass(hz, 0.5412, rate);
        var second = Biquad.LowPass(hz, 1.3066, rate);
        double low = 0, all = 0;
        for (var i = 0; i < samples.Length; i++)
        {
            var y = second.Process(first.Process(samples[i]));
            low += y * y;
            all += samples[i] * (double)samples[i];
        }
        return all <= 0 ? 0f : (float)Math.Min(1.0, low / all);
    }

    private static float ToLoudness(double meanSquare) => meanSquare <= 1e-12 ? -120f : (float)(-0.691 + 10.0 * Math.Log10(meanSquare));

    private static double MeanSquare(ReadOnlySpan<float> samples)
    {
        var rms = Rms(samples);
        return rms * (double)rms;
    }

    /// <summary>The signal as the ear weighs it for loudness: a high shelf over 1.7 kHz and a high-pass at 38 Hz.</summary>
    public static float[] KWeighted(ReadOnlySpan<float> samples, int rate)
    {
        var output = new float[samples.Length];
        var shelf = Biquad.HighShelf(1681.974450955533, 3.999843853973347, 0.7071752369554196, rate);
        var highPass = Biquad.HighPass(38.13547087602444, 0.5003270373238773, rate);
        for (var i = 0; i < samples.Length; i++)
        {
            output[i] = (float)highPass.Process(shelf.Process(samples[i]));
        }
        return output;
    }

    /// <summary>A second-order filter in direct form I.</summary>
    private struct Biquad
    {
        private double b0, b1, b2, a1, a2;
        private double x1, x2, y1, y2;

        // The two stages of the broadcast loudness weighting, designed for any rate (at 48 kHz they give the
        // published coefficients).
        public static Biquad HighShelf(double hz, double gainDb, double q, int rate)
        {
            var k = Math.Tan(Math.PI * hz / rate);
            var vh = Math.Pow(10.0, gainDb / 20.0);
            var vb = Math.Pow(vh, 0.4996667741545416);
            var a0 = 1 + k / q + k * k;
            return new Biquad
            {
                b0 = (vh + vb * k / q + k * k) / a0,
                b1 = 2 * (k * k - vh) / a0,
                b2 = (vh - vb * k / q + k * k) / a0,
                a1 = 2 * (k * k - 1) / a0,
                a2 = (1 - k / q + k * k) / a0,
            };
        }

        public static Biquad HighPass(double hz, double q, int rate)
        {
            var k = Math.Tan(Math.PI * hz / rate);
            var a0 = 1 + k / q + k * k;
            return new Biquad { b0 = 1, b1 = -2, b2 = 1, a1 = 2 * (k * k - 1) / a0, a2 = (1 - k / q + k * k) / a0 };
        }

        public static Biquad LowPass(double hz, double q, int rate)
        {
            var w = 2.0 * Math.PI * hz / rate;
            var cos = Math.Cos(w);
            var alpha = Math.Sin(w) / (2.0 * q);
            var a0 = 1 + alpha;
            return new Biquad
            {
                b0 = (1 - cos) / 2 / a0,
                b1 = (1 - cos) / a0,
                b2 = (1 - cos) / 2 / a0,
                a1 = -2 * cos / a0,
                a2 = (1 - alpha) / a0,
            };
        }

        public double Process(double x)
        {
            var y = b0 * x + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2;
            x2 = x1;
            x1 = x;
            y2 = y1;
            y1 = y;
            return y;
        }
    }
}
