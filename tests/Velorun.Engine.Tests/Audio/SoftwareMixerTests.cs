/*
 * Checks the software mixer by listening to its output. Two sides are driven by hand: host.Step
 * advances the game and its audio system, and mixer.Render pulls samples as a device would, so a
 * test can let either one fall behind. Play starts a source on a new object, Render returns
 * interleaved stereo, and Channel picks one side for measuring. The mixer must be the host's
 * backend before a source starts, which the constructor sees to.
 */
using Velorun.Engine;

namespace Velorun.Engine.Tests.Audio;

public sealed class SoftwareMixerTests : IDisposable
{
    private const int Rate = 48000;
    private readonly GameHost host = new(new ManualClock());
    private readonly SoftwareMixer mixer = new(Rate);

    public SoftwareMixerTests() => AudioSystem.For(host).Backend = mixer;

    public void Dispose() => host.Dispose();

    private static AudioClip Tone(string name, float hz, float seconds, float amplitude, int rate = Rate) =>
        AudioClip.Create(name, Enumerable.Range(0, (int)(seconds * rate)).Select(i => amplitude * MathF.Sin(2f * MathF.PI * hz * i / rate)).ToArray(), 1, rate);

    /// <summary>
    /// Pitch and loop are set before Play, so the voice starts with them. The source is returned
    /// for tests that stop or change it later.
    /// </summary>
    private AudioSource Play(AudioClip clip, bool loop = false, float pitch = 1f)
    {
        var source = new GameObject(clip.Name).AddComponent<AudioSource>();
        source.Clip = clip;
        source.Loop = loop;
        source.Pitch = pitch;
        source.Play();
        return source;
    }

    /// <summary>
    /// Two floats make a frame, left then right: 0.05 s is 2400 frames and 4800 floats.
    /// </summary>
    private float[] Render(float seconds)
    {
        var output = new float[(int)(seconds * Rate) * 2];
        mixer.Render(output);
        return output;
    }

    private static float[] Channel(float[] stereo, int channel) => Enumerable.Range(0, stereo.Length / 2).Select(i => stereo[2 * i + channel]).ToArray();

    [Fact]
    public async Task A_device_that_stops_pulling_never_holds_the_game_and_a_stop_sent_meanwhile_still_stops_the_voice()
    {
        var hum = Tone("hum", 440f, 2f, 0.5f);
        var sources = Enumerable.Range(0, 10).Select(_ => Play(hum, loop: true)).ToArray();
        // Gets the ten voices sounding before the pulling stops, so there is something to silence
        // at the end.
        Render(0.05f);
        // Far more changes than the ring holds, frame after frame with nothing pulling: the game must not wait for
        // the device.
        var sent = Task.Run(() =>
        {
            for (var frame = 0; frame < 1500; frame++)
            {
                foreach (var source in sources)
                {
                    // Alternating the value makes every frame a real change: ten sources over 1500
                    // frames send 15 000 of them.
                    source.Volume = frame % 2 == 0 ? 0.9f : 1f;
                }
                host.Step(1.0 / 60.0);
            }
            foreach (var source in sources)
            {
                source.Stop();
            }
        });
        // A wait for the device shows as a time-out here instead of a test that never ends.
        await sent.WaitAsync(TimeSpan.FromSeconds(10));

        // The device comes back: what waited reaches it in order, the stop last.
        host.Step(1.0 / 60.0);
        // Rendering and stepping take turns, so that changes still held on the game's side can
        // follow as the mixer makes room.
        for (var i = 0; i < 4; i++)
        {
            Render(0.05f);
            host.Step(1.0 / 60.0);
        }
        Assert.Equal(0f, AudioMeter.Rms(Channel(Render(0.1f), 0)));
    }

    /// <summary>
    /// At 0.5 the far side is 0.541, which equals the square root of 2 times cos 67.5 degrees,
    /// while the near side stays at 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 1f)]
    [InlineData(-1f, 1f, 0f)]
    [InlineData(1f, 0f, 1f)]
    [InlineData(0.5f, 0.541f, 1f)]
    public void The_pan_law_keeps_the_centre_at_full_level_on_both_sides_and_fades_the_far_side(float pan, float left, float right)
    {
        var (l, r) = SoftwareMixer.PanGains(pan);
        Assert.Equal(left, l, 3);
        Assert.Equal(right, r, 3);
    }

