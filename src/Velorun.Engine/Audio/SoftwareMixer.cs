using System.Runtime.CompilerServices;

namespace Velorun.Engine;

/// <summary>
/// The game's own mixer: every voice the audio system runs is resampled, panned and summed here into interleaved
/// stereo at one rate, then passes the output limiter. The game thread starts, stops and steers voices; whatever
/// drives the output (a device's callback, a benchmark writing a file) pulls finished stereo with
/// <see cref="Render(Span{float})"/>, so nothing it hears depends on when the game's frames come. Made with room for every
/// voice it will play, it allocates nothing while it plays.
/// </summary>
public sealed class SoftwareMixer : IAudioBackend
{
    public const int Channels = 2;

    /// <summary>Longest stretch rendered at once; longer requests are split.</summary>
    public const int BlockFrames = 512;

    /// <summary>Seconds over which a voice stopped mid-sound fades out instead of clicking.</summary>
    private const float StopFadeSeconds = 0.005f;

    private readonly MixVoice[] active;
    private readonly Stack<MixVoice> free;
    private readonly SingleReaderRing<Message> commands = new(8192);
    // Changes the ring could not take while nothing pulled sound (a device gone quiet); sent on, in order, first.
    private readonly Queue<Message> waiting = new();
    // Past this many waiting changes, level and pitch changes are dropped: a voice's next one says the same again.
    private const int MostWaiting = 65536;
    private readonly SingleReaderRing<MixVoice> finished;
    private long framesRendered;
    private int sounding;
    private readonly int stopFadeFrames;
    private readonly float[] scratch = new float[BlockFrames * Channels];
    private int activeCount;

