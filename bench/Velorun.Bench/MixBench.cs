using System.Globalization;
using Velorun.Content;
using Velorun.Engine;

namespace Velorun.Bench;

/// <summary>
/// The sound of real races, one per world: a seeded autopilot race played through the game's own mixer (its pan
/// law, buses, cues and true-peak limiter, as the device hears it), metered for integrated loudness, true peak,
/// gaps, stereo correlation, the music's and engine's level, the engine's pitch range, each cue's loudness over the
/// music and engine, and how alike consecutive minutes of the music are; then each clip's peak, RMS and DC and
/// each effect's loudness alone. <c>--seconds S</c> (default 130) sets the race length, <c>--world W</c> one world,
/// <c>--seed N</c> the race, <c>--let-go S</c> has the autopilot let go S s in (the car then crashes), <c>--wav DIR</c> writes each race's mix as stereo WAV and as raw float. <c>--tracks</c> prints only the music's own figures (its spectrum, range, side correlation and what
/// summing it to mono costs). <c>--analyse FILE</c> meters a
/// recording of the running game instead (raw 48 kHz float stereo, as bench/capture.sh records it).
/// </summary>
public static class MixBench
{
    private const int Rate = 32000;

    public static int Run(string[] args)
    {
        string? Option(string name)
        {
            var i = Array.IndexOf(args, name);
            return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
        }
        if (Option("--analyse") is { } recording)
        {
            return Analyse(recording);
        }
        if (args.Contains("--tracks"))
        {
            PrintTracks();
            return 0;
        }
        var wavDir = Option("--wav");
        if (wavDir is not null)
        {
            Directory.CreateDirectory(wavDir);
        }
        var seconds = double.Parse(Option("--seconds") ?? "130", CultureInfo.InvariantCulture);
        var seed = int.Parse(Option("--seed") ?? "3", CultureInfo.InvariantCulture);
        var letGoAt = double.Parse(Option("--let-go") ?? "1e9", CultureInfo.InvariantCulture);
        var worlds = Option("--world") is { } w ? new[] { int.Parse(w, CultureInfo.InvariantCulture) } : Enumerable.Range(0, GameSounds.WorldMusic.Count).ToArray();
        Console.WriteLine("bus gains: music " + Db(MixLevels.Music) + ", engine " + Db(MixLevels.Engine) + ", effects " + Db(MixLevels.Effects)
            + ", interface " + Db(MixLevels.Interface));
        Console.WriteLine("real races through the game's mixer at " + RaceMix.Rate + " Hz stereo, " + seconds.ToString("0", CultureInfo.InvariantCulture) + " s each, seed " + seed);
        Console.WriteLine("world".PadRight(8) + "LUFS".PadLeft(7) + "dBTP".PadLeft(7) + "gaps".PadLeft(6) + "L/R".PadLeft(6) + "music".PadLeft(7) + "engine".PadLeft(7)
            + "eng-mus".PadLeft(8) + "pull".PadLeft(6) + "off".PadLeft(6) + "nitro".PadLeft(6) + "peak".PadLeft(6) + "firing Hz".PadLeft(11) + "minute".PadLeft(8) + "  cues over music and engine (LU)");
        foreach (var world in worlds)
        {
            var race = RaceMix.Record(world, seconds, seed, letGoAt);
            var mix = race.Mix;
            var music = CaptureMeter.IntegratedLoudness(race.Buses[(int)AudioBus.Music], RaceMix.Rate);
            var engine = CaptureMeter.IntegratedLoudness(race.Buses[(int)AudioBus.Engine], RaceMix.Rate);
            var bed = Sum(race.Buses[(int)AudioBus.Music], race.Buses[(int)AudioBus.Engine]);
            var bedLoudness = CaptureMeter.IntegratedLoudness(bed, RaceMix.Rate);
            var (gaps, longest) = CaptureMeter.Gaps(mix, RaceMix.Rate);
            var cues = race.Cues.Where(c => c.Bus is AudioBus.Effects or AudioBus.Interface && c.Clip != GameSounds.Ambience)
                .GroupBy(c => c.Clip)
                .Select(g => g.Key + " " + F(g.Average(c => CueLoudness(race, c) - bedLoudness)) + " x" + g.Count());
            Console.WriteLine(GameSounds.WorldMusicName(world).Replace("music_", "").PadRight(8) + F(CaptureMeter.IntegratedLoudness(mix, RaceMix.Rate)).PadLeft(7)
                + F(CaptureMeter.TruePeak(mix)).PadLeft(7) + (gaps + (gaps > 0 ? "/" + F(longest) : "")).PadLeft(6) + CaptureMeter.Correlation(mix).ToString("0.00", CultureInfo.InvariantCulture).PadLeft(6)
                + F(music).PadLeft(7) + F(engine).PadLeft(7) + F(engine - music).PadLeft(8)
                + F(EngineWhile(race, RaceMix.Drive.Pulling) - music).PadLeft(6) + F(EngineWhile(race, RaceMix.Drive.Off) - music).PadLeft(6)
                + F(EngineWhile(race, RaceMix.Drive.Nitro) - music).PadLeft(6) + F(EngineUnderNitro(race) - music).PadLeft(6)
                + (race.EngineFirings.Min.ToString("0", CultureInfo.InvariantCulture) + "-" + race.EngineFirings.Max.ToString("0", CultureInfo.InvariantCulture)).PadLeft(11)
                + CaptureMeter.ConsecutiveMinuteLikeness(race.Buses[(int)AudioBus.Music], RaceMix.Rate).ToString("0.00", CultureInfo.InvariantCulture).PadLeft(8)
                + "  " + string.Join(", ", cues));
            if (wavDir is not null)
            {
                WavFile.Write(AudioClip.Create("race", mix, 2, RaceMix.Rate), Path.Combine(wavDir, "race_" + GameSounds.WorldMusicName(world) + ".wav"));
                // The mix exactly as rendered, as a capture is recorded: compared bit for bit across builds, metered by --analyse.
                File.WriteAllBytes(Path.Combine(wavDir, "race_" + GameSounds.WorldMusicName(world) + ".f32"), System.Runtime.InteropServices.MemoryMarshal.AsBytes(mix.AsSpan()).ToArray());
                File.WriteAllLines(Path.Combine(wavDir, "race_" + GameSounds.WorldMusicName(world) + ".cues.txt"),
                    race.Cues.Select(c => c.At.ToString("0.00", CultureInfo.InvariantCulture) + " s  " + c.Clip));
            }
        }
        Console.WriteLine("(LUFS and dBTP of the limited mix; gaps: runs of exact zeros of 0.5 ms or more / longest ms; L/R: correlation of the sides;");
        Console.WriteLine(" music, engine: each bus's own loudness; pull, off, nitro: the engine against the music over the frames it pulls,");
        Console.WriteLine(" is off the throttle (braking, coasting), burns nitro; peak: its loudest 400 ms after nitro lights; firing Hz:");
        Console.WriteLine(" the engine's range of firings a second while racing; minute: likeness of the music's");
        Console.WriteLine(" consecutive minutes at their best-matching lag, 1.00 a plain repeat)");
        Console.WriteLine();
        PrintClips();
        PrintTracks();
        PrintEffectLoudness();
        if (wavDir is not null)
        {
            WriteEngineAtSpeeds(wavDir);
            Console.WriteLine("WAV files written to " + wavDir);
        }
        return 0;
    }

