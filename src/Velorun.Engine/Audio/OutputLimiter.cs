using System.Runtime.Intrinsics;

namespace Velorun.Engine;

/// <summary>
/// The last stage of the output: keeps the summed mix under a ceiling below full scale, measured as the true peak
/// (the wave between the samples, found four times oversampled), since a converter rebuilds that wave and a sample
/// peak just under full scale can swing well over it. The gain needed is found a look-ahead before the peak
/// arrives (the signal is delayed by that much), held for the look-ahead and averaged over it, so it is down in
/// full when the peak passes; it recovers slowly. It allocates only when made, so it can run on the device's thread.
/// </summary>
public sealed class OutputLimiter
{
    /// <summary>-1.2 dB: under -1 dBTP with room for what four-times oversampling misses.</summary>
    public const float DefaultCeiling = 0.871f;

    private const int Oversampling = 4;
    private const int TapsPerPhase = 12;

    // Windowed-sinc interpolators for the three points between two samples.
    private static readonly float[][] Phases = MakePhases();

    // The same weights by sample, the three points side by side (and a fourth lane of nothing), so one multiply
    // serves all three; each lane sums in the order a scalar loop would, so the peak found is the same to the bit.
    private static readonly Vector128<float>[] TapsBySample = MakeTapsBySample(Phases);

    // The most any interpolated point can swing for samples no larger than one: the largest sum of weights' sizes.
    private static readonly float Swing = Phases.Max(taps => taps.Sum(MathF.Abs));

    private readonly int channels;
    private readonly int lookAhead;
    private readonly float release;
    private readonly float[] history;
    private readonly float[] delay;
    private readonly float[] needs;
    private readonly float[] held;
    private int historyAt;
    private int delayAt;
    private int window;
    private readonly long[] needFrames;
    private int candidateFirst;
    private int candidateCount;
    private long needFrame;
    private float recovering = 1f;
    private double heldSum;
    private readonly float quiet;
    // Frames to go before the history holds only quiet samples again.
    private int loudFor;

    /// <param name="rate">Frames per second of what it will process.</param>
    /// <param name="channels">Interleaved channels.</param>
    /// <param name="ceiling">Largest true peak let through, 0..1.</param>
    /// <param name="lookAheadSeconds">How far ahead of a peak the gain starts to fall.</param>
    /// <param name="releaseSeconds">Time constant of the gain's recovery.</param>
    public OutputLimiter(int rate, int channels, float ceiling = DefaultCeiling, float lookAheadSeconds = 0.0015f, float releaseSeconds = 0.2f)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(rate, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(channels, 1);
        this.channels = channels;
        Ceiling = Math.Clamp(ceiling, 0.01f, 1f);
        lookAhead = Math.Max(2, (int)(rate * lookAheadSeconds));
        release = 1f - MathF.Exp(-1f / (rate * releaseSeconds));
        history = new float[2 * TapsPerPhase * channels];
        // The interpolators judge the wave five samples back, so the audio waits that much longer; the cut is taken
        // over one more frame than it is averaged over, which covers the wave either side of a sample.
        delay = new float[(lookAhead + TapsPerPhase / 2 - 1) * channels];
        needs = new float[lookAhead + 1];
        needFrames = new long[lookAhead + 1];
        held = new float[lookAhead];
        Array.Fill(held, 1f);
        heldSum = lookAhead;
        // Under this (a little under, for rounding) no point between the samples can reach the ceiling.
        quiet = Ceiling / (Swing * 1.001f);
    }

    public float Ceiling { get; }

    /// <summary>Frames limited so far (read from another thread it may lag a buffer).</summary>
    public long FramesProcessed { get; private set; }

    /// <summary>Frames by which the output trails the input.</summary>
    public int LatencyFrames => delay.Length / channels;