    [Fact]
    public void A_clip_at_another_rate_plays_at_its_level_and_pitch_on_both_sides_and_an_octave_up_at_pitch_two()
    {
        var clip = Tone("a", 441f, 1f, 0.5f, 32000);
        Play(clip);
        var heard = Render(0.5f);
        var left = Channel(heard, 0);
        Assert.Equal(left, Channel(heard, 1));
        // The slice starts 0.1 s in, past the limiter's delay and the start of the sound. A sine's
        // RMS is its amplitude over the square root of 2, here 0.354.
        var middle = left.AsSpan(Rate / 10, Rate / 5);
        Assert.Equal(0.5f / MathF.Sqrt(2f), AudioMeter.Rms(middle), 2);
        Assert.Equal(441f, Frequency(middle), 0);

        host.Step(0.5);
        Play(clip, pitch: 2f).Time = 0f;
        host.Step(0.01);
        var up = Channel(Render(0.3f), 0).AsSpan(Rate / 10, Rate / 10);
        Assert.Equal(882f, Frequency(up), 0);
    }

    /// <summary>
    /// Counts upward zero crossings and divides the periods between the first and last by the time
    /// they span. Three rises spread over 200 samples are two periods: 2 * 48000 / 200 = 480 Hz.
    /// The signal needs at least two rises, or there is no span to divide by.
    /// </summary>
    private static float Frequency(ReadOnlySpan<float> signal)
    {
        var first = -1;
        var last = -1;
        var rises = 0;
        for (var i = 1; i < signal.Length; i++)
        {
            // Counting zero on the upper side alone keeps a sample of exactly zero from being
            // counted twice.
            if (signal[i - 1] < 0f && signal[i] >= 0f)
            {
                first = first < 0 ? i : first;
                last = i;
                rises++;
            }
        }
        return (rises - 1) * (float)Rate / (last - first);
    }

    [Fact]
    public void A_one_off_clip_ends_and_frees_its_voice_and_a_voice_stopped_mid_sound_fades_instead_of_cutting()
    {
        Play(Tone("short", 300f, 0.05f, 0.5f));
        Render(0.1f);
        Assert.Equal(0, mixer.ActiveVoices);

        // 0.1 s holds exactly 20 periods of 200 Hz, so the loop's own seam adds no jump to the
        // measurement.
        var loop = Play(Tone("loop", 200f, 0.1f, 0.8f), loop: true);
        Render(0.05f);
        loop.Stop();
        var tail = Channel(Render(0.02f), 0);
        var largestStep = 0f;
        for (var i = 1; i < tail.Length; i++)
        {
            largestStep = Math.Max(largestStep, Math.Abs(tail[i] - tail[i - 1]));
        }
        // A 200 Hz sine at 0.8 moves at most 0.021 a sample; a cut would drop by up to 0.8 at once.
        Assert.True(largestStep < 0.03f, "step " + largestStep);
        // The 0.02 s just rendered must be enough for the fade to finish and the voice to be
        // freed.
        Assert.Equal(0, mixer.ActiveVoices);
    }

    /// <summary>A generator that counts on: any sample skipped or repeated shows.</summary>
    private sealed class Ramp : IAudioGenerator
    {
        /// <summary>
        /// Kept between calls, so the ramp carries on where the previous stretch ended.
        /// </summary>
        private long n;

        public void Render(Span<float> output, float pitch, float intensity)
        {
            for (var i = 0; i < output.Length; i++)
            {
                // Climbs by 0.0006 a sample from 0.1 to 0.6994, then falls back to 0.1 after 1000
                // samples.
                output[i] = 0.1f + 0.6f * (n++ % 1000) / 1000f;
            }
        }
    }

