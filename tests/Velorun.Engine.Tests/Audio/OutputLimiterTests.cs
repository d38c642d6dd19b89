using Velorun.Engine;

namespace Velorun.Engine.Tests.Audio;

public sealed class OutputLimiterTests
{
    private const int Rate = 48000;

    private static float[] Tone(float seconds, float hz, float amplitude, int channels = 2)
    {
        var frames = (int)(seconds * Rate);
        var data = new float[frames * channels];
        for (var f = 0; f < frames; f++)
        {
            for (var c = 0; c < channels; c++)
            {
                data[f * channels + c] = amplitude * MathF.Sin(2f * MathF.PI * hz * f / Rate + c);
            }
        }
        return data;
    }

    [Theory]
    [InlineData(1.2f)]
    [InlineData(4f)]
    [InlineData(40f)]
    public void A_sum_over_full_scale_comes_out_under_the_ceiling(float amplitude)
    {
        var limiter = new OutputLimiter(Rate, 2);
        var data = Tone(0.5f, 220f, amplitude);
        // A lone spike on top, the hardest case for a look-ahead.
        data[Rate / 4 * 2] = amplitude * 3f;

        limiter.Process(data);

        Assert.True(AudioMeter.Peak(data) <= limiter.Ceiling + 1e-6f, "peak " + AudioMeter.Peak(data));
        // Before the spike most of the cut comes from the gain, not the clamp: the tone keeps its shape (a sine's
        // RMS is 0.71 of its peak; a clamped one's climbs towards the peak).
        var before = data.AsSpan(Rate / 5, Rate / 5);
        Assert.InRange(AudioMeter.Rms(before) / AudioMeter.Peak(before), 0.69f, 0.75f);
    }

    [Theory]
    [InlineData(12000f, 0.785f)]
    [InlineData(11000f, 0.3f)]
    [InlineData(7000f, 0f)]
    public void The_wave_between_the_samples_is_held_under_the_ceiling_not_only_the_samples(float hz, float phase)
    {
        // At a quarter of the rate and 45 degrees the samples sit at 0.71 of the wave's crest: all under the ceiling
        // while the wave a converter rebuilds swings 40 % over it.
        var limiter = new OutputLimiter(Rate, 1);
        var data = Enumerable.Range(0, Rate / 4).Select(i => 1.2f * MathF.Sin(2f * MathF.PI * hz * i / Rate + phase)).ToArray();

        limiter.Process(data);

        var settled = data.AsSpan(Rate / 20);
        Assert.True(TruePeak(settled) <= limiter.Ceiling * 1.01f, "true peak " + TruePeak(settled));
    }

    // Sixteen times oversampled through a long windowed sinc: closer to the real wave than the limiter's own look.
    private static float TruePeak(ReadOnlySpan<float> x)
    {
        const int up = 16;
        const int half = 32;
        var peak = 0f;
        for (var i = half; i < x.Length - half; i++)
        {
            for (var p = 0; p < up; p++)
            {
                var t = i + (float)p / up;
                var sum = 0.0;
                for (var k = i - half + 1; k <= i + half; k++)
                {
                    var d = t - k;
                    var sinc = Math.Abs(d) < 1e-9 ? 1.0 : Math.Sin(Math.PI * d) / (Math.PI * d);
                    var w = 0.5 + 0.5 * Math.Cos(Math.PI * d / half);
                    sum += x[k] * sinc * w;
                }
                peak = Math.Max(peak, (float)Math.Abs(sum));
            }
        }
        return peak;
    }

    [Fact]
    public void A_signal_under_the_ceiling_passes_unchanged_only_delayed_by_the_look_ahead()
    {
        var limiter = new OutputLimiter(Rate, 2);
        var input = Tone(0.2f, 440f, 0.7f);
        var output = (float[])input.Clone();

        limiter.Process(output);

        var delay = limiter.LatencyFrames * 2;
        for (var i = delay; i < output.Length; i++)
        {
            Assert.Equal(input[i - delay], output[i], 5);
        }
    }

    [Fact]
    public void After_a_loud_burst_the_gain_comes_back()
    {
        var limiter = new OutputLimiter(Rate, 1);
        var burst = Tone(0.1f, 200f, 3f, 1);
        var quiet = Tone(1.5f, 200f, 0.5f, 1);

        limiter.Process(burst);
        limiter.Process(quiet);

        Assert.InRange(AudioMeter.Peak(quiet.AsSpan(quiet.Length - Rate / 4)), 0.49f, 0.5f);
    }

    [Fact]
    public void Processing_allocates_nothing()
    {
        var limiter = new OutputLimiter(Rate, 2);
        var data = Tone(0.05f, 300f, 2f);
        limiter.Process(data);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 20; i++)
        {
            limiter.Process(data);
        }

        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
    }
}
