using System.Runtime.CompilerServices;
using Velorun.Engine;

namespace Velorun.Content;

/// <summary>The game's sound effects and loops, each built from oscillators, noise and filters.</summary>
internal static class SoundEffects
{
    public const int Rate = 32000;

    /// <summary>The engine, generated as it plays (<see cref="EngineSound"/>); its samples are a second of steady running.</summary>
    public static AudioClip EngineLoop() => AudioClip.CreateGenerated("engine_loop", EngineSound.Preview(), EngineSound.Rate, () => new EngineSound());

    /// <summary>A short, dry interface click.</summary>
    public static AudioClip Click() => Make("click", 0.05f, (t, n) =>
        Synth.Sine(1800f * t) * MathF.Exp(-t * 120f) * 0.8f + n * MathF.Exp(-t * 600f) * 0.4f);

    /// <summary>The prize wheel's pointer ticking over a peg: woody, very short.</summary>
    public static AudioClip WheelTick() => Make("wheel_tick", 0.035f, (t, n) =>
        (Synth.Sine(950f * t) * 0.6f + Synth.Sine(2300f * t) * 0.3f) * MathF.Exp(-t * 180f) + n * 0.3f * MathF.Exp(-t * 900f));

    /// <summary>Two bright notes a fourth apart, the coin chime.</summary>
    public static AudioClip CoinPickup() => Make("pickup_coin", 0.4f, (t, _) =>
    {
        var hz = t < 0.07f ? 988f : 1319f;
        var local = t < 0.07f ? t : t - 0.07f;
        return (Synth.Pulse(hz * t, hz / Rate) * 0.35f + Synth.Sine(hz * 2f * t) * 0.2f) * MathF.Exp(-local * 9f);
    });

    /// <summary>A crash: a low thump, a burst of noise and a metallic ring fading out.</summary>
    public static AudioClip Bang()
    {
        var noise = new NoiseSource(202);
        var filter = default(StateVariableFilter);
        var buffer = Render(0.9f, t =>
        {
            filter.Process(noise.Next(), 3200f * MathF.Exp(-t * 4f) + 250f, 0.9f, Rate);
            var thump = Synth.Sine((40f + 90f * MathF.Exp(-t * 20f)) * t) * MathF.Exp(-t * 8f);
            var ring = (Synth.Sine(523f * t) + Synth.Sine(1187f * t) * 0.6f) * 0.12f * MathF.Exp(-t * 5f);
            return thump * 0.9f + filter.Low * 1.4f * MathF.Exp(-t * 5f) + ring;
        });
        return Finish("bang", buffer);
    }

    /// <summary>Nitro lighting up: a hiss sweeping up into a roar.</summary>
    public static AudioClip NitroStart()
    {
        var noise = new NoiseSource(303);
        var filter = default(StateVariableFilter);
        var buffer = Render(1.2f, t =>
        {
            var sweep = 300f + 5000f * Math.Min(1f, t / 0.5f);
            filter.Process(noise.Next(), sweep, 0.6f, Rate);
            var env = Math.Min(1f, t * 12f) * (t < 0.6f ? 1f : MathF.Exp(-(t - 0.6f) * 5f));
            var roar = Synth.Saw(70f * t + 3f * t * t, (70f + 6f * t) / Rate) * 0.25f;
            return (filter.Band * 1.3f + roar) * env;
        });
        return Finish("nitro_start", buffer);
    }

    /// <summary>Nitro burning: a two-second loop of rushing flame over a low growl, steady so it can run as long as the nitro.</summary>
    public static AudioClip NitroBurn()
    {
        var rush = default(StateVariableFilter);
        var body = default(StateVariableFilter);
        return Loop(GameSounds.NitroBurn, 2 * Rate, 313, (table, i) =>
        {
            var t = (float)i / Rate;
            // Flicker at whole cycles per loop.
            var flicker = 0.8f + 0.2f * Synth.Sine(6f * t / 2f) * Synth.Sine(11f * t / 2f);
            rush.Process(table[i], 2600f + 900f * flicker, 0.7f, Rate);
            body.Process(table[(i * 5) % table.Length], 180f, 1.5f, Rate);
            var growl = Synth.Saw(55f * t, 55f / Rate) * 0.3f;
            return rush.Band * flicker + body.Band * 1.2f + growl * flicker;
        });
    }

