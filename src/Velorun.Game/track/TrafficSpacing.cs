namespace Velorun.Track;

/// <summary>How far apart the spawner places what it places, read from the "traffic" section of the configuration.</summary>
[Serializable]
public class TrafficSpacing
{
    /// <summary>Metres between checkpoint gates outside multiplayer: a time-trial run reaches one every half minute.</summary>
    public int checkpointDistance = 2000;

    /// <summary>Metres between traffic cars: dense enough to weave through.</summary>
    public float trafficSpacing = 48f;

    /// <summary>Metres between coin rows.</summary>
    public float coinSpacing = 230f;

    /// <summary>Metres between the time trial's road timer sheets.</summary>
    public float timerSheetSpacing = 420f;
}
