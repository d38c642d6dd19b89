/*
 * Synthesises the notes and drum hits that SongComposer layers into its stems, one call per sound.
 * Note turns a MIDI number into hertz and hands it to one of three voice models, while Hit builds
 * a drum from sines and filtered noise. Each voice finds its first sample with Cursor, moves on
 * with Next and adds to what the buffer already holds, so calls on one buffer mix. The caller's
 * noise stream comes in by ref and advances as sounds draw from it, so reordering or dropping a
 * call changes the noise in later ones.
 */
using System.Runtime.CompilerServices;

namespace Velorun.Content;

/// <summary>
/// Adds notes and drum hits into a mono buffer. Writes past the end wrap to the start, so a loop's last notes ring
/// into its first bar and the loop joins without a gap.
/// </summary>
internal static class NoteRenderer
{
    /// <summary>Filters that follow an envelope are retuned every this many samples.</summary>
    private const int Block = 32;

    /// <summary>Adds a note of <paramref name="midi"/>, times <paramref name="tune"/> (a double a few cents off thickens a part).</summary>
    public static void Note(float[] buffer, int rate, double start, float hold, int midi, float gain, Instrument instrument, ref NoiseSource noise, float tune = 1f)
    {
        var hz = Synth.NoteHz(midi) * tune;
        switch (instrument)
        {
            case Instrument.Pluck:
                Pluck(buffer, rate, start, hold, hz, gain, ref noise);
                break;
            case Instrument.Bell:
                Bell(buffer, rate, start, hold, hz, gain);
                break;
            default:
                Tone(buffer, rate, start, hold, hz, gain, instrument);
                break;
        }
    }

    /// <summary>
    /// Runs up to three phases a sample at a time, shapes their mix with a filter or none, and
    /// scales it by the envelope. It draws no noise, so these notes leave the caller's stream where
    /// it was.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Tone(float[] buffer, int rate, double start, float hold, float hz, float gain, Instrument instrument)
    {
        // Attack, decay and release are in seconds, sustain is a level. The last arm serves Chip,
        // since Note sends Pluck and Bell elsewhere.
        var (attack, decay, sustain, release) = instrument switch
        {
            Instrument.Pad => (0.35f, 0.5f, 0.8f, 0.6f),
            Instrument.Bass => (0.005f, 0.15f, 0.6f, 0.06f),
            Instrument.SubBass => (0.01f, 0.2f, 0.8f, 0.08f),
            Instrument.Lead => (0.01f, 0.2f, 0.7f, 0.12f),
            Instrument.SoftLead => (0.03f, 0.2f, 0.75f, 0.15f),
            _ => (0.005f, 0.1f, 0.6f, 0.05f),
        };
        // The release is added after the hold: a bass note held 0.2 s runs about 0.26 s, some 8320
        // samples at 32000 Hz.
        var length = (int)((hold + release) * rate);
        var at = Cursor(buffer, start, rate);
        var filter = default(StateVariableFilter);
        var coefficient = 0f;
        float p1 = 0, p2 = 0, p3 = 0;
        var dt = 1f / rate;
        for (var i = 0; i < length; i++)
        {
            var t = i * dt;
            var env = Synth.Adsr(t, hold, attack, decay, sustain, release);
            // A 5.5 Hz vibrato, 0.4 percent deep, on every voice here. At 0.18 s it has turned
            // 0.99 of a cycle, so it enters near zero and the pitch doesn't jump.
            var vibrato = t > 0.18f ? 1f + 0.004f * Synth.FastSine(5.5f * t) : 1f;
            var f = hz * vibrato * dt;
            // Cycles per sample. Adding it up, rather than multiplying pitch by time, keeps the
            // wave continuous while the vibrato moves the pitch. The other two phases run about 10
            // cents sharp and flat.
            p1 += f;
            p2 += f * 1.006f;
            p3 += f * 0.994f;
            // True at sample 0 too, so the coefficient is set before the filter first runs.
            if (i % Block == 0)
            {
                coefficient = instrument switch
                {
                    Instrument.Pad => StateVariableFilter.Coefficient(900f + 500f * env, rate),
                    Instrument.Bass => StateVariableFilter.Coefficient(220f + 1400f * MathF.Exp(-t * 14f), rate),
                    _ => StateVariableFilter.Coefficient(1200f + 3500f * MathF.Exp(-t * 6f), rate),
                };
            }
            float v;
            switch (instrument)
            {
                case Instrument.Pad:
                    // The second argument is each phase's own step, so its factor has to match the
                    // one used to advance that phase.
                    v = (Synth.Saw(p1, f) + Synth.Saw(p2, f * 1.006f) + Synth.Saw(p3, f * 0.994f)) / 3f;
                    filter.Process(v, coefficient, 1.2f);
                    v = filter.Low;
                    break;
                case Instrument.Bass:
                    // Half of p3 sounds an octave down, hence the step of 0.497, half of 0.994.
                    v = Synth.Saw(p1, f) * 0.7f + Synth.Pulse(p3 * 0.5f, f * 0.497f) * 0.3f;
                    filter.Process(v, coefficient, 0.9f);
                    v = filter.Low * 1.4f;
                    break;
                case Instrument.SubBass:
                    v = Synth.FastSine(p1) * 0.85f + Synth.Triangle(p1 * 2f) * 0.15f;
                    break;
                case Instrument.Lead:
                    v = Synth.Saw(p1, f) * 0.5f + Synth.Saw(p2, f * 1.006f) * 0.3f + Synth.Pulse(p3, f * 0.994f) * 0.2f;
                    filter.Process(v, coefficient, 0.8f);
                    v = filter.Low;
                    break;
                case Instrument.SoftLead:
                    v = Synth.Triangle(p1) * 0.6f + Synth.FastSine(p2 * 2f) * 0.25f + Synth.FastSine(p1) * 0.15f;
                    break;
                default:
                    v = Synth.Pulse(p1, f, 0.25f) * 0.6f;
                    break;
            }
            buffer[at] += v * env * gain;
            at = Next(at, buffer.Length);
        }
    }

