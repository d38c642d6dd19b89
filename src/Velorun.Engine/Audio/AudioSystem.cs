using System.Numerics;

namespace Velorun.Engine;

/// <summary>
/// Runs every voice of a host: advances positions by real time times pitch, ends and loops clips, works out the
/// volume and pan each voice should have, and tells the backend (if any) what to render.
/// </summary>
public sealed class AudioSystem : IFrameSystem, IDisposable
{
    private const double EndTolerance = 1e-6;

    // Room for more voices than ever sound at once, so the first crowded moment grows nothing.
    private readonly List<AudioVoice> running = new(64);
    private readonly Stack<AudioVoice> freeOneShots = new();
    private readonly float[] busGains = { 1f, 1f, 1f, 1f };
    private IAudioBackend? backend;

    private AudioSystem()
    {
    }

    /// <summary>The host's audio system, created and added on first use.</summary>
    public static AudioSystem For(GameHost host)
    {
        var existing = host.GetSystem<AudioSystem>();
        if (existing is not null)
        {
            return existing;
        }
        var created = new AudioSystem();
        host.AddFrameSystem(created);
        return created;
    }

    /// <summary>What renders the voices; null runs silent. Voices already running start on a new backend.</summary>
    public IAudioBackend? Backend
    {
        get => backend;
        set
        {
            if (ReferenceEquals(backend, value))
            {
                return;
            }
            if (backend is not null)
            {
                for (var i = 0; i < running.Count; i++)
                {
                    backend.Stop(running[i]);
                    running[i].BackendState = null;
                }
            }
            backend = value;
            if (backend is not null)
            {
                for (var i = 0; i < running.Count; i++)
                {
                    SendStart(running[i]);
                }
            }
        }
    }

    /// <summary>The listener 3D sources are heard from; none means every source plays unpositioned.</summary>
    public AudioListener? Listener { get; internal set; }

    /// <summary>The gain of a bus, 0..1; every bus starts at 1.</summary>
    public float GetBusGain(AudioBus bus) => busGains[(int)bus];

    /// <summary>Sets the gain of every source on <paramref name="bus"/>, clamped to 0..1 (not a number: 0); voices follow next frame.</summary>
    public void SetBusGain(AudioBus bus, float gain) => busGains[(int)bus] = float.IsNaN(gain) ? 0f : Math.Clamp(gain, 0f, 1f);

    /// <summary>Voices playing or paused.</summary>
    public int RunningVoiceCount => running.Count;

    public void Tick(float deltaTime, float unscaledDeltaTime)
    {
        var frame = Time.FrameCount;
        // Backwards: a voice that ends is swapped with the last one, which has been handled already.
        for (var i = running.Count - 1; i >= 0; i--)
        {
            if (i >= running.Count)
            {
                continue;
            }
            var v = running[i];
            if (v.State != AudioVoiceState.Playing || v.StartFrame == frame)
            {
                continue;
            }
            if (v.Waiting)
            {
                BeginWhenLoaded(v, frame);
                continue;
            }
            var source = v.Source;
            if (!source.IsAlive())
            {
                StopVoice(v);
                continue;
            }
            v.Position += unscaledDeltaTime * (double)source!.Pitch;
            var length = v.Clip!.LengthSeconds;
            if (v.Position >= length - EndTolerance)
            {
                if (v.Loop && length > 0)
                {
                    v.Position %= length;
                    if (v.Position >= length - EndTolerance)
                    {
                        v.Position = 0;
                    }
                }
                else
                {
                    StopVoice(v);
                    if (source.destroyObjectWhenDone && !source.IsPlaying)
                    {
                        EngineObject.Destroy(source.GameObject);
                    }
                }
            }
        }
        if (backend is not null)
        {
            for (var i = 0; i < running.Count; i++)
            {
                SendMix(running[i]);
            }
            backend.Update();
        }
    }

    internal void StartVoice(AudioVoice v)
    {
        v.State = AudioVoiceState.Playing;
        v.StartFrame = Time.FrameCount;
        if (v.Position >= v.Clip!.LengthSeconds - EndTolerance)
        {
            v.Position = 0;
        }
        AddRunning(v);
        v.Waiting = !v.Clip.IsLoaded;
        if (v.Waiting)
        {
            v.Clip.LoadAudioData();
            return;
        }
        SendStart(v);
    }

    // A voice of a clip still being made starts on the backend the frame its samples are ready, from where it waits.
    private void BeginWhenLoaded(AudioVoice v, long frame)
    {
        if (!v.Clip!.IsLoaded)
        {
            return;
        }
        v.Waiting = false;
        v.StartFrame = frame;
        SendStart(v);
    }

    internal void StartOneShot(AudioSource source, AudioClip clip, float volumeScale)
    {
        var v = freeOneShots.Count > 0 ? freeOneShots.Pop() : new AudioVoice(null, true);
        v.Source = source;
        v.Clip = clip;
        v.Loop = false;
        v.Position = 0;
        v.VolumeScale = volumeScale;
        source.oneShotCount++;
        StartVoice(v);
    }

    internal void ResumeVoice(AudioVoice v)
    {
        if (v.State != AudioVoiceState.Paused)
        {
            return;
        }
        v.State = AudioVoiceState.Playing;
        v.StartFrame = Time.FrameCount;
        if (!v.Waiting)
        {
            backend?.Resume(v);
        }
    }

