using Velorun.Engine;

namespace Velorun.Bench;

/// <summary>
/// Figures of a stretch of interleaved stereo output, the same whether the game's mixer rendered it here or the
/// running game's device played it: loudness (ear-weighted, gated), true peak, gaps of exact zeros, the
/// correlation of left and right, and how alike consecutive minutes are.
/// </summary>
public static class CaptureMeter
{
    /// <summary>Integrated loudness in LUFS: 400 ms blocks every 100 ms, gated at -70 and 10 LU under their mean.</summary>
    public static float IntegratedLoudness(ReadOnlySpan<float> stereo, int rate)
    {
        var (left, right) = Split(stereo);
        var l = AudioMeter.KWeighted(left, rate);
        var r = AudioMeter.KWeighted(right, rate);
        var window = (int)(0.4 * rate);
        var hop = rate / 10;
        var blocks = new List<double>();
        for (var start = 0; start + window <= l.Length; start += hop)
        {
            var sum = 0.0;
            for (var i = start; i < start + window; i++)
            {
                sum += l[i] * (double)l[i] + r[i] * (double)r[i];
            }
            blocks.Add(sum / window);
        }
        static double Lufs(double power) => -0.691 + 10 * Math.Log10(Math.Max(power, 1e-20));
        var loud = blocks.Where(p => Lufs(p) > -70).ToList();
        if (loud.Count == 0)
        {
            return -120f;
        }
        var relative = Lufs(loud.Average()) - 10;
        var gated = loud.Where(p => Lufs(p) > relative).ToList();
        return (float)Lufs(gated.Average());
    }

    /// <summary>Loudness of the loudest 400 ms (LUFS), for a cue heard over the rest.</summary>
    public static float MaxMomentary(ReadOnlySpan<float> stereo, int rate)
    {
        var (left, right) = Split(stereo);
        var l = AudioMeter.KWeighted(left, rate);
        var r = AudioMeter.KWeighted(right, rate);
        var window = Math.Min(l.Length, (int)(0.4 * rate));
        var best = 0.0;
        for (var start = 0; start + window <= l.Length && window > 0; start += rate / 20)
        {
            var sum = 0.0;
            for (var i = start; i < start + window; i++)
            {
                sum += l[i] * (double)l[i] + r[i] * (double)r[i];
            }
            best = Math.Max(best, sum / window);
        }
        return best <= 1e-20 ? -120f : (float)(-0.691 + 10 * Math.Log10(best));
    }

    /// <summary>True peak in dBTP: the wave between the samples, four times oversampled through a 48-tap sinc.</summary>
    public static float TruePeak(ReadOnlySpan<float> stereo)
    {
        const int up = 4;
        const int taps = 48;
        var filter = new float[up, taps / up];
        for (var p = 0; p < up; p++)
        {
            for (var k = 0; k < taps / up; k++)
            {
                var x = k - (taps / up / 2 - 1) - (float)p / up;
                var sinc = Math.Abs(x) < 1e-6 ? 1.0 : Math.Sin(Math.PI * x) / (Math.PI * x);
                var w = 0.5 + 0.5 * Math.Cos(Math.PI * x / (taps / up / 2 + 1));
                filter[p, k] = (float)(sinc * w);
            }
        }
        var peak = 0f;
        for (var c = 0; c < 2; c++)
        {
            for (var i = 0; i + taps / up < stereo.Length / 2; i++)
            {
                for (var p = 0; p < up; p++)
                {
                    var sum = 0f;
                    for (var k = 0; k < taps / up; k++)
                    {
                        sum += filter[p, k] * stereo[2 * (i + k) + c];
                    }
                    peak = Math.Max(peak, Math.Abs(sum));
                }
            }
        }
        return AudioMeter.Db(peak);
    }

    /// <summary>Runs of exact zeros on both sides at least <paramref name="minimumMs"/> long, between the first and last sound.</summary>
    public static (int Count, float LongestMs) Gaps(ReadOnlySpan<float> stereo, int rate, float minimumMs = 0.5f)
    {
        var frames = stereo.Length / 2;
        var first = 0;
        while (first < frames && stereo[2 * first] == 0f && stereo[2 * first + 1] == 0f)
        {
            first++;
        }
        var last = frames - 1;
        while (last > first && stereo[2 * last] == 0f && stereo[2 * last + 1] == 0f)
        {
            last--;
        }
        var minimum = (int)Math.Ceiling(minimumMs * rate / 1000f);
        var count = 0;
        var longest = 0;
        var run = 0;
        for (var f = first; f <= last; f++)
        {
            if (stereo[2 * f] == 0f && stereo[2 * f + 1] == 0f)
            {
                run++;
                continue;
            }
            if (run >= minimum)
            {
                count++;
                longest = Math.Max(longest, run);
            }
            run = 0;
        }
        return (count, longest * 1000f / rate);
    }