    /// <summary>
    /// The delay line holds one period of noise, read round and round: 440 Hz at 32000 Hz gives 72
    /// samples. Each lap also scales the sum of neighbours by 0.498, just under a half, so the
    /// string fades, and sooner on high notes because they lap more often.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Pluck(float[] buffer, int rate, double start, float hold, float hz, float gain, ref NoiseSource noise)
    {
        const float ring = 0.4f;
        var period = Math.Max(2, (int)(rate / hz));
        var line = new float[period];
        for (var i = 0; i < period; i++)
        {
            line[i] = noise.Next();
        }
        var length = (int)((hold + ring) * rate);
        var holdSamples = (int)(hold * rate);
        var at = Cursor(buffer, start, rate);
        var prev = 0f;
        var k = 0;
        for (var i = 0; i < length; i++)
        {
            var x = line[k];
            // Averaging neighbours is the string losing its high harmonics as it rings.
            line[k] = (x + prev) * 0.498f;
            // Keeps the value read, not the average just written, so each average uses two samples
            // of the previous lap.
            prev = x;
            if (++k == period)
            {
                k = 0;
            }
            // Full level through the hold, then a straight line to zero over the 0.4 s ring.
            var mute = i > holdSamples ? 1f - (float)(i - holdSamples) / (length - holdSamples) : 1f;
            buffer[at] += x * gain * mute;
            at = Next(at, buffer.Length);
        }
    }

    /// <summary>
    /// One sine bends the phase of another at 3.5 times its pitch. The bend dies at 7 per second
    /// and the loudness at 3.2, so a bright strike settles into a purer tone. The hold only sets
    /// how long this runs.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Bell(float[] buffer, int rate, double start, float hold, float hz, float gain)
    {
        var length = (int)((hold + 0.9f) * rate);
        var at = Cursor(buffer, start, rate);
        var env = 1f;
        var index = 2.2f;
        var envDecay = MathF.Exp(-3.2f / rate);
        var indexDecay = MathF.Exp(-7f / rate);
        var carrier = hz / rate;
        var modulator = hz * 3.5f / rate;
        for (var i = 0; i < length; i++)
        {
            var v = MathF.Sin(Synth.TwoPi * carrier * i + index * Synth.FastSine(modulator * i));
            // The ramp reaches 1 at sample 80, which softens the onset.
            buffer[at] += v * env * Math.Min(1f, i * 0.0125f) * gain;
            env *= envDecay;
            index *= indexDecay;
            at = Next(at, buffer.Length);
        }
    }

