using System.Numerics;

namespace Velorun.Race;

/// <summary>
/// Where a recorded run's car was: its place and sideways speed every few physics steps from the moment it raced,
/// with the run clock at each. Read back from a recording, it tells a ghost where to stand at any moment between
/// the samples, how far the run had come by then and when it had come so far.
/// </summary>
public sealed class RunPath
{
    /// <summary>A sample every this many physics steps: lane changes take about twenty.</summary>
    public const int STEPS_PER_SAMPLE = 5;

    /// <summary>The clock in milliseconds; places in centimetres; the sideways speed in centimetres a second.</summary>
    public const double SECONDS_UNIT = 0.001;
    public const float METRES_UNIT = 0.01f;

    /// <summary>The values of a sample, each written as the change of its change since the sample before.</summary>
    internal const int CHANNELS = 5;

    private readonly double[] times;
    private readonly Vector3[] places;
    private readonly float[] sideways;
    private int cursor;

    private RunPath(double[] times, Vector3[] places, float[] sideways)
    {
        this.times = times;
        this.places = places;
        this.sideways = sideways;
    }

    public int Count => times.Length;

    /// <summary>The run clock at the last sample: the ghost's run is over past it.</summary>
    public double EndSeconds => times[^1];

    /// <summary>Where along the road the run started.</summary>
    public float StartZ => places[0].Z;

    /// <summary>How far the run went along the road, from its first sample to its last.</summary>
    public float EndDistance => places[^1].Z - places[0].Z;

    /// <summary>Decodes a path written by <see cref="PathRecorder"/>; null when the bytes are damaged or hold fewer than two samples.</summary>
    public static RunPath? TryRead(ReadOnlySpan<byte> bytes)
    {
        var times = new List<double>();
        var places = new List<Vector3>();
        var sideways = new List<float>();
        Span<long> value = stackalloc long[CHANNELS];
        Span<long> change = stackalloc long[CHANNELS];
        value.Clear();
        change.Clear();
        var at = 0;
        while (at < bytes.Length)
        {
            for (var c = 0; c < CHANNELS; c++)
            {
                if (!TapeBytes.ReadNumber(bytes, ref at, out var zigzag))
                {
                    return null;
                }
                change[c] += (zigzag >> 1) ^ -(zigzag & 1);
                value[c] += change[c];
            }
            var time = value[0] * SECONDS_UNIT;
            // The clock only runs forward.
            if (times.Count > 0 && time < times[^1])
            {
                return null;
            }
            times.Add(time);
            places.Add(new Vector3(value[1], value[2], value[3]) * METRES_UNIT);
            sideways.Add(value[4] * METRES_UNIT);
        }
        return times.Count < 2 ? null : new RunPath(times.ToArray(), places.ToArray(), sideways.ToArray());
    }

    /// <summary>
    /// Where the car stood at <paramref name="seconds"/> on the run clock, and its sideways speed, blended between the
    /// samples on either side; false before the first sample and after the last.
    /// </summary>
    public bool PoseAt(double seconds, out Vector3 place, out float sidewaysSpeed)
    {
        if (seconds < times[0] || seconds > times[^1])
        {
            place = default;
            sidewaysSpeed = 0f;
            return false;
        }
        var i = SampleBefore(seconds);
        var f = Fraction(times[i], times[i + 1], seconds);
        place = Vector3.Lerp(places[i], places[i + 1], f);
        sidewaysSpeed = sideways[i] + (sideways[i + 1] - sideways[i]) * f;
        return true;
    }

    /// <summary>How far along the road the run had come at <paramref name="seconds"/>; its whole distance after its end.</summary>
    public float DistanceAt(double seconds) =>
        PoseAt(seconds, out var place, out _) ? place.Z - places[0].Z : seconds < times[0] ? 0f : EndDistance;

    /// <summary>When on the run clock the run had come <paramref name="metres"/> along the road; null when it never did.</summary>
    public double? SecondsAt(float metres)
    {
        var z = places[0].Z + metres;
        if (metres < 0f || z > places[^1].Z)
        {
            return null;
        }
        var lo = 0;
        var hi = places.Length - 1;
        // The first sample at or past the distance (the car never goes back).
        while (lo < hi)
        {
            var mid = (lo + hi) / 2;
            if (places[mid].Z < z)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }
        if (lo == 0)
        {
            return times[0];
        }
        var from = places[lo - 1].Z;
        var to = places[lo].Z;
        var f = to > from ? (z - from) / (to - from) : 1f;
        return times[lo - 1] + (times[lo] - times[lo - 1]) * f;
    }

    // A drawn ghost asks for a time a little later each frame: the last answer is where to look first.
    private int SampleBefore(double seconds)
    {
        for (var tries = 0; tries < 4; tries++)
        {
            if (times[cursor] <= seconds && (cursor == times.Length - 2 || seconds < times[cursor + 1]))
            {
                return cursor;
            }
            if (times[cursor] > seconds || cursor == times.Length - 2)
            {
                break;
            }
            cursor++;
        }
        var lo = 0;
        var hi = times.Length - 2;
        // The last sample at or before the time.
        while (lo < hi)
        {
            var mid = (lo + hi + 1) / 2;
            if (times[mid] <= seconds)
            {
                lo = mid;
            }
            else
            {
                hi = mid - 1;
            }
        }
        return cursor = lo;
    }

    private static float Fraction(double from, double to, double at) => to > from ? (float)((at - from) / (to - from)) : 1f;
}