    /// <summary>Limits interleaved frames in place.</summary>
    public void Process(Span<float> interleaved)
    {
        var frames = interleaved.Length / channels;
        FramesProcessed += frames;
        var delayFrames = delay.Length / channels;
        for (var f = 0; f < frames; f++)
        {
            var at = f * channels;
            for (var c = 0; c < channels; c++)
            {
                // Each sample is kept twice, a history apart, so the interpolators read it without wrapping.
                var x = interleaved[at + c];
                history[historyAt * channels + c] = x;
                history[(historyAt + TapsPerPhase) * channels + c] = x;
                if (Math.Abs(x) > quiet)
                {
                    loudFor = TapsPerPhase;
                }
            }
            var peak = 0f;
            // Most of a mix is quiet enough that the wave cannot reach the ceiling: only a loud stretch is measured.
            if (loudFor > 0)
            {
                loudFor--;
                for (var c = 0; c < channels; c++)
                {
                    peak = Math.Max(peak, TruePeakAtMiddle(c));
                }
            }
            historyAt = (historyAt + 1) % TapsPerPhase;
            var need = peak > Ceiling ? Ceiling / peak : 1f;

            // The deepest cut any sample in the look-ahead needs, released slowly once it has passed ...
            var deepest = Math.Min(1f, DeepestNeed(need));
            recovering = deepest < recovering ? deepest : recovering + (deepest - recovering) * release;
            // ... and averaged over the look-ahead, so the gain glides down and is fully down at the peak.
            heldSum += recovering - held[window];
            held[window] = recovering;
            window = (window + 1) % lookAhead;
            var gain = (float)(heldSum / lookAhead);

            var slot = delayAt * channels;
            for (var c = 0; c < channels; c++)
            {
                var delayed = delay[slot + c];
                delay[slot + c] = interleaved[at + c];
                interleaved[at + c] = Math.Clamp(delayed * gain, -Ceiling, Ceiling);
            }
            delayAt = (delayAt + 1) % delayFrames;
        }
    }

    /// <summary>The true peak of one channel around the middle of its history: the sample and the wave either side.</summary>
    private float TruePeakAtMiddle(int channel)
    {
        var middle = (historyAt + TapsPerPhase / 2) % TapsPerPhase;
        var peak = Math.Abs(history[middle * channels + channel]);
        var first = (historyAt + 1) * channels + channel;
        var sums = Vector128<float>.Zero;
        for (var k = 0; k < TapsPerPhase; k++)
        {
            sums += TapsBySample[k] * Vector128.Create(history[first + k * channels]);
        }
        sums = Vector128.Abs(sums);
        return Math.Max(Math.Max(peak, sums.GetElement(0)), Math.Max(sums.GetElement(1), sums.GetElement(2)));
    }

    private static Vector128<float>[] MakeTapsBySample(float[][] phases)
    {
        var bySample = new Vector128<float>[TapsPerPhase];
        for (var k = 0; k < TapsPerPhase; k++)
        {
            bySample[k] = Vector128.Create(phases[0][k], phases[1][k], phases[2][k], 0f);
        }
        return bySample;
    }

    // The smallest of the last needs.Length needs, this one included: the candidates are kept smallest first, each
    // with the frame it came in, so a frame costs a few steps however long the look-ahead.
    private float DeepestNeed(float need)
    {
        var frame = needFrame++;
        while (candidateCount > 0 && needFrames[candidateFirst] <= frame - needs.Length)
        {
            candidateFirst = (candidateFirst + 1) % needs.Length;
            candidateCount--;
        }
        while (candidateCount > 0 && needs[(candidateFirst + candidateCount - 1) % needs.Length] >= need)
        {
            candidateCount--;
        }
        var slot = (candidateFirst + candidateCount) % needs.Length;
        needs[slot] = need;
        needFrames[slot] = frame;
        candidateCount++;
        return needs[candidateFirst];
    }

    /// <summary>
    /// For each point a quarter, a half and three quarters of the way between the history's two middle samples,
    /// the weights of the twelve samples around it (oldest first): a sinc under a Blackman window.
    /// </summary>
    internal static float[][] MakePhases()
    {
        var phases = new float[Oversampling - 1][];
        for (var p = 1; p < Oversampling; p++)
        {
            var taps = new float[TapsPerPhase];
            var offset = (float)p / Oversampling;
            var sum = 0f;
            for (var k = 0; k < TapsPerPhase; k++)
            {
                // Distance of sample k from the point, in samples; the point sits after sample TapsPerPhase/2 - 1.
                var x = k - (TapsPerPhase / 2 - 1) - offset;
                var sinc = MathF.Abs(x) < 1e-6f ? 1f : MathF.Sin(MathF.PI * x) / (MathF.PI * x);
                var w = (x + TapsPerPhase / 2f) / TapsPerPhase;
                var blackman = 0.42f - 0.5f * MathF.Cos(2f * MathF.PI * w) + 0.08f * MathF.Cos(4f * MathF.PI * w);
                taps[k] = sinc * blackman;
                sum += taps[k];
            }
            for (var k = 0; k < TapsPerPhase; k++)
            {
                taps[k] /= sum;
            }
            phases[p - 1] = taps;
        }
        return phases;
    }
}