    /// <summary>
    /// Tyres under hard braking: a loop of a wavering squeal over the hiss of rubber scrubbing the road and a low
    /// tread rumble. Everything repeats a whole number of times per loop, so it can run as long as the brakes bite.
    /// </summary>
    public static AudioClip BrakeSqueal()
    {
        const float seconds = 1.5f;
        var scrub = default(StateVariableFilter);
        var rumble = default(StateVariableFilter);
        return Loop(GameSounds.BrakeSqueal, (int)(seconds * Rate), 414, (table, i) =>
        {
            var t = (float)i / Rate;
            // 1320 Hz wavering 8 times a loop; the wobble's phase integrates to whole cycles, so the join is clean.
            var squealPhase = 1320f * t + 6f * Synth.Sine(8f * t / seconds - 0.25f);
            var flutter = 0.75f + 0.25f * Synth.Sine(12f * t / seconds);
            scrub.Process(table[i], 2200f, 0.9f, Rate);
            rumble.Process(table[(i * 3) % table.Length], 220f, 1.2f, Rate);
            var squeal = (Synth.Sine(squealPhase) + 0.3f * Synth.Sine(2f * squealPhase)) * flutter;
            return squeal * 0.35f + scrub.Band * 0.8f + rumble.Band * 0.6f;
        });
    }

    /// <summary>Time slowing down: a falling, darkening sweep that lands on a deep thud.</summary>
    public static AudioClip SlowMotionIn() => Sweep(GameSounds.SlowMotionIn, 1800f, 90f, 0.8f, 818);

    /// <summary>Time catching up: a rising, brightening sweep.</summary>
    public static AudioClip SlowMotionOut() => Sweep(GameSounds.SlowMotionOut, 120f, 1500f, 0.6f, 828);

    /// <summary>The rival going by: a whoosh with a horn-like tone that drops in pitch as it passes.</summary>
    public static AudioClip RivalPass()
    {
        var noise = new NoiseSource(919);
        var filter = default(StateVariableFilter);
        const float seconds = 1.1f;
        var buffer = Render(seconds, t =>
        {
            var shape = MathF.Exp(-MathF.Pow((t - 0.45f) / 0.22f, 2f));
            filter.Process(noise.Next(), 700f + 2200f * shape, 0.6f, Rate);
            // The tone falls a whole tone across the pass, as a passing car's does.
            var hz = 330f - 40f * Math.Clamp((t - 0.3f) / 0.3f, 0f, 1f);
            var tone = (Synth.Saw(hz * t, hz / Rate) * 0.25f + Synth.Sine(hz * 0.5f * t) * 0.3f) * shape;
            return filter.Band * shape * 1.2f + tone;
        });
        return Finish(GameSounds.RivalPass, buffer);
    }

    private static AudioClip Sweep(string name, float fromHz, float toHz, float seconds, uint seed)
    {
        var noise = new NoiseSource(seed);
        var filter = default(StateVariableFilter);
        var phase = 0.0;
        var buffer = Render(seconds, t =>
        {
            var w = t / seconds;
            var hz = fromHz * MathF.Pow(toHz / fromHz, w);
            phase += hz / Rate;
            filter.Process(noise.Next(), hz * 2f + 200f, 0.8f, Rate);
            var env = Math.Min(1f, t * 40f) * MathF.Sin(MathF.PI * Math.Min(1f, w * 1.1f));
            return ((float)Math.Sin(2 * Math.PI * phase) * 0.5f + Synth.Triangle((float)(phase * 0.5)) * 0.3f + filter.Band * 0.6f) * env;
        });
        return Finish(name, buffer);
    }