    // A recording of the running game: the figures that need no bus of their own.
    private static int Analyse(string path)
    {
        var bytes = File.ReadAllBytes(path);
        var stereo = new float[bytes.Length / sizeof(float) / 2 * 2];
        Buffer.BlockCopy(bytes, 0, stereo, 0, stereo.Length * sizeof(float));
        var (gaps, longest) = CaptureMeter.Gaps(stereo, RaceMix.Rate);
        Console.WriteLine(Path.GetFileName(path) + ": " + (stereo.Length / 2.0 / RaceMix.Rate).ToString("0.0", CultureInfo.InvariantCulture) + " s, "
            + F(CaptureMeter.IntegratedLoudness(stereo, RaceMix.Rate)) + " LUFS, true peak " + F(CaptureMeter.TruePeak(stereo)) + " dBTP, gaps " + gaps
            + (gaps > 0 ? " (longest " + F(longest) + " ms)" : "") + ", L/R correlation " + CaptureMeter.Correlation(stereo).ToString("0.00", CultureInfo.InvariantCulture)
            + ", consecutive minutes " + (stereo.Length / 2 >= 120 * RaceMix.Rate ? CaptureMeter.ConsecutiveMinuteLikeness(stereo, RaceMix.Rate).ToString("0.00", CultureInfo.InvariantCulture) : "n/a (under two minutes)"));
        CaptureCues.Print(stereo, RaceMix.Rate);
        return 0;
    }

    // The engine bus's loudness over the frames the car drove so, put end to end.
    private static float EngineWhile(RaceMix race, RaceMix.Drive drive)
    {
        var bus = race.Buses[(int)AudioBus.Engine];
        var frame = bus.Length / Math.Max(1, race.Driving.Length);
        var picked = new List<float>();
        for (var i = 0; i < race.Driving.Length; i++)
        {
            if (race.Driving[i] == drive)
            {
                picked.AddRange(bus.AsSpan(i * frame, frame));
            }
        }
        return picked.Count < RaceMix.Rate ? float.NaN : CaptureMeter.IntegratedLoudness(picked.ToArray(), RaceMix.Rate);
    }

    // The engine bus's loudest 400 ms in the second after each nitro lights, on average.
    private static float EngineUnderNitro(RaceMix race)
    {
        var bus = race.Buses[(int)AudioBus.Engine];
        var levels = race.Cues.Where(c => c.Clip == GameSounds.NitroStart).Select(c =>
        {
            var from = Math.Min(bus.Length, (int)((c.At + 0.3) * RaceMix.Rate) * 2);
            return CaptureMeter.MaxMomentary(bus.AsSpan(from, Math.Min(bus.Length - from, RaceMix.Rate * 2)), RaceMix.Rate);
        }).ToList();
        return levels.Count == 0 ? float.NaN : levels.Average();
    }

