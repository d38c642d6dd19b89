using Velorun.Engine;

namespace Velorun.Race;

/// <summary>
/// Feeds a run from a recording: the driving of each physics step in turn and each press on the frame it was made.
/// Built only from bytes <see cref="TryRead"/> has checked whole.
/// </summary>
public sealed class TapePlayback
{
    private readonly long[] runLengths;
    private readonly byte[] runValues;
    private readonly long[] pressFrames;
    private readonly TapeEvent[] pressKinds;
    private long startFrame;
    private int run;
    private long usedOfRun;
    private int press;
    private readonly List<(long Frame, TapeEvent Turn)> decisions = new();
    private int decision;
    private readonly int[] made = new int[byte.MaxValue + 1];

    private TapePlayback(long[] runLengths, byte[] runValues, long[] pressFrames, TapeEvent[] pressKinds)
    {
        this.runLengths = runLengths;
        this.runValues = runValues;
        this.pressFrames = pressFrames;
        this.pressKinds = pressKinds;
    }

    /// <summary>Physics steps the recording holds.</summary>
    public long StepCount { get; private init; }

    /// <summary>The recorded run was driven by code (the autopilot), which races on without a 3-2-1.</summary>
    public bool CodeDriven { get; set; }

    /// <summary>Decodes a recording's steps and presses, or says why they cannot be played.</summary>
    public static TapePlayback? TryRead(ReadOnlySpan<byte> steps, ReadOnlySpan<byte> presses, out string? problem)
    {
        var lengths = new List<long>();
        var values = new List<byte>();
        long total = 0;
        var at = 0;
        while (at < steps.Length)
        {
            if (!TapeBytes.ReadNumber(steps, ref at, out var length) || length == 0 || at >= steps.Length || steps[at] > TapeCodes.Highest)
            {
                problem = "its steps are damaged";
                return null;
            }
            lengths.Add(length);
            values.Add(steps[at++]);
            total += length;
        }
        var frames = new List<long>();
        var kinds = new List<TapeEvent>();
        long frame = 0;
        at = 0;
        while (at < presses.Length)
        {
            if (!TapeBytes.ReadNumber(presses, ref at, out var delta) || at >= presses.Length
                || !Enum.IsDefined((TapeEvent)presses[at]))
            {
                problem = "its presses are damaged";
                return null;
            }
            frame += delta;
            frames.Add(frame);
            kinds.Add((TapeEvent)presses[at++]);
        }
        problem = null;
        var playback = new TapePlayback(lengths.ToArray(), values.ToArray(), frames.ToArray(), kinds.ToArray()) { StepCount = total };
        for (var i = 0; i < frames.Count; i++)
        {
            if (IsDecision(kinds[i]))
            {
                playback.decisions.Add((frames[i], kinds[i]));
            }
        }
        return playback;
    }

    /// <summary>Counts the presses' frames from this one: the frame the recording started on.</summary>
    public void Begin() => startFrame = Time.FrameCount;

    /// <summary>The next step's driving; past the recording's end nothing is held.</summary>
    public DrivingInputs NextStep(bool autoThrottle)
    {
        if (run >= runLengths.Length)
        {
            return DrivingInputs.Released(autoThrottle);
        }
        var inputs = TapeCodes.From(runValues[run]);
        if (++usedOfRun == runLengths[run])
        {
            run++;
            usedOfRun = 0;
        }
        return inputs;
    }

    /// <summary>The next press made on this frame of the run, if any is left to make (the run's own turns are not presses).</summary>
    public bool NextPress(out TapeEvent kind)
    {
        while (press < pressFrames.Length && pressFrames[press] <= Time.FrameCount - startFrame)
        {
            kind = pressKinds[press++];
            if (!IsDecision(kind))
            {
                made[(int)kind]++;
                return true;
            }
        }
        kind = default;
        return false;
    }

    /// <summary>How many presses of this kind have been made so far.</summary>
    public int Made(TapeEvent kind) => made[(int)kind];

    /// <summary>Frames of the run played so far.</summary>
    public long FramesPlayed => Time.FrameCount - startFrame;

    /// <summary>Whether the recorded run took this turn on this frame; each recorded turn is taken once.</summary>
    public bool TakeDecision(TapeEvent turn)
    {
        if (decision < decisions.Count && decisions[decision].Turn == turn && decisions[decision].Frame == Time.FrameCount - startFrame)
        {
            decision++;
            return true;
        }
        return false;
    }

    private static bool IsDecision(TapeEvent kind) => kind == TapeEvent.CountdownEnd;
}
