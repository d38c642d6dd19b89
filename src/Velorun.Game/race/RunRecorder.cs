namespace Velorun.Race;

/// <summary>
/// What a run consumed: the driving of each physics step, run-length encoded (a count and the held controls as one
/// byte, written when they change), and each press or decision with the steps since the one before it.
/// </summary>
public sealed class RunRecorder
{
    // Room for about an hour of the autopilot's driving (it changes its controls most often), so a race never grows it.
    private readonly TapeBytes steps = new(256 * 1024);
    private readonly TapeBytes presses = new(4 * 1024);
    private long lastPressStep;
    private byte runValue;
    private long runLength;

    /// <summary>Steps the car drove.</summary>
    public long StepCount { get; private set; }

    /// <summary>Where the car went: what a ghost of this run follows.</summary>
    public PathRecorder Path { get; } = new();

    public void Step(DrivingInputs inputs)
    {
        var value = TapeCodes.Of(inputs);
        if (runLength > 0 && value != runValue)
        {
            FlushRun();
        }
        runValue = value;
        runLength++;
        StepCount++;
    }

    /// <summary>A press made as step <paramref name="step"/> began, or a decision taken after that many steps.</summary>
    public void Press(TapeEvent press, long step)
    {
        presses.AddNumber(step - lastPressStep);
        presses.Add((byte)press);
        lastPressStep = step;
    }

    /// <summary>The steps' runs so far, the one still open included.</summary>
    public byte[] Steps()
    {
        FlushRun();
        return steps.Span.ToArray();
    }

    public byte[] Presses() => presses.Span.ToArray();

    private void FlushRun()
    {
        if (runLength == 0)
        {
            return;
        }
        steps.AddNumber(runLength);
        steps.Add(runValue);
        runLength = 0;
    }
}
