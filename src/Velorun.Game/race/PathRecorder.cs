using System.Numerics;

namespace Velorun.Race;

/// <summary>
/// Writes a run's path as it is driven: each sample's clock, place and sideways speed quantised to whole units, and
/// each value as the change of its change since the sample before (zig-zag, seven bits a byte), so a car holding its
/// lane at a steady speed writes one zero byte a value.
/// </summary>
public sealed class PathRecorder
{
    // Room for well over an hour of samples, so a race never grows it.
    private readonly TapeBytes bytes = new(192 * 1024);
    private readonly long[] value = new long[RunPath.CHANNELS];
    private readonly long[] change = new long[RunPath.CHANNELS];

    private (double Seconds, Vector3 Place, float Sideways)? last;

    public int Count { get; private set; }

    /// <summary>A step of the run: kept every <see cref="RunPath.STEPS_PER_SAMPLE"/>th time, and the latest for the path's end.</summary>
    public void Step(double seconds, Vector3 place, float sidewaysSpeed, bool sample)
    {
        if (sample)
        {
            Sample(seconds, place, sidewaysSpeed);
            last = null;
        }
        else
        {
            last = (seconds, place, sidewaysSpeed);
        }
    }

    public void Sample(double seconds, Vector3 place, float sidewaysSpeed)
    {
        Write(0, (long)Math.Round(seconds / RunPath.SECONDS_UNIT));
        Write(1, Units(place.X));
        Write(2, Units(place.Y));
        Write(3, Units(place.Z));
        Write(4, Units(sidewaysSpeed));
        Count++;
    }

    /// <summary>The path so far, ending where the run's latest step stood.</summary>
    public byte[] Bytes()
    {
        if (last is { } end)
        {
            Sample(end.Seconds, end.Place, end.Sideways);
            last = null;
        }
        return bytes.Span.ToArray();
    }

    /// <summary>Forgets what was written: a new run's path starts.</summary>
    public void Restart()
    {
        bytes.Clear();
        Array.Clear(value);
        Array.Clear(change);
        Count = 0;
        last = null;
    }

    private static long Units(float metres) => (long)MathF.Round(metres / RunPath.METRES_UNIT);

    private void Write(int channel, long quantised)
    {
        var step = quantised - value[channel];
        var turn = step - change[channel];
        value[channel] = quantised;
        change[channel] = step;
        bytes.AddNumber((turn << 1) ^ (turn >> 63));
    }
}
