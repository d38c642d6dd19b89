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
