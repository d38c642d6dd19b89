/*
 * Stands in for a sound device in tests: starts, stops, pauses and resumes are kept as text in
 * order of arrival, while volume and pan keep just the latest value for each voice. Pitch changes
 * and updates leave no trace.
 */
using Velorun.Engine;

namespace Velorun.Engine.Tests.Audio;

/// <summary>Writes down what the audio system asks a device to do.</summary>
public sealed class RecordingAudioBackend : IAudioBackend
{
    public readonly List<string> Calls = new();
    public readonly Dictionary<AudioVoice, float> Volumes = new();
    public readonly Dictionary<AudioVoice, float> Pans = new();

    /// <summary>
    /// The position is written with two decimals, so 30 frames at 60 a second read as 0.50. The
    /// voice must have a clip.
    /// </summary>
    public void Start(AudioVoice voice) => Calls.Add("Start " + voice.Clip!.Name + " at " + voice.Position.ToString("0.00"));

    public void Stop(AudioVoice voice) => Calls.Add("Stop " + voice.Clip!.Name);

    public void Pause(AudioVoice voice) => Calls.Add("Pause " + voice.Clip!.Name);

    public void Resume(AudioVoice voice) => Calls.Add("Resume " + voice.Clip!.Name);

    public void SetVolume(AudioVoice voice, float volume) => Volumes[voice] = volume;

    public void SetPitch(AudioVoice voice, float pitch)
    {
    }

    public void SetPan(AudioVoice voice, float pan) => Pans[voice] = pan;

    public void Update()
    {
    }
}