    [Fact]
    public void A_generated_voice_runs_on_without_a_gap_or_a_jump_whatever_stretches_the_output_asks_for()
    {
        var clip = AudioClip.CreateGenerated("ramp", new float[Rate], Rate, () => new Ramp());
        Play(clip, loop: true);
        // The fixed seed gives the same stretches, 1 to 1499 frames long, on each run.
        var random = new Random(5);
        var heard = new List<float>();
        for (var i = 0; i < 200; i++)
        {
            var chunk = new float[random.Next(1, 1500) * 2];
            mixer.Render(chunk);
            heard.AddRange(Channel(chunk, 0));
        }
        // The limiter's look-ahead delays the output, so the first frames are not yet the ramp.
        var from = mixer.Limiter.LatencyFrames + 2;
        for (var i = from + 1; i < heard.Count; i++)
        {
            // A repeated sample would give a step of 0 and a skipped one 0.0012, both 0.0006 off
            // and outside the tolerance. The wrap gives about -0.5994.
            var step = heard[i] - heard[i - 1];
            // One sample up, or the wrap of the ramp.
            Assert.True(Math.Abs(step - 0.0006f) < 1e-4f || step < -0.5f, "at " + i + ": " + heard[i - 1] + " then " + heard[i]);
        }
    }

    [Fact]
    public void A_track_kept_as_16_bit_samples_plays_as_its_float_samples_do_within_their_rounding_side_for_side()
    {
        // A different tone a side, read at another rate and pitch so every neighbour the interpolation takes counts.
        const int clipRate = 32000;
        var samples = new float[clipRate * 2];
        for (var i = 0; i < clipRate; i++)
        {
            samples[2 * i] = 0.8f * MathF.Sin(2f * MathF.PI * 440f * i / clipRate);
            samples[2 * i + 1] = -0.5f * MathF.Sin(2f * MathF.PI * 660f * i / clipRate);
        }
        var compact = AudioClip.CreateDeferred("compact", 2, clipRate, clipRate, () => samples.Select(WavFile.ToPcm16).ToArray());
        compact.LoadAudioData();
        Assert.True(SpinWait.SpinUntil(() => compact.IsLoaded, 5000), "the samples were not made");
        // Rounding to 16 bits moves a sample by at most half a step, 0.5 / 32767.
        Assert.InRange(compact.Data.ToArray().Zip(samples, (a, b) => MathF.Abs(a - b)).Max(), 0f, 0.5f / 32767f + 1e-7f);

        Play(compact, loop: true, pitch: 1.1f);
        var heard = Render(0.3f);
        // The first host goes before the second is made, so that the object Play creates next
        // belongs to the float host and sounds in its mixer.
        host.Dispose();
        using var floatHost = new GameHost(new ManualClock());
        var floatMixer = new SoftwareMixer(Rate);
        AudioSystem.For(floatHost).Backend = floatMixer;
        Play(AudioClip.Create("float", samples, 2, clipRate), loop: true, pitch: 1.1f);
        var expected = new float[heard.Length];
        floatMixer.Render(expected);

        // Two silent outputs would also match, so this first proves there is sound on each side;
        // the full tones have an RMS of about 0.57 and 0.35.
        Assert.True(AudioMeter.Rms(Channel(expected, 0)) > 0.3f && AudioMeter.Rms(Channel(expected, 1)) > 0.2f);
        // Catmull-Rom weighs four samples by at most 1.25 in all, each a half step of rounding off.
        Assert.InRange(heard.Zip(expected, (a, b) => MathF.Abs(a - b)).Max(), 0f, 1.25f * 0.5f / 32767f + 1e-6f);
    }

    [Fact]
    public void Rendering_allocates_nothing()
    {
        Play(Tone("music", 220f, 2f, 0.4f), loop: true);
        // A generated voice takes a different route from a sampled one, so both are running while
        // allocations are counted.
        Play(AudioClip.CreateGenerated("ramp", new float[Rate], Rate, () => new Ramp()), loop: true);
        var buffer = new float[1024 * 2];
        // One render before counting takes in the new voices and any set-up done on first use,
        // leaving steady running to be measured.
        mixer.Render(buffer);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 50; i++)
        {
            mixer.Render(buffer);
        }

        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
    }
}
