namespace Velorun.Race;

/// <summary>
/// Feeds a run from a recording: the driving of each physics step in turn, each press as the step it was made in
/// begins, and each decision once as many steps have run as had when it was taken.
/// Built only from bytes <see cref="TryRead"/> has checked whole.
/// </summary>
public sealed class TapePlayback
{
    private readonly long[] runLengths;
    private readonly byte[] runValues;
    private readonly long[] pressSteps;
    private readonly TapeEvent[] pressKinds;
    private int run;
    private long usedOfRun;
    private int press;
    private int decision;
    private readonly int[] made = new int[byte.MaxValue + 1];

    private TapePlayback(long[] runLengths, byte[] runValues, long[] pressSteps, TapeEvent[] pressKinds)
    {
        this.runLengths = runLengths;
        this.runValues = runValues;
        this.pressSteps = pressSteps;
        this.pressKinds = pressKinds;
    }

    /// <summary>Steps of driving the recording holds.</summary>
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
        var pressSteps = new List<long>();
        var kinds = new List<TapeEvent>();
        long step = 0;
        at = 0;
        while (at < presses.Length)
        {
            if (!TapeBytes.ReadNumber(presses, ref at, out var delta) || at >= presses.Length
                || !Enum.IsDefined((TapeEvent)presses[at]))
            {
                problem = "its presses are damaged";
                return null;
            }
            step += delta;
            pressSteps.Add(step);
            kinds.Add((TapeEvent)presses[at++]);
        }
        problem = null;
        return new TapePlayback(lengths.ToArray(), values.ToArray(), pressSteps.ToArray(), kinds.ToArray()) { StepCount = total };
    }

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

    /// <summary>The next press the recording made as step <paramref name="step"/> began, if any is left.</summary>
    public bool NextPress(long step, out TapeEvent kind) => Next(ref press, false, step, out kind);

    /// <summary>
    /// A decision of the recording not yet taken is due once <paramref name="stepsTaken"/> steps have run: false when
    /// none is left, or the next one came later in the run.
    /// </summary>
    public bool HasDecisionDue(long stepsTaken)
    {
        for (var i = decision; i < pressKinds.Length; i++)
        {
            if (IsDecision(pressKinds[i]))
            {
                return pressSteps[i] <= stepsTaken;
            }
        }
        return false;
    }

    /// <summary>The next decision the recording took once <paramref name="stepsTaken"/> steps had run, if any is left.</summary>
    public bool NextDecision(long stepsTaken, out TapeEvent kind) => Next(ref decision, true, stepsTaken, out kind);

    // Presses and decisions share one list in order; each has its own place in it.
    private bool Next(ref int at, bool decisions, long step, out TapeEvent kind)
    {
        while (at < pressSteps.Length && pressSteps[at] <= step)
        {
            kind = pressKinds[at++];
            if (IsDecision(kind) == decisions)
            {
                made[(int)kind]++;
                return true;
            }
        }
        kind = default;
        return false;
    }

    /// <summary>How many presses (or decisions) of this kind have been made so far.</summary>
    public int Made(TapeEvent kind) => made[(int)kind];

    private static bool IsDecision(TapeEvent kind) => kind is TapeEvent.Continue or TapeEvent.DontContinue or TapeEvent.Quit;
}
