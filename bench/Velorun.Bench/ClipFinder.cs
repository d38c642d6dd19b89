using System.Numerics;
using Velorun.Engine;

namespace Velorun.Bench;

/// <summary>
/// A matched filter: how closely, at its best moment, a stretch of recorded output matches a clip — the
/// normalised correlation of the clip (brought to the recording's rate) with every window of the recording's
/// mid channel, 1 when the clip is there alone and unchanged, near 0 when it is not there at all.
/// </summary>
public static class ClipFinder
{
    /// <summary>The best match and the second (from the start of <paramref name="stereo"/>) where it starts.</summary>
    public static (float Match, double At) Find(ReadOnlySpan<float> stereo, int rate, AudioClip clip)
    {
        var matches = Matches(stereo, rate, clip);
        var best = 0;
        for (var lag = 1; lag < matches.Length; lag++)
        {
            if (matches[lag] > matches[best])
            {
                best = lag;
            }
        }
        return matches.Length == 0 ? (0f, 0) : (matches[best], (double)best / rate);
    }

    /// <summary>
    /// Every place the clip is heard with a match of at least <paramref name="least"/>: the best of each stretch
    /// a clip long, in order.
    /// </summary>
    public static List<(float Match, double At)> FindAll(ReadOnlySpan<float> stereo, int rate, AudioClip clip, float least)
    {
        var matches = Matches(stereo, rate, clip);
        var length = Math.Max(1, (int)(clip.Length * rate));
        var found = new List<(float Match, double At)>();
        for (var lag = 0; lag < matches.Length; lag++)
        {
            if (matches[lag] < least)
            {
                continue;
            }
            // The best within a clip's length either side.
            var best = lag;
            for (var other = lag; other < Math.Min(matches.Length, lag + length); other++)
            {
                if (matches[other] > matches[best])
                {
                    best = other;
                }
            }
            if (found.Count == 0 || best - (int)(found[^1].At * rate) >= length)
            {
                found.Add((matches[best], (double)best / rate));
            }
            lag = best + length - 1;
        }
        return found;
    }

    // The match at every start the clip fits at.
    private static float[] Matches(ReadOnlySpan<float> stereo, int rate, AudioClip clip)
    {
        var template = Resampled(clip, rate);
        var mid = new float[stereo.Length / 2];
        for (var i = 0; i < mid.Length; i++)
        {
            mid[i] = 0.5f * (stereo[2 * i] + stereo[2 * i + 1]);
        }
        if (mid.Length < template.Length)
        {
            return Array.Empty<float>();
        }
        var size = 1;
        while (size < mid.Length + template.Length)
        {
            size <<= 1;
        }
        var a = new Complex[size];
        var b = new Complex[size];
        for (var i = 0; i < mid.Length; i++)
        {
            a[i] = mid[i];
        }
        for (var i = 0; i < template.Length; i++)
        {
            b[i] = template[i];
        }
        Fft(a, false);
        Fft(b, false);
        for (var i = 0; i < size; i++)
        {
            a[i] *= Complex.Conjugate(b[i]);
        }
        Fft(a, true);
        var clipEnergy = 0.0;
        foreach (var s in template)
        {
            clipEnergy += s * s;
        }
        // Energy of each window from running sums.
        var sums = new double[mid.Length + 1];
        for (var i = 0; i < mid.Length; i++)
        {
            sums[i + 1] = sums[i] + mid[i] * (double)mid[i];
        }
        var matches = new float[mid.Length - template.Length + 1];
        for (var lag = 0; lag < matches.Length; lag++)
        {
            var energy = sums[lag + template.Length] - sums[lag];
            matches[lag] = energy <= 1e-12 ? 0f : (float)(a[lag].Real / size / Math.Sqrt(energy * clipEnergy));
        }
        return matches;
    }

    private static float[] Resampled(AudioClip clip, int rate)
    {
        var data = clip.Data.ToArray();
        var channels = clip.Channels;
        var frames = (int)((long)clip.Samples * rate / clip.Frequency);
        var output = new float[frames];
        for (var i = 0; i < frames; i++)
        {
            var x = (double)i * clip.Frequency / rate;
            var j = (int)x;
            var t = (float)(x - j);
            float At(int k) => k < clip.Samples ? data[k * channels] : 0f;
            output[i] = At(j) + (At(j + 1) - At(j)) * t;
        }
        return output;
    }

    private static void Fft(Complex[] data, bool inverse)
    {
        var n = data.Length;
        for (int i = 1, j = 0; i < n; i++)
        {
            var bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1)
            {
                j ^= bit;
            }
            j ^= bit;
            if (i < j)
            {
                (data[i], data[j]) = (data[j], data[i]);
            }
        }
        for (var len = 2; len <= n; len <<= 1)
        {
            var angle = 2 * Math.PI / len * (inverse ? 1 : -1);
            var w = new Complex(Math.Cos(angle), Math.Sin(angle));
            for (var i = 0; i < n; i += len)
            {
                var u = Complex.One;
                for (var k = 0; k < len / 2; k++)
                {
                    var even = data[i + k];
                    var odd = data[i + k + len / 2] * u;
                    data[i + k] = even + odd;
                    data[i + k + len / 2] = even - odd;
                    u *= w;
                }
            }
        }
    }
}
