namespace Velorun.Engine;

/// <summary>
/// Renders the voices the audio system runs. The system owns timing and playing state; a backend only makes sound
/// and must never report back whether a voice is still playing.
/// </summary>
public interface IAudioBackend
{
    /// <summary>Starts rendering the voice's clip from <see cref="AudioVoice.Position"/>, looping if asked.</summary>
    void Start(AudioVoice voice);

    void Stop(AudioVoice voice);

    void Pause(AudioVoice voice);

    void Resume(AudioVoice voice);

    /// <summary>Volume 0..1 after mute, roll-off and the listener's volume.</summary>
    void SetVolume(AudioVoice voice, float volume);

    void SetPitch(AudioVoice voice, float pitch);

    /// <summary>-1 left, 0 centre, 1 right.</summary>
    void SetPan(AudioVoice voice, float pan);

    /// <summary>Called once a frame after the system's tick (streams refill here).</summary>
    void Update();
}
