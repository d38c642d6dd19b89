namespace Velorun.Engine;

/// <summary>
/// A sound worked out while it plays instead of read from samples, so it can follow the game (an engine whose
/// firing rate, brightness and level follow the car). One instance serves one voice.
/// </summary>
public interface IAudioGenerator
{
    /// <summary>
    /// Writes the next mono samples, at the clip's rate, for the voice's current pitch and intensity
    /// (<see cref="AudioSource.Intensity"/>). Called on the thread that drives audio; must not allocate.
    /// </summary>
    void Render(Span<float> output, float pitch, float intensity);
}