    internal void StopVoice(AudioVoice v)
    {
        if (v.State == AudioVoiceState.Stopped)
        {
            return;
        }
        var onBackend = !v.Waiting;
        v.State = AudioVoiceState.Stopped;
        v.Waiting = false;
        v.Position = 0;
        RemoveRunning(v);
        if (backend is not null && onBackend)
        {
            backend.Stop(v);
            v.BackendState = null;
        }
        if (v.IsOneShot)
        {
            if (v.Source is not null)
            {
                v.Source.oneShotCount--;
            }
            v.Source = null;
            v.Clip = null;
            freeOneShots.Push(v);
        }
    }

    internal void Seek(AudioVoice v)
    {
        if (backend is null || v.Waiting)
        {
            return;
        }
        // Backends restart a voice to move it; a paused one stays paused.
        backend.Stop(v);
        v.BackendState = null;
        SendStart(v);
        if (v.State == AudioVoiceState.Paused)
        {
            backend.Pause(v);
        }
    }

    internal void PauseSource(AudioSource source)
    {
        for (var i = 0; i < running.Count; i++)
        {
            var v = running[i];
            if (ReferenceEquals(v.Source, source) && v.State == AudioVoiceState.Playing)
            {
                v.State = AudioVoiceState.Paused;
                if (!v.Waiting)
                {
                    backend?.Pause(v);
                }
            }
        }
    }

    internal void UnPauseSource(AudioSource source)
    {
        for (var i = 0; i < running.Count; i++)
        {
            var v = running[i];
            if (ReferenceEquals(v.Source, source))
            {
                ResumeVoice(v);
            }
        }
    }

    internal void StopSource(AudioSource source)
    {
        for (var i = running.Count - 1; i >= 0; i--)
        {
            if (i < running.Count && ReferenceEquals(running[i].Source, source))
            {
                StopVoice(running[i]);
            }
        }
        if (source.MainVoice is { } main)
        {
            main.Position = 0;
        }
    }

    private void AddRunning(AudioVoice v)
    {
        if (v.RunningIndex >= 0)
        {
            return;
        }
        v.RunningIndex = running.Count;
        running.Add(v);
    }

    private void RemoveRunning(AudioVoice v)
    {
        var i = v.RunningIndex;
        if (i < 0)
        {
            return;
        }
        var last = running.Count - 1;
        if (i != last)
        {
            running[i] = running[last];
            running[i].RunningIndex = i;
        }
        running.RemoveAt(last);
        v.RunningIndex = -1;
    }

    private void SendStart(AudioVoice v)
    {
        if (backend is null || v.Waiting)
        {
            return;
        }
        v.SentVolume = -1f;
        v.SentPitch = -1f;
        v.SentPan = float.NaN;
        backend.Start(v);
        SendMix(v);
        if (v.State == AudioVoiceState.Paused)
        {
            backend.Pause(v);
        }
    }

    private void SendMix(AudioVoice v)
    {
        var source = v.Source;
        if (!source.IsAlive())
        {
            return;
        }
        Mix(source!, out var gain, out var pan);
        var volume = source!.Mute ? 0f : source.Volume * v.VolumeScale * gain * busGains[(int)source.Bus] * AudioListener.Volume;
        if (MathF.Abs(volume - v.SentVolume) > 1e-4f)
        {
            v.SentVolume = volume;
            backend!.SetVolume(v, Math.Min(1f, volume));
        }
        if (MathF.Abs(source.Pitch - v.SentPitch) > 1e-4f)
        {
            v.SentPitch = source.Pitch;
            backend!.SetPitch(v, source.Pitch);
        }
        if (!(MathF.Abs(pan - v.SentPan) <= 1e-3f))
        {
            v.SentPan = pan;
            backend!.SetPan(v, pan);
        }
    }

    /// <summary>What plays the backend's output (a sound device); closed when the system is disposed.</summary>
    public IDisposable? Device { get; set; }

    /// <summary>Stops every voice on the backend and disposes it and the device.</summary>
    public void Dispose()
    {
        var old = backend;
        Backend = null;
        (old as IDisposable)?.Dispose();
        var device = Device;
        Device = null;
        device?.Dispose();
    }

    /// <summary>Distance gain and pan of a source as the listener hears it.</summary>
    internal void Mix(AudioSource source, out float gain, out float pan)
    {
        gain = 1f;
        pan = 0f;
        var blend = source.SpatialBlend;
        var listener = Listener;
        if (blend <= 0f || !listener.IsAlive())
        {
            return;
        }
        var ears = listener!.Transform;
        var offset = source.Transform.Position - ears.Position;
        var distance = offset.Length();
        gain = 1f + blend * (Rolloff(source, distance) - 1f);
        if (distance > 1e-4f)
        {
            var local = Vector3.Transform(offset / distance, Quaternion.Inverse(ears.Rotation));
            pan = blend * local.X;
        }
    }

    /// <summary>The 3D volume factor at a distance, 0..1.</summary>
    public static float Rolloff(AudioSource source, float distance)
    {
        var min = source.MinDistance;
        var max = Math.Max(source.MaxDistance, min);
        if (source.RolloffMode == AudioRolloffMode.Linear)
        {
            return distance <= min ? 1f : distance >= max ? 0f : 1f - (distance - min) / (max - min);
        }
        return min / Math.Clamp(distance, min, max);
    }
}
