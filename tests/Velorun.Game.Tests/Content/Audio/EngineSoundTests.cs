/*
 * Checks the generated engine sound by rendering it and measuring the samples: pitch against
 * harmonics, bass content, loudness under load, and allocations. Run produces a steady stretch for
 * a given pitch and load, Energy probes it at one frequency, and AudioMeter supplies shares and
 * loudness. The last test goes through the registered clip instead, to check that each request
 * yields a separate generator.
 */
using Velorun.Content;
using Velorun.Engine;

namespace Velorun.Game.Tests.Content.Audio;

public sealed class EngineSoundTests
{
    private const int Rate = EngineSound.Rate;

    // Two seconds of steady running, rendered a game frame at a time as the backend asks for it; the first half
    // second (the filters settling) left out.
    private static float[] Run(float pitch, float load)
    {
        var engine = new EngineSound();
        var data = new float[Rate * 2];
        for (var start = 0; start < data.Length; start += 533)
        {
            // The generator carries its state from one call to the next, so the blocks form one
            // continuous signal. The last block is shorter, as the length is no multiple of 533.
            engine.Render(data.AsSpan(start, Math.Min(533, data.Length - start)), pitch, load);
        }
        return data[(Rate / 2)..];
    }

    /// <summary>
    /// Correlates the data with a cosine and a sine at hz and returns the squared magnitude, so
    /// phase does not matter. The result is not divided by the length and compares only between
    /// arrays of equal size.
    /// </summary>
    private static double Energy(float[] data, double hz)
    {
        double re = 0, im = 0;
        for (var i = 0; i < data.Length; i++)
        {
            var angle = 2.0 * Math.PI * hz * i / Rate;
            re += data[i] * Math.Cos(angle);
            im -= data[i] * Math.Sin(angle);
        }
        return re * re + im * im;
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(1.1f)]
    [InlineData(2.4f)]
    public void Its_harmonics_follow_the_firing_rate_the_pitch_sets(float pitch)
    {
        var data = Run(pitch, 0.5f);
        var firing = EngineSound.FiringsAtPitchOne * pitch;
        double on = 0, between = 0;
        // Compares harmonics 3 to 12 with the points halfway between them, such as 3.5 times the
        // firing rate. A pitch that missed the expected rate would move energy off the harmonics
        // and lower the ratio.
        for (var k = 3; k <= 12; k++)
        {
            on += Energy(data, k * firing);
            between += Energy(data, (k + 0.5) * firing);
        }

        Assert.True(on > 4 * between, "at pitch " + pitch + " the harmonics of " + firing + " Hz hold " + on / between + " times the energy between them");
    }

    [Theory]
    [InlineData(0.5f, 0.1f)]
    [InlineData(1.1f, 0.6f)]
    [InlineData(2.4f, 1f)]
    public void It_stays_out_of_the_kick_and_is_heard_on_small_speakers(float pitch, float load)
    {
        var data = Run(pitch, load);

        Assert.True(AudioMeter.ShareBelow(data, Rate, 150f) < 0.1f, "share below 150 Hz " + AudioMeter.ShareBelow(data, Rate, 150f));
        Assert.True(AudioMeter.ShareBelow(data, Rate, 300f) < 0.5f, "share below 300 Hz " + AudioMeter.ShareBelow(data, Rate, 300f));
    }

    [Fact]
    public void Load_makes_it_louder_and_brighter_and_idle_is_not_lost()
    {
        var coasting = Run(1.2f, 0f);
        var pulling = Run(1.2f, 1f);
        var idle = Run(0.5f, 0.1f);

        Assert.True(AudioMeter.Loudness(pulling, Rate) > AudioMeter.Loudness(coasting, Rate) + 3f);
        // One minus the share below 1500 Hz is the share above it, so brightness is judged
        // independently of the louder level.
        Assert.True(1f - AudioMeter.ShareBelow(pulling, Rate, 1500f) > 1.5f * (1f - AudioMeter.ShareBelow(coasting, Rate, 1500f)));
        Assert.True(AudioMeter.Loudness(idle, Rate) > AudioMeter.Loudness(pulling, Rate) - 12f);
    }

    [Fact]
    public void Rendering_allocates_nothing_and_each_voice_gets_its_own_generator()
    {
        var clip = GameSounds.Get(GameSounds.EngineLoop);
        var engine = clip.NewGenerator()!;
        var buffer = new float[1024];
        // A first render before the count starts keeps one-time allocations out of it. The count
        // covers this thread alone, so work on others does not disturb it.
        engine.Render(buffer, 1f, 0.5f);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 20; i++)
        {
            engine.Render(buffer, 1f + i * 0.05f, i / 20f);
        }

        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
        Assert.NotSame(engine, clip.NewGenerator());
        Assert.True(clip.IsGenerated);
    }
}
