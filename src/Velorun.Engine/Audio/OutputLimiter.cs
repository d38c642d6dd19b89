namespace Velorun.Engine;

/// <summary>
/// The last stage of the output: keeps the summed mix under a ceiling below full scale. The gain starts falling a
/// short look-ahead before a peak arrives (the signal is delayed by that much), holds, and recovers slowly; a sample
/// still over the ceiling is clamped to it. It allocates only when made, so it can run on the device's thread.
/// </summary>
public sealed class OutputLimiter
{
    /// <summary>Just under -1 dBFS.</summary>
    public const float DefaultCeiling = 0.88f;

    private readonly int channels;
    private readonly float[] delay;
    private readonly int lookAhead;
    private readonly float attack;
    private readonly float release;
    private int cursor;
    private float held = 1f;
    private int holdLeft;
    private float gain = 1f;

    /// <param name="rate">Frames per second of what it will process.</param>
    /// <param name="channels">Interleaved channels.</param>
    /// <param name="ceiling">Largest magnitude let through, 0..1.</param>
    /// <param name="lookAheadSeconds">How far ahead of a peak the gain starts to fall.</param>
    /// <param name="releaseSeconds">Time constant of the gain's recovery.</param>
    public OutputLimiter(int rate, int channels, float ceiling = DefaultCeiling, float lookAheadSeconds = 0.0015f, float releaseSeconds = 0.2f)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(rate, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(channels, 1);
        this.channels = channels;
        Ceiling = Math.Clamp(ceiling, 0.01f, 1f);
        lookAhead = Math.Max(1, (int)(rate * lookAheadSeconds));
        delay = new float[lookAhead * channels];
        // The gain gets most of the way down within the look-ahead; the clamp takes what is left.
        attack = 1f - MathF.Exp(-4f / lookAhead);
        release = 1f - MathF.Exp(-1f / (rate * releaseSeconds));
    }

    public float Ceiling { get; }

    /// <summary>Frames limited so far (read from another thread it may lag a buffer).</summary>
    public long FramesProcessed { get; private set; }

    /// <summary>Frames by which the output trails the input.</summary>
    public int LatencyFrames => lookAhead;

    /// <summary>Limits interleaved frames in place.</summary>
    public void Process(Span<float> interleaved)
    {
        var frames = interleaved.Length / channels;
        FramesProcessed += frames;
        for (var f = 0; f < frames; f++)
        {
            var at = f * channels;
            var peak = 0f;
            for (var c = 0; c < channels; c++)
            {
                peak = Math.Max(peak, Math.Abs(interleaved[at + c]));
            }
            var need = peak > Ceiling ? Ceiling / peak : 1f;
            // Hold the deepest cut needed within the look-ahead, then let it go.
            if (need <= held)
            {
                held = need;
                holdLeft = lookAhead;
            }
            else if (--holdLeft <= 0)
            {
                held = need;
            }
            gain += (held - gain) * (held < gain ? attack : release);
            var slot = cursor * channels;
            for (var c = 0; c < channels; c++)
            {
                var delayed = delay[slot + c];
                delay[slot + c] = interleaved[at + c];
                interleaved[at + c] = Math.Clamp(delayed * gain, -Ceiling, Ceiling);
            }
            if (++cursor == lookAhead)
            {
                cursor = 0;
            }
        }
    }
}