    // A cue's loudest 400 ms on its own bus, within its first two seconds.
    private static float CueLoudness(RaceMix race, (string Clip, AudioBus Bus, double At) cue)
    {
        var bus = race.Buses[(int)cue.Bus];
        var from = Math.Min(bus.Length, (int)(cue.At * RaceMix.Rate) * 2);
        var length = Math.Min(bus.Length - from, (int)(Math.Min(2.0, GameSounds.Get(cue.Clip).Length) * RaceMix.Rate) * 2);
        return CaptureMeter.MaxMomentary(bus.AsSpan(from, Math.Max(0, length)), RaceMix.Rate);
    }

    // A clip's sides summed, at the clip's rate.
    private static float[] Mid(AudioClip clip)
    {
        var data = clip.Data;
        var mid = new float[clip.Samples];
        for (var i = 0; i < mid.Length; i++)
        {
            var sum = 0f;
            for (var c = 0; c < clip.Channels; c++)
            {
                sum += data[i * clip.Channels + c];
            }
            mid[i] = sum / clip.Channels;
        }
        return mid;
    }

    private static float[] Sum(float[] a, float[] b)
    {
        var sum = new float[a.Length];
        for (var i = 0; i < sum.Length; i++)
        {
            sum[i] = a[i] + b[i];
        }
        return sum;
    }

    // Each world's track alone: how much of it is bass, and how far its loudness moves over the loop.
    private static void PrintTracks()
    {
        Console.WriteLine();
        Console.WriteLine("track".PadRight(14) + "seconds".PadLeft(8) + "<150 Hz %".PadLeft(10) + "<1 kHz %".PadLeft(9) + "1-4 kHz %".PadLeft(10)
            + ">4 kHz %".PadLeft(9) + "range dB".PadLeft(10) + "L/R".PadLeft(6) + "mono LU".PadLeft(9));
        foreach (var name in GameSounds.WorldMusic.Append(GameSounds.MusicMenu))
        {
            var clip = GameSounds.Get(name);
            var data = Mid(clip);
            var stereo = clip.Data;
            Console.WriteLine(name.PadRight(14) + (data.Length / (float)Rate).ToString("0.0", CultureInfo.InvariantCulture).PadLeft(8)
                + Share(AudioMeter.ShareBelow(data, Rate, 150f)).PadLeft(10) + Share(AudioMeter.ShareBelow(data, Rate, 1000f)).PadLeft(9)
                + Share(AudioMeter.ShareBelow(data, Rate, 4000f) - AudioMeter.ShareBelow(data, Rate, 1000f)).PadLeft(10)
                + Share(1f - AudioMeter.ShareBelow(data, Rate, 4000f)).PadLeft(9) + F(LoudnessRange(data)).PadLeft(10)
                + CaptureMeter.Correlation(stereo).ToString("0.00", CultureInfo.InvariantCulture).PadLeft(6) + F(CaptureMeter.MonoLoss(stereo, Rate)).PadLeft(9));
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
            var data = Scaled(Mid(GameSounds.Get(name)), MixLevels.Music);
            music += AudioMeter.Loudness(data, Rate) / GameSounds.WorldMusic.Count;
        }
        Console.WriteLine("  " + "music".PadRight(20) + F(music).PadLeft(8) + " LU");
        foreach (var name in new[]
        {
            GameSounds.Bang, GameSounds.ReachedMileStone, GameSounds.PickupCoin, GameSounds.NitroStart, GameSounds.TimeOut, GameSounds.MetersGood,
            GameSounds.MissionCompleted, GameSounds.PickupBackwash, GameSounds.BackToNormal, GameSounds.Click, GameSounds.WheelTick,
        })
        {
            var gain = MixLevels.BusGain(MixLevels.Of(name).Bus);
            var loud = AudioMeter.MaxMomentaryLoudness(Scaled(GameSounds.Get(name).Data, gain), Rate);
            Console.WriteLine("  " + name.PadRight(20) + F(loud).PadLeft(8) + " LU  (" + (loud - music).ToString("+0.0;-0.0", CultureInfo.InvariantCulture) + " against the music)");
        }
    }

    // The engine held at three speeds and loads, four seconds each, as its generator makes it.
    private static void WriteEngineAtSpeeds(string dir)
    {
        foreach (var (speed, load) in new[] { (0f, 0.1f), (40f, 0.5f), (110f, 0.8f) })
        {
            var generator = GameSounds.Get(GameSounds.EngineLoop).NewGenerator()!;
            var data = new float[4 * Rate];
            generator.Render(data, Math.Clamp(0.5f + speed * 0.015f, 0.5f, 2.4f), load);
            WavFile.Write(AudioClip.Create("engine", data, 1, Rate), Path.Combine(dir, "engine_" + speed.ToString("0", CultureInfo.InvariantCulture) + "ms.wav"));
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

    private static string Db(float gain) => F(AudioMeter.Db(gain)) + " dB";

    private static string F(float value) => value.ToString("0.0", CultureInfo.InvariantCulture);
}
