/*
 * Renders the engine sound with chosen pitch and load and measures the samples, so the tests judge
 * the sound by its spectrum and loudness rather than by stored audio. Run makes the steady
 * recordings, Energy probes one frequency in them, and AudioMeter supplies loudness and the share
 * of energy below a limit. The gear test needs no audio and works on the firing rate directly. The
 * last test drives a generator taken from the registered clip and checks its memory use.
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
        // A new generator for each run, so that no measurement starts from the state another run
        // left behind.
        var engine = new EngineSound();
        var data = new float[Rate * 2];
        for (var start = 0; start < data.Length; start += 533)
        {
            // The last block is cut to what is left, since the buffer length need not be a
            // multiple of 533.
            engine.Render(data.AsSpan(start, Math.Min(533, data.Length - start)), pitch, load);
        }
        return data[(Rate / 2)..];
    }

    /// <summary>
    /// One term of a Fourier transform: the data is correlated with a cosine and a sine, and the
    /// squares are added so that phase does not matter. The result grows with the number of
    /// samples, so compare it only between recordings of equal length.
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
        var firing = EngineSound.FiringRate(pitch);
        double on = 0, between = 0;
        for (var k = 3; k <= 12; k++)
        {
            on += Energy(data, k * firing);
            // A quarter of the way between orders: the half orders are the engine's own lope.
            between += Energy(data, (k + 0.25) * firing) + Energy(data, (k + 0.75) * firing);
        }

        // Ten probes lie on harmonics and twenty between them, so a factor of two on the sums
        // means an average harmonic holds over four times the energy of an average probe between.
        Assert.True(on > 2 * between, "at pitch " + pitch + " the harmonics of " + firing + " Hz hold " + on / between + " times the energy between them");
    }

    [Theory]
    [InlineData(0.5f, 0.1f)]
    [InlineData(1.1f, 0.6f)]
    [InlineData(2.4f, 1f)]
    public void It_keeps_its_rumble_under_170_Hz_takes_out_only_the_sub_bass_and_is_heard_on_small_speakers(float pitch, float load)
    {
        var data = Run(pitch, load);
        var below170 = AudioMeter.ShareBelow(data, Rate, 170f);
        var below30 = AudioMeter.ShareBelow(data, Rate, 30f);

        Assert.True(below170 > 0.15f, "share below 170 Hz " + below170 + ", below 300 Hz " + AudioMeter.ShareBelow(data, Rate, 300f));
        Assert.True(below30 < 0.02f, "share below 30 Hz " + below30);
        Assert.True(AudioMeter.ShareBelow(data, Rate, 300f) < 0.8f, "share below 300 Hz " + AudioMeter.ShareBelow(data, Rate, 300f));
    }

    [Theory]
    [InlineData(11f, 13f)]
    [InlineData(23f, 25f)]
    [InlineData(36f, 38f)]
    [InlineData(51f, 53f)]
    public void The_revs_climb_through_a_gear_and_drop_at_each_shift(float before, float after)
    {
        // Pitch rises in a straight line with speed, from 0.5 at rest to 2.75 at 150 m/s, so a
        // drop in the result has to come from the shifts inside FiringRate.
        static float At(float speed) => EngineSound.FiringRate(0.5f + 0.015f * speed);

        Assert.True(At(before) > At(before - 6f) + 10f, "no climb in the gear under " + before + " m/s");
        Assert.True(At(after) < At(before) - 40f, "no shift between " + before + " and " + after + " m/s: " + At(before) + " then " + At(after));
        Assert.InRange(At(0f), 40f, 60f);
        Assert.InRange(At(150f), 170f, 215f);
    }

    [Fact]
    public void Load_makes_it_louder_and_brighter_and_idle_is_not_lost()
    {
        // The first three runs share pitch 1.2, so load alone accounts for the differences between
        // them.
        var coasting = Run(1.2f, 0f);
        var cruising = Run(1.2f, 0.5f);
        var pulling = Run(1.2f, 1f);
        var idle = Run(0.5f, 0.1f);

        // Off the throttle or braking, cruising and nitro are each a clear step apart.
        Assert.True(AudioMeter.Loudness(cruising, Rate) > AudioMeter.Loudness(coasting, Rate) + 3f);
        Assert.True(AudioMeter.Loudness(pulling, Rate) > AudioMeter.Loudness(cruising, Rate) + 3f);
        // One minus the share below 1500 Hz is the share above it, used here as the measure of
        // brightness.
        Assert.True(1f - AudioMeter.ShareBelow(pulling, Rate, 1500f) > 1.5f * (1f - AudioMeter.ShareBelow(coasting, Rate, 1500f)));
        // Nitro is meant to tower over the idle; full throttle without it is not.
        Assert.True(AudioMeter.Loudness(idle, Rate) > AudioMeter.Loudness(Run(1.2f, 0.8f), Rate) - 12f);
    }

    [Fact]
    public void Rendering_allocates_nothing_and_each_voice_gets_its_own_generator()
    {
        var clip = GameSounds.Get(GameSounds.EngineLoop);
        var engine = clip.NewGenerator()!;
        var buffer = new float[1024];
        // Rendered once before counting, so that one-time work on the first call is not taken for
        // a cost of each block.
        engine.Render(buffer, 1f, 0.5f);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 20; i++)
        {
            engine.Render(buffer, 1f + i * 0.05f, i / 20f);
        }

        // The counter covers the current thread alone, so allocations on other threads cannot
        // disturb the comparison.
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
        Assert.NotSame(engine, clip.NewGenerator());
        Assert.True(clip.IsGenerated);
    }
}
