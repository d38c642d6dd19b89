/*
 * Feeds generated sines of known level and frequency to the audio meter and compares its readings
 * with values worked out by hand.
 */
using Velorun.Engine;

namespace Velorun.Engine.Tests.Audio;

public sealed class AudioMeterTests
{
    private static float[] Sine(int rate, float hz, float amplitude, float offset = 0f)
    {
        var data = new float[rate * 2];
        for (var i = 0; i < data.Length; i++)
        {
            data[i] = offset + amplitude * MathF.Sin(2f * MathF.PI * hz * i / rate);
        }
        return data;
    }

    [Theory]
    [InlineData(32000)]
    [InlineData(48000)]
    public void A_full_scale_1_kHz_sine_reads_minus_3_loudness_at_any_rate(int rate)
    {
        // A full-scale sine has a mean square of 0.5, and 10 * log10(0.5) = -3.01.
        var sine = Sine(rate, 1000f, 1f);

        Assert.Equal(-3.01f, AudioMeter.Loudness(sine, rate), 1);
        Assert.Equal(-3.01f, AudioMeter.MaxMomentaryLoudness(sine, rate), 1);
    }

    [Fact]
    public void Low_rumble_counts_for_less_loudness_than_the_same_level_in_the_presence_band()
    {
        Assert.True(AudioMeter.Loudness(Sine(32000, 40f, 0.5f), 32000) < AudioMeter.Loudness(Sine(32000, 3000f, 0.5f), 32000) - 3f);
    }

    [Fact]
    public void Peak_dc_share_over_full_scale_and_share_below_a_frequency()
    {
        // The offset lifts the crest to 1 + 0.25 = 1.25 and the trough to -0.75, so just the
        // positive side passes full scale. That happens while the sine is above 0.75, about 23 %
        // of each period.
        var data = Sine(32000, 100f, 1f, 0.25f);

        Assert.Equal(1.25f, AudioMeter.Peak(data), 3);
        Assert.Equal(0.25f, AudioMeter.Dc(data), 3);
        Assert.InRange(AudioMeter.OverFullScale(data), 0.2f, 0.4f);
        Assert.InRange(AudioMeter.ShareBelow(Sine(32000, 60f, 1f), 32000, 150f), 0.95f, 1f);
        Assert.InRange(AudioMeter.ShareBelow(Sine(32000, 1000f, 1f), 32000, 150f), 0f, 0.01f);
    }
}
