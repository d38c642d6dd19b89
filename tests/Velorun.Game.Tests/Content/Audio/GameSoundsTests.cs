/*
 * Checks the game's finished clips as data: length, level, loop seams, DC, attack and the loudness
 * balance between effects and music. Most tests fetch a clip by name from GameSounds and measure
 * its samples, either with AudioMeter or with the small Peak and Rms helpers below. One test goes
 * through a WAV file and reads it back with ReadWav, so the writer is covered as well. Others tie
 * the names together, checking that the configuration's worlds name existing tracks and that the
 * resource loader returns the same clip object as GameSounds.
 */
using System.Buffers.Binary;
using Velorun.Content;
using Velorun.Engine;

namespace Velorun.Game.Tests.Content.Audio;

public sealed class GameSoundsTests
{
    [Theory]
    [InlineData(GameSounds.MusicMenu, 60f, 80f, true)]
    [InlineData(GameSounds.MusicNeon, 88f, 120f, true)]
    [InlineData(GameSounds.EngineLoop, 0.5f, 2f, true)]
    [InlineData(GameSounds.Click, 0.01f, 0.2f, false)]
    [InlineData(GameSounds.TimeOut, 4.5f, 6f, false)]
    [InlineData(GameSounds.Bang, 0.3f, 1.5f, false)]
    public void A_clip_written_as_wav_has_its_length_a_healthy_level_and_no_silent_stretch(string name, float minSeconds, float maxSeconds, bool sustained)
    {
        // The random part of the name keeps cases and parallel runs from writing to the same file;
        // the finally block deletes it even when an assertion fails.
        var path = Path.Combine(Path.GetTempPath(), "velorun-" + name + "-" + Guid.NewGuid().ToString("N") + ".wav");
        try
        {
            WavFile.Write(GameSounds.Get(name), path);
            var (rate, channels, samples) = ReadWav(File.ReadAllBytes(path));
            // Samples are interleaved, so dividing by the channels gives frames and dividing by
            // the rate gives seconds: 64000 stereo samples at 32000 Hz last one second.
            var seconds = samples.Length / (float)channels / rate;

            Assert.InRange(seconds, minSeconds, maxSeconds);
            Assert.InRange(Rms(samples), 0.03f, 0.5f);
            Assert.InRange(Peak(samples), 0.2f, 1f);
            // A loop never falls silent for a tenth of itself (at most a second); a one-shot starts at once and
            // ends where its sound does.
            var window = Math.Min(rate, samples.Length / 10);
            if (sustained)
            {
                // Windows lie end to end without overlap, and a remainder shorter than a window is
                // not measured.
                for (var start = 0; start + window <= samples.Length; start += window)
                {
                    Assert.True(Rms(samples.AsSpan(start, window)) > 0.005f, name + " is silent from sample " + start);
                }
            }
            else
            {
                Assert.True(Peak(samples.AsSpan(0, window)) > 0.1f, name + " starts late");
                // A fiftieth of the rate is the last 20 ms of a mono clip.
                Assert.True(Peak(samples.AsSpan(samples.Length - rate / 50)) > 0.001f, name + " ends in silence");
            }
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void Every_race_track_loops_for_at_least_forty_four_seconds_the_menu_for_thirty_and_the_worlds_have_their_own()
    {
        var tracks = GameSounds.WorldMusic.Append(GameSounds.MusicMenu).Select(GameSounds.Get).ToList();

        Assert.All(tracks, t => Assert.True(t.Length >= (t.Name == GameSounds.MusicMenu ? 30f : 44f), t.Name + " lasts " + t.Length + " s"));
        // Five world tracks and the menu's make six different names.
        Assert.Equal(6, tracks.Select(t => t.Name).Distinct().Count());
        Assert.Equal(GameSounds.MusicMetro, GameSounds.WorldMusicName(0));
        // Index 5 is one past the last of the five worlds and comes round to the first world's
        // track.
        Assert.Equal(GameSounds.MusicMetro, GameSounds.WorldMusicName(5));
    }

    [Theory]
    [InlineData(GameSounds.EngineLoop)]
    [InlineData(GameSounds.Ambience)]
    [InlineData(GameSounds.NitroBurn)]
    [InlineData(GameSounds.BrakeSqueal)]
    [InlineData(GameSounds.MusicMenu)]
    [InlineData(GameSounds.MusicMetro)]
    [InlineData(GameSounds.MusicCoast)]
    [InlineData(GameSounds.MusicDesert)]
    [InlineData(GameSounds.MusicAlpine)]
    [InlineData(GameSounds.MusicNeon)]
    public void A_loop_joins_its_end_to_its_start_without_a_jump(string name)
    {
        var clip = GameSounds.Get(name);
        var data = clip.Data;
        var channels = clip.Channels;
        // Each side on its own: the last frame of the loop runs into the first.
        var typical = 0f;
        var seam = 0f;
        for (var c = 0; c < channels; c++)
        {
            // Starts at the second frame so that there is a frame before it to compare with. For
            // the right side of a stereo clip, i runs 3, 5, 7 and is compared with 1, 3, 5.
            for (var i = channels + c; i < data.Length; i += channels)
            {
                typical = Math.Max(typical, Math.Abs(data[i] - data[i - channels]));
            }
            // The step a listener gets when the loop restarts. With eight stereo samples, the
            // right side compares data[1] with data[7].
            seam = Math.Max(seam, Math.Abs(data[c] - data[data.Length - channels + c]));
        }

        // The clip sets its own limit: the seam may be as large as the largest step already inside
        // it, on either side, but no larger.
        Assert.True(seam <= typical, name + " jumps by " + seam + " at the seam (largest step inside: " + typical + ")");
    }

    /// <summary>
    /// Taken from the list of names, so a clip added there is checked without a change here.
    /// </summary>
    public static TheoryData<string> AllClips() => new(GameSounds.Names);

    [Theory]
    [MemberData(nameof(AllClips))]
    public void A_clip_carries_no_dc_and_stays_under_its_ceiling(string name)
    {
        var clip = GameSounds.Get(name);
        // Loops and one-shots have different ceilings. A new loop whose name does not start with
        // "music_" has to be added to this list, or it is held to the one-shot ceiling.
        var loop = name.StartsWith("music_", StringComparison.Ordinal) || name is GameSounds.Ambience or GameSounds.EngineLoop or GameSounds.NitroBurn or GameSounds.BrakeSqueal;

        Assert.InRange(AudioMeter.Dc(clip.Data), -0.002f, 0.002f);
        Assert.True(AudioMeter.Peak(clip.Data) <= (loop ? MixLevels.LoopCeiling : MixLevels.OneShotCeiling) + 1e-4f,
            name + " peaks at " + AudioMeter.Peak(clip.Data));
    }

    [Theory]
    [InlineData(GameSounds.Click)]
    [InlineData(GameSounds.WheelTick)]
    public void A_short_click_reaches_its_peak_within_its_first_millisecond(string name)
    {
        var clip = GameSounds.Get(name);
        // A thousandth of the frequency is one millisecond of mono samples: 32 of them at 32000
        // Hz.
        var firstMillisecond = clip.Data[..(clip.Frequency / 1000)];

        Assert.True(AudioMeter.Peak(firstMillisecond) >= 0.95f * AudioMeter.Peak(clip.Data),
            name + " first millisecond peaks at " + AudioMeter.Peak(firstMillisecond) + " of " + AudioMeter.Peak(clip.Data));
        // The attack must be fast yet begin near zero, since a large first sample would itself be
        // a step.
        Assert.True(MathF.Abs(clip.Data[0]) < 0.05f, name + " starts with a step of " + clip.Data[0]);
    }

    [Fact]
    public void Through_their_buses_a_crash_is_above_a_milestone_above_a_coin_a_few_decibels_over_the_music()
    {
        // Each effect is scaled by its bus gain before it is measured, so a change to a bus in
        // MixLevels can break the order checked below.
        float Heard(string name) => AudioMeter.MaxMomentaryLoudness(Scaled(GameSounds.Get(name).Data, MixLevels.BusGain(MixLevels.Of(name).Bus)), 32000);
        var music = GameSounds.WorldMusic.Average(n => HeardInTheMiddle(GameSounds.Get(n), MixLevels.Music));
        var crash = Heard(GameSounds.Bang);
        var milestone = Heard(GameSounds.ReachedMileStone);
        var coin = Heard(GameSounds.PickupCoin);
        var warning = Heard(GameSounds.TimeOut);

        Assert.True(crash > milestone + 2f, "crash " + crash + ", milestone " + milestone);
        Assert.True(milestone > coin + 2f, "milestone " + milestone + ", coin " + coin);
        Assert.InRange(coin - music, 2f, 5f);
        // The range needs a crash at least 6 dB over the music. The checks above already ask for
        // that: coin 2 over music, milestone more than 2 over coin, crash more than 2 over
        // milestone.
        Assert.InRange(warning, music + 2f, crash - 4f);
    }

    // A stereo track is heard as loud as a mono one in the middle when its sides' mean power is the same.
    private static float HeardInTheMiddle(AudioClip clip, float gain)
    {
        var data = clip.Data;
        var channels = clip.Channels;
        var power = 0.0;
        for (var c = 0; c < channels; c++)
        {
            var side = new float[data.Length / channels];
            for (var i = 0; i < side.Length; i++)
            {
                side[i] = data[i * channels + c] * gain;
            }
            // Decibels cannot be averaged directly, so each side is turned into power first. Sides
            // at -20 and -10 dB give 0.01 and 0.1, a mean of 0.055, which is about -12.6 dB.
            power += Math.Pow(10, AudioMeter.Loudness(side, clip.Frequency) / 10) / channels;
        }
        return (float)(10 * Math.Log10(power));
    }

    [Fact]
    public void Every_world_of_the_configuration_names_a_track_that_exists()
    {
        using var config = System.Text.Json.JsonDocument.Parse(GameConfigsAsset.ReadText());
        var names = new List<string>();
        Collect(config.RootElement, names);

        Assert.Equal(5, names.Count);
        Assert.All(names, n => Assert.Contains(n, GameSounds.WorldMusic));
        // Five names, all known tracks and all different, mean that no two worlds share their
        // music.
        Assert.Equal(5, names.Distinct().Count());
    }

    /// <summary>
    /// Walks the whole JSON tree and adds the value of each "inGameMusic" property at any depth.
    /// Duplicates are kept, which lets the caller check for them.
    /// </summary>
    private static void Collect(System.Text.Json.JsonElement e, List<string> names)
    {
        if (e.ValueKind == System.Text.Json.JsonValueKind.Object)
        {
            foreach (var p in e.EnumerateObject())
            {
                if (p.Name == "inGameMusic")
                {
                    names.Add(p.Value.GetString()!);
                }
                // Also called on the music name just added; a string is neither object nor array,
                // so the walk ends there.
                Collect(p.Value, names);
            }
        }
        else if (e.ValueKind == System.Text.Json.JsonValueKind.Array)
        {
            foreach (var item in e.EnumerateArray())
            {
                Collect(item, names);
            }
        }
    }

    [Fact]
    public void Registered_clips_load_by_name_as_the_same_cached_clip()
    {
        // Registration comes first, because the loads below look the clips up by name through
        // Resources.
        GameSounds.Register();

        foreach (var name in GameSounds.Names)
        {
            var clip = Resources.Load<AudioClip>(name);
            Assert.NotNull(clip);
            Assert.Same(clip, GameSounds.Get(name));
        }
    }

    /// <summary>
    /// Reads the plain layout of a 44-byte header followed by 16-bit little-endian samples. It
    /// takes the fields from fixed offsets and does not search for chunks.
    /// </summary>
    private static (int Rate, int Channels, float[] Samples) ReadWav(byte[] bytes)
    {
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(bytes, 8, 4));
        var channels = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(22));
        var rate = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(24));
        var dataBytes = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(40));
        // Holds the writer to that layout: an extra chunk or a wrong data size fails here instead
        // of being read as sound.
        Assert.Equal(bytes.Length - 44, dataBytes);
        var samples = new float[dataBytes / 2];
        for (var i = 0; i < samples.Length; i++)
        {
            // Dividing by 32768 maps the 16-bit range to -1 up to just under 1; 16384 becomes 0.5.
            samples[i] = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(44 + i * 2)) / 32768f;
        }
        return (rate, channels, samples);
    }

    /// <summary>
    /// Fills a new array, because the clip is cached and shared with the other tests.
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

    private static float Peak(ReadOnlySpan<float> samples)
    {
        var peak = 0f;
        foreach (var s in samples)
        {
            peak = Math.Max(peak, Math.Abs(s));
        }
        return peak;
    }

    /// <summary>
    /// The sum is kept in double so that small squares are not lost in a long clip. An empty span
    /// would give NaN, so callers pass at least one sample.
    /// </summary>
    private static float Rms(ReadOnlySpan<float> samples)
    {
        var sum = 0.0;
        foreach (var s in samples)
        {
            sum += s * s;
        }
        return (float)Math.Sqrt(sum / samples.Length);
    }
}
