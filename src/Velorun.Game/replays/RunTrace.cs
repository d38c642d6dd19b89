namespace Velorun.Replays;

/// <summary>
/// A run told for its picture: its speed against the distance every few physics steps, and where it hit traffic,
/// passed close, fired nitro, continued and took coins. Taken on the physics steps from what the run counts, so a
/// replay raced again tells it the same. Its room is made up front; a run too long for it keeps every other sample.
/// </summary>
public sealed class RunTrace
{
    public const int STEPS_PER_SAMPLE = 10;
    public const int MAX_SAMPLES = 4096;
    public const int MAX_MARKS = 2048;

    private readonly float[] distances = new float[MAX_SAMPLES];
    private readonly float[] speeds = new float[MAX_SAMPLES];
    private readonly float[] markDistances = new float[MAX_MARKS];
    private readonly RunMark[] marks = new RunMark[MAX_MARKS];
    private int spacing = STEPS_PER_SAMPLE;
    private int stepsToSample;
    private int hits;
    private int nearMisses;
    private int coins;
    private int continues;
    private bool nitro;
    private float lastDistance;
    private bool fresh = true;

    /// <summary>The run being raced, or the last one raced.</summary>
    public static RunTrace Current { get; } = new();

    public int Count { get; private set; }

    public int MarkCount { get; private set; }

    public float Distance(int sample) => distances[sample];

    /// <summary>km/h.</summary>
    public float Speed(int sample) => speeds[sample];

    public float MarkDistance(int mark) => markDistances[mark];

    public RunMark Mark(int mark) => marks[mark];

    public void Restart()
    {
        Count = 0;
        MarkCount = 0;
        spacing = STEPS_PER_SAMPLE;
        stepsToSample = 0;
        hits = nearMisses = coins = continues = 0;
        nitro = false;
        lastDistance = 0f;
        fresh = true;
    }

    /// <summary>One physics step of a racing car: where it is, how fast, and the run's counts so far.</summary>
    public void Step(float distance, float speedKmh, int hitCount, int nearMissCount, int coinCount, int continueCount, bool nitroOn)
    {
        // A new run starts back at the line.
        if (distance < lastDistance - 1f)
        {
            Restart();
        }
        lastDistance = distance;
        // The counts run across a session's runs: a run's marks are what it added to them.
        if (fresh)
        {
            fresh = false;
            (hits, nearMisses, coins, continues, nitro) = (hitCount, nearMissCount, coinCount, continueCount, nitroOn);
        }
        Note(hitCount > hits, RunMark.Hit, distance);
        Note(nearMissCount > nearMisses, RunMark.NearMiss, distance);
        Note(coinCount > coins, RunMark.Coin, distance);
        Note(continueCount > continues, RunMark.Continue, distance);
        Note(nitroOn && !nitro, RunMark.Nitro, distance);
        (hits, nearMisses, coins, continues, nitro) = (hitCount, nearMissCount, coinCount, continueCount, nitroOn);
        if (--stepsToSample > 0)
        {
            return;
        }
        stepsToSample = spacing;
        if (Count == MAX_SAMPLES)
        {
            Halve();
        }
        distances[Count] = distance;
        speeds[Count] = speedKmh;
        Count++;
    }

    private void Note(bool happened, RunMark kind, float distance)
    {
        if (happened && MarkCount < MAX_MARKS)
        {
            markDistances[MarkCount] = distance;
            marks[MarkCount] = kind;
            MarkCount++;
        }
    }

    private void Halve()
    {
        for (var i = 0; i < MAX_SAMPLES / 2; i++)
        {
            distances[i] = distances[2 * i];
            speeds[i] = speeds[2 * i];
        }
        Count = MAX_SAMPLES / 2;
        spacing *= 2;
        stepsToSample = spacing;
    }
}