    /// <summary>Correlation of left and right, 1 for mono, 0 for unrelated sides, -1 for one side inverted.</summary>
    /// <summary>
    /// How much louder (LU, negative: quieter) the mix is folded down to mono, the same on both speakers, than in
    /// stereo: near zero when nothing cancels, about -3 for sides that share nothing.
    /// </summary>
    public static float MonoLoss(ReadOnlySpan<float> stereo, int rate)
    {
        var mono = new float[stereo.Length / 2 * 2];
        for (var i = 0; i + 1 < mono.Length; i += 2)
        {
            mono[i] = mono[i + 1] = 0.5f * (stereo[i] + stereo[i + 1]);
        }
        return IntegratedLoudness(mono, rate) - IntegratedLoudness(stereo, rate);
    }

    public static float Correlation(ReadOnlySpan<float> stereo)
    {
        double lr = 0, ll = 0, rr = 0;
        for (var i = 0; i + 1 < stereo.Length; i += 2)
        {
            lr += stereo[i] * (double)stereo[i + 1];
            ll += stereo[i] * (double)stereo[i];
            rr += stereo[i + 1] * (double)stereo[i + 1];
        }
        return ll <= 0 || rr <= 0 ? 1f : (float)(lr / Math.Sqrt(ll * rr));
    }

    /// <summary>
    /// How alike each minute is to the one before: the waveform correlation of their mid channels at the lag that
    /// matches best (a minute that only repeats the last one, shifted, reads 1). The largest over the stretch.
    /// </summary>
    public static float ConsecutiveMinuteLikeness(ReadOnlySpan<float> stereo, int rate)
    {
        var (left, right) = Split(stereo);
        var mid = new float[left.Length];
        for (var i = 0; i < mid.Length; i++)
        {
            mid[i] = 0.5f * (left[i] + right[i]);
        }
        var minute = 60 * rate;
        var worst = 0f;
        for (var start = minute; start + minute <= mid.Length; start += minute)
        {
            worst = Math.Max(worst, BestLagLikeness(mid, start - minute, start, minute, rate));
        }
        return worst;
    }

    // The loop may be any length: the lag is found on a coarse copy (averaged down twelve times) of the first ten
    // seconds, refined to the sample at full rate, and the match is then taken over the whole minute.
    private static float BestLagLikeness(float[] x, int a, int b, int length, int rate)
    {
        const int down = 12;
        var coarse = new float[x.Length / down];
        for (var i = 0; i < coarse.Length; i++)
        {
            var sum = 0f;
            for (var k = 0; k < down; k++)
            {
                sum += x[i * down + k];
            }
            coarse[i] = sum / down;
        }
        // Repeated bars match the opening almost as well as the true repeat, so every close candidate is tried
        // over the whole minute.
        var probe = 10 * rate / down;
        var candidates = new List<(int Lag, float Match)>();
        for (var lag = -length / 2 / down; lag <= length / 2 / down; lag++)
        {
            var from = a / down + lag;
            if (from < 0 || from + probe > coarse.Length)
            {
                continue;
            }
            candidates.Add((lag, Correlate(coarse, from, b / down, probe, 4)));
        }
        var top = candidates.Count == 0 ? 0f : candidates.Max(c => c.Match);
        var best = -1f;
        var bestLag = 0;
        foreach (var (lag, match) in candidates)
        {
            var from = a / down + lag;
            var span = Math.Min(length / down, coarse.Length - Math.Max(from, b / down));
            if (match < top - 0.1f || span <= 0)
            {
                continue;
            }
            var whole = Correlate(coarse, from, b / down, span, 2);
            if (whole > best)
            {
                best = whole;
                bestLag = lag * down;
            }
        }
        var fine = bestLag;
        best = -1f;
        for (var lag = bestLag - down; lag <= bestLag + down; lag++)
        {
            var from = a + lag;
            if (from < 0 || from + rate > x.Length)
            {
                continue;
            }
            var c = Correlate(x, from, b, rate, 1);
            if (c > best)
            {
                best = c;
                fine = lag;
            }
        }
        var start = Math.Max(0, a + fine);
        var n = Math.Min(length, x.Length - Math.Max(start, b));
        return n <= 0 ? 0f : Correlate(x, start, b, n, 1);
    }

    private static float Correlate(float[] x, int a, int b, int n, int stride)
    {
        double ab = 0, aa = 0, bb = 0;
        for (var i = 0; i < n; i += stride)
        {
            ab += x[a + i] * (double)x[b + i];
            aa += x[a + i] * (double)x[a + i];
            bb += x[b + i] * (double)x[b + i];
        }
        return aa <= 0 || bb <= 0 ? 0f : (float)(ab / Math.Sqrt(aa * bb));
    }

    private static (float[] Left, float[] Right) Split(ReadOnlySpan<float> stereo)
    {
        var left = new float[stereo.Length / 2];
        var right = new float[stereo.Length / 2];
        for (var i = 0; i < left.Length; i++)
        {
            left[i] = stereo[2 * i];
            right[i] = stereo[2 * i + 1];
        }
        return (left, right);
    }
}
