/*
 * Mixes the game's clips sample by sample into mono float buffers and prints meter readings of
 * them. Run prints the tables for single clips, tracks and effects, then has RenderRace build each
 * world's mix from the looped music and ambience, the engine and the one-shot effects. A limiter
 * works on a copy of that mix, so it can be measured both before and after. The music and the
 * engine also come back as separate buffers for their own loudness. Given a directory, Run writes
 * the limited mixes, engine samples and music tracks there.
 */
using System.Globalization;
using Velorun.Content;
using Velorun.Engine;

namespace Velorun.Bench;

/// <summary>
/// Renders a typical forty-second race offline for every world — the world's track, the engine along a drive with
/// throttle, nitro and a crash, the ambience, a coin every 1.5 s, a hit, nitro, a milestone and the time-out
/// warning — at the levels the game plays them, and prints the mix's peak, loudness and share of samples over full
/// scale, how loud each effect sounds against the music, and each clip's peak, RMS and DC.
/// <c>--wav DIR</c> also writes each world's mix and the engine at three speeds as WAV files.
/// </summary>
public static class MixBench
{
    /// <summary>
    /// Samples per second of every buffer rendered here. AddLoop and AddOneShot copy clip samples
    /// one for one, so a clip must have this rate to keep its pitch; only RenderEngine converts
    /// from the clip's own frequency.
    /// </summary>
    private const int Rate = 32000;
    private const float Seconds = 40f;

    // Seconds into the race of the one-off events.
    private const float NitroAt = 16f;
    /// <summary>
    /// Matches the key at 22 s in Drive, after which the speed falls from 55 to 28 m/s in 0.3 s;
    /// move both together or the bang leaves the crash.
    /// </summary>
    private const float HitAt = 22f;
    private const float MilestoneAt = 27f;
    private const float WarningAt = 34f;

    public static int Run(string[] args)
    {
        var wavIndex = Array.IndexOf(args, "--wav");
        // A --wav with nothing after it counts as absent, so no files are written.
        var wavDir = wavIndex >= 0 && wavIndex + 1 < args.Length ? args[wavIndex + 1] : null;
        if (wavDir is not null)
        {
            Directory.CreateDirectory(wavDir);
        }
                Console.WriteLine("bus gains: music " + Db(MixLevels.Music) + ", engine " + Db(MixLevels.Engine) + ", effects " + Db(MixLevels.Effects)
            + ", interface " + Db(MixLevels.Interface));
        PrintClips();
        PrintTracks();
        PrintEffectLoudness();
        Console.WriteLine();
        Console.WriteLine("race mix, " + Seconds.ToString("0", CultureInfo.InvariantCulture) + " s per world");
        Console.WriteLine("(the sum, then after the output limiter the device hears)");
        Console.WriteLine("world".PadRight(14) + "peak dBFS".PadLeft(10) + "over FS %".PadLeft(11) + "limited".PadLeft(9) + "over FS %".PadLeft(11)
            + "loudness".PadLeft(10) + "music".PadLeft(8) + "engine".PadLeft(8));
        var worstPeak = -120f;
        var worstOver = 0f;
        foreach (var name in GameSounds.WorldMusic)
        {
            var mix = RenderRace(name, out var music, out var engine);
            var peak = AudioMeter.Db(AudioMeter.Peak(mix));
            var over = AudioMeter.OverFullScale(mix);
            // The limiter changes its buffer in place, and the untouched sum is still needed for
            // the loudness column below.
            var limited = (float[])mix.Clone();
            // A new limiter for each world, so no gain state carries over from the previous mix.
            new OutputLimiter(Rate, 1).Process(limited);
            var limitedPeak = AudioMeter.Db(AudioMeter.Peak(limited));
            var limitedOver = AudioMeter.OverFullScale(limited);
            worstPeak = Math.Max(worstPeak, limitedPeak);
            worstOver = Math.Max(worstOver, limitedOver);
            Console.WriteLine(name.PadRight(14) + F(peak).PadLeft(10) + Percent(over).PadLeft(11) + F(limitedPeak).PadLeft(9) + Percent(limitedOver).PadLeft(11)
                + F(AudioMeter.Loudness(mix, Rate)).PadLeft(10) + F(AudioMeter.Loudness(music, Rate)).PadLeft(8) + F(AudioMeter.Loudness(engine, Rate)).PadLeft(8));
            if (wavDir is not null)
            {
                WavFile.Write(AudioClip.Create(name, limited, 1, Rate), Path.Combine(wavDir, "mix_" + name + ".wav"));
            }
        }
        Console.WriteLine("as heard: worst peak " + F(worstPeak) + " dBFS, worst share over full scale " + Percent(worstOver) + " %");
        if (wavDir is not null)
        {
            WriteEngineAtSpeeds(wavDir);
            foreach (var name in GameSounds.WorldMusic)
            {
                WavFile.Write(GameSounds.Get(name), Path.Combine(wavDir, name + ".wav"));
            }
            Console.WriteLine("WAV files written to " + wavDir);
        }
        // The readings are for a person to judge: no level, however high, makes the bench fail.
        return 0;
    }