    /// <summary>
    /// Length comes from the drum alone. All but the tom draw one noise value per sample, so a
    /// second call with the same stream gets a different rattle.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Hit(float[] buffer, int rate, double start, Drum drum, float gain, ref NoiseSource noise)
    {
        // Length in seconds, decay rate per second and filter cutoff in hertz. Kick and tom have
        // no cutoff because they never run the filter.
        var (seconds, decay, cutoff) = drum switch
        {
            Drum.Kick => (0.35f, 9f, 0f),
            Drum.Snare => (0.22f, 16f, 2500f),
            Drum.ClosedHat => (0.06f, 60f, 7000f),
            Drum.OpenHat => (0.3f, 10f, 7000f),
            Drum.Clap => (0.25f, 14f, 1400f),
            Drum.Tom => (0.4f, 8f, 0f),
            _ => (0.09f, 35f, 9000f),
        };
        var length = (int)(seconds * rate);
        var at = Cursor(buffer, start, rate);
        var filter = default(StateVariableFilter);
        var coefficient = StateVariableFilter.Coefficient(cutoff, rate);
        var env = 1f;
        var envStep = MathF.Exp(-decay / rate);
        // A fast-falling factor shared by the pitch sweeps and clicks.
        var fast = 1f;
        var fastStep = MathF.Exp(-30f / rate);
        var phase = 0f;
        for (var i = 0; i < length; i++)
        {
            var t = (float)i / rate;
            float v;
            switch (drum)
            {
                case Drum.Kick:
                    // The pitch falls from 155 Hz towards 45 Hz; after 0.1 s fast is about 0.05,
                    // giving some 50 Hz.
                    phase += (45f + 110f * fast) / rate;
                    // The tenth power of fast falls as e^-300t, so the noise click is down to 5
                    // percent after 10 ms.
                    v = Synth.FastSine(phase) * env + noise.Next() * 0.2f * fast * fast * fast * fast * fast * fast * fast * fast * fast * fast;
                    break;
                case Drum.Snare:
                    phase += 190f / rate;
                    filter.Process(noise.Next(), coefficient, 1.0f);
                    v = (filter.Band * 1.2f + filter.High * 0.4f) * env + Synth.FastSine(phase) * 0.5f * fast;
                    break;
                case Drum.ClosedHat:
                case Drum.OpenHat:
                    filter.Process(noise.Next(), coefficient, 0.6f);
                    v = filter.High * 0.6f * env;
                    break;
                case Drum.Clap:
                    filter.Process(noise.Next(), coefficient, 0.7f);
                    // Three quick slaps, then the room.
                    var burst = t < 0.03f ? 1f - (t % 0.01f) * 100f : env * 1.5f;
                    // Within each 10 ms slap the burst falls from 1 to 0, so it is 0.5 at 5 ms. At
                    // 30 ms env is about 0.66, and times 1.5 the tail starts near full level.
                    v = filter.Band * 1.6f * burst;
                    break;
                case Drum.Tom:
                    phase += (95f + 70f * fast) / rate;
                    v = Synth.FastSine(phase) * env;
                    break;
                default:
                    filter.Process(noise.Next(), coefficient, 0.8f);
                    // Swells in over 25 ms instead of striking at once.
                    v = filter.High * 0.5f * Math.Min(1f, t * 40f) * env;
                    break;
            }
            buffer[at] += v * gain;
            env *= envStep;
            fast *= fastStep;
            at = Next(at, buffer.Length);
        }
    }

    /// <summary>
    /// The remainder is taken as a long, before narrowing to int, so a late start can't overflow.
    /// In a 64000-sample buffer at 32000 Hz, a start of 2.5 s gives 80000 and lands on 16000. The
    /// start must not be negative, nor the buffer empty.
    /// </summary>
    private static int Cursor(float[] buffer, double start, int rate) => (int)((long)(start * rate) % buffer.Length);

    /// <summary>
    /// Wraps without a division per sample, which holds only for steps of one from an index inside
    /// the buffer.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int Next(int at, int length) => ++at == length ? 0 : at;
}