    /// <summary>Slipstream: a whoosh that swells and passes.</summary>
    public static AudioClip PickupBackwash()
    {
        var noise = new NoiseSource(404);
        var filter = default(StateVariableFilter);
        const float seconds = 0.9f;
        var buffer = Render(seconds, t =>
        {
            var shape = MathF.Sin(MathF.PI * t / seconds);
            filter.Process(noise.Next(), 500f + 2500f * shape * shape, 0.5f, Rate);
            return filter.Band * shape * shape;
        });
        return Finish("pickup_backwash", buffer);
    }

    /// <summary>Checkpoint reached: a rising major arpeggio with a shimmer.</summary>
    public static AudioClip ReachedMileStone() => Arpeggio("reached_milestone", new[] { 72, 76, 79, 84 }, 0.07f, 0.7f);

    /// <summary>A good distance: two quick upward notes.</summary>
    public static AudioClip MetersGood() => Arpeggio("meters_good", new[] { 79, 86 }, 0.09f, 0.45f);

    /// <summary>A boost wearing off: a falling sweep settling on a soft low note.</summary>
    public static AudioClip BackToNormal() => Make("back_to_normal", 0.6f, (t, _) =>
    {
        var phase = 900f / 3.5f * (1f - MathF.Exp(-t * 3.5f)) + 180f * t;
        return (Synth.Triangle(phase) * 0.6f + Synth.Sine(phase * 0.5f) * 0.3f) * Math.Min(1f, t * 60f) * MathF.Exp(-t * 3f);
    });

    /// <summary>A short brass-like fanfare: three notes and a held chord.</summary>
    public static AudioClip MissionCompleted()
    {
        var buffer = new float[(int)(2.2f * Rate)];
        var noise = new NoiseSource(505);
        var start = 0.0;
        foreach (var (note, hold) in new[] { (67, 0.12f), (67, 0.12f), (72, 0.12f) })
        {
            NoteRenderer.Note(buffer, Rate, start, hold, note, 0.5f, Instrument.Lead, ref noise);
            start += 0.15;
        }
        foreach (var note in new[] { 72, 76, 79, 84 })
        {
            NoteRenderer.Note(buffer, Rate, start, 1.2f, note, 0.3f, Instrument.Lead, ref noise);
        }
        NoteRenderer.Hit(buffer, Rate, start, Drum.OpenHat, 0.4f, ref noise);
        NoteRenderer.Hit(buffer, Rate, start, Drum.Kick, 0.6f, ref noise);
        return Finish("mission_completed", buffer);
    }

    /// <summary>
    /// Five seconds of warning beeps for the last seconds of the clock, twice a second and then faster, each
    /// a little higher.
    /// </summary>
    public static AudioClip TimeOut()
    {
        var buffer = new float[5 * Rate];
        var noise = new NoiseSource(606);
        var t = 0.0;
        var k = 0;
        while (t < 4.9)
        {
            var note = 81 + (k >= 8 ? 3 : 0);
            NoteRenderer.Note(buffer, Rate, t, 0.09f, note, 0.5f, Instrument.Chip, ref noise);
            t += k >= 8 ? 0.25 : 0.5;
            k++;
        }
        return Finish("time_out", buffer);
    }