    // Each world's track alone: how much of it is bass, and how far its loudness moves over the loop.
    private static void PrintTracks()
    {
        Console.WriteLine();
        Console.WriteLine("track".PadRight(14) + "seconds".PadLeft(8) + "<150 Hz %".PadLeft(10) + "<1 kHz %".PadLeft(9) + "1-4 kHz %".PadLeft(10)
            + ">4 kHz %".PadLeft(9) + "range dB".PadLeft(10));
        foreach (var name in GameSounds.WorldMusic.Append(GameSounds.MusicMenu))
        {
            var data = GameSounds.Get(name).Data;
            // ShareBelow is cumulative, so the 1-4 kHz band is the share below 4 kHz less the
            // share below 1 kHz. The bass column is part of the one below 1 kHz; the last three
            // shares add up to 100 % before rounding.
            Console.WriteLine(name.PadRight(14) + (data.Length / (float)Rate).ToString("0.0", CultureInfo.InvariantCulture).PadLeft(8)
                + Share(AudioMeter.ShareBelow(data, Rate, 150f)).PadLeft(10) + Share(AudioMeter.ShareBelow(data, Rate, 1000f)).PadLeft(9)
                + Share(AudioMeter.ShareBelow(data, Rate, 4000f) - AudioMeter.ShareBelow(data, Rate, 1000f)).PadLeft(10)
                + Share(1f - AudioMeter.ShareBelow(data, Rate, 4000f)).PadLeft(9) + F(LoudnessRange(data)).PadLeft(10));
        }
    }

    // The spread between the quietest and loudest three seconds (its loudest and quietest tenth left out).
    private static float LoudnessRange(ReadOnlySpan<float> data)
    {
        // Windows of 96000 samples start every 16000, so neighbours overlap by 2.5 s. The data
        // must last at least three seconds, or there is no level to pick from.
        var window = 3 * Rate;
        var levels = new List<float>();
        for (var start = 0; start + window <= data.Length; start += Rate / 2)
        {
            levels.Add(AudioMeter.Loudness(data.Slice(start, window), Rate));
        }
        levels.Sort();
        // With 75 windows, as a 40 s track gives, this is the sorted level at index 67 less the
        // one at index 7, so a single loud hit or short gap does not set the range.
        return levels[levels.Count * 9 / 10] - levels[levels.Count / 10];
    }

    private static void PrintClips()
    {
        Console.WriteLine("clip".PadRight(20) + "seconds".PadLeft(8) + "peak dBFS".PadLeft(10) + "RMS dBFS".PadLeft(10) + "DC".PadLeft(9));
        foreach (var name in GameSounds.Names)
        {
            // Measured as stored, before any bus gain, unlike the effect table.
            var clip = GameSounds.Get(name);
            var data = clip.Data;
            Console.WriteLine(name.PadRight(20) + clip.Length.ToString("0.00", CultureInfo.InvariantCulture).PadLeft(8)
                + F(AudioMeter.Db(AudioMeter.Peak(data))).PadLeft(10) + F(AudioMeter.Db(AudioMeter.Rms(data))).PadLeft(10)
                + AudioMeter.Dc(data).ToString("0.0000", CultureInfo.InvariantCulture).PadLeft(9));
        }
    }

