using Velorun.Engine;

namespace Velorun.Race;

/// <summary>
/// What a run consumed: the driving of each physics step, run-length encoded (a count and the held controls as one
/// byte, written when they change), and each press with the frames since the one before it.
/// </summary>
public sealed class RunRecorder
{
    // Room for about an hour of the autopilot's driving (it changes its controls most often), so a race never grows it.
    private readonly TapeBytes steps = new(256 * 1024);
    private readonly TapeBytes presses = new(4 * 1024);
    private readonly long startFrame = Time.FrameCount;
    private long lastPressFrame;
    private byte runValue;
    private long runLength;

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

    public void Press(TapeEvent press)
    {
        var frame = Time.FrameCount - startFrame;
        presses.AddNumber(frame - lastPressFrame);
        presses.Add((byte)press);
        lastPressFrame = frame;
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
