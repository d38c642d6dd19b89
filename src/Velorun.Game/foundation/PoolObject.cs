using Velorun.Engine;

namespace Velorun.Foundation;

/// <summary>An entry of a <see cref="Pool"/>: a scene object and whether it is free.</summary>
public sealed class PoolObject
{
    public GameObject gameObject;
    public bool isFree = true;

    public PoolObject(GameObject gameObject) => this.gameObject = gameObject;

    public GameObject Object => gameObject;
}