    /// <summary>An eight-second loop of wind and distant traffic hum.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static AudioClip Ambience()
    {
        const int length = 8 * Rate;
        var noiseTable = new float[length];
        var noise = new NoiseSource(707);
        for (var i = 0; i < length; i++)
        {
            noiseTable[i] = noise.Next();
        }
        var buffer = new float[length];
        var wind = default(StateVariableFilter);
        var hum = default(StateVariableFilter);
        for (var pass = 0; pass < 2; pass++)
        {
            for (var i = 0; i < length; i++)
            {
                var t = (float)i / Rate;
                // Gusts at whole cycles per loop so the joins line up.
                var gust = 0.6f + 0.4f * Synth.Sine(t / 8f) * Synth.Sine(3f * t / 8f + 0.25f);
                wind.Process(noiseTable[i], 350f + 500f * gust, 0.4f, Rate);
                hum.Process(noiseTable[(i * 7) % length], 120f, 1.2f, Rate);
                if (pass == 1)
                {
                    buffer[i] = wind.Band * gust + hum.Low * 0.6f;
                }
            }
        }
        Synth.RemoveDc(buffer);
        var (heard, bus) = MixLevels.Of(GameSounds.Ambience);
        Synth.Level(buffer, Rate, MixLevels.BeforeBus(heard, bus), MixLevels.LoopCeiling, true);
        return AudioClip.Create(GameSounds.Ambience, buffer, 1, Rate);
    }

    private static AudioClip Arpeggio(string name, int[] notes, float gap, float ring)
    {
        var buffer = new float[(int)((gap * notes.Length + ring + 0.9f) * Rate)];
        for (var i = 0; i < notes.Length; i++)
        {
            var start = (int)(i * gap * Rate);
            var hz = Synth.NoteHz(notes[i]);
            var length = (int)((ring + 0.9f) * Rate) - start;
            for (var s = 0; s < length && start + s < buffer.Length; s++)
            {
                var t = (float)s / Rate;
                var v = MathF.Sin(Synth.TwoPi * hz * t + 1.5f * MathF.Exp(-t * 8f) * MathF.Sin(Synth.TwoPi * hz * 2f * t));
                buffer[start + s] += v * MathF.Exp(-t * 4f) * Math.Min(1f, t * 300f) * 0.4f;
            }
        }
        return Finish(name, buffer);
    }

    private static AudioClip Make(string name, float seconds, Func<float, float, float> sample)
    {
        var noise = new NoiseSource((uint)name.Length * 977u);
        var buffer = Render(seconds, t => sample(t, noise.Next()));
        return Finish(name, buffer);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] Render(float seconds, Func<float, float> sample)
    {
        var buffer = new float[(int)(seconds * Rate)];
        for (var i = 0; i < buffer.Length; i++)
        {
            buffer[i] = sample((float)i / Rate);
        }
        return buffer;
    }

    // A loop over a table of noise as long as itself, made twice round: its filters settle on the first round, and the
    // second, the one kept, starts where the first ended, so the join is seamless. Levelled as a loop is.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static AudioClip Loop(string name, int length, uint seed, Func<float[], int, float> sample)
    {
        var noise = new NoiseSource(seed);
        var table = new float[length];
        for (var i = 0; i < length; i++)
        {
            table[i] = noise.Next();
        }
        var buffer = new float[length];
        for (var pass = 0; pass < 2; pass++)
        {
            for (var i = 0; i < length; i++)
            {
                buffer[i] = sample(table, i);
            }
        }
        Synth.RemoveDc(buffer);
        var (heard, bus) = MixLevels.Of(name);
        Synth.Level(buffer, Rate, MixLevels.BeforeBus(heard, bus), MixLevels.LoopCeiling, true);
        return AudioClip.Create(name, buffer, 1, Rate);
    }

    // Freed of any offset, levelled to be heard as loud as the mix wants it through its bus, trimmed, and faded at the edges.
    private static AudioClip Finish(string name, float[] buffer)
    {
        var (heard, bus) = MixLevels.Of(name);
        Synth.BlockDc(buffer, Rate);
        Synth.Level(buffer, Rate, MixLevels.BeforeBus(heard, bus), MixLevels.OneShotCeiling, false);
        var trimmed = Synth.TrimTail(buffer, 0.002f);
        Synth.FadeEdges(trimmed, Rate);
        return AudioClip.Create(name, trimmed, 1, Rate);
    }
}