    /// <param name="rate">Output frames per second.</param>
    /// <param name="voices">Voices that can sound at once; more are refused (a voice started beyond them is silent).</param>
    public SoftwareMixer(int rate, int voices = 96)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(rate, 8000);
        ArgumentOutOfRangeException.ThrowIfLessThan(voices, 1);
        Rate = rate;
        Limiter = new OutputLimiter(rate, Channels);
        active = new MixVoice[voices];
        free = new Stack<MixVoice>(voices);
        finished = new SingleReaderRing<MixVoice>(voices);
        for (var i = 0; i < voices; i++)
        {
            free.Push(new MixVoice());
        }
        stopFadeFrames = Math.Max(1, (int)(rate * StopFadeSeconds));
    }

    public int Rate { get; }

    /// <summary>The last stage: keeps the true peak of what comes out under its ceiling.</summary>
    public OutputLimiter Limiter { get; }

    /// <summary>Frames rendered so far.</summary>
    public long FramesRendered => Volatile.Read(ref framesRendered);

    /// <summary>Voices sounding at the end of the last stretch rendered, fading ones included.</summary>
    public int ActiveVoices => Volatile.Read(ref sounding);

    /// <summary>
    /// The pan law: the gains of the left and right speaker for a pan of -1 (left) .. 1 (right). The centre plays
    /// at full level on both, so a mono sound keeps its loudness; towards one side the far speaker fades along a
    /// quarter sine and the near one stays at full level.
    /// </summary>
    public static (float Left, float Right) PanGains(float pan)
    {
        var p = Math.Clamp(float.IsNaN(pan) ? 0f : pan, -1f, 1f);
        var angle = (p + 1f) * MathF.PI / 4f;
        return (Math.Min(1f, MathF.Sqrt(2f) * MathF.Cos(angle)), Math.Min(1f, MathF.Sqrt(2f) * MathF.Sin(angle)));
    }

    public void Start(AudioVoice voice)
    {
        var clip = voice.Clip;
        if (clip is null || clip.Samples == 0)
        {
            return;
        }
        Reclaim();
        if (free.Count == 0)
        {
            return;
        }
        // Made and filled on the game thread (a generator allocates); the device's thread sees it only once the
        // start is read from the ring.
        var generator = clip.IsGenerated ? clip.NewGenerator() : null;
        var v = free.Pop();
        v.Begin(voice, clip, generator is null ? clip.LoadedData() : null, generator, Rate);
        voice.BackendState = v;
        Send(Command.Start, v, 0f);
    }

    public void Stop(AudioVoice voice)
    {
        if (voice.BackendState is MixVoice v)
        {
            voice.BackendState = null;
            Send(Command.Stop, v, 0f);
        }
    }

    public void Pause(AudioVoice voice) => SendTo(voice, Command.Pause, 0f);

    public void Resume(AudioVoice voice) => SendTo(voice, Command.Resume, 0f);

    public void SetVolume(AudioVoice voice, float volume) => SendTo(voice, Command.Volume, Math.Max(0f, volume));

    public void SetPitch(AudioVoice voice, float pitch) => SendTo(voice, Command.Pitch, Math.Max(0f, pitch));

    public void SetPan(AudioVoice voice, float pan) => SendTo(voice, Command.Pan, pan);

    /// <summary>Takes back the voices the device's thread has finished with.</summary>
    public void Update()
    {
        Reclaim();
        SendWaiting();
    }

    private void Reclaim()
    {
        while (finished.TryRead(out var v))
        {
            free.Push(v);
        }
    }

    private void SendTo(AudioVoice voice, Command command, float value)
    {
        if (voice.BackendState is MixVoice v)
        {
            Send(command, v, value);
        }
    }

    // The game never waits for the device's thread: a change the ring cannot take waits on the game's side, behind
    // those already waiting, so a stop is never lost and the order holds.
    private void Send(Command command, MixVoice voice, float value)
    {
        var message = new Message(command, voice, value);
        if (SendWaiting() && commands.TryWrite(message))
        {
            return;
        }
        if (waiting.Count < MostWaiting || command is not (Command.Volume or Command.Pitch or Command.Pan))
        {
            waiting.Enqueue(message);
        }
    }

    // True once nothing waits any more.
    private bool SendWaiting()
    {
        while (waiting.Count > 0 && commands.TryWrite(waiting.Peek()))
        {
            waiting.Dequeue();
        }
        return waiting.Count == 0;
    }

    // The device's thread: every change the game sent since the last stretch, in order.
    private void ApplyCommands()
    {
        while (commands.TryRead(out var m))
        {
            var v = m.Voice;
            switch (m.Command)
            {
                case Command.Start:
                    if (activeCount < active.Length)
                    {
                        active[activeCount++] = v;
                    }
                    else
                    {
                        // No room: silent until its stop hands it back.
                        v.Listed = false;
                    }
                    break;
                case Command.Stop:
                    v.Stopped = true;
                    v.FadeLeft = v.Paused || v.Ended ? 0 : stopFadeFrames;
                    v.FadeFrames = stopFadeFrames;
                    if (v.Ended || !v.Listed)
                    {
                        Retire(v);
                    }
                    break;
                case Command.Pause:
                    v.Paused = true;
                    break;
                case Command.Resume:
                    v.Paused = false;
                    break;
                case Command.Volume:
                    v.Volume = m.Value;
                    v.UpdateTargets();
                    break;
                case Command.Pitch:
                    v.Pitch = m.Value;
                    break;
                case Command.Pan:
                    v.Pan = m.Value;
                    v.UpdateTargets();
                    break;
            }
        }
    }

    /// <summary>Fills <paramref name="interleaved"/> (stereo frames) with the next stretch of the mix, limited.</summary>
    public void Render(Span<float> interleaved) => Render(interleaved, Span<float>.Empty);

    /// <summary>
    /// Renders like <see cref="Render(Span{float})"/> and also writes each bus's own share of the mix, before the
    /// limiter, into <paramref name="buses"/>: four stretches as long as <paramref name="interleaved"/>, one per
    /// <see cref="AudioBus"/> in order (for metering how loud each part is heard).
    /// </summary>
    public void Render(Span<float> interleaved, Span<float> buses)
    {
        var frames = interleaved.Length / Channels;
        var metered = buses.Length >= interleaved.Length * BusCount;
        var done = 0;
        ApplyCommands();
        while (done < frames)
        {
            var n = Math.Min(BlockFrames, frames - done);
            var output = interleaved.Slice(done * Channels, n * Channels);
            MixBlock(output, n, metered ? buses : Span<float>.Empty, interleaved.Length, done * Channels);
            Limiter.Process(output);
            done += n;
        }
        Volatile.Write(ref framesRendered, framesRendered + frames);
        Volatile.Write(ref sounding, activeCount);
    }

    private const int BusCount = 4;

    private void MixBlock(Span<float> output, int frames, Span<float> buses, int busLength, int busOffset)
    {
        output.Clear();
        for (var i = activeCount - 1; i >= 0; i--)
        {
            var v = active[i];
            if (v.Paused && !v.Stopped)
            {
                continue;
            }
            bool running;
            if (buses.IsEmpty)
            {
                running = v.Mix(output, frames);
            }
            else
            {
                var share = buses.Slice((int)v.Bus * busLength + busOffset, frames * Channels);
                var before = scratch.AsSpan(0, frames * Channels);
                share.CopyTo(before);
                running = v.Mix(share, frames);
                for (var k = 0; k < before.Length; k++)
                {
                    output[k] += share[k] - before[k];
                }
            }
            if (!running || (v.Stopped && v.FadeLeft <= 0))
            {
                Unlist(i);
            }
        }
    }

    // Out of the mix: a stopped voice goes back to the game thread; one that ran off its end waits, silent, for the
    // stop the audio system sends on its own clock.
    private void Unlist(int index)
    {
        var v = active[index];
        active[index] = active[--activeCount];
        active[activeCount] = null!;
        v.Listed = false;
        if (v.Stopped)
        {
            Retire(v);
        }
        else
        {
            v.Ended = true;
        }
    }

    private void Retire(MixVoice v)
    {
        v.Clear();
        // Room for every voice, so this never fails.
        finished.TryWrite(v);
    }

    private enum Command : byte
    {
        Start,
        Stop,
        Pause,
        Resume,
        Volume,
        Pitch,
        Pan,
    }

    private readonly record struct Message(Command Command, MixVoice Voice, float Value);

    private interface ISamples
    {
        float this[int index] { get; }
    }

    private readonly struct FloatSamples(float[] samples) : ISamples
    {
        public float this[int index] => samples[index];
    }

    private readonly struct Pcm16Samples(short[] samples) : ISamples
    {
        public float this[int index] => samples[index] * (1f / AudioClip.Pcm16Scale);
    }

    /// <summary>One sounding voice: where it reads, how loud on each side, and (generated) the samples made ahead.</summary>
    private sealed class MixVoice
    {
        // A power of two, so a position wraps with a mask.
        private const int GeneratedRing = 4096;
        private const int RingMask = GeneratedRing - 1;
        private const int GeneratedChunk = 256;

        public AudioBus Bus;
        public bool Paused;
        public bool Stopped;
        public bool Ended;
        public bool Listed;
        public float Volume;
        public float Pitch = 1f;
        public float Pan;
        public int FadeLeft;
        public int FadeFrames = 1;

        private readonly float[] ring = new float[GeneratedRing];
        private AudioSource? source;
        private float[]? data;
        private short[]? pcm;
        private IAudioGenerator? generator;
        private int channels;
        private int length;
        private bool loop;
        private double position;
        private double rateRatio;
        private long made;
        private float gainLeft;
        private float gainRight;
        private float targetLeft;
        private float targetRight;
        private bool mixedOnce;
        private bool fadeIn;

        public void Begin(AudioVoice owner, AudioClip clip, Array? samples, IAudioGenerator? gen, double outputRate)
        {
            source = owner.Source;
            Stopped = false;
            Ended = false;
            Listed = true;
            Bus = source?.Bus ?? AudioBus.Effects;
            data = samples as float[];
            pcm = samples as short[];
            generator = gen;
            channels = clip.Channels;
            length = clip.Samples;
            loop = owner.Loop;
            rateRatio = clip.Frequency / outputRate;
            position = gen is null ? Math.Clamp(owner.Position * clip.Frequency, 0.0, length) : 0.0;
            made = 0;
            Paused = false;
            Volume = 0f;
            Pitch = 1f;
            Pan = 0f;
            FadeLeft = 0;
            if (gen is not null)
            {
                Array.Clear(ring);
            }
            mixedOnce = false;
            // A voice that starts part-way (the music after a pause) fades in over its first block; one from the
            // top starts at its level, keeping its attack.
            fadeIn = position > 0;
            gainLeft = gainRight = 0f;
            UpdateTargets();
        }

        public void Clear()
        {
            source = null;
            data = null;
            pcm = null;
            generator = null;
        }

        public void UpdateTargets()
        {
            var (l, r) = PanGains(Pan);
            targetLeft = Volume * l;
            targetRight = Volume * r;
            if (!mixedOnce && !fadeIn)
            {
                gainLeft = targetLeft;
                gainRight = targetRight;
            }
        }

        /// <summary>Adds its next frames to the output; false once a clip that does not loop has run out.</summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public bool Mix(Span<float> output, int frames)
        {
            var fading = Stopped;
            var endLeft = fading ? 0f : targetLeft;
            var endRight = fading ? 0f : targetRight;
            var span = fading ? Math.Min(frames, Math.Max(1, FadeLeft)) : frames;
            var startLeft = fading ? gainLeft * FadeLeft / FadeFrames : gainLeft;
            var startRight = fading ? gainRight * FadeLeft / FadeFrames : gainRight;
            // Stepped to the new level across the block, so a change of volume or pan never clicks.
            var stepLeft = (endLeft - startLeft) / (fading ? Math.Max(1, FadeLeft) : frames);
            var stepRight = (endRight - startRight) / (fading ? Math.Max(1, FadeLeft) : frames);
            var step = generator is null ? Pitch * rateRatio : rateRatio;
            var running = true;
            var frame = 0;
            var gl = startLeft;
            var gr = startRight;
            for (; frame < span; frame++)
            {
                float left, right;
                if (generator is not null)
                {
                    left = right = ReadGenerated();
                }
                else
                {
                    if (!loop && position >= length)
                    {
                        running = false;
                        break;
                    }
                    if (pcm is null)
                    {
                        ReadClip(new FloatSamples(data!), out left, out right);
                    }
                    else
                    {
                        ReadClip(new Pcm16Samples(pcm), out left, out right);
                    }
                }
                output[frame * 2] += left * gl;
                output[frame * 2 + 1] += right * gr;
                gl += stepLeft;
                gr += stepRight;
                position += step;
                if (loop && generator is null && position >= length)
                {
                    position -= length;
                }
            }
            if (fading)
            {
                FadeLeft -= frame;
            }
            else
            {
                gainLeft = targetLeft;
                gainRight = targetRight;
            }
            mixedOnce = true;
            return running;
        }

        // Made for each kind of sample array, so reading one costs no more than reading the array.
        private void ReadClip<TSamples>(TSamples d, out float left, out float right)
            where TSamples : struct, ISamples
        {
            var i = (int)position;
            var t = (float)(position - i);
            if (i >= 1 && i + 2 < length)
            {
                // All four neighbours inside the clip (nearly every frame): read them straight.
                var at = (i - 1) * channels;
                if (channels == 1)
                {
                    left = right = Cubic(d[at], d[at + 1], d[at + 2], d[at + 3], t);
                    return;
                }
                left = Cubic(d[at], d[at + 2], d[at + 4], d[at + 6], t);
                right = Cubic(d[at + 1], d[at + 3], d[at + 5], d[at + 7], t);
                return;
            }
            if (channels == 1)
            {
                left = right = Cubic(At(d, i - 1, 0), At(d, i, 0), At(d, i + 1, 0), At(d, i + 2, 0), t);
                return;
            }
            left = Cubic(At(d, i - 1, 0), At(d, i, 0), At(d, i + 1, 0), At(d, i + 2, 0), t);
            right = Cubic(At(d, i - 1, 1), At(d, i, 1), At(d, i + 1, 1), At(d, i + 2, 1), t);
        }

        // A frame's sample; a loop wraps round, a one-off is silent outside its length.
        private float At<TSamples>(TSamples d, int frame, int channel)
            where TSamples : struct, ISamples
        {
            if ((uint)frame >= (uint)length)
            {
                if (!loop)
                {
                    return 0f;
                }
                frame = ((frame % length) + length) % length;
            }
            return d[frame * channels + channel];
        }

        // The generator runs at the clip's rate a little ahead of the read position, into a ring.
        private float ReadGenerated()
        {
            var i = (long)position;
            var t = (float)(position - i);
            while (made < i + 3)
            {
                var at = (int)(made & RingMask);
                var n = Math.Min(GeneratedChunk, GeneratedRing - at);
                generator!.Render(ring.AsSpan(at, n), Pitch, source?.Intensity ?? 0f);
                made += n;
            }
            return Cubic(Ring(i - 1), Ring(i), Ring(i + 1), Ring(i + 2), t);
        }

        private float Ring(long index) => index < 0 ? 0f : ring[(int)(index & RingMask)];

        // Catmull-Rom through four neighbouring samples.
        private static float Cubic(float a, float b, float c, float d, float t)
        {
            var c1 = 0.5f * (c - a);
            var c2 = a - 2.5f * b + 2f * c - 0.5f * d;
            var c3 = 0.5f * (d - a) + 1.5f * (b - c);
            return ((c3 * t + c2) * t + c1) * t + b;
        }
    }
}
