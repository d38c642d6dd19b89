using System.Numerics;

namespace Velorun.Engine;

/// <summary>
/// Plays clips. The engine keeps the playback position itself from the frame clock (real seconds times pitch), so
/// <see cref="IsPlaying"/> and <see cref="Time"/> mean the same with or without a sound device.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private AudioClip? clip;
    private float volume = 1f;
    private float pitch = 1f;
    private float spatialBlend;
    private float minDistance = 1f;
    private float maxDistance = 500f;
    private float intensity;

    [NonSerialized] private AudioVoice? voice;
    [NonSerialized] private AudioSystem? system;
    [NonSerialized] internal int oneShotCount;
    [NonSerialized] internal bool destroyObjectWhenDone;

    /// <summary>The clip <see cref="Play"/> plays. Changing it stops the current playback.</summary>
    public AudioClip? Clip
    {
        get => clip;
        set
        {
            if (ReferenceEquals(clip, value))
            {
                return;
            }
            if (voice is { State: not AudioVoiceState.Stopped })
            {
                system?.StopVoice(voice);
            }
            clip = value;
        }
    }

    /// <summary>0..1.</summary>
    public float Volume
    {
        get => volume;
        set => volume = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Playback speed and pitch, 0..3; 2 plays an octave up in half the time.</summary>
    public float Pitch
    {
        get => pitch;
        set => pitch = Math.Clamp(value, 0f, 3f);
    }

    public bool Loop { get; set; }

    /// <summary>A control a generated clip reads as it plays, 0..1 (an engine's load); clips of samples ignore it.</summary>
    public float Intensity
    {
        get => intensity;
        set => intensity = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The group whose gain scales this source; effects unless set.</summary>
    public AudioBus Bus { get; set; } = AudioBus.Effects;

    /// <summary>Silences the source; its volume is kept.</summary>
    public bool Mute { get; set; }

    /// <summary>Plays the clip when the source is enabled.</summary>
    public bool PlayOnAwake { get; set; }

    /// <summary>0 plain stereo, 1 fully positioned in 3D against the listener.</summary>
    public float SpatialBlend
    {
        get => spatialBlend;
        set => spatialBlend = Math.Clamp(value, 0f, 1f);
    }

    public AudioRolloffMode RolloffMode { get; set; } = AudioRolloffMode.Logarithmic;

    /// <summary>Inside this distance the source plays at full volume.</summary>
    public float MinDistance
    {
        get => minDistance;
        set => minDistance = Math.Max(0.01f, value);
    }

    /// <summary>A linear roll-off reaches silence here; a logarithmic one stops fading here.</summary>
    public float MaxDistance
    {
        get => maxDistance;
        set => maxDistance = Math.Max(0.02f, value);
    }

    /// <summary>Playing its clip or a one-shot (not while paused).</summary>
    public bool IsPlaying => voice?.State == AudioVoiceState.Playing || oneShotCount > 0;

    /// <summary>Playback position in seconds; setting it seeks (a stopped source then starts from there).</summary>
    public float Time
    {
        get => voice is null ? 0f : (float)voice.Position;
        set
        {
            var v = Voice();
            var length = clip?.LengthSeconds ?? 0.0;
            v.Position = length > 0 ? Math.Clamp(value, 0.0, length) : 0.0;
            if (v.State == AudioVoiceState.Stopped)
            {
                v.Clip = clip;
            }
            else
            {
                system?.Seek(v);
            }
        }
    }

    /// <summary>
    /// Plays the clip: a paused source continues, a stopped one starts from <see cref="Time"/> (0 after a stop or
    /// the end), a playing one starts over.
    /// </summary>
    public void Play()
    {
        if (!CanPlay(clip))
        {
            return;
        }
        var v = Voice();
        if (v.State == AudioVoiceState.Paused && ReferenceEquals(v.Clip, clip))
        {
            system!.ResumeVoice(v);
            return;
        }
        if (v.State == AudioVoiceState.Playing)
        {
            system!.StopVoice(v);
        }
        else if (!ReferenceEquals(v.Clip, clip))
        {
            v.Position = 0;
        }
        v.Clip = clip;
        v.Loop = Loop;
        system!.StartVoice(v);
    }

    /// <summary>Plays a clip over whatever the source is playing; Stop and Pause reach it too.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (!CanPlay(oneShot))
        {
            return;
        }
        system!.StartOneShot(this, oneShot!, Math.Max(0f, volumeScale));
    }

    /// <summary>Holds the position; <see cref="UnPause"/> or <see cref="Play"/> continue.</summary>
    public void Pause() => system?.PauseSource(this);

    public void UnPause() => system?.UnPauseSource(this);

    /// <summary>Stops the clip and every one-shot; the position returns to 0.</summary>
    public void Stop() => system?.StopSource(this);

    /// <summary>Plays a clip at a point on a temporary object that is destroyed when the clip ends.</summary>
    public static void PlayClipAtPoint(AudioClip? clip, Vector3 position, float volume = 1f, AudioBus bus = AudioBus.Effects)
    {
        if (clip is null || GameHost.Current is null)
        {
            return;
        }
        var go = new GameObject("One shot audio");
        go.Transform.Position = position;
        var source = go.AddComponent<AudioSource>();
        source.Clip = clip;
        source.SpatialBlend = 1f;
        source.Volume = volume;
        source.Bus = bus;
        source.destroyObjectWhenDone = true;
        source.Play();
        if (!source.IsPlaying)
        {
            Destroy(go);
        }
    }

    protected override void OnEnable()
    {
        system = GameHost.Current is { } host ? AudioSystem.For(host) : null;
        if (PlayOnAwake && clip is not null)
        {
            Play();
        }
    }

    protected override void OnDisable()
    {
        system?.StopSource(this);
        system = null;
    }

    internal override void ResetForCopy()
    {
        base.ResetForCopy();
        voice = null;
        system = null;
        oneShotCount = 0;
        destroyObjectWhenDone = false;
    }

    internal AudioVoice? MainVoice => voice;

    private AudioVoice Voice() => voice ??= new AudioVoice(this, false);

    /// <summary>Makes the source's voice now, so that its first play (mid-race, say) makes nothing.</summary>
    public void PrepareVoice() => Voice();

    private bool CanPlay(AudioClip? what)
    {
        if (what is null || IsDestroyed)
        {
            return false;
        }
        if (!IsActiveAndEnabled)
        {
            Log.Warning("Can not play a disabled audio source");
            return false;
        }
        // Another component's OnEnable may play this source before its own OnEnable has run.
        system ??= GameHost.Current is { } host ? AudioSystem.For(host) : null;
        return system is not null;
    }
}
