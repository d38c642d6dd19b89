using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Velorun.Engine.Raylib;

/// <summary>
/// Plays the engine's voices through raylib: one-off clips as sound aliases of a sound loaded once per clip,
/// looping clips (the music) as audio streams refilled every frame straight from the clip's own samples, so no
/// second copy of a long track is made, and generated clips as audio streams their generator refills every frame. The summed output passes a limiter so it never goes over -1 dBFS. The
/// engine's audio system decides what plays and for how long; this class never asks raylib whether a sound is
/// still playing.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend, IDisposable
{
    public const string NoDeviceWarning = "No audio device could be opened; the game runs without sound.";

    /// <summary>Frames of each of a generated stream's two buffers (32 ms at 32 kHz).</summary>
    private const int GeneratedFrames = 1024;

    /// <summary>Frames of each of a looping clip's two buffers (128 ms at 32 kHz): the music rides out a slow frame.</summary>
    private const int LoopFrames = 4096;

    /// <summary>The device's usual rate; the limiter's timings only need to be about right.</summary>
    private const int DeviceRate = 48000;

    private static bool warned;

    // Read on the device's thread by the mixed-output hook; set before the hook is attached.
    private static OutputLimiter? limiter;
    private static bool limiterAttached;

    private readonly Dictionary<AudioClip, Sound> sounds = new(ReferenceEqualityComparer.Instance);
    private readonly List<VoiceState> streamed = new();
    private readonly Stack<VoiceState> freeStates = new();
    private AudioSystem? system;
    private bool disposed;

    private RaylibAudioBackend()
    {
    }

    private sealed class VoiceState
    {
        public Sound Sound;
        public bool OwnsSound;
        public bool IsStream;
        public AudioStream Stream;
        public IAudioGenerator? Generator;

        /// <summary>A looping clip's samples, held while it plays, and the next frame to send.</summary>
        public float[]? Samples;
        public int Channels;
        public int Cursor;
        public float[]? Buffer;
        public AudioVoice? Voice;
    }

    /// <summary>
    /// Opens the audio device and makes it render the host's audio. Without a device it logs one warning and
    /// returns null: the game runs on, silent, with the same playing states.
    /// </summary>
    public static RaylibAudioBackend? Attach(GameHost host)
    {
        AlsaMessages.Hide();
        // raylib's own line about a missing device would repeat the warning below.
        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib_cs.Raylib.InitAudioDevice();
        Raylib_cs.Raylib.SetTraceLogLevel(RaylibLog.Level);
        if (!Raylib_cs.Raylib.IsAudioDeviceReady())
        {
            if (!warned)
            {
                warned = true;
                Log.Warning(NoDeviceWarning);
            }
            return null;
        }
        var backend = new RaylibAudioBackend { system = AudioSystem.For(host) };
        backend.system.Backend = backend;
        limiter ??= new OutputLimiter(DeviceRate, 2);
        // raylib would run a second copy of the hook over the same buffer (and the limiter's delay line twice).
        if (!limiterAttached)
        {
            Raylib_cs.Raylib.AttachAudioMixedProcessor(&LimitOutput);
            limiterAttached = true;
        }
        return backend;
    }

    /// <summary>Frames of the device's output that have passed the limiter.</summary>
    internal static long LimitedFrames => limiter?.FramesProcessed ?? 0;

    // raylib mixes in 32-bit float stereo and hands the sum here before the device converts it.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void LimitOutput(void* buffer, uint frames) => limiter?.Process(new Span<float>(buffer, (int)frames * 2));

    public void Start(AudioVoice voice)
    {
        var clip = voice.Clip;
        if (disposed || clip is null || clip.Samples == 0)
        {
            return;
        }
        var state = freeStates.Count > 0 ? freeStates.Pop() : new VoiceState();
        if (clip.IsGenerated)
        {
            state.Generator = clip.NewGenerator();
            OpenStream(state, voice, clip.Frequency, 1, GeneratedFrames);
        }
        else if (voice.Loop)
        {
            state.Samples = clip.LoadedData();
            state.Cursor = (int)(voice.Position * clip.Frequency) % clip.Samples;
            OpenStream(state, voice, clip.Frequency, clip.Channels, LoopFrames);
        }
        else
        {
            state.IsStream = false;
            var offset = (int)(voice.Position * clip.Frequency);
            if (offset > 0 && offset < clip.Samples - 1)
            {
                // Sounds cannot seek: a voice that starts part-way gets its own copy of the rest of the clip.
                state.Sound = LoadSound(clip, offset);
                state.OwnsSound = true;
            }
            else
            {
                state.Sound = Raylib_cs.Raylib.LoadSoundAlias(SoundOf(clip));
                state.OwnsSound = false;
            }
            Raylib_cs.Raylib.PlaySound(state.Sound);
        }
        voice.BackendState = state;
    }

    private void OpenStream(VoiceState state, AudioVoice voice, int frequency, int channels, int frames)
    {
        state.IsStream = true;
        state.Voice = voice;
        state.Channels = channels;
        if (state.Buffer is null || state.Buffer.Length != frames * channels)
        {
            state.Buffer = new float[frames * channels];
        }
        Raylib_cs.Raylib.SetAudioStreamBufferSizeDefault(frames);
        state.Stream = Raylib_cs.Raylib.LoadAudioStream((uint)frequency, 32, (uint)channels);
        Raylib_cs.Raylib.SetAudioStreamBufferSizeDefault(0);
        // Both buffers are filled before the stream plays, so it starts without a gap.
        Refill(state);
        Raylib_cs.Raylib.PlayAudioStream(state.Stream);
        streamed.Add(state);
    }

    public void Stop(AudioVoice voice)
    {
        if (voice.BackendState is not VoiceState state)
        {
            return;
        }
        voice.BackendState = null;
        if (state.IsStream)
        {
            Raylib_cs.Raylib.StopAudioStream(state.Stream);
            Raylib_cs.Raylib.UnloadAudioStream(state.Stream);
            streamed.Remove(state);
            state.Generator = null;
            state.Samples = null;
            state.Voice = null;
            state.Stream = default;
        }
        else
        {
            Raylib_cs.Raylib.StopSound(state.Sound);
            if (state.OwnsSound)
            {
                Raylib_cs.Raylib.UnloadSound(state.Sound);
            }
            else
            {
                Raylib_cs.Raylib.UnloadSoundAlias(state.Sound);
            }
        }
        state.Sound = default;
        freeStates.Push(state);
    }

    public void Pause(AudioVoice voice)
    {
        if (voice.BackendState is VoiceState state)
        {
            if (state.IsStream)
            {
                Raylib_cs.Raylib.PauseAudioStream(state.Stream);
            }
            else
            {
                Raylib_cs.Raylib.PauseSound(state.Sound);
            }
        }
    }

    public void Resume(AudioVoice voice)
    {
        if (voice.BackendState is VoiceState state)
        {
            if (state.IsStream)
            {
                Raylib_cs.Raylib.ResumeAudioStream(state.Stream);
            }
            else
            {
                Raylib_cs.Raylib.ResumeSound(state.Sound);
            }
        }
    }

    public void SetVolume(AudioVoice voice, float volume)
    {
        if (voice.BackendState is VoiceState state)
        {
            if (state.IsStream)
            {
                Raylib_cs.Raylib.SetAudioStreamVolume(state.Stream, volume);
            }
            else
            {
                Raylib_cs.Raylib.SetSoundVolume(state.Sound, volume);
            }
        }
    }

    public void SetPitch(AudioVoice voice, float pitch)
    {
        // A generator takes the pitch itself, as it renders.
        if (voice.BackendState is VoiceState { Generator: null } state)
        {
            // raylib treats 0 as "unchanged"; a stopped-pitch voice is silent in the engine's timing anyway.
            var p = Math.Max(0.01f, pitch);
            if (state.IsStream)
            {
                Raylib_cs.Raylib.SetAudioStreamPitch(state.Stream, p);
            }
            else
            {
                Raylib_cs.Raylib.SetSoundPitch(state.Sound, p);
            }
        }
    }

    public void SetPan(AudioVoice voice, float pan)
    {
        if (voice.BackendState is VoiceState state)
        {
            // raylib's pan is 1 for the left speaker, 0.5 centre, 0 right.
            var p = 0.5f - 0.5f * Math.Clamp(pan, -1f, 1f);
            if (state.IsStream)
            {
                Raylib_cs.Raylib.SetAudioStreamPan(state.Stream, p);
            }
            else
            {
                Raylib_cs.Raylib.SetSoundPan(state.Sound, p);
            }
        }
    }

    public void Update()
    {
        for (var i = 0; i < streamed.Count; i++)
        {
            Refill(streamed[i]);
        }
    }

    // Every buffer the device has finished gets the next stretch: the generator's, at the source's pitch and
    // intensity now, or the loop's next samples, wrapping round its end.
    private static void Refill(VoiceState state)
    {
        var source = state.Voice?.Source;
        if (source is null || state.Buffer is null)
        {
            return;
        }
        while (Raylib_cs.Raylib.IsAudioStreamProcessed(state.Stream))
        {
            if (state.Generator is not null)
            {
                state.Generator.Render(state.Buffer, source.Pitch, source.Intensity);
            }
            else if (state.Samples is not null)
            {
                state.Cursor = LoopReader.Read(state.Samples, state.Channels, state.Cursor, state.Buffer);
            }
            fixed (float* data = state.Buffer)
            {
                Raylib_cs.Raylib.UpdateAudioStream(state.Stream, data, state.Buffer.Length / state.Channels);
            }
        }
    }

    /// <summary>Stops every voice, frees the clips' native copies and closes the device.</summary>
    public void Dispose()
    {
        if (disposed)
        {
            return;
        }
        if (system is not null && ReferenceEquals(system.Backend, this))
        {
            system.Backend = null;
        }
        disposed = true;
        if (limiterAttached)
        {
            Raylib_cs.Raylib.DetachAudioMixedProcessor(&LimitOutput);
            limiterAttached = false;
        }
        foreach (var sound in sounds.Values)
        {
            Raylib_cs.Raylib.UnloadSound(sound);
        }
        sounds.Clear();
        Raylib_cs.Raylib.CloseAudioDevice();
    }

    private Sound SoundOf(AudioClip clip)
    {
        if (!sounds.TryGetValue(clip, out var sound))
        {
            sound = LoadSound(clip, 0);
            sounds[clip] = sound;
        }
        return sound;
    }

    /// <summary>A sound of the clip from frame <paramref name="fromFrame"/> on, as 16-bit samples.</summary>
    private static Sound LoadSound(AudioClip clip, int fromFrame)
    {
        var data = clip.Data[(fromFrame * clip.Channels)..];
        var pcm = (short*)Raylib_cs.Raylib.MemAlloc((uint)(data.Length * sizeof(short)));
        for (var i = 0; i < data.Length; i++)
        {
            pcm[i] = WavFile.ToPcm16(data[i]);
        }
        var wave = new Wave
        {
            SampleCount = (uint)(data.Length / clip.Channels),
            SampleRate = (uint)clip.Frequency,
            SampleSize = 16,
            Channels = (uint)clip.Channels,
            Data = pcm,
        };
        var sound = Raylib_cs.Raylib.LoadSoundFromWave(wave);
        Raylib_cs.Raylib.UnloadWave(wave);
        return sound;
    }
}