    // Each effect alone at its bus level, its loudest 0.4 s, against the music's loudness over the whole loop.
    private static void PrintEffectLoudness()
    {
        Console.WriteLine();
        Console.WriteLine("as heard (loudest 0.4 s; music: whole loop, mean of the worlds)");
        var music = 0f;
        foreach (var name in GameSounds.WorldMusic)
        {
            var data = Scaled(GameSounds.Get(name).Data, MixLevels.Music);
            // Adding each world's loudness divided by the count gives the plain mean of the LU
            // figures, not the loudness of the averaged energy.
            music += AudioMeter.Loudness(data, Rate) / GameSounds.WorldMusic.Count;
        }
        Console.WriteLine("  " + "music".PadRight(20) + F(music).PadLeft(8) + " LU");
        foreach (var name in new[]
        {
            GameSounds.Bang, GameSounds.ReachedMileStone, GameSounds.PickupCoin, GameSounds.NitroStart, GameSounds.TimeOut, GameSounds.MetersGood,
            GameSounds.MissionCompleted, GameSounds.PickupBackwash, GameSounds.BackToNormal, GameSounds.Click, GameSounds.WheelTick,
        })
        {
            // The gain follows the bus that MixLevels assigns to the effect, so a change of bus
            // there shows up in this table.
            var gain = MixLevels.BusGain(MixLevels.Of(name).Bus);
            var loud = AudioMeter.MaxMomentaryLoudness(Scaled(GameSounds.Get(name).Data, gain), Rate);
            Console.WriteLine("  " + name.PadRight(20) + F(loud).PadLeft(8) + " LU  (" + (loud - music).ToString("+0.0;-0.0", CultureInfo.InvariantCulture) + " against the music)");
        }
    }

    /// <summary>
    /// Returns the plain sum of all sounds and hands out the music and engine at their bus gains.
    /// The mix starts as a clone of the music, so later additions leave both buffers intact.
    /// Nothing is clipped, so samples may pass full scale and be counted by the meter.
    /// </summary>
    private static float[] RenderRace(string musicName, out float[] music, out float[] engine)
    {
        var length = (int)(Seconds * Rate);
        music = new float[length];
        AddLoop(music, GameSounds.Get(musicName), MixLevels.Music);
        engine = RenderEngine(Drive, length, MixLevels.Engine);
        var mix = (float[])music.Clone();
        for (var i = 0; i < length; i++)
        {
            mix[i] += engine[i];
        }
        AddLoop(mix, GameSounds.Get(GameSounds.Ambience), MixLevels.Effects);
        // Coins fall at 1.5 s, 3 s and so on up to 39 s, 26 in all.
        for (var t = 1.5f; t < Seconds; t += 1.5f)
        {
            AddOneShot(mix, GameSounds.Get(GameSounds.PickupCoin), t, MixLevels.Effects);
        }
        AddOneShot(mix, GameSounds.Get(GameSounds.NitroStart), NitroAt, MixLevels.Effects);
        AddOneShot(mix, GameSounds.Get(GameSounds.Bang), HitAt, MixLevels.Effects);
        AddOneShot(mix, GameSounds.Get(GameSounds.ReachedMileStone), MilestoneAt, MixLevels.Interface);
        AddOneShot(mix, GameSounds.Get(GameSounds.TimeOut), WarningAt, MixLevels.Effects);
        return mix;
    }

    /// <summary>A drive: (seconds, speed m/s, throttle 0..1, nitro) keys, blended linearly between them.</summary>
    private static readonly (float Seconds, float Speed, float Throttle, bool Nitro)[] Drive =
    {
        (0f, 1f, 0.1f, false), (2f, 1f, 0.1f, false), (10f, 42f, 1f, false), (16f, 45f, 0.4f, false),
        (20f, 72f, 1f, true), (22f, 55f, 0f, false), (22.3f, 28f, 0f, false), (30f, 52f, 1f, false), (40f, 50f, 0.5f, false),
    };

    /// <summary>
    /// Renders the engine block by block, from the clip's generator if it has one, otherwise by
    /// reading its samples as a loop at varying speed. The load shapes only the generator's sound;
    /// the loop follows pitch alone.
    /// </summary>
    private static float[] RenderEngine((float Seconds, float Speed, float Throttle, bool Nitro)[] drive, int length, float gain)
    {
        var clip = GameSounds.Get(GameSounds.EngineLoop);
        var output = new float[length];
        var generator = clip.NewGenerator();
        var data = clip.Data;
        // Clip samples to advance per output sample at pitch 1; a 16000 Hz clip would give 0.5.
        var step = (double)clip.Frequency / Rate;
        var position = 0.0;
        var load = 0f;
        // One frame of the game at a time: the car's pitch and load change per frame.
        const int frame = Rate / 60;
        // A block is 533 samples, as 32000 / 60 is cut to a whole number. The 1280000 samples of a
        // race leave 267 for the last block, hence the Math.Min below.
        for (var start = 0; start < length; start += frame)
        {
            var (speed, throttle, nitro) = DriveAt(drive, (float)start / Rate);
            // 42 m/s gives a pitch of 1.13 and 72 m/s gives 1.58; the upper bound is met only near
            // 127 m/s.
            var pitch = Math.Clamp(0.5f + speed * 0.015f, 0.5f, 2.4f);
            // The load closes about 8 % of the gap to its target each frame, a time constant of
            // 0.2 s, so it has no jumps. Full throttle settles at 0.8, which leaves the rest for
            // nitro.
            load += ((nitro ? 1f : 0.8f * throttle) - load) * (1f - MathF.Exp(-1f / 60f / 0.2f));
            var span = output.AsSpan(start, Math.Min(frame, length - start));
            if (generator is not null)
            {
                generator.Render(span, pitch, load);
            }
            else
            {
                for (var i = 0; i < span.Length; i++)
                {
                    // Blends the two nearest samples: position 10.25 takes three quarters of
                    // sample 10 and one quarter of sample 11. The position outlives the block and
                    // wraps with its fraction, so neither block edges nor the loop's end break the
                    // wave.
                    var at = (int)position;
                    var frac = (float)(position - at);
                    var a = data[at % data.Length];
                    var b = data[(at + 1) % data.Length];
                    span[i] = a + (b - a) * frac;
                    position = (position + pitch * step) % data.Length;
                }
            }
            for (var i = 0; i < span.Length; i++)
            {
                span[i] *= gain;
            }
        }
        return output;
    }

