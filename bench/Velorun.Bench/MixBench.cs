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
    private const int Rate = 32000;
    private const float Seconds = 40f;

    // Seconds into the race of the one-off events.
    private const float NitroAt = 16f;
    private const float HitAt = 22f;
    private const float MilestoneAt = 27f;
    private const float WarningAt = 34f;

    public static int Run(string[] args)
    {
        var wavIndex = Array.IndexOf(args, "--wav");
        var wavDir = wavIndex >= 0 && wavIndex + 1 < args.Length ? args[wavIndex + 1] : null;
        if (wavDir is not null)
        {
            Directory.CreateDirectory(wavDir);
        }
        var levels = new MixLevelsSnapshot();
        Console.WriteLine("bus gains: music " + Db(levels.Music) + ", engine " + Db(levels.Engine) + ", effects " + Db(levels.Effects)
            + ", interface " + Db(levels.Interface));
        PrintClips();
        PrintEffectLoudness(levels);
        Console.WriteLine();
        Console.WriteLine("race mix, " + Seconds.ToString("0", CultureInfo.InvariantCulture) + " s per world");
        Console.WriteLine("world".PadRight(14) + "peak dBFS".PadLeft(10) + "over FS %".PadLeft(11) + "loudness".PadLeft(10) + "music".PadLeft(8) + "engine".PadLeft(8));
        var worstPeak = -120f;
        var worstOver = 0f;
        foreach (var name in GameSounds.WorldMusic)
        {
            var mix = RenderRace(name, levels, out var music, out var engine);
            var peak = AudioMeter.Db(AudioMeter.Peak(mix));
            var over = AudioMeter.OverFullScale(mix);
            worstPeak = Math.Max(worstPeak, peak);
            worstOver = Math.Max(worstOver, over);
            Console.WriteLine(name.PadRight(14) + F(peak).PadLeft(10) + (over * 100f).ToString("0.000", CultureInfo.InvariantCulture).PadLeft(11)
                + F(AudioMeter.Loudness(mix, Rate)).PadLeft(10) + F(AudioMeter.Loudness(music, Rate)).PadLeft(8) + F(AudioMeter.Loudness(engine, Rate)).PadLeft(8));
            if (wavDir is not null)
            {
                WavFile.Write(AudioClip.Create(name, mix, 1, Rate), Path.Combine(wavDir, "mix_" + name + ".wav"));
            }
        }
        Console.WriteLine("worst peak " + F(worstPeak) + " dBFS, worst share over full scale " + (worstOver * 100f).ToString("0.000", CultureInfo.InvariantCulture) + " %");
        if (wavDir is not null)
        {
            WriteEngineAtSpeeds(wavDir);
            foreach (var name in GameSounds.WorldMusic)
            {
                WavFile.Write(GameSounds.Get(name), Path.Combine(wavDir, name + ".wav"));
            }
            Console.WriteLine("WAV files written to " + wavDir);
        }
        return 0;
    }

    private static void PrintClips()
    {
        Console.WriteLine("clip".PadRight(20) + "seconds".PadLeft(8) + "peak dBFS".PadLeft(10) + "RMS dBFS".PadLeft(10) + "DC".PadLeft(9));
        foreach (var name in GameSounds.Names)
        {
            var clip = GameSounds.Get(name);
            var data = clip.Data;
            Console.WriteLine(name.PadRight(20) + clip.Length.ToString("0.00", CultureInfo.InvariantCulture).PadLeft(8)
                + F(AudioMeter.Db(AudioMeter.Peak(data))).PadLeft(10) + F(AudioMeter.Db(AudioMeter.Rms(data))).PadLeft(10)
                + AudioMeter.Dc(data).ToString("0.0000", CultureInfo.InvariantCulture).PadLeft(9));
        }
    }

    // Each effect alone at its bus level, its loudest 0.4 s, against the music's loudness over the whole loop.
    private static void PrintEffectLoudness(MixLevelsSnapshot levels)
    {
        Console.WriteLine();
        Console.WriteLine("as heard (loudest 0.4 s; music: whole loop, mean of the worlds)");
        var music = 0f;
        foreach (var name in GameSounds.WorldMusic)
        {
            var data = Scaled(GameSounds.Get(name).Data, levels.Music);
            music += AudioMeter.Loudness(data, Rate) / GameSounds.WorldMusic.Count;
        }
        Console.WriteLine("  " + "music".PadRight(20) + F(music).PadLeft(8) + " LU");
        foreach (var (name, gain) in new[]
        {
            (GameSounds.Bang, levels.Effects), (GameSounds.ReachedMileStone, levels.Interface), (GameSounds.PickupCoin, levels.Effects),
            (GameSounds.NitroStart, levels.Effects), (GameSounds.TimeOut, levels.Effects), (GameSounds.MetersGood, levels.Effects),
            (GameSounds.MissionCompleted, levels.Effects), (GameSounds.PickupBackwash, levels.Effects), (GameSounds.BackToNormal, levels.Effects),
            (GameSounds.Click, levels.Interface), (GameSounds.WheelTick, levels.Interface),
        })
        {
            var loud = AudioMeter.MaxMomentaryLoudness(Scaled(GameSounds.Get(name).Data, gain), Rate);
            Console.WriteLine("  " + name.PadRight(20) + F(loud).PadLeft(8) + " LU  (" + (loud - music).ToString("+0.0;-0.0", CultureInfo.InvariantCulture) + " against the music)");
        }
    }

    private static float[] RenderRace(string musicName, MixLevelsSnapshot levels, out float[] music, out float[] engine)
    {
        var length = (int)(Seconds * Rate);
        music = new float[length];
        AddLoop(music, GameSounds.Get(musicName), levels.Music);
        engine = RenderEngine(Drive, length, levels.Engine);
        var mix = (float[])music.Clone();
        for (var i = 0; i < length; i++)
        {
            mix[i] += engine[i];
        }
        AddLoop(mix, GameSounds.Get(GameSounds.Ambience), 0.35f * levels.Effects);
        for (var t = 1.5f; t < Seconds; t += 1.5f)
        {
            AddOneShot(mix, GameSounds.Get(GameSounds.PickupCoin), t, levels.Effects);
        }
        AddOneShot(mix, GameSounds.Get(GameSounds.NitroStart), NitroAt, levels.Effects);
        AddOneShot(mix, GameSounds.Get(GameSounds.Bang), HitAt, levels.Effects);
        AddOneShot(mix, GameSounds.Get(GameSounds.ReachedMileStone), MilestoneAt, levels.Interface);
        AddOneShot(mix, GameSounds.Get(GameSounds.TimeOut), WarningAt, levels.Effects);
        return mix;
    }

    /// <summary>A drive: (seconds, speed m/s, throttle 0..1, nitro) keys, blended linearly between them.</summary>
    private static readonly (float Seconds, float Speed, float Throttle, bool Nitro)[] Drive =
    {
        (0f, 1f, 0.1f, false), (2f, 1f, 0.1f, false), (10f, 42f, 1f, false), (16f, 45f, 0.4f, false),
        (20f, 72f, 1f, true), (22f, 55f, 0f, false), (22.3f, 28f, 0f, false), (30f, 52f, 1f, false), (40f, 50f, 0.5f, false),
    };

    private static float[] RenderEngine((float Seconds, float Speed, float Throttle, bool Nitro)[] drive, int length, float gain)
    {
        var clip = GameSounds.Get(GameSounds.EngineLoop);
        var data = clip.Data;
        var output = new float[length];
        var step = (double)clip.Frequency / Rate;
        var position = 0.0;
        var key = 0;
        for (var i = 0; i < length; i++)
        {
            var t = (float)i / Rate;
            while (key + 2 < drive.Length && drive[key + 1].Seconds <= t)
            {
                key++;
            }
            var (t0, s0, _, _) = drive[key];
            var (t1, s1, _, _) = drive[key + 1];
            var speed = s0 + (s1 - s0) * Math.Clamp((t - t0) / (t1 - t0), 0f, 1f);
            var pitch = Math.Clamp(0.5f + speed * 0.015f, 0.5f, 2.4f);
            var at = (int)position;
            var frac = (float)(position - at);
            var a = data[at % data.Length];
            var b = data[(at + 1) % data.Length];
            output[i] = (a + (b - a) * frac) * gain;
            position = (position + pitch * step) % data.Length;
        }
        return output;
    }

    private static void WriteEngineAtSpeeds(string dir)
    {
        foreach (var speed in new[] { 0f, 30f, 90f })
        {
            var steady = new[] { (0f, speed, 0.6f, false), (1f, speed, 0.6f, false) };
            var data = RenderEngine(steady, 4 * Rate, 1f);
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
        for (var i = 0; i < data.Length && start + i < mix.Length; i++)
        {
            mix[start + i] += data[i] * gain;
        }
    }

    private static float[] Scaled(ReadOnlySpan<float> data, float gain)
    {
        var output = new float[data.Length];
        for (var i = 0; i < data.Length; i++)
        {
            output[i] = data[i] * gain;
        }
        return output;
    }

    private static string Db(float gain) => F(AudioMeter.Db(gain)) + " dB";

    private static string F(float value) => value.ToString("0.0", CultureInfo.InvariantCulture);

    private sealed class MixLevelsSnapshot
    {
        public float Music { get; } = 1f;
        public float Engine { get; } = 1f;
        public float Effects { get; } = 1f;
        public float Interface { get; } = 1f;
    }
}
