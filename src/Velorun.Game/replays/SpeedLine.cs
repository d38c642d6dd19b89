namespace Velorun.Replays;

/// <summary>A run's speed (km/h) at points along its distance (m), in the order it drove them.</summary>
public sealed class SpeedLine
{
    public SpeedLine(float[] distances, float[] speeds)
    {
        Distances = distances;
        Speeds = speeds;
    }

    public float[] Distances { get; }

    public float[] Speeds { get; }

    public int Count => Math.Min(Distances.Length, Speeds.Length);

    public float EndDistance => Count == 0 ? 0f : Distances[Count - 1];

    /// <summary>The line of a traced run.</summary>
    public static SpeedLine Of(RunTrace trace)
    {
        var distances = new float[trace.Count];
        var speeds = new float[trace.Count];
        for (var i = 0; i < trace.Count; i++)
        {
            distances[i] = trace.Distance(i);
            speeds[i] = trace.Speed(i);
        }
        return new SpeedLine(distances, speeds);
    }

    /// <summary>Seconds of the run clock between the points read off a recorded path.</summary>
    public const double PATH_SECONDS = 0.25;

    /// <summary>The line of a recorded path: how far it had come every <see cref="PATH_SECONDS"/>, and how fast.</summary>
    public static SpeedLine Of(Race.RunPath path)
    {
        var count = Math.Max(1, (int)(path.EndSeconds / PATH_SECONDS));
        var distances = new float[count];
        var speeds = new float[count];
        var before = path.DistanceAt(0.0);
        for (var i = 0; i < count; i++)
        {
            var distance = path.DistanceAt((i + 1) * PATH_SECONDS);
            distances[i] = distance;
            speeds[i] = MathF.Max(0f, (distance - before) / (float)PATH_SECONDS * Race.PlayerMovement.MS_TO_KMH);
            before = distance;
        }
        return new SpeedLine(distances, speeds);
    }

    /// <summary>The speed at <paramref name="distance"/>, between the points on either side.</summary>
    public float SpeedAt(float distance)
    {
        var n = Count;
        if (n == 0)
        {
            return 0f;
        }
        var i = Array.BinarySearch(Distances, 0, n, distance);
        if (i >= 0)
        {
            return Speeds[i];
        }
        i = ~i;
        if (i == 0)
        {
            return Speeds[0];
        }
        if (i >= n)
        {
            return Speeds[n - 1];
        }
        var span = Distances[i] - Distances[i - 1];
        var t = span > 0f ? (distance - Distances[i - 1]) / span : 0f;
        return Speeds[i - 1] + (Speeds[i] - Speeds[i - 1]) * t;
    }
}
