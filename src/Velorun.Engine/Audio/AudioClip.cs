namespace Velorun.Engine;

/// <summary>
/// A sound held in memory: interleaved float samples in -1..1, a channel count and a sample rate; a generated clip
/// also makes, for each voice, a generator that a backend plays instead of the samples.
/// </summary>
public sealed class AudioClip : EngineObject
{
    private readonly float[] data;
    private readonly Func<IAudioGenerator>? newGenerator;

    private AudioClip(string name, float[] data, int channels, int frequency, Func<IAudioGenerator>? newGenerator = null)
    {
        this.newGenerator = newGenerator;
        Name = name;
        this.data = data;
        Channels = channels;
        Frequency = frequency;
        Samples = data.Length / channels;
        LengthSeconds = (double)Samples / frequency;
    }

    /// <summary>Makes a clip from interleaved samples; the clip keeps the array.</summary>
    public static AudioClip Create(string name, float[] interleaved, int channels, int frequency)
    {
        Validate(interleaved, channels, frequency);
        return new AudioClip(name, interleaved, channels, frequency);
    }

    private static void Validate(float[] interleaved, int channels, int frequency)
    {
        ArgumentNullException.ThrowIfNull(interleaved);
        if (channels is < 1 or > 2)
        {
            throw new ArgumentOutOfRangeException(nameof(channels), "A clip has one or two channels.");
        }
        if (frequency <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(frequency), "The sample rate must be positive.");
        }
        if (interleaved.Length % channels != 0)
        {
            throw new ArgumentException("The sample count is not a whole number of frames.", nameof(interleaved));
        }
    }

    /// <summary>
    /// Makes a mono clip that a backend able to generate plays through a fresh generator per voice (pitch and
    /// intensity go to the generator instead of resampling); <paramref name="preview"/> is its samples for
    /// everything else: its length, a backend that can only play samples, a WAV file.
    /// </summary>
    public static AudioClip CreateGenerated(string name, float[] preview, int frequency, Func<IAudioGenerator> newGenerator)
    {
        ArgumentNullException.ThrowIfNull(newGenerator);
        Validate(preview, 1, frequency);
        return new AudioClip(name, preview, 1, frequency, newGenerator);
    }

    /// <summary>Whether the clip is played by a generator (<see cref="NewGenerator"/>).</summary>
    public bool IsGenerated => newGenerator is not null;

    /// <summary>A generator for one voice of a generated clip; null for a clip of samples.</summary>
    public IAudioGenerator? NewGenerator() => newGenerator?.Invoke();

    /// <summary>Sample frames (one sample per channel each).</summary>
    public int Samples { get; }

    public int Channels { get; }

    /// <summary>Sample frames per second.</summary>
    public int Frequency { get; }

    /// <summary>Seconds of sound.</summary>
    public float Length => (float)LengthSeconds;

    internal double LengthSeconds { get; }

    /// <summary>The interleaved samples, read-only by convention (the backend uploads them as they are).</summary>
    public ReadOnlySpan<float> Data => data;

    /// <summary>Copies interleaved samples from frame <paramref name="offsetSamples"/> into <paramref name="buffer"/>.</summary>
    public int GetData(Span<float> buffer, int offsetSamples)
    {
        var start = Math.Clamp(offsetSamples, 0, Samples) * Channels;
        var count = Math.Min(buffer.Length, data.Length - start);
        data.AsSpan(start, count).CopyTo(buffer);
        return count;
    }

    internal override void DestroyNow() => IsDestroyed = true;
}
