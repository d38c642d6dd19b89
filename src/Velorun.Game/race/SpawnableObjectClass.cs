namespace Velorun.Race;

/// <summary>One kind of object the spawner schedules by distance driven.</summary>
[Serializable]
public class SpawnableObjectClass
{
    public ObjectsPool.ObjectType type;

    /// <summary>Lower wins when several kinds are due together.</summary>
    public int priority;

    /// <summary>Placed even against priority, and held over when placing is not possible.</summary>
    public bool alwaysSpawn;

    public float startMinSpawnDistance;
    public float startMaxSpawnDistance;
    public float endMinSpawnDistance;
    public float endMaxSpawnDistance;

    /// <summary>Player z at which the next object of this kind is due; -1 while not scheduled.</summary>
    public float newObjectDistance = -1f;

    public SpawnableObjectClass()
    {
    }

    public SpawnableObjectClass(ObjectsPool.ObjectType type, int priority, float startMinSpawnDistance, float startMaxSpawnDistance,
        float endMinSpawnDistance, float endMaxSpawnDistance)
    {
        this.type = type;
        this.priority = priority;
        this.startMinSpawnDistance = startMinSpawnDistance;
        this.startMaxSpawnDistance = startMaxSpawnDistance;
        this.endMinSpawnDistance = endMinSpawnDistance;
        this.endMaxSpawnDistance = endMaxSpawnDistance;
        newObjectDistance = -1f;
    }

    public float NextSpawnObjectDistance
    {
        get => newObjectDistance;
        set => newObjectDistance = value;
    }

    /// <summary>Metres of player travel between two objects of this kind.</summary>
    public float Spacing => startMinSpawnDistance + (endMinSpawnDistance - startMinSpawnDistance);

    public void Reset() => newObjectDistance = -1f;
}