    /// <summary>
    /// Needs at least two keys with rising times. At 21 s in Drive the keys at 20 s and 22 s apply
    /// with a weight of 0.5, giving 63.5 m/s and half throttle. Nitro is a flag and cannot be
    /// blended, so the earlier key's value holds.
    /// </summary>
    private static (float Speed, float Throttle, bool Nitro) DriveAt((float Seconds, float Speed, float Throttle, bool Nitro)[] drive, float t)
    {
        var key = 0;
        // Stops at the last pair so that key + 1 stays valid; with the clamped weight, times past
        // the last key keep its values.
        while (key + 2 < drive.Length && drive[key + 1].Seconds <= t)
        {
            key++;
        }
        var a = drive[key];
        var b = drive[key + 1];
        var w = Math.Clamp((t - a.Seconds) / (b.Seconds - a.Seconds), 0f, 1f);
        return (a.Speed + (b.Speed - a.Speed) * w, a.Throttle + (b.Throttle - a.Throttle) * w, a.Nitro);
    }

    private static void WriteEngineAtSpeeds(string dir)
    {
        foreach (var (speed, throttle) in new[] { (0f, 0.1f), (40f, 0.6f), (110f, 1f) })
        {
            // Two equal keys hold the speed and throttle steady, also for the three seconds after
            // the last key. The load still climbs from zero at the start.
            var steady = new[] { (0f, speed, throttle, false), (1f, speed, throttle, false) };
            var data = RenderEngine(steady, 4 * Rate, 1f);
            // The "ms" in the file name means metres per second, so 40 m/s becomes
            // engine_40ms.wav.
            WavFile.Write(AudioClip.Create("engine", data, 1, Rate), Path.Combine(dir, "engine_" + speed.ToString("0", CultureInfo.InvariantCulture) + "ms.wav"));
        }
    }

    private static void AddLoop(float[] mix, AudioClip clip, float gain)
    {
        var data = clip.Data;
        for (var i = 0; i < mix.Length; i++)
        {
            mix[i] += data[i % data.Length] * gain;
        }
    }

    private static void AddOneShot(float[] mix, AudioClip clip, float seconds, float gain)
    {
        var data = clip.Data;
        var start = (int)(seconds * Rate);
        // A clip that outlasts the mix is cut: the coin at 39 s has only 32000 samples left to
        // sound.
        for (var i = 0; i < data.Length && start + i < mix.Length; i++)
        {
            mix[start + i] += data[i] * gain;
        }
    }

    /// <summary>
    /// Returns a copy, so the clip keeps its own level for the race renders that follow.
    /// </summary>
    private static float[] Scaled(ReadOnlySpan<float> data, float gain)
    {
        var output = new float[data.Length];
        for (var i = 0; i < data.Length; i++)
        {
            output[i] = data[i] * gain;
        }
        return output;
    }

    private static string Share(float share) => (share * 100f).ToString("0", CultureInfo.InvariantCulture);

    /// <summary>
    /// Three decimals, because 0.001 % of a forty-second mix is only about 13 samples.
    /// </summary>
    private static string Percent(float share) => (share * 100f).ToString("0.000", CultureInfo.InvariantCulture);

    private static string Db(float gain) => F(AudioMeter.Db(gain)) + " dB";

    private static string F(float value) => value.ToString("0.0", CultureInfo.InvariantCulture);
}
