/*
 * Checks each world track and the menu track as rendered samples: that it is a real stereo mix
 * which survives being folded to mono, and that its music develops instead of looping. Both
 * theories take a track name from Tracks, fetch the clip from GameSounds and split its interleaved
 * samples with Sides. Stereo width is judged by correlating the two sides, the arrangement by
 * correlating stretches of their sum with each other.
 */
using Velorun.Content;
using Velorun.Engine;

namespace Velorun.Game.Tests.Content.Audio;

public sealed class SongArrangementTests
{
    public static TheoryData<string> Tracks() => new(GameSounds.WorldMusic.Append(GameSounds.MusicMenu));

    private static (float[] Left, float[] Right) Sides(AudioClip clip)
    {
        var data = clip.Data;
        var left = new float[clip.Samples];
        var right = new float[clip.Samples];
        for (var i = 0; i < left.Length; i++)
        {
            left[i] = data[2 * i];
            right[i] = data[2 * i + 1];
        }
        return (left, right);
    }

    /// <summary>
    /// Normalised dot product without removing the mean: 1 for the same shape at any positive gain,
    /// near 0 for unrelated signals, -1 for an inverted one. The sums are doubles so that long
    /// clips do not lose small products. b must be at least as long as a, and a silent span gives
    /// NaN, which fails the checks made here.
    /// </summary>
    private static float Correlation(ReadOnlySpan<float> a, ReadOnlySpan<float> b)
    {
        double ab = 0, aa = 0, bb = 0;
        for (var i = 0; i < a.Length; i++)
        {
            ab += a[i] * (double)b[i];
            aa += a[i] * (double)a[i];
            bb += b[i] * (double)b[i];
        }
        return (float)(ab / Math.Sqrt(aa * bb));
    }

    /// <summary>
    /// Subtracts a one-pole low-pass at 300 Hz from the signal. At a rate of 32000, for example, a
    /// is about 0.943, so each sample moves the low part some 6 % of the way to the input.
    /// </summary>
    private static float[] HighPassed(float[] x, int rate)
    {
        var a = MathF.Exp(-2f * MathF.PI * 300f / rate);
        var output = new float[x.Length];
        var low = 0f;
        for (var i = 0; i < x.Length; i++)
        {
            low = low * a + x[i] * (1f - a);
            output[i] = x[i] - low;
        }
        return output;
    }

    [Theory]
    [MemberData(nameof(Tracks))]
    public void A_track_is_stereo_and_loses_nothing_summed_to_mono(string name)
    {
        var clip = GameSounds.Get(name);
        var (left, right) = Sides(clip);
        var mono = left.Zip(right, (l, r) => 0.5f * (l + r)).ToArray();
        var sides = 0.5f * (AudioMeter.Loudness(left, clip.Frequency) + AudioMeter.Loudness(right, clip.Frequency));

        Assert.Equal(2, clip.Channels);
        // Kick and bass hold the middle; above them the parts spread.
        var spread = Correlation(HighPassed(left, clip.Frequency), HighPassed(right, clip.Frequency));
        Assert.True(spread is > 0.2f and < 0.99f, "side correlation above 300 Hz " + spread + ", overall " + Correlation(left, right));
        // Wide enough to hear as stereo, with the middle's weight in it.
        Assert.InRange(Correlation(left, right), 0.5f, 0.9f);
        // Nothing cancels: the mono sum is as loud as the sides, give or take the width that folds in.
        Assert.InRange(AudioMeter.Loudness(mono, clip.Frequency) - sides, -1.5f, 0.5f);
    }

    [Theory]
    [MemberData(nameof(Tracks))]
    public void The_second_pass_is_not_the_first_again_and_no_group_repeats_the_one_before(string name)
    {
        var clip = GameSounds.Get(name);
        var (left, right) = Sides(clip);
        var mid = left.Zip(right, (l, r) => l + r).ToArray();
        // The passes are taken as equal lengths. Integer division may leave a few samples at the
        // end out, and just the first two passes are compared.
        var pass = mid.Length / SongComposer.Passes;

        var passes = Correlation(mid.AsSpan(0, pass), mid.AsSpan(pass, pass));
        Assert.True(passes < 0.75f, "the passes are alike: " + passes);
        // Four-bar groups: a track's length is a whole number of them in each pass.
        var style = SongStyles.Worlds.Append(SongStyles.Menu).Single(s => s.Name == name);
        // 240 / Bpm is the seconds in a bar of four beats, so at 120 BPM a group lasts 4 * 2 = 8
        // s.
        var group = (int)Math.Round(4 * 240.0 / style.Bpm * clip.Frequency);
        // Starts at the second group, since each is held against its predecessor; an incomplete
        // group at the end is skipped.
        for (var start = group; start + group <= mid.Length; start += group)
        {
            var alike = Correlation(mid.AsSpan(start - group, group), mid.AsSpan(start, group));
            Assert.True(alike < 0.9f, name + ": the group at " + (start / (float)clip.Frequency).ToString("0.0") + " s repeats the one before (" + alike.ToString("0.00") + ")");
        }
    }
}
