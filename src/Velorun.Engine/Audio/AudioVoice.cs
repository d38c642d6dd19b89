namespace Velorun.Engine;

/// <summary>One playback of a clip: a source's own playback or one of its one-shots.</summary>
public sealed class AudioVoice
{
    internal AudioVoice(AudioSource? source, bool oneShot)
    {
        Source = source;
        IsOneShot = oneShot;
    }

    /// <summary>The source it plays on.</summary>
    public AudioSource? Source { get; internal set; }

    public AudioClip? Clip { get; internal set; }

    public bool Loop { get; internal set; }

    public bool IsOneShot { get; }

    /// <summary>Playback position in seconds.</summary>
    public double Position { get; internal set; }

    /// <summary>Volume scale of a one-shot.</summary>
    internal float VolumeScale { get; set; } = 1f;

    internal AudioVoiceState State { get; set; }

    /// <summary>Playing, but its deferred clip's samples are not ready: held at its position, not yet on the backend.</summary>
    internal bool Waiting { get; set; }

    internal long StartFrame { get; set; }

    /// <summary>Index in the system's list of running voices, or -1.</summary>
    internal int RunningIndex { get; set; } = -1;

    /// <summary>Last values sent to the backend, so unchanged values are not sent again.</summary>
    internal float SentVolume { get; set; } = -1f;

    internal float SentPitch { get; set; } = -1f;

    internal float SentPan { get; set; } = float.NaN;

    /// <summary>Whatever the backend keeps for this voice (its native sound or stream).</summary>
    public object? BackendState { get; set; }
}

internal enum AudioVoiceState
{
    Stopped,
    Playing,
    Paused,
}
