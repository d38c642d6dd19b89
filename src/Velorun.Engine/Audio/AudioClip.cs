namespace Velorun.Engine;

/// <summary>
/// A sound held in memory: interleaved float samples in -1..1, a channel count and a sample rate; a generated clip
/// also makes, for each voice, a generator that a backend plays instead of the samples. A deferred clip knows its
/// length at once but makes its samples on a worker thread when first needed, and can let them go again; a long
/// one (a track) can be made and kept as 16-bit samples, half the memory, their rounding 96 dB under full scale.
/// </summary>
public sealed class AudioClip : EngineObject
{
    private readonly Func<IAudioGenerator>? newGenerator;
    private readonly Func<Array>? load;
    private readonly object gate = new();
    // float[] or, for a 16-bit clip, short[].
    private volatile Array? data;
    private Task? loading;
    private bool wanted;

    private AudioClip(string name, float[]? data, int channels, int frequency, int samples, Func<IAudioGenerator>? newGenerator = null, Func<Array>? load = null)
    {
        this.newGenerator = newGenerator;
        this.load = load;
        Name = name;
        this.data = data;
        Channels = channels;
        Frequency = frequency;
        Samples = samples;
        LengthSeconds = (double)Samples / frequency;
    }

    /// <summary>Makes a clip from interleaved samples; the clip keeps the array.</summary>
    public static AudioClip Create(string name, float[] interleaved, int channels, int frequency)
    {
        Validate(interleaved, channels, frequency);
        return new AudioClip(name, interleaved, channels, frequency, interleaved.Length / channels);
    }

    /// <summary>
    /// Makes a clip of <paramref name="samples"/> frames whose samples <paramref name="load"/> makes on a worker
    /// thread when the clip is first played or read (or <see cref="LoadAudioData"/> asks): a source playing it waits
    /// silently at the start until they are ready. <paramref name="load"/> must be pure work on its own data.
    /// </summary>
    public static AudioClip CreateDeferred(string name, int channels, int frequency, int samples, Func<float[]> load) =>
        Deferred(name, channels, frequency, samples, load);

    /// <summary>
    /// Makes a deferred clip like <see cref="CreateDeferred(string, int, int, int, Func{float[]})"/> whose samples
    /// <paramref name="load"/> makes as 16-bit (<see cref="WavFile.ToPcm16"/>) and the clip keeps so.
    /// </summary>
    public static AudioClip CreateDeferred(string name, int channels, int frequency, int samples, Func<short[]> load) =>
        Deferred(name, channels, frequency, samples, load);

    private static AudioClip Deferred(string name, int channels, int frequency, int samples, Func<Array> load)
    {
        ArgumentNullException.ThrowIfNull(load);
        ArgumentOutOfRangeException.ThrowIfNegative(samples);
        ValidateFormat(channels, frequency);
        return new AudioClip(name, null, channels, frequency, samples, load: load);
    }

    /// <summary>Full scale of a 16-bit sample.</summary>
    internal const float Pcm16Scale = short.MaxValue;

    private static void Validate(float[] interleaved, int channels, int frequency)
    {
        ArgumentNullException.ThrowIfNull(interleaved);
        ValidateFormat(channels, frequency);
        if (interleaved.Length % channels != 0)
        {
            throw new ArgumentException("The sample count is not a whole number of frames.", nameof(interleaved));
        }
    }

    private static void ValidateFormat(int channels, int frequency)
    {
        if (channels is < 1 or > 2)
        {
            throw new ArgumentOutOfRangeException(nameof(channels), "A clip has one or two channels.");
        }
        if (frequency <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(frequency), "The sample rate must be positive.");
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
        return new AudioClip(name, preview, 1, frequency, preview.Length, newGenerator);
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

    /// <summary>
    /// The interleaved samples, read-only by convention; a deferred clip's are made first if they are not ready
    /// (waiting for them). A 16-bit clip's are widened into a new array each time.
    /// </summary>
    public ReadOnlySpan<float> Data => LoadedData() switch
    {
        float[] samples => samples,
        var pcm => Widen((short[])pcm),
    };

    private static float[] Widen(short[] pcm)
    {
        var samples = new float[pcm.Length];
        for (var i = 0; i < pcm.Length; i++)
        {
            samples[i] = pcm[i] * (1f / Pcm16Scale);
        }
        return samples;
    }

    /// <summary>Whether the samples are in memory (always, but for a deferred clip that has not made them or has let them go).</summary>
    public bool IsLoaded => data is not null;

    /// <summary>Starts making a deferred clip's samples on a worker thread, unless they are ready or on their way.</summary>
    public void LoadAudioData()
    {
        if (load is null)
        {
            return;
        }
        lock (gate)
        {
            wanted = true;
            if (data is null && loading is null)
            {
                loading = Task.Run(Make);
            }
        }
    }

    /// <summary>
    /// Lets a deferred clip's samples go (a load on its way is dropped); the next play or read makes them again.
    /// Voices already playing keep the samples they started with.
    /// </summary>
    public void UnloadAudioData()
    {
        if (load is null)
        {
            return;
        }
        lock (gate)
        {
            wanted = false;
            data = null;
        }
    }

    /// <summary>Copies interleaved samples from frame <paramref name="offsetSamples"/> into <paramref name="buffer"/>.</summary>
    public int GetData(Span<float> buffer, int offsetSamples)
    {
        var samples = Data;
        var start = Math.Clamp(offsetSamples, 0, Samples) * Channels;
        var count = Math.Min(buffer.Length, samples.Length - start);
        samples.Slice(start, count).CopyTo(buffer);
        return count;
    }

    /// <summary>
    /// The samples as an array the backend may hold while a voice plays (they stay valid after an unload): float[],
    /// or short[] for a 16-bit clip.
    /// </summary>
    internal Array LoadedData()
    {
        if (data is { } ready)
        {
            return ready;
        }
        LoadAudioData();
        Task? pending;
        lock (gate)
        {
            pending = loading;
        }
        pending?.Wait();
        return data ?? throw new InvalidOperationException("The samples of the clip \"" + Name + "\" could not be made.");
    }

    private void Make()
    {
        Array? made = null;
        try
        {
            made = load!();
            if (made.Length != Samples * Channels)
            {
                throw new InvalidOperationException("made " + made.Length + " samples instead of " + Samples * Channels);
            }
        }
        catch (Exception e)
        {
            made = null;
            Log.Error("The samples of the clip \"" + Name + "\" could not be made: " + e.Message);
        }
        lock (gate)
        {
            if (wanted)
            {
                data = made;
            }
            loading = null;
        }
    }

    internal override void DestroyNow() => IsDestroyed = true;
}
